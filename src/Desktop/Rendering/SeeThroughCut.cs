using System.Numerics;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The see-through cut of one frame: a cone along the line of sight from the eye to a little before
/// the camera's focus (the player), narrow at the eye and <see cref="Radius"/> wide at its far end.
/// See-through surfaces inside it are discarded, those in its soft rim thinned out by a screen-space
/// dither. <see cref="Amount"/> is the lit shader's rule, here so it can be checked without a window.
/// </summary>
internal readonly record struct SeeThroughCut(Vector3 From, Vector3 To, float Radius)
{
    /// <summary>Width of the cut at its far end: about a tree crown's radius.</summary>
    public const float FarRadius = 2.6f;

    /// <summary>Share of <see cref="Radius"/> the cone keeps at the eye.</summary>
    public const float NearShare = 0.35f;

    /// <summary>Share of the radius that is cut away entirely; beyond it the dither thins out toward the rim.</summary>
    public const float SolidShare = 0.6f;

    /// <summary>The cut ends this far before the focus, so what stands behind or beside the player stays.</summary>
    public const float StopShort = 1.5f;

    /// <summary>No cut when the focus is farther than this (the camera is elsewhere: an intro, a viewpoint).</summary>
    public const float MaxReach = 60f;

    public bool Active => Radius > 0f;

    /// <summary>
    /// The cut for an eye looking along <paramref name="forward"/> at <paramref name="focus"/>; none without a
    /// focus, when the focus is behind the eye, nearer than <see cref="StopShort"/> or beyond <see cref="MaxReach"/>.
    /// </summary>
    public static SeeThroughCut For(Vector3 eye, Vector3 forward, Vector3? focus)
    {
        if (focus is not { } f) return default;
        var d = f - eye;
        float length = d.Length();
        if (!float.IsFinite(length) || length <= StopShort || length > MaxReach || Vector3.Dot(d, forward) <= 0f) return default;
        return new SeeThroughCut(eye, f - d * (StopShort / length), FarRadius);
    }

    /// <summary>How much of a see-through surface at <paramref name="p"/> is cut away: 1 inside, 0 outside, between in the rim.</summary>
    public float Amount(Vector3 p)
    {
        if (!Active) return 0f;
        var axis = To - From;
        float t = Vector3.Dot(p - From, axis) / axis.LengthSquared();
        if (t <= 0f || t >= 1f) return 0f;
        float r = Radius * (NearShare + (1f - NearShare) * t);
        float off = Vector3.Distance(p, From + axis * t);
        return 1f - SmoothStep(r * SolidShare, r, off);
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
