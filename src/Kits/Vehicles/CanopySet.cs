using System.Numerics;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// The tree crowns of a city as spheres: nothing solid, but the chase cameras keep out of them and
/// keep them from standing between themselves and the player.
/// </summary>
public sealed class CanopySet
{
    private readonly List<Vector4> _spheres = new();

    public int Count => _spheres.Count;

    public void Add(Vector3 centre, float radius) => _spheres.Add(new Vector4(centre, radius));

    /// <summary>The lowest of <paramref name="steps"/> rises of <paramref name="step"/> that clears the view from <paramref name="from"/> to <paramref name="to"/> (0 when clear, the highest when none does).</summary>
    public float LiftToSee(Vector3 from, Vector3 to, float margin, float step, int steps)
    {
        if (!Blocks(from, to, margin)) return 0f;
        for (int i = 1; i <= steps; i++)
            if (!Blocks(from, to + new Vector3(0, step * i, 0), margin)) return step * i;
        return step * steps;
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes within <paramref name="margin"/> of a crown.</summary>
    public bool Blocks(Vector3 a, Vector3 b, float margin)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        for (int i = 0; i < _spheres.Count; i++)
        {
            var s = _spheres[i];
            float r = s.W + margin;
            if (s.X + r < lo.X || s.X - r > hi.X || s.Z + r < lo.Z || s.Z - r > hi.Z || s.Y + r < lo.Y || s.Y - r > hi.Y) continue;
            var c = new Vector3(s.X, s.Y, s.Z);
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(a + ab * t, c) < r * r) return true;
        }
        return false;
    }
}
