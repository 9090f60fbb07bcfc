using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// Turns a vehicle's wheels about their local X axis by the distance the vehicle itself moved
/// along its forward since the last frame, so they roll with it whatever drives it.
/// </summary>
public sealed class WheelSpin : Component
{
    /// <summary>A jump longer than this in one frame is a teleport (placement), not rolling.</summary>
    public const float MaxStep = 5f;

    private Quaternion[] _rest = Array.Empty<Quaternion>();
    private Vector3 _last;

    public float Radius { get; set; } = 0.4f;
    public List<Transform> Wheels { get; } = new();

    /// <summary>Accumulated turn in degrees, 0..360.</summary>
    public float Angle { get; private set; }

    protected override void OnStart()
    {
        _rest = new Quaternion[Wheels.Count];
        for (int i = 0; i < Wheels.Count; i++) _rest[i] = Wheels[i].LocalRotation;
        _last = Transform.Position;
    }

    protected override void OnShown() => _last = Transform.Position;

    protected override void OnLateUpdate()
    {
        var position = Transform.Position;
        var step = position - _last;
        _last = position;
        if (step.LengthSquared() > MaxStep * MaxStep || Radius <= 0f) return;
        float along = Vector3.Dot(step, Transform.Forward);
        if (along == 0f) return;
        Angle = MathUtil.Wrap360(Angle + along / Radius * MathUtil.Rad2Deg);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Angle * MathUtil.Deg2Rad);
        int n = Math.Min(Wheels.Count, _rest.Length);
        for (int i = 0; i < n; i++) Wheels[i].LocalRotation = _rest[i] * turn;
    }
}
