/*
 * Checks that boxes are reported hidden only where an occluder really covers them. A helper
 * prepares the occlusion state for one eye position, and the tests then query it with hand-picked
 * boxes, split chunks and random scenes. The random test compares the answers with an independent
 * segment against box test. The last test covers the outline boxes made from batched meshes.
 */
using System.Numerics;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

public class OcclusionTests
{
    // A street wall: 10 deep, 30 high, 40 long, standing between x 0 and 10.
    private static readonly WorldBox Wall = new(new Vector3(0, 0, -20), new Vector3(10, 30, 20));

    /// <summary>
    /// Takes the state through its required order: Begin with the eye and near distance, Offer for
    /// each occluder, then Prepare, before any Hides query. The near distance passed to Begin
    /// matches the 0.3 of the projection.
    /// </summary>
    private static Occlusion Seen(Vector3 eye, params WorldBox[] occluders)
    {
        // Looking along +X with a wide view, so every box of the cases is in the frustum.
        var frustum = Frustum.FromViewProjection(ViewMath.View(eye, MathUtil.Euler(0, 90, 0)) * ViewMath.Perspective(150f, 16f / 9f, 0.3f, 2000f));
        var occlusion = new Occlusion();
        occlusion.Begin(eye, 0.3f);
        foreach (var o in occluders) occlusion.Offer(o.Min, o.Max, frustum);
        occlusion.Prepare();
        return occlusion;
    }

