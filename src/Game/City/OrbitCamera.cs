using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Circles a point at a set distance and height, always looking at it.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 80f;
    public float Height { get; set; } = 40f;
    public float DegreesPerSecond { get; set; } = 6f;

    /// <summary>Current bearing from the centre, degrees.</summary>
    public float Bearing { get; set; }

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        Bearing = MathUtil.Wrap360(Bearing + DegreesPerSecond * Time.DeltaTime);
        Place();
    }

    private void Place()
    {
        float a = Bearing * MathUtil.Deg2Rad;
        Transform.Position = Centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Centre);
    }
}
