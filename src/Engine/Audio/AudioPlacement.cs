using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Where a world sound sits for the listener (the main camera): how loud it is after its distance
/// and how far left or right it is heard.
/// </summary>
public static class AudioPlacement
{
    /// <summary>Closer than this a world sound plays at full volume.</summary>
    public const float DefaultNear = 10f;

    /// <summary>Farther than this a world sound is silent.</summary>
    public const float DefaultFar = 320f;

    /// <summary>How much of a sound goes to one side when it is straight left or right of the listener.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>
    /// The gain (1 up to <paramref name="near"/>, then falling as near ÷ distance, faded out to 0 over
    /// the last quarter before <paramref name="far"/>) and the pan (−1 left … +1 right) of a sound at
    /// <paramref name="source"/> heard at <paramref name="listener"/> whose right-hand side is <paramref name="right"/>.
    /// </summary>
    public static (float Gain, float Pan) Place(Vector3 listener, Vector3 right, Vector3 source, float near = DefaultNear, float far = DefaultFar)
    {
        var offset = source - listener;
        float distance = offset.Length();
        if (!float.IsFinite(distance)) return (0f, 0f);
        return (Gain(distance, near, far), Pan(offset, distance, right, near));
    }

    /// <summary>The gain of a sound at <paramref name="distance"/>.</summary>
    public static float Gain(float distance, float near = DefaultNear, float far = DefaultFar)
    {
        near = MathF.Max(near, 0.01f);
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        float gain = near / distance;
        float fadeFrom = far * 0.75f;
        if (distance > fadeFrom) gain *= (far - distance) / (far - fadeFrom);
        return gain;
    }

    private static float Pan(Vector3 offset, float distance, Vector3 right, float near)
    {
        if (distance < 1e-3f || right.LengthSquared() < 1e-12f) return 0f;
        float side = Vector3.Dot(offset / distance, Vector3.Normalize(right));
        // A sound on top of the listener comes from everywhere; it turns to one side as it moves away.
        float spread = MathF.Min(1f, distance / MathF.Max(near * 0.5f, 0.01f));
        return Math.Clamp(side * MaxPan * spread, -MaxPan, MaxPan);
    }
}
