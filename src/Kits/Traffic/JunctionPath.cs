using System.Numerics;

namespace Shiftbot.Kits.Traffic;

/// <summary>
/// A car's path through a crossing: a quadratic curve from the end of the incoming lane to the
/// start of the outgoing one (a straight line when going straight on), relative to the crossing's node.
/// </summary>
public readonly struct JunctionPath
{
    private const int LengthSamples = 24;

    public JunctionPath(Vector3 start, Vector3 control, Vector3 end)
    {
        Start = start;
        Control = control;
        End = end;
        float length = 0;
        var prev = start;
        for (int k = 1; k <= LengthSamples; k++)
        {
            var p = Bezier(k / (float)LengthSamples);
            length += Vector3.Distance(prev, p);
            prev = p;
        }
        Length = length;
    }

    public Vector3 Start { get; }
    public Vector3 Control { get; }
    public Vector3 End { get; }
    public float Length { get; }

    /// <summary>The point <paramref name="s"/> units along the path.</summary>
    public Vector3 Point(float s) => Bezier(Math.Clamp(s / Length, 0f, 1f));

    /// <summary>The unit direction of travel <paramref name="s"/> units along the path.</summary>
    public Vector3 Tangent(float s)
    {
        float t = Math.Clamp(s / Length, 0f, 1f);
        var d = 2 * (1 - t) * (Control - Start) + 2 * t * (End - Control);
        return d.LengthSquared() < 1e-10f ? Vector3.Normalize(End - Start) : Vector3.Normalize(d);
    }

    private Vector3 Bezier(float t)
    {
        float u = 1 - t;
        return u * u * Start + 2 * u * t * Control + t * t * End;
    }

    /// <summary>The smallest distance between sampled points of two paths.</summary>
    public static float Clearance(in JunctionPath a, in JunctionPath b, int samples = 32)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= samples; i++)
        {
            var p = a.Bezier(i / (float)samples);
            for (int k = 0; k <= samples; k++)
                best = MathF.Min(best, Vector3.DistanceSquared(p, b.Bezier(k / (float)samples)));
        }
        return MathF.Sqrt(best);
    }
}
