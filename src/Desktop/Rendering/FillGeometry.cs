using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>The visible part of a partly filled UI image, in window pixels (y grows downward).</summary>
internal static class FillGeometry
{
    /// <summary>Most points <see cref="Radial"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>A horizontal fill grows from the left edge.</summary>
    public static UiRect Horizontal(UiRect r, float fill) => r with { Width = r.Width * Math.Clamp(fill, 0f, 1f) };

    /// <summary>A vertical fill grows from the bottom edge.</summary>
    public static UiRect Vertical(UiRect r, float fill)
    {
        float h = r.Height * Math.Clamp(fill, 0f, 1f);
        return new UiRect(r.X, r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>
    /// A radial fill sweeps clockwise from twelve o'clock. Writes a fan polygon (centre first,
    /// then points along the rectangle's edge) and returns its point count (0 when empty).
    /// </summary>
    public static int Radial(UiRect r, float fill, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || r.Width <= 0 || r.Height <= 0) return 0;
        float hw = r.Width / 2, hh = r.Height / 2;
        var c = new Vector2(r.X + hw, r.Y + hh);
        float end = fill * MathF.Tau;
        float corner = MathF.Atan2(hw, hh);
        int n = 0;
        points[n++] = c;
        points[n++] = c + Edge(0f, hw, hh);
        Span<float> corners = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        foreach (var a in corners)
            if (a < end) points[n++] = c + Edge(a, hw, hh);
        points[n++] = c + Edge(end, hw, hh);
        return n;
    }

    /// <summary>Where the ray at clockwise angle <paramref name="a"/> from straight up leaves the half-size box.</summary>
    private static Vector2 Edge(float a, float hw, float hh)
    {
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    /// <summary>The largest rectangle of the sprite's aspect ratio centred in <paramref name="r"/>.</summary>
    public static UiRect Fit(UiRect r, float spriteWidth, float spriteHeight)
    {
        if (spriteWidth <= 0 || spriteHeight <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float k = MathF.Min(r.Width / spriteWidth, r.Height / spriteHeight);
        float w = spriteWidth * k, h = spriteHeight * k;
        return new UiRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }
}
