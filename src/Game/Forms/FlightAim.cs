using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Where a flying form's shots go: the point under the crosshair, which sits at a fixed spot of the
/// screen just below the form. The camera's ray through that spot meets the first thing it covers (a
/// car, a wall, a roof) or else the street.
/// </summary>
public sealed class FlightAim
{
    /// <summary>The crosshair's spot, as fractions of the canvas (x from the left, y from the top).</summary>
    public static readonly Vector2 Crosshair = new(0.5f, 0.62f);

    /// <summary>Farthest a shot is aimed; past it, along the ray at this distance.</summary>
    public const float Reach = 400f;

    private readonly List<SceneObject> _scratch = new();

    /// <summary>The camera's ray through the crosshair, in the world.</summary>
    public static bool CrosshairRay(World world, Camera camera, out Vector3 origin, out Vector3 direction)
    {
        var eye = camera.SceneObject.Transform;
        var canvas = world.Ui.CanvasRect;
        origin = eye.Position;
        direction = eye.Forward;
        if (canvas.Width <= 0f || canvas.Height <= 0f) return false;
        float f = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = canvas.Width / canvas.Height;
        float nx = Crosshair.X * 2f - 1f, ny = 1f - Crosshair.Y * 2f;
        var local = new Vector3(nx * f * aspect, ny * f, 1f);
        direction = Vector3.Normalize(Vector3.Transform(local, eye.Rotation));
        return true;
    }

    /// <summary>The world point under the crosshair, never one of <paramref name="form"/>'s own parts.</summary>
    public bool PointUnderCrosshair(World world, SceneObject form, out Vector3 point)
    {
        point = default;
        var camera = Camera.Main(world);
        if (camera == null || !CrosshairRay(world, camera, out var origin, out var dir)) return false;
        var filter = new QueryFilter { Ignore = form, WalkableTop = float.NegativeInfinity };
        float reach = Reach;
        // The street is a plane under everything, also where no collider lies.
        if (dir.Y < -1e-4f) reach = MathF.Min(reach, (Street.Level - origin.Y) / dir.Y);
        if (reach <= 0f) return false;
        point = ColliderQuery.Raycast(world, origin, dir, reach, filter, _scratch, out var hit) ? hit.Point : origin + dir * reach;
        return true;
    }
}