    [Theory]
    // eye, box min, box max, hidden
    [InlineData(-20f, 2f, 0f, 20f, 0f, -2f, 25f, 5f, 2f, true)]        // right behind the wall
    [InlineData(-20f, 2f, 0f, 60f, 0f, -30f, 80f, 40f, 30f, true)]     // larger than the wall, far enough behind it
    [InlineData(-20f, 2f, 0f, 20f, 0f, 10f, 25f, 5f, 40f, false)]      // peeks past its end
    [InlineData(-20f, 2f, 0f, 20f, 0f, -2f, 25f, 80f, 2f, false)]      // rises above it
    [InlineData(-20f, 2f, 0f, -15f, 0f, -2f, -10f, 5f, 2f, false)]     // in front of it
    [InlineData(-20f, 2f, 0f, 2f, 31f, -2f, 8f, 33f, 2f, false)]       // on its roof
    [InlineData(-20f, 2f, 0f, 10.05f, 0f, -2f, 14f, 5f, 2f, true)]     // just behind its back face
    [InlineData(-20f, 45f, 0f, 20f, 0f, -2f, 25f, 5f, 2f, false)]      // the eye above its roof: nothing is hidden
    [InlineData(5f, 10f, 0f, 20f, 0f, -2f, 25f, 5f, 2f, false)]        // the eye inside it
    [InlineData(-0.5f, 2f, 0f, 20f, 0f, -2f, 25f, 5f, 2f, false)]      // the eye at its wall, where the near plane cuts
    public void ABoxIsHiddenOnlyWhenWhollyBehindTheWall(float ex, float ey, float ez, float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var occlusion = Seen(new Vector3(ex, ey, ez), Wall);
        // The first case by numbers: from x -20 the wall's far face at x 10 is 30 away and the
        // box's far side at x 25 is 45 away, so a box 2 to each side lies well within the wall's
        // 20.
        Assert.Equal(hidden, occlusion.Hides(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void AChunkIsHiddenWhenEachPieceIsBehindSomeWallButNotWhenOneShowsThroughTheGap()
    {
        var eye = new Vector3(-20, 2, 0);
        var left = new WorldBox(new Vector3(0, 0, -40), new Vector3(10, 30, -2));
        var right = new WorldBox(new Vector3(0, 0, 2), new Vector3(10, 30, 40));
        var occlusion = Seen(eye, left, right);
        var behindLeft = new WorldBox(new Vector3(20, 0, -20), new Vector3(25, 5, -10));
        var behindRight = new WorldBox(new Vector3(20, 0, 10), new Vector3(25, 5, 20));
        var inTheGap = new WorldBox(new Vector3(30, 0, -1), new Vector3(32, 5, 1));
        // Each piece needs a single wall that covers it, but not the same wall for both.
        Assert.True(occlusion.HidesAll(new[] { behindLeft, behindRight }));
        Assert.False(occlusion.HidesAll(new[] { behindLeft, behindRight, inTheGap }));
        // One box around both pieces spans z -20 to 20 and so crosses the gap between the walls.
        // It is not hidden, which is why a chunk is tested piece by piece.
        Assert.False(occlusion.Hides(Vector3.Min(behindLeft.Min, behindRight.Min), Vector3.Max(behindLeft.Max, behindRight.Max)));
    }

    [Fact]
    public void EverySightLineToAHiddenBoxPassesThroughTheOccluder()
    {
        // The fixed seed repeats the same boxes on each run, so a failure can be reproduced.
        var random = new Random(7);
        int hidden = 0;
        for (int round = 0; round < 400; round++)
        {
            var occluder = RandomBox(random, 5f, 40f);
            // The eye's x stays between -60 and -40 while boxes start at -20 or beyond, so the eye
            // is never inside an occluder.
            var eye = new Vector3(-60f + random.NextSingle() * 20f, 1f + random.NextSingle() * 50f, -40f + random.NextSingle() * 80f);
            var occlusion = Seen(eye, occluder);
            for (int k = 0; k < 20; k++)
            {
                var box = RandomBox(random, 1f, 30f);
                if (!occlusion.Hides(box.Min, box.Max)) continue;
                hidden++;
                // The 64 values of s are read as three base-4 digits, one for each axis, where 0
                // means the low side, 1 the high side, and 2 or 3 a random place between. So s = 5
                // gives high x, high y and low z, and 8 of the 64 points are the box's corners.
                for (int s = 0; s < 64; s++)
                {
                    var p = new Vector3(Pick(random, box.Min.X, box.Max.X, s & 3), Pick(random, box.Min.Y, box.Max.Y, (s >> 2) & 3), Pick(random, box.Min.Z, box.Max.Z, (s >> 4) & 3));
                    Assert.True(SegmentHits(eye, p, occluder), $"eye {eye}, point {p} of {box}, occluder {occluder}");
                }
            }
        }
        // Boxes that are not hidden are skipped above, so without this count a version that hides
        // nothing would pass.
        Assert.True(hidden > 100, $"only {hidden} boxes were hidden: the cases test little");
    }

    [Fact]
    public void AnOutlineHoldsEveryTriangleOfTheChunk()
    {
        var builder = new StaticBatchBuilder();
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(3, 8, 3), Color.White).Build();
        // The remainder is taken before the multiplication, so the boxes form five rows 17 apart:
        // i = 7 lands at x 44.1, z 34.
        for (int i = 0; i < 30; i++) builder.Add(box, Matrix4x4.CreateTranslation(i * 6.3f, 4, i % 5 * 17f), Color.White, null, false, 0f);
        foreach (var chunk in builder.Build())
        {
            var outline = Occlusion.Outline(chunk.Data, StaticBatch.OutlineCell);
            Assert.True(outline.Length > 1);
            for (int v = 0; v < chunk.Data.VertexCount; v++)
            {
                var p = chunk.Data.Position(v);
                // Clamping leaves a point unchanged exactly when it lies in the box, borders
                // included, so each vertex must be inside at least one outline box.
                Assert.Contains(outline, b => Vector3.Clamp(p, b.Min, b.Max) == p);
            }
        }
    }

    /// <summary>
    /// Sizes are drawn separately for each axis and are at least minSize, so with the positive
    /// sizes used here no box is flat.
    /// </summary>
    private static WorldBox RandomBox(Random random, float minSize, float maxSize)
    {
        var min = new Vector3(-20f + random.NextSingle() * 80f, random.NextSingle() * 20f, -40f + random.NextSingle() * 80f);
        var size = new Vector3(minSize + random.NextSingle() * (maxSize - minSize), minSize + random.NextSingle() * (maxSize - minSize), minSize + random.NextSingle() * (maxSize - minSize));
        return new WorldBox(min, min + size);
    }

    private static float Pick(Random random, float lo, float hi, int which) => which switch
    {
        0 => lo,
        1 => hi,
        _ => lo + random.NextSingle() * (hi - lo),
    };

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box (slab test).</summary>
    private static bool SegmentHits(Vector3 a, Vector3 b, WorldBox box)
    {
        // The part of the segment still inside the slabs checked so far, as fractions of the way
        // from a to b. Starting at 0 to 1 keeps out hits behind a or beyond b.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], dir = d[axis], lo = box.Min[axis], hi = box.Max[axis];
            // A segment parallel to this slab would mean dividing by nearly zero. It either lies
            // between the two planes and puts no limit on the range, or misses the box altogether.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dir, tb = (hi - o) / dir;
            // With a negative direction the high plane is met first, so the two are swapped to
            // keep ta as the entry. From x -20 to 20 against a box from 0 to 10, ta is 0.5 and tb
            // is 0.75.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // An empty range means that one slab is left before another is entered. Equal ends
            // still pass, so touching an edge or corner counts as a hit.
            if (t0 > t1) return false;
        }
        return true;
    }
}
