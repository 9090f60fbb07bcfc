/*
 * Checks that an exception thrown by game code or by a host part is logged and does not stop the
 * frame loop. One component throws at a chosen moment of its life, while counting components on
 * other objects show that each phase still reaches them. A further test makes the renderer, the
 * input backend and two button handlers throw in the same run. The tests judge by the log's error
 * lines and by the counters.
 */
using System.Collections;
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class FailureTests
{
    private sealed class Bomb : Component
    {
        /// <summary>
        /// Has to be set in the object initializer, before the component is added, or the created
        /// and shown moments would pass unnoticed.
        /// </summary>
        public string Moment = "";
        /// <summary>
        /// Throws when the named moment is the chosen one, and puts the name in the message so that
        /// the test can find its own log lines.
        /// </summary>
        private void Boom(string m) { if (Moment == m) throw new InvalidOperationException("boom in " + m); }
        protected internal override void OnCreated() => Boom("created");
        protected internal override void OnShown() => Boom("shown");
        protected internal override void OnStart()
        {
            Boom("start");
            if (Moment == "delayed call") Invoke(() => Boom("delayed call"), 0.05f);
            if (Moment == "repeating call") InvokeRepeating(() => Boom("repeating call"), 0f, 0.05f);
            if (Moment == "sequence step") StartSequence(Step());
            if (Moment == "sequence wait") StartSequence(BadWait());
        }
        private IEnumerator Step() { yield return null; Boom("sequence step"); }
        /// <summary>
        /// The exception comes from the wait's condition rather than the sequence body, so it is
        /// raised while the wait is being polled.
        /// </summary>
        private IEnumerator BadWait() { yield return new WaitUntil(() => { Boom("sequence wait"); return false; }); }
        protected internal override void OnUpdate() => Boom("update");
        protected internal override void OnLateUpdate() => Boom("late");
        protected internal override void OnGui() => Boom("gui");
        protected internal override void OnHidden() => Boom("hidden");
        protected internal override void OnDestroyed() => Boom("destroyed");
        protected internal override void OnAppPause(bool paused) => Boom("pause");
        protected internal override void OnAppQuit() => Boom("quit");
    }

    private sealed class Ticker : Component
    {
        public int Updates, Lates, Guis;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnLateUpdate() => Lates++;
        protected internal override void OnGui() => Guis++;
    }

    [Theory]
    [InlineData("created")]
    [InlineData("shown")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("gui")]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("delayed call")]
    [InlineData("repeating call")]
    [InlineData("sequence step")]
    [InlineData("sequence wait")]
    public void ExceptionIsLoggedWithObjectAndComponentAndTheFrameGoesOn(string moment)
    {
        using var t = TestWorld.Engine();
        // One ticker is created before the failing object and one after it, so a failure that cut
        // a phase short would show up in one of the counters.
        var before = t.World.Create("before").Add<Ticker>();
        var holder = t.World.Create("holder");
        var bomb = t.World.Create("bomb", holder);
        bomb.Add(new Bomb { Moment = moment });
        var after = t.World.Create("after").Add<Ticker>();

        // Five frames of 1/60 s last about 0.083 s, enough for the 0.05 s delayed call to fall
        // due.
        t.Frames(5);
        // The steps from here on raise the moments that plain frames do not: pause, quit, hidden,
        // shown again and destroyed.
        t.World.SendAppPause(true);
        t.World.SendAppQuit();
        bomb.SetActive(false);
        bomb.SetActive(true);
        t.World.Destroy(bomb);
        t.Frames(2);

        var errors = t.Log.Matching("boom in " + moment).Where(l => l.Level == LogLevel.Error).ToList();
        Assert.NotEmpty(errors);
        // The line has to carry the object's full path, parent first, and the component's type
        // name, so that a failure can be traced to its place.
        Assert.Contains("holder/bomb", errors[0].Text);
        Assert.Contains(nameof(Bomb), errors[0].Text);
        foreach (var ticker in new[] { before, after })
        {
            // Five frames before the destroy and two after it make 7 in each phase; the quit
            // message does not stop later frames.
            Assert.Equal(7, ticker.Updates);
            Assert.Equal(7, ticker.Lates);
            Assert.Equal(7, ticker.Guis);
        }
    }

    [Fact]
    public void FailingComponentKeepsRunningInLaterFrames()
    {
        using var t = TestWorld.Engine();
        t.World.Create("bomb").Add(new Bomb { Moment = "update" });
        t.Frames(3);
        // Three frames give three errors: the component is not disabled after a failure, and
        // repeated errors are not merged.
        Assert.Equal(3, t.ErrorCount("boom in update"));
    }

    [Fact]
    public void FailingHostPartsAndHandlersDoNotStopTheLoop()
    {
        using var t = TestWorld.Engine();
        t.World.Renderer = new ThrowingRenderer();
        t.World.InputBackend = new ThrowingInput();
        var ticker = t.World.Create("ticker").Add<Ticker>();
        var canvas = t.World.Create("canvas");
        canvas.Add(new Canvas());
        var button = t.World.Create("button", canvas);
        button.Add(RectTransform.At(Vector2.Zero, Vector2.Zero, new Vector2(100, 100)));
        var b = button.Add(new UiButton { HotKey = Key.Enter });
        b.AddListener(() => throw new InvalidOperationException("click broke"));
        b.PressChanged += _ => throw new InvalidOperationException("press broke");
        // The injected key has to press the button through its hot key even though the input
        // backend throws in the same frames.
        t.World.Input.InjectKey(Key.Enter, true);
        t.Frames(3);
        // Rendering is asked for separately from the frames, so without this call the renderer's
        // failure might not be reached.
        t.World.Draw();
        Assert.Equal(3, ticker.Updates);
        Assert.True(t.Log.Contains("click broke", LogLevel.Error));
        Assert.True(t.Log.Contains("press broke", LogLevel.Error));
        Assert.True(t.Log.Contains("Renderer failed", LogLevel.Error));
        Assert.True(t.Log.Contains("Input backend failed", LogLevel.Error));
    }

    private sealed class ThrowingRenderer : IRenderer
    {
        public void Render(World world) => throw new InvalidOperationException("gpu gone");
    }

    private sealed class ThrowingInput : IInputBackend
    {
        public void Sample(InputState input, World world) => throw new InvalidOperationException("pad gone");
    }
}
