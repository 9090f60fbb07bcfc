/*
 * Verifies that the engine's repeated work creates no garbage once it has warmed up. Each test
 * builds a world, runs the work unmeasured so that buffers reach their size, then reads the
 * thread's allocation counter before and after running it again. That order matters, because
 * anything first created between the two readings counts as a failure. The counter covers only the
 * calling thread, and further asserts confirm that the measured work really took place.
 */
using System.Collections;
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class AllocationTests
{
    /// <summary>
    /// Moves in update and reads the position back in late update, so every frame both changes and
    /// queries the transform.
    /// </summary>
    private sealed class Mover : Component
    {
        public float Sum;
        protected internal override void OnUpdate() => Transform.Position += new Vector3(Time.DeltaTime, 0, 0);
        protected internal override void OnLateUpdate() => Sum += Transform.Position.X;
        protected internal override void OnGui() => Sum -= 1;
    }

    /// <summary>
    /// Keeps three kinds of scheduled work alive at once: a sequence resumed after a null yield,
    /// one resumed after a timed wait, and a repeating call.
    /// </summary>
    private sealed class Busy : Component
    {
        /// <summary>
        /// One wait object is yielded again and again; creating one inside the loop would allocate
        /// on each pass and fail the test.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);
        public int Ticks, Calls;
        protected internal override void OnStart()
        {
            StartSequence(EveryFrame());
            StartSequence(Timed());
            InvokeRepeating(Tick, 0f, 0.1f);
        }
        private void Tick() => Calls++;
        /// <summary>
        /// The endless loops are harmless because each pass yields control back to the engine.
        /// </summary>
        private IEnumerator EveryFrame() { while (true) { Ticks++; yield return null; } }
        private IEnumerator Timed() { while (true) { Ticks++; yield return _wait; } }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var t = TestWorld.Engine();
        var w = t.World;
        var root = w.Create("root");
        for (int i = 0; i < 200; i++)
        {
            // Even numbers go under the root and odd ones have no parent, so 100 movers of each
            // kind are updated.
            var o = w.Create("o" + i, i % 2 == 0 ? root : null);
            o.Tag = "Mover";
            o.Add<Mover>();
        }
        w.Create("busy").Add<Busy>();
        var canvas = w.Create("canvas");
        canvas.Add(new Canvas());
        for (int i = 0; i < 10; i++)
        {
            var b = w.Create("button" + i, canvas);
            b.Add(RectTransform.At(Vector2.Zero, new Vector2(i * 110, 0), new Vector2(100, 100)));
            b.Add(new UiImage());
            // Ten consecutive keys, one per button; the key injected below belongs to button 3.
            b.Add(new UiButton { HotKey = Key.Digit0 + i });
        }
        // Injected before the warm-up, so that the first handling of this input falls outside the
        // measured frames.
        w.Input.InjectPointer(new Vector2(50, 50), true);
        w.Input.InjectKey(Key.Digit3, true);
        w.Keys.SetInt("warm", 1);
        t.Frames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Zero bytes would also result if nothing ran, so this shows that the repeating call did
        // fire.
        Assert.True(w.Find("busy")!.Get<Busy>()!.Calls > 0);
    }

    [Fact]
    public void FindingIntoAReusedListAllocatesNothing()
    {
        using var t = TestWorld.Engine();
        // Every third object gets the derived type: 17 SubMarkers and 33 Markers.
        for (int i = 0; i < 50; i++) t.World.Create("m" + i).Add(i % 3 == 0 ? new SubMarker() : new Marker());
        // Room for more than the 50 expected results, so the list itself never has to grow.
        var list = new List<Marker>(64);
        t.World.FindObjectsOfType(list);
        t.World.FindObjectOfType<SubMarker>();
        t.World.FindWithTag("x");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.World.FindObjectsOfType(list);
            t.World.FindObjectOfType<SubMarker>();
            t.World.FindWithTag("x");
            t.World.Find("m7");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly 50 after many searches shows that each one replaces the list's content, and that
        // a search for the base type also finds the derived one.
        Assert.Equal(50, list.Count);
    }
    // Copies given back to their pool (at once or after a delay) wait there without the pool growing
    // anything: the first copies to come back from a new pool allocate nothing either.
    [Fact]
    public void GivingCopiesBackToTheirPoolAllocatesNothing()
    {
        using var t = TestWorld.Engine();
        var w = t.World;
        var taken = new List<SceneObject>(40);
        // the world's list of copies due back reaches its size with another pool first
        var other = w.PoolOf(new Template("smoke", _ => { }));
        for (int i = 0; i < 40; i++) taken.Add(other.Take(Vector3.Zero, Quaternion.Identity));
        // Half return at once and half after 0.1 seconds, which exercises both routes.
        for (int i = 0; i < taken.Count; i++) w.Release(taken[i], i % 2 == 0 ? 0f : 0.1f);
        t.Frames(20);
        // Clearing keeps the capacity, so the second round of adds fits without growing.
        taken.Clear();
        // A separate pool that has never had a copy returned, so its first returns fall inside the
        // measurement.
        var pool = w.PoolOf(new Template("spark", _ => { }));
        for (int i = 0; i < 40; i++) taken.Add(pool.Take(Vector3.Zero, Quaternion.Identity));
        t.Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < taken.Count; i++) w.Release(taken[i], i % 2 == 0 ? 0f : 0.1f);
        t.Frames(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // All 40 being free proves that the delayed copies also came back within the 20 measured
        // frames.
        Assert.Equal(40, pool.Free);
        Assert.True(bytes == 0, $"giving 40 copies back allocated {bytes} bytes");
    }
}
