using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>Motorbike driving, the same controls as the car; leans <see cref="LeanTarget"/> into turns.</summary>
public sealed class BikeController : ArcadeVehicle
{
    public BikeController()
    {
        CanControl = true;
        MaxSpeed = 45f;
        Acceleration = 16f;
        MaxTurnRate = 95f;
        FullSteerSpeed = 8f;
        Grip = 10f;
    }

    /// <summary>Signed forward speed in units per second.</summary>
    public float CurrentSpeed { get; internal set; }

    /// <summary>Child (the bike's body model) tilted about its forward axis in turns; none by default.</summary>
    public Transform? LeanTarget { get; set; }

    /// <summary>Lean at full steering and speed, degrees.</summary>
    public float MaxLean { get; set; } = 25f;

    protected override float DefaultRadius => 0.5f;
    protected override float DefaultHalfLength => 1.1f;

    protected override void ReportSpeed(float speed) => CurrentSpeed = speed;

    protected override void AfterStep(in DriveInput input, float speed)
    {
        var lean = LeanTarget;
        if (lean == null) return;
        float amount = Math.Clamp(MathF.Abs(speed) / MathF.Max(FullSteerSpeed, 0.01f), 0f, 1f);
        var e = lean.LocalEulerAngles;
        float target = -input.Steer * MaxLean * amount;
        float current = MathUtil.DeltaAngle(0f, e.Z);
        float next = MathUtil.Lerp(current, target, 1f - MathF.Exp(-10f * Time.DeltaTime));
        lean.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, next);
    }
}
