using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>Flies its object around a vertical axis on a bobbing circle, tumbling as it goes.</summary>
public sealed class CubeMover : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 20f;
    public float Height { get; set; } = 15f;

    /// <summary>Degrees per second around the centre (negative: the other way).</summary>
    public float Speed { get; set; } = 30f;

    public float BobAmplitude { get; set; } = 2f;
    public float BobFrequency { get; set; } = 0.5f;
    public float TumbleSpeed { get; set; } = 90f;

    /// <summary>Current angle around the centre in degrees.</summary>
    public float Angle { get; set; }

    private float _phase;

    protected override void OnStart()
    {
        _phase = Angle;
        Place(0f);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        _phase += dt;
        Angle = (Angle + Speed * dt) % 360f;
        Place(dt);
    }

    private void Place(float dt)
    {
        float a = Angle * MathUtil.Deg2Rad;
        float bob = MathF.Sin(_phase * BobFrequency * MathF.Tau) * BobAmplitude;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, Height + bob, MathF.Sin(a) * Radius);
        Transform.Rotate(new Vector3(0.3f, 1f, 0.2f), TumbleSpeed * dt);
    }
}
