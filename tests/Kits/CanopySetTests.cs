/*
 * Checks CanopySet, which holds tree crowns as spheres and tells whether a segment passes within a
 * margin of one. A random city is compared, query by query, with a plain loop over the crowns, and
 * a small case covers late additions and extreme values.
 */
using System.Numerics;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Kits.Tests;

public sealed class CanopySetTests
{
    // Every crown, one by one: what the set must answer whatever it keeps its crowns in.
    private static bool BlocksOneByOne(List<Vector4> crowns, Vector3 a, Vector3 b, float margin)
    {
        // Takes the point of the segment nearest to the centre, clamped to its ends, and compares
        // squared distances. The test is strict, so a segment that just touches the widened sphere
        // is not blocked.
        var ab = b - a;
        float len2 = ab.LengthSquared();
        foreach (var s in crowns)
        {
            var c = new Vector3(s.X, s.Y, s.Z);
            float r = s.W + margin;
            // A segment of no length would divide by zero, so it is tested as the single point a.
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(a + ab * t, c) < r * r) return true;
        }
        return false;
    }

    [Fact]
    public void ACityOfCrownsAnswersAsTestingEveryCrownWould()
    {
        // The fixed seed brings a failing segment back on the next run.
        var random = new Random(7);
        var crowns = new List<Vector4>();
        var set = new CanopySet();
        for (int i = 0; i < 600; i++)
        {
            var c = new Vector4(random.NextSingle() * 400f - 200f, 4f + random.NextSingle() * 3f, random.NextSingle() * 400f - 200f, 1f + random.NextSingle() * 4f);
            crowns.Add(c);
            set.Add(new Vector3(c.X, c.Y, c.Z), c.W);
        }
        int blocked = 0;
        for (int i = 0; i < 4000; i++)
        {
            var a = new Vector3(random.NextSingle() * 500f - 250f, random.NextSingle() * 12f, random.NextSingle() * 500f - 250f);
            // short camera-like segments, long ones across the city, and points
            float reach = (i % 3) switch { 0 => 30f, 1 => 300f, _ => 0f };
            var b = a + new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() - 0.5f) * reach;
            // Margins run through 0, 2, 4 and 6. As 3 and 4 share no factor, every reach meets
            // every margin within 12 cases.
            float margin = (i % 4) * 2f;
            bool expected = BlocksOneByOne(crowns, a, b, margin);
            Assert.True(expected == set.Blocks(a, b, margin), $"segment {a} to {b}, margin {margin}: expected {expected}");
            if (expected) blocked++;
        }
        // Keeps the comparison meaningful: both answers must occur in at least a tenth of the
        // queries.
        Assert.InRange(blocked, 400, 3600);
    }

    [Fact]
    public void CrownsAddedAfterAQueryAreFoundAndOddOnesAreTestedToo()
    {
        var set = new CanopySet();
        var from = new Vector3(0, 5, -10);
        var to = new Vector3(0, 5, 10);
        Assert.False(set.Blocks(from, to, 0.8f));
        set.Add(new Vector3(50, 5, 50), 2f);
        Assert.False(set.Blocks(from, to, 0.8f));
        // The segment passes 0.5 from this centre, inside 1 + 0.8. Queries have already been
        // answered, so the set must take in crowns that come later.
        set.Add(new Vector3(0.5f, 5, 0), 1f);
        Assert.True(set.Blocks(from, to, 0.8f));

        // a crown far out of the others' area, and one without a position, leave the answers as they were
        var odd = new CanopySet();
        odd.Add(new Vector3(3e7f, 5, 0), 1f);
        odd.Add(new Vector3(float.NaN, 5, 0), 1f);
        Assert.False(odd.Blocks(from, to, 0.8f));
        // Floats are 2 apart at this size, so the ends still differ and the segment really runs
        // through the far crown.
        Assert.True(odd.Blocks(new Vector3(3e7f - 5, 5, 0), new Vector3(3e7f + 5, 5, 0), 0.8f));
        // An infinite radius reaches every position, so even a segment far from the centre is
        // blocked.
        odd.Add(new Vector3(0, 5, 0), float.PositiveInfinity);
        Assert.True(odd.Blocks(new Vector3(100, 5, 100), new Vector3(101, 5, 100), 0f));
    }
}
