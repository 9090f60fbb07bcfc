/*
 * Runs routines on a component and checks when they resume, in what order, and what ends them.
 * Setup supplies a world that has already run one frame, so whatever happens while a sequence
 * starts is stamped with frame 1. Routines append to a list, the test steps the world by hand, and
 * comparing the list then pins both order and frame. The last test uses Again, a restartable
 * enumerator, to measure what a run allocates.
 */
using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class SequenceTests
{
    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it. The log is a separate list from
    /// the probe's own record of moments.
    /// </summary>
    private static (TestWorld T, Probe P, List<string> Log) Setup()
    {
        var t = TestWorld.Engine();
        var p = t.World.Create("o").Add(new Probe());
        t.Frames(1, 0.1f);
        return (t, p, new List<string>());
    }

    private static string Stamp(Component c, string what) => $"{what}@{c.Time.FrameCount}";

    [Fact]
    public void EachKindOfWaitResumesWhenItIsOver()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        var op = new Operation();
        bool flag = false;
        IEnumerator Routine()
        {
            log.Add(Stamp(p, "begin"));
            yield return null;
            log.Add(Stamp(p, "frame"));
            yield return new WaitSeconds(0.25f);
            log.Add(Stamp(p, "seconds"));
            yield return new WaitUntil(() => flag);
            log.Add(Stamp(p, "until"));
            yield return new WaitUntilDone(op);
            log.Add(Stamp(p, "done"));
            yield return new WaitRealSeconds(0.2f);
            log.Add(Stamp(p, "real"));
        }
        // StartSequence runs the routine up to its first yield before it returns, hence an entry
        // without another frame.
        var seq = p.StartSequence(Routine());
        Assert.Equal(new[] { "begin@1" }, log);
        // The null wait ends in frame 2. The 0.25 s then need three steps (0.1, 0.2, 0.3) and end
        // in frame 5, and frame 6 passes with the flag still false.
        t.Frames(5, 0.1f);       // frames 2..6
        flag = true;
        t.Frames(2, 0.1f);       // 7, 8
        // Set after frame 8, so the wait sees it in frame 9; the 0.2 real seconds take two more
        // steps and end in frame 11.
        op.IsDone = true;
        t.Frames(4, 0.1f);       // 9..12
        Assert.Equal(new[] { "begin@1", "frame@2", "seconds@5", "until@7", "done@9", "real@11" }, log);
        Assert.True(seq.Finished);
        Assert.Equal(0, t.World.Sequences.Count);
    }

    [Fact]
    public void WaitsThatAreAlreadyOverDoNotCostAFrame()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        IEnumerator Routine()
        {
            // Both conditions hold when first asked, so the routine passes them inside the
            // StartSequence call. A wait of zero seconds still holds it until the next frame.
            yield return new WaitUntil(() => true);
            yield return new WaitUntilDone(new Operation { IsDone = true });
            log.Add(Stamp(p, "through"));
            yield return new WaitSeconds(0f);
            log.Add(Stamp(p, "zero seconds"));
        }
        p.StartSequence(Routine());
        t.Frames(1, 0.1f);
        Assert.Equal(new[] { "through@1", "zero seconds@2" }, log);
    }

    [Fact]
    public void NestedRoutinesAndSequencesRunToTheirEndFirst()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        IEnumerator Inner(string name)
        {
            log.Add(Stamp(p, name + " in"));
            yield return null;
            log.Add(Stamp(p, name + " out"));
        }
        IEnumerator Outer()
        {
            // A yielded enumerator runs as part of this routine: it begins in the same frame, and
            // Outer goes on in the very frame it ends.
            yield return Inner("nested");
            log.Add(Stamp(p, "after nested"));
            yield return p.StartSequence(Inner("child"));
            log.Add(Stamp(p, "after child"));
        }
        p.StartSequence(Outer());
        t.Frames(4, 0.1f);
        Assert.Equal(new[] { "nested in@1", "nested out@2", "after nested@2", "child in@2", "child out@3" }, log.Take(5));
        // The parent may resume in the frame the child ends or one later; either is accepted, as
        // long as it comes last.
        Assert.Contains(log[5], new[] { "after child@3", "after child@4" });
    }

    [Fact]
    public void StopAllEndsOnlyTheComponentsOwnSequences()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        var other = t.World.Create("other").Add(new Probe());
        // Yields before it logs, so starting a ticker adds nothing and each later frame adds one
        // entry.
        IEnumerator Ticker(string name) { while (true) { yield return null; log.Add(name); } }
        p.StartSequence(Ticker("mine1"));
        p.StartSequence(Ticker("mine2"));
        var single = other.StartSequence(Ticker("theirs"));
        t.Frames(1, 0.1f);
        // One frame has given three entries; two more add "theirs" twice, which makes the five
        // expected below.
        p.StopAllSequences();
        t.Frames(2, 0.1f);
        Assert.Equal(new[] { "mine1", "mine2", "theirs", "theirs", "theirs" }, log);
        Assert.False(t.World.Sequences.IsRunning(p));
        other.StopSequence(single);
        t.Frames(1, 0.1f);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void HidingTheObjectEndsItsSequencesForGood()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        var child = t.World.Create("child", p.SceneObject).Add(new Probe());
        IEnumerator Ticker(string name) { while (true) { yield return null; log.Add(name); } }
        p.StartSequence(Ticker("parent"));
        child.StartSequence(Ticker("child"));
        t.Frames(1, 0.1f);
        // Hiding the parent object also ends the child object's sequence. Showing it again before
        // the next frame must not revive either, so each keeps its single entry.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        t.Frames(3, 0.1f);
        Assert.Equal(new[] { "parent", "child" }, log);
        Assert.Equal(0, t.World.Sequences.Count);
    }

    [Fact]
    public void DisablingTheComponentKeepsItsSequencesButDestroyingEndsThem()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        IEnumerator Ticker() { while (true) { yield return null; log.Add("tick"); } }
        p.StartSequence(Ticker());
        // Disabling is weaker than hiding: two frames still give two ticks, and it takes Destroy
        // to stop them.
        p.Enabled = false;
        t.Frames(2, 0.1f);
        Assert.Equal(2, log.Count);
        t.World.Destroy(p);
        t.Frames(3, 0.1f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void StartingOnAHiddenObjectIsRefusedAndLogged()
    {
        var (t, p, log) = Setup();
        using var _ = t;
        p.SceneObject.SetActive(false);
        IEnumerator Routine() { log.Add("ran"); yield break; }
        var seq = p.StartSequence(Routine());
        // A refused start still returns a sequence, one that is already finished, and the routine
        // body is never entered.
        Assert.True(seq.Finished);
        Assert.Empty(log);
        Assert.True(t.Log.Contains("cannot start a sequence", LogLevel.Error));
    }

    private sealed class Quiet : Component { }

    // A routine object that is started again each time it is needed, as a game keeps its staged steps.
    private sealed class Again : IEnumerator, IDisposable
    {
        private readonly WaitSeconds _wait = new(0.25f);
        private int _step;
        public bool Running;
        public int Ends, Disposals;
        public Again Begin() { _step = 0; Running = true; return this; }
        /// <summary>
        /// Step 1 hands out the one stored wait and step 2 a null, so a run creates no wait
        /// objects.
        /// </summary>
        public object? Current => _step == 1 ? _wait : null;
        public bool MoveNext()
        {
            // Calls 1 and 2 yield; the third ends the run and counts in Ends, while a run cut
            // short counts in Disposals.
            if (++_step <= 2) return true;
            Running = false;
            Ends++;
            return false;
        }
        public void Reset() => _step = 0;
        public void Dispose() { Running = false; Disposals++; }
    }

    [Fact]
    public void ARunSequenceKeepsItsTimingAndIsReusedWithoutAllocating()
    {
        using var t = TestWorld.Engine();
        // Quiet stands here because Probe records a new string for its moments, which would show
        // up in the measured bytes.
        var p = t.World.Create("o").Add(new Quiet());
        t.Frames(1);
        var again = new Again();
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.RunSequence(again.Begin());
            t.Frames(15); // a frame, then a quarter of a second
            Assert.True(again.Running);
            // Fifteen steps of 1/60 s just make up the 0.25 s wait, so the routine was still
            // running; two more cover the null step and the end.
            t.Frames(2);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(again.Running);
            // Round 0 is exempt, as first-time costs fall into it. The message is built after the
            // reading, so it does not count.
            if (round > 0) Assert.True(used == 0, $"round {round} allocated {used} bytes");
        }
        Assert.Equal((4, 0), (again.Ends, again.Disposals));

        // stopped half way (its object hidden): the routine is disposed, so its owner may start it again
        p.RunSequence(again.Begin());
        t.Frames(1);
        p.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.Equal((4, 1), (again.Ends, again.Disposals));
        Assert.False(again.Running);
        Assert.Equal(0, t.World.Sequences.Count);
    }
}
