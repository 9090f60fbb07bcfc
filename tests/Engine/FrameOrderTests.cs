/*
 * Pins down the order of steps within a frame and of components within each step. Components, an
 * input backend and a renderer append short names to a list, and the tests compare that list with
 * the expected sequence. Created and shown are logged as soon as a component is added to a visible
 * object, while the other moments need a frame to run. Several tests skip or clear the entries of
 * the first frame to look at a later one alone.
 */
using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Keeps its events in its own list, which the test can still read after the component has been
    /// destroyed.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnCreated() => Events.Add("created");
        protected internal override void OnShown() => Events.Add("shown");
        protected internal override void OnStart()
        {
            Events.Add("start");
            // A delay of zero doesn't run on the spot: the call waits until after this frame's
            // update and comes before the late pass.
            Invoke(() => Events.Add("delayed0"), 0f);
        }
        protected internal override void OnUpdate() => Events.Add("update");
        protected internal override void OnLateUpdate() => Events.Add("late");
        protected internal override void OnGui() => Events.Add("gui");
        protected internal override void OnHidden() => Events.Add("hidden");
        protected internal override void OnDestroyed() => Events.Add("destroyed");
    }

    private sealed class RecordingInput(List<string> into) : IInputBackend
    {
        public void Sample(InputState input, World world) => into.Add("input");
    }

    private sealed class RecordingRenderer(List<string> into) : IRenderer
    {
        public void Render(World world) => into.Add("render");
    }

    [Fact]
    public void FirstFrameRunsMomentsInContractOrder()
    {
        using var t = TestWorld.Engine();
        Recorder? r = null;
        t.World.Scenes.Register("s", w => r = w.Create("a").Add<Recorder>());
        t.World.Scenes.Load("s");
        // Load only requests the scene. Its builder runs inside the next frame, so the component
        // doesn't exist yet.
        Assert.Null(r);
        t.Frames(1);
        Assert.Equal(new[] { "created", "shown", "start", "update", "delayed0", "late", "gui" }, r!.Events);
        t.World.Destroy(r.SceneObject);
        t.Frames(1);
        // Skips the seven events of the first frame. Although Destroy was called between frames,
        // the object still gets a full frame before it is hidden and destroyed.
        Assert.Equal(new[] { "update", "late", "gui", "hidden", "destroyed" }, r.Events.Skip(7));
    }

    [Fact]
    public void EveryStepOfAFrameInOrder()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        t.World.InputBackend = new RecordingInput(log);
        t.World.Renderer = new RecordingRenderer(log);
        // Minus one means not captured yet; the update handler relies on it to keep the value of
        // the first frame only.
        long stepsAtStart = -1, stepsAtUpdate = -1;
        Probe? p = null;
        t.World.Scenes.Register("s", w =>
        {
            p = w.Create("a").Add(new Probe { Into = log, Id = "a" });
            p.OnStartDo = self =>
            {
                stepsAtStart = w.Physics.Steps;
                self.StartSequence(Seq(log));
                // A delay above zero isn't due until time moves on, so this call lands in the
                // second frame, unlike a zero delay.
                self.Invoke(() => log.Add("a.delayed"), 0.01f);
            };
            p.OnUpdateDo = _ => { if (stepsAtUpdate < 0) stepsAtUpdate = w.Physics.Steps; };
            // Destroying in the late pass of frame 2 still leaves the object its GUI pass, since
            // removal is the last step.
            p.OnLateDo = self => { if (w.Time.FrameCount == 2) w.Destroy(self.SceneObject); };
        });
        t.World.Scenes.Load("s");
        t.Frames(1);
        Assert.Equal(new[]
        {
            "a.created", "a.shown",            // 1. scene load
            "input",                            // 2. input
            "a.start", "seq-begin",             // 3. before the first frame
            "a.update",                         // 5. every frame (after 4. physics)
            "a.late",                           // 7. after every frame
            "a.gui",                            // 8. the GUI pass; a step never draws
        }, log);
        // Start runs before physics and update after it, so exactly one physics step must lie
        // between the two readings.
        Assert.Equal(stepsAtStart + 1, stepsAtUpdate);

        log.Clear();
        t.Frames(1);
        Assert.Equal(new[]
        {
            "input", "a.update",
            "seq", "a.delayed",                 // 6. sequences, then delayed calls
            "a.late", "a.gui",
            "a.hidden", "a.destroyed",          // 9. pending destructions
        }, log);

        log.Clear();
        // Draw reaches the renderer without sampling input or running any component moment.
        t.World.Draw();
        Assert.Equal(new[] { "render" }, log);
    }

    /// <summary>
    /// Logs once before and once after a single wait, which shows both where a sequence begins and
    /// where it is resumed.
    /// </summary>
    private static IEnumerator Seq(List<string> log)
    {
        log.Add("seq-begin");
        yield return null;
        log.Add("seq");
    }

    [Fact]
    public void SequenceRunsToItsFirstWaitWhenStarted()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        t.World.Create("a").Add(new Probe { Into = log, Id = "a", OnStartDo = self => self.StartSequence(Seq(log)) });
        t.Frames(1);
        Assert.Equal(new[] { "a.created", "a.shown", "a.start", "seq-begin", "a.update", "a.late", "a.gui" }, log);
        t.Frames(1);
        // After the first frame's seven entries, the resumed half falls between update and late.
        Assert.Equal(new[] { "a.update", "seq", "a.late", "a.gui" }, log.Skip(7));
    }

    [Fact]
    public void ComponentsRunInCreationOrderWithinEachMoment()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var root = t.World.Create("root");
        var child = t.World.Create("child", root);
        // The components are added child, root, child. Ordering by hierarchy would put r2 first,
        // and grouping by object would put c1 next to c3, so only creation order gives the
        // expected result.
        child.Add(new Probe { Into = log, Id = "c1" });
        root.Add(new Probe { Into = log, Id = "r2" });
        child.Add(new Probe { Into = log, Id = "c3" });
        t.Frames(2);
        // A frame without starts logs nine entries, three components times three moments, so the
        // last entry's index minus 8 is where that frame begins.
        var second = log.Skip(log.LastIndexOf("c3.gui") - 8).ToList();
        Assert.Equal(new[] { "c1.update", "r2.update", "c3.update", "c1.late", "r2.late", "c3.late", "c1.gui", "r2.gui", "c3.gui" }, second);
        var starts = log.Where(e => e.EndsWith(".start")).ToList();
        Assert.Equal(new[] { "c1.start", "r2.start", "c3.start" }, starts);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsAndUpdatesFromTheNextFrame()
    {
        using var t = TestWorld.Engine();
        var log = new List<string>();
        var host = t.World.Create("host");
        host.Add(new Probe
        {
            Into = log,
            Id = "host",
            OnUpdateDo = self => { if (self.Time.FrameCount == 2) self.World.Create("late").Add(new Probe { Into = log, Id = "new" }); },
        });
        // The second frame adds the new component during update. It is created and shown at once,
        // but gets no start, update, late or GUI moment in that frame.
        t.Frames(2);
        Assert.Equal(new[] { "new.created", "new.shown" }, log.Where(e => e.StartsWith("new")));
        t.Frames(1);
        Assert.Equal(new[] { "new.created", "new.shown", "new.start", "new.update", "new.late", "new.gui" }, log.Where(e => e.StartsWith("new")));
    }
}
