/*
 * Checks when delayed and repeating calls fire, in which order, and what cancels them. Most tests
 * put a probe component in a fresh world, ask for calls through it and step the world by frames of
 * a fixed length, recording frame numbers or hit counts. Calls belong to the component that asked
 * for them: they end with it or with its scene, but go on while it is hidden or disabled.
 */
using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class DelayedCallTests
{
    [Fact]
    public void OnceFiresOnceInTheFirstFrameReachingItsDue()
    {
        using var t = TestWorld.Engine();
        var p = t.World.Create("o").Add(new Probe());
        var frames = new List<long>();
        p.Invoke(() => frames.Add(t.World.Time.FrameCount), 0.25f);
        t.Frames(10, 0.1f);
        // Frames end at 0.1, 0.2 and 0.3 s, so the third is the first to reach 0.25 s.
        Assert.Equal(new long[] { 3 }, frames);
    }

    [Fact]
    public void RepeatingFiresAfterTheFirstDelayThenEveryInterval()
    {
        using var t = TestWorld.Engine();
        var p = t.World.Create("o").Add(new Probe());
        var frames = new List<long>();
        p.InvokeRepeating(() => frames.Add(t.World.Time.FrameCount), 0.25f, 0.5f);
        t.Frames(14, 0.1f);
        // The calls fall due at 0.25, 0.75 and 1.25 s, which frames of 0.1 s reach in frames 3, 8
        // and 13.
        Assert.Equal(new long[] { 3, 8, 13 }, frames);
        Assert.True(t.World.Scheduler.IsPending(p));
        t.World.Scheduler.Cancel(p);
        t.Frames(10, 0.1f);
        Assert.Equal(3, frames.Count);
    }

    [Fact]
    public void DueCallsRunInDueOrderThenRequestOrder()
    {
        using var t = TestWorld.Engine();
        var p = t.World.Create("o").Add(new Probe());
        var order = new List<string>();
        p.Invoke(() => order.Add("a 0.3"), 0.3f);
        p.Invoke(() => order.Add("b 0.1"), 0.1f);
        p.Invoke(() => order.Add("c 0.1"), 0.1f);
        p.Invoke(() => order.Add("d 0.2"), 0.2f);
        // One long frame makes all four calls due together, so their order comes from the due
        // times, and b precedes c because it was requested first.
        t.Frames(1, 1f);
        Assert.Equal(new[] { "b 0.1", "c 0.1", "d 0.2", "a 0.3" }, order);
    }

    /// <summary>
    /// Delayed calls have one pass per frame, after start and update and before sequences, late
    /// update and gui. A zero delay asked for before that pass runs in the same frame. One asked
    /// for later, or from inside the pass, waits for the next frame, which also keeps a call that
    /// asks again from looping within one frame.
    /// </summary>
    [Theory]
    [InlineData("start", 0)]
    [InlineData("update", 0)]
    [InlineData("sequence", 1)]
    [InlineData("delayed call", 1)]
    [InlineData("late", 1)]
    [InlineData("gui", 1)]
    public void DelayOfZeroRunsInThisFramesPassOnlyWhenAskedBeforeIt(string askedIn, int framesLater)
    {
        using var t = TestWorld.Engine();
        long askedAt = -1, ranAt = -1;
        void Ask(Component c)
        {
            // The update, late and gui hooks come round every frame, so only the first request
            // counts; otherwise ranAt would keep moving.
            if (askedAt >= 0) return;
            askedAt = c.Time.FrameCount;
            c.Invoke(() => ranAt = c.Time.FrameCount, 0f);
        }
        IEnumerator Seq(Component c) { yield return null; Ask(c); }
        var p = new Probe();
        switch (askedIn)
        {
            case "start": p.OnStartDo = Ask; break;
            case "update": p.OnUpdateDo = Ask; break;
            case "sequence": p.OnStartDo = c => c.StartSequence(Seq(c)); break;
            case "delayed call": p.OnStartDo = c => c.Invoke(() => Ask(c), 0f); break;
            case "late": p.OnLateDo = Ask; break;
            case "gui": p.OnGuiDo = Ask; break;
        }
        t.World.Create("o").Add(p);
        t.Frames(4);
        Assert.True(askedAt > 0);
        Assert.Equal(askedAt + framesLater, ranAt);
    }

    [Fact]
    public void CallsFireWhileTheObjectIsHiddenOrTheComponentDisabled()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        var p = o.Add(new Probe());
        int hits = 0;
        p.InvokeRepeating(() => hits++, 0.1f, 0.1f);
        o.SetActive(false);
        t.Frames(3, 0.1f);
        Assert.Equal(3, hits);
        o.SetActive(true);
        p.Enabled = false;
        t.Frames(2, 0.1f);
        Assert.Equal(5, hits);
    }

    [Fact]
    public void CallsAreDroppedWithTheirComponent()
    {
        using var t = TestWorld.Engine();
        var o = t.World.Create("o");
        var doomed = o.Add(new Probe { Id = "doomed" });
        var other = o.Add(new Probe { Id = "other" });
        int doomedHits = 0, otherHits = 0;
        doomed.InvokeRepeating(() => doomedHits++, 0.1f, 0.1f);
        other.InvokeRepeating(() => otherHits++, 0.1f, 0.1f);
        t.Frames(1, 0.1f);
        t.World.Destroy(doomed);
        t.Frames(3, 0.1f);
        Assert.Equal(1, doomedHits);
        // Both calls fire in the first frame; the three frames after the destroy bring the other
        // component to 4 and leave the destroyed one at 1.
        Assert.Equal(4, otherHits);
        Assert.False(t.World.Scheduler.IsPending(doomed));
    }

    [Fact]
    public void SceneChangeDropsTheOldScenesCallsButNotASurvivorsCalls()
    {
        using var t = TestWorld.Engine();
        int sceneHits = 0, survivorHits = 0;
        t.World.Scenes.Register("a", w =>
        {
            w.Create("local").Add(new Probe()).InvokeRepeating(() => sceneHits++, 0.1f, 0.1f);
            var keeper = w.Create("keeper");
            w.SurviveSceneLoads(keeper);
            keeper.Add(new Probe()).InvokeRepeating(() => survivorHits++, 0.1f, 0.1f);
        });
        t.World.Scenes.Register("b", _ => { });
        t.World.Scenes.Load("a");
        t.Frames(2, 0.1f);
        t.World.Scenes.Load("b");
        t.Frames(3, 0.1f);
        Assert.Equal(1, sceneHits);    // built at 0.1 s, fired at 0.2 s, gone with the load at 0.3 s
        // The survivor fires at 0.2, 0.3, 0.4 and 0.5 s, so the scene load at 0.3 s costs it no
        // call.
        Assert.Equal(4, survivorHits);
        Assert.NotNull(t.World.Find("keeper"));
    }
}
