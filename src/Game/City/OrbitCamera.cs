using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>
/// Circles a point at a set distance and height, always looking at it. With <see cref="StickControl"/>
/// the left stick turns (X) and zooms (Y) between <see cref="MinRadius"/> and <see cref="MaxRadius"/>.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 80f;
    public float Height { get; set; } = 40f;
    public float DegreesPerSecond { get; set; } = 6f;

    /// <summary>Current bearing from the centre, degrees.</summary>
    public float Bearing { get; set; }

    /// <summary>
    /// The camera runs on the circle mirrored front to back, so it goes the other way round for the same
    /// bearings: the showcase's orbit, where the city preview's goes the first way.
    /// </summary>
    public bool Reversed { get; set; }

    /// <summary>The left stick turns and zooms the orbit.</summary>
    public bool StickControl { get; set; }

    public float MinRadius { get; set; } = 30f;
    public float MaxRadius { get; set; } = 320f;
    public float StickTurnSpeed { get; set; } = 45f;
    public float StickZoomSpeed { get; set; } = 50f;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        var stick = StickControl ? World.Input.LeftStick : Vector2.Zero;
        Bearing = (Bearing + (DegreesPerSecond + stick.X * StickTurnSpeed) * dt) % 360f;
        if (StickControl) Radius = Math.Clamp(Radius - stick.Y * StickZoomSpeed * dt, MinRadius, MaxRadius);
        Place();
    }

    private void Place()
    {
        float a = Bearing * MathUtil.Deg2Rad;
        float front = Reversed ? -MathF.Cos(a) : MathF.Cos(a);
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, front * Radius);
        Transform.LookAt(Centre);
    }
}
