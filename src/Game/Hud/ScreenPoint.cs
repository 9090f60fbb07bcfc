using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Hud;

/// <summary>Where a world point appears on the canvas through a camera (the renderer's projection).</summary>
public static class ScreenPoint
{
    /// <summary>
    /// The canvas point of <paramref name="world"/>, and the direction on screen toward it from the
    /// centre (x right, y down; meaningful for points behind the camera too). True when the point is
    /// in front of the camera and inside the canvas.
    /// </summary>
    public static bool Project(World w, Camera camera, Vector3 world, out Vector2 point, out Vector2 direction)
    {
        var eye = camera.SceneObject.Transform;
        var local = Vector3.Transform(world - eye.Position, Quaternion.Inverse(eye.Rotation));
        var canvas = w.Ui.CanvasRect;
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = canvas.Width / MathF.Max(canvas.Height, 1f);
        bool inFront = local.Z > 0.05f;
        float z = MathF.Max(local.Z, 0.05f);
        float nx = local.X / z * f / aspect, ny = local.Y / z * f;
        point = new Vector2((nx + 1f) / 2f * canvas.Width, (1f - ny) / 2f * canvas.Height);
        direction = inFront ? new Vector2(nx, -ny) : new Vector2(local.X, -local.Y);
        if (direction.LengthSquared() < 1e-6f) direction = new Vector2(0, 1);
        direction = Vector2.Normalize(direction);
        return inFront && MathF.Abs(nx) <= 1f && MathF.Abs(ny) <= 1f;
    }

    /// <summary>The point on a rectangle inset by <paramref name="margin"/> from the canvas edge, from its centre along <paramref name="direction"/>.</summary>
    public static Vector2 OnEdge(World w, Vector2 direction, float margin)
    {
        var canvas = w.Ui.CanvasRect;
        var half = new Vector2(canvas.Width / 2f - margin, canvas.Height / 2f - margin);
        float sx = MathF.Abs(direction.X) > 1e-4f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        float sy = MathF.Abs(direction.Y) > 1e-4f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        return new Vector2(canvas.Width / 2f, canvas.Height / 2f) + direction * MathF.Min(sx, sy);
    }
}
