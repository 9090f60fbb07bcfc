using System.Numerics;

namespace Shiftbot.Desktop.Input;

/// <summary>Radial dead zone for analogue sticks: small deflections read as zero, the rest is rescaled to reach 1 smoothly.</summary>
internal static class StickDeadZone
{
    public const float Default = 0.2f;

    public static Vector2 Apply(Vector2 raw, float deadZone = Default)
    {
        float len = raw.Length();
        if (len <= deadZone || len <= 0f) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return raw / len * scaled;
    }
}
