using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Forms;

/// <summary>Spins its object about a local axis at a steady rate (rotors, propellers).</summary>
public sealed class RotorSpin : Component
{
    private Quaternion _rest = Quaternion.Identity;

    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 900f;

    /// <summary>Current turn in degrees, 0..360.</summary>
    public float Angle { get; private set; }

    protected override void OnStart() => _rest = Transform.LocalRotation;

    protected override void OnUpdate()
    {
        Angle = MathUtil.Wrap360(Angle + DegreesPerSecond * Time.DeltaTime);
        Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), Angle * MathUtil.Deg2Rad);
    }
}
