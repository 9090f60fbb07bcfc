using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>One frame of driving input: throttle and brake in 0..1, steering in −1 (left) to 1 (right), handbrake.</summary>
public readonly record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    /// <summary>The bound keys and buttons, plus the gamepad's left stick.</summary>
    public static DriveInput FromDevices(InputState input, DriveBindings bindings)
    {
        if (input.BlockedByModal) return default;
        float throttle = bindings.Throttle.IsHeld(input) ? 1f : 0f;
        float brake = bindings.Brake.IsHeld(input) ? 1f : 0f;
        float steer = (bindings.SteerRight.IsHeld(input) ? 1f : 0f) - (bindings.SteerLeft.IsHeld(input) ? 1f : 0f);
        var stick = input.LeftStick;
        if (MathF.Abs(stick.X) > DeadZone) steer += stick.X;
        if (stick.Y > DeadZone) throttle = MathF.Max(throttle, stick.Y);
        if (stick.Y < -DeadZone) brake = MathF.Max(brake, -stick.Y);
        return new DriveInput(throttle, brake, Math.Clamp(steer, -1f, 1f), bindings.Handbrake.IsHeld(input));
    }

    /// <summary>The stronger of two inputs on each control.</summary>
    public DriveInput Combine(DriveInput other) => new(
        MathF.Max(Throttle, other.Throttle),
        MathF.Max(Brake, other.Brake),
        Math.Clamp(Steer + other.Steer, -1f, 1f),
        Handbrake || other.Handbrake);

    internal const float DeadZone = 0.15f;

    internal static Vector2 ApplyDeadZone(Vector2 v) =>
        new(MathF.Abs(v.X) > DeadZone ? v.X : 0f, MathF.Abs(v.Y) > DeadZone ? v.Y : 0f);
}
