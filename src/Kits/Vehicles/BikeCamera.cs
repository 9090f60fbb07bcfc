using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// The bike's own chase camera: sits on the camera object; while enabled it trails <see cref="Target"/>
/// from behind and above with smoothing and looks at it, in front of any wall between the two.
/// Disabled, it leaves the camera alone.
/// </summary>
public sealed class BikeCamera : Component
{
    private readonly FollowOcclusion _occlusion = new();
    private bool _snap;

    /// <summary>The bike to follow; when unset, the first bike controller shown in the world.</summary>
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 3f;

    /// <summary>Height above the bike's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1f;

    /// <summary>How quickly the camera closes in on its place behind the bike, per second.</summary>
    public float Smoothing { get; set; } = 8f;

    /// <summary>Jump straight to the place behind the bike when enabled.</summary>
    public bool SnapOnEnable { get; set; } = true;

    /// <summary>Tree crowns the camera rises over to keep the bike in view; none when null.</summary>
    public CanopySet? Canopies { get; set; }

    /// <summary>Radius of the camera's body that walls keep clear of.</summary>
    public float CameraRadius { get; set; } = 0.8f;

    protected override void OnShown() => _snap = SnapOnEnable;

    protected override void OnLateUpdate()
    {
        var target = Target ?? World.FindObjectOfType<BikeController>()?.Transform;
        if (target == null || !target.SceneObject.ActiveInHierarchy) return;
        var forward = target.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var desired = target.Position - forward * Distance + Vector3.UnitY * Height;
        var look = target.Position + Vector3.UnitY * LookHeight;
        if (Canopies != null) desired.Y += Canopies.LiftToSee(look, desired, CameraRadius, 1.5f, 8);
        var tr = Transform;
        if (_snap) tr.Position = desired;
        else tr.Position = Vector3.Lerp(tr.Position, desired, 1f - MathF.Exp(-Smoothing * Time.DeltaTime));
        if (Canopies != null && Canopies.Blocks(tr.Position, tr.Position, CameraRadius * 0.5f)) tr.Position = desired;
        _snap = false;
        tr.Position = _occlusion.Resolve(World.Physics, look, tr.Position, CameraRadius, target.SceneObject);
        tr.LookAt(look);
    }
}
