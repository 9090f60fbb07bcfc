using System.Numerics;
using Shiftbot.Engine;

using Shiftbot.Game.City;
namespace Shiftbot.Game.Showcase;

/// <summary>Circles a point at a height and looks at it; the left stick turns (X) and zooms (Y).</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 100f;
    public float Height { get; set; } = 60f;
    public float MinRadius { get; set; } = 30f;
    public float MaxRadius { get; set; } = 320f;

    /// <summary>Orbit speed in degrees per second.</summary>
    public float Speed { get; set; } = 6f;

    public float StickTurnSpeed { get; set; } = 45f;
    public float StickZoomSpeed { get; set; } = 50f;

    /// <summary>Current angle around the centre in degrees.</summary>
    public float Angle { get; set; }

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        var stick = World.Input.LeftStick;
        float dt = Time.DeltaTime;
        Angle = (Angle + (Speed + stick.X * StickTurnSpeed) * dt) % 360f;
        Radius = Math.Clamp(Radius - stick.Y * StickZoomSpeed * dt, MinRadius, MaxRadius);
        Place();
    }

    private void Place()
    {
        float a = Angle * MathUtil.Deg2Rad;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Center);
    }
}
