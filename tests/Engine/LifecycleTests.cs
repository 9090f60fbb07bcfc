/*
 * Checks which moments a component receives when its object is hidden, shown or destroyed, when
 * the component itself is disabled or destroyed, and when the app pauses or quits. Probes write
 * their moments into a shared list, prefixed with their Id, and the tests compare that list.
 * Created, shown and hidden arrive inside the call that causes them, while start, update, late and
 * GUI come only when a frame runs. Destroying an object waits for the end of the frame, but
 * destroying a component takes effect at once.
 */
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void HiddenObjectGetsNoMomentsUntilShown()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var parent = t.World.Create("parent");
        parent.SetActive(false);
        var child = t.World.Create("child", parent);
        // Added below a hidden parent, so even the created moment is held back and the log stays
        // empty through two frames.
        child.Add(new Probe { Into = log, Id = "c" });
        t.Frames(2);
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // Created and shown arrive within this call, before another frame runs; start still waits
        // for that frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.shown" }, log);
        t.Frames(1);
        Assert.Equal(new[] { "c.created", "c.shown", "c.start", "c.update", "c.late", "c.gui" }, log);
    }

    [Fact]
    public void HidingAndShowingCallHiddenAndShownOnTheWholeSubtree()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var parent = t.World.Create("parent");
        parent.Add(new Probe { Into = log, Id = "p" });
        var child = t.World.Create("child", parent);
        child.Add(new Probe { Into = log, Id = "c" });
        t.Frames(1);
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.hidden", "c.hidden" }, log);
        // A frame over a hidden subtree must add nothing to the two hidden entries.
        t.Frames(1);
        Assert.Equal(2, log.Count);

        parent.SetActive(false); // no change, no moment
        child.SetActive(false);  // hidden already through the parent
        Assert.Equal(2, log.Count);

        // The child's own flag is off by now, so showing the parent brings back only the parent's
        // component.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.hidden", "c.hidden", "p.shown" }, log);
        child.SetActive(true);
        t.Frames(1);
        // Neither component gets a second start, as both had theirs in the first frame.
        Assert.Equal(new[] { "p.hidden", "c.hidden", "p.shown", "c.shown", "p.update", "c.update", "p.late", "c.late", "p.gui", "c.gui" }, log);
    }

    [Fact]
    public void DisabledComponentIsCreatedButSkipped()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var o = t.World.Create("o");
        // The object is visible, so created arrives even though the component is disabled; shown
        // and start need it enabled as well.
        var p = o.Add(new Probe { Into = log, Id = "p", Enabled = false });
        t.Frames(2);
        Assert.Equal(new[] { "p.created" }, log);
        Assert.False(p.IsActiveAndEnabled);

        // Enabling the component acts like showing it, and the start it missed follows in the next
        // frame.
        p.Enabled = true;
        Assert.Equal(new[] { "p.created", "p.shown" }, log);
        t.Frames(1);
        Assert.Equal(new[] { "p.created", "p.shown", "p.start", "p.update", "p.late", "p.gui" }, log);

        p.Enabled = false;
        Assert.Equal("p.hidden", log[^1]);
        t.Frames(1);
        Assert.Equal("p.hidden", log[^1]);

        p.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "p.shown", "p.update", "p.late", "p.gui" }, log.TakeLast(4)); // no second start
    }

    [Fact]
    public void ComponentOfAHiddenObjectEnabledLaterStartsWhenShown()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var o = t.World.Create("o");
        var p = o.Add(new Probe { Into = log, Id = "p", Enabled = false });
        // The component was created but never shown because it is disabled, so hiding the object
        // gives it no hidden moment.
        o.SetActive(false);
        // Enabling isn't enough while the object is hidden: shown and start need both the
        // component enabled and the object active.
        p.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "p.created" }, log);
        o.SetActive(true);
        t.Frames(1);
        Assert.Equal(new[] { "p.created", "p.shown", "p.start", "p.update", "p.late", "p.gui" }, log);
    }

    [Fact]
    public void DestroyedObjectGoesAtTheEndOfTheFrame()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var parent = t.World.Create("parent");
        parent.Add(new Probe { Into = log, Id = "p" });
        var child = t.World.Create("child", parent);
        child.Add(new Probe { Into = log, Id = "c" });
        var hidden = t.World.Create("hidden", parent);
        hidden.SetActive(false);
        // Added to a hidden object, so it is never created, and the expected log below has no
        // entry for it even when it is destroyed.
        hidden.Add(new Probe { Into = log, Id = "h" });
        var other = t.World.Create("other");
        bool seenInLate = false;
        // Requests the destruction in the update of frame 2, then checks in the late pass of that
        // frame that the parent is still alive and its child can be found. It has no log list, so
        // the expected log holds no entries of its own.
        other.Add(new Probe
        {
            Id = "o",
            OnUpdateDo = self => { if (self.Time.FrameCount == 2) self.World.Destroy(parent); },
            OnLateDo = self => { if (self.Time.FrameCount == 2) seenInLate = !parent.IsDestroyed && self.World.Find("parent/child") != null; },
        });
        t.Frames(1);
        log.Clear();
        t.Frames(1);

        Assert.True(seenInLate);
        // The whole subtree is hidden first and destroyed afterwards, parent before child in both
        // passes.
        Assert.Equal(new[] { "p.update", "c.update", "p.late", "c.late", "p.gui", "c.gui", "p.hidden", "c.hidden", "p.destroyed", "c.destroyed" }, log);
        Assert.True(parent.IsDestroyed && child.IsDestroyed && hidden.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain(parent, t.World.Objects);
        Assert.Null(t.World.Find("parent"));

        t.World.Destroy(parent); // twice is harmless
        t.Frames(1);
    }

    [Fact]
    public void DestroyedComponentGoesAtOnceAndLeavesItsObject()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var o = t.World.Create("o");
        var gone = o.Add(new Probe { Into = log, Id = "gone" });
        var stays = o.Add(new Marker());
        o.Add(new Probe
        {
            Into = log,
            Id = "k",
            OnUpdateDo = self => { if (self.Time.FrameCount == 2) self.World.Destroy(gone); },
        });
        t.Frames(1);
        log.Clear();
        t.Frames(1);
        // The component k was added after gone, so gone still gets its update in this frame. It is
        // then hidden and destroyed inside k's update, before k's late pass.
        Assert.Equal(new[] { "gone.update", "k.update", "gone.hidden", "gone.destroyed", "k.late", "k.gui" }, log);
        Assert.True(gone.IsDestroyed);
        Assert.False(gone.IsActiveAndEnabled);
        // The object still holds the other Probe, so this checks that the lookup no longer returns
        // the destroyed one.
        Assert.NotSame(gone, o.Get<Probe>());
        Assert.DoesNotContain(gone, o.Components);
        Assert.Same(stays, o.Get<Marker>());
        Assert.False(o.IsDestroyed);
        t.World.Destroy(gone); // twice is harmless
        t.Frames(1);
        Assert.Equal(new[] { "k.update", "k.late", "k.gui" }, log.TakeLast(3));
    }

    [Fact]
    public void DestroyedBeforeEverShownGetsNoDestroyedMoment()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var o = t.World.Create("o");
        o.SetActive(false);
        // The object is already hidden, so this component never gets its created moment, and
        // without that no destroyed moment is due.
        o.Add(new Probe { Into = log, Id = "p" });
        t.World.Destroy(o);
        t.Frames(1);
        Assert.True(o.IsDestroyed);
        Assert.Empty(log);
    }

    [Fact]
    public void DelayedDestroyHappensAtTheEndOfTheFrameInWhichTheDelayEnds()
    {
        using var t = TestWorld.Engine();
        var target = t.World.Create("target");
        double destroyedAt = -1, lastSeenAlive = -1;
        t.World.Create("watch").Add(new Probe
        {
            OnLateDo = self =>
            {
                // The late pass runs before the end-of-frame destructions, so the frame that
                // removes the target still counts as alive and the removal is noticed one frame
                // later.
                if (!target.IsDestroyed) lastSeenAlive = self.Time.Time;
                else if (destroyedAt < 0) destroyedAt = self.Time.Time;
            },
        });
        t.Frames(1, 0.1f);
        double start = t.World.Time.Time;
        t.World.Destroy(target, 0.45f);
        // In steps of 0.1 s, the delay of 0.45 s ends in the fifth frame, at start + 0.5. The
        // watcher first sees the target gone in the sixth, at start + 0.6.
        t.Frames(10, 0.1f);
        // Due at start + 0.45: alive through the late pass of the frame that reaches it, gone after.
        Assert.Equal(start + 0.5, lastSeenAlive, 3);
        Assert.Equal(start + 0.6, destroyedAt, 3);
    }

    [Fact]
    public void DelayedDestroyWaitsWhileTimeIsFrozen()
    {
        using var t = TestWorld.Engine();
        var target = t.World.Create("target");
        t.World.Destroy(target, 0.1f);
        // The delay counts scaled time, so thirty frames at scale zero bring it no closer to its
        // end.
        t.World.Time.TimeScale = 0f;
        t.Frames(30);
        Assert.False(target.IsDestroyed);
        t.World.Time.TimeScale = 1f;
        // Seven frames have to cover the 0.1 s delay, so the default frame step must be at least
        // 0.1 / 7, about 0.0143 s.
        t.Frames(7);
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void AppPauseAndQuitReachActiveEnabledComponents()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        t.World.Create("a").Add(new Probe { Into = log, Id = "a" });
        t.World.Create("b").Add(new Probe { Into = log, Id = "b", Enabled = false });
        var hidden = t.World.Create("h");
        hidden.Add(new Probe { Into = log, Id = "h" });
        // Hidden only after it was added, so this component has been created and shown and is left
        // out solely because its object is inactive now.
        hidden.SetActive(false);
        t.Frames(1);
        log.Clear();
        // These calls deliver at once, without a frame: true logs paused and false logs resumed.
        t.World.SendAppPause(true);
        t.World.SendAppPause(false);
        t.World.SendAppQuit();
        Assert.Equal(new[] { "a.paused", "a.resumed", "a.quit" }, log);
    }
}
