/*
 * Drives buttons through injected pointer, key and pad input and checks which of them click.
 * Screen wraps a test world, builds canvases and buttons, and logs the name of each clicked button
 * in Clicks. Injected input takes effect when a frame is stepped, so Press and Release each step
 * one, while Click acts at once. The tests cover stacking, hidden and disabled buttons, a modal
 * overlay, window scaling and listeners that change during a click.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class UiButtonTests
{
    /// <summary>
    /// Owns the world, so disposing the screen ends it. Clicks keeps the order across all buttons
    /// of one test.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestWorld T = TestWorld.Engine();
        public readonly List<string> Clicks = new();
        public World W => T.World;

        public SceneObject Canvas(int order = 0, string name = "canvas")
        {
            var c = W.Create(name);
            c.Add(new Canvas { SortOrder = order });
            return c;
        }

        /// <summary>A 100×100 button with its top-left corner at (x, y).</summary>
        public UiButton Button(SceneObject parent, string name, float x, float y, Key hotKey = Key.None)
        {
            var o = W.Create(name, parent);
            // Anchored at the parent's top-left corner, so x and y are plain offsets from it in
            // canvas units.
            o.Add(RectTransform.At(Vector2.Zero, new Vector2(x, y), new Vector2(100, 100)));
            o.Add(new UiImage());
            var b = o.Add(new UiButton { HotKey = hotKey });
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>
        /// Steps a frame after each change; a press and a release injected within one frame might
        /// not be seen as two events.
        /// </summary>
        public void Press(float x, float y) { W.Input.InjectPointer(new Vector2(x, y), true); T.Frames(1); }
        public void Release(float x, float y) { W.Input.InjectPointer(new Vector2(x, y), false); T.Frames(1); }
        public void Tap(float x, float y) { Press(x, y); Release(x, y); }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void ClickIsPressAndReleaseOverTheSameButton()
    {
        using var s = new Screen();
        var canvas = s.Canvas();
        var a = s.Button(canvas, "a", 0, 0);
        s.Button(canvas, "b", 200, 0);
        var held = new List<bool>();
        a.PressChanged += h => held.Add(h);

        s.Tap(50, 50);
        Assert.Equal(new[] { "a" }, s.Clicks);
        // PressChanged reports both edges of the hold, once each.
        Assert.Equal(new[] { true, false }, held);

        s.Press(50, 50);
        Assert.True(a.IsHeld);
        s.Release(250, 50);            // released over another button
        // X = 150 lies in the gap between a, which ends at 100, and b, which starts at 200.
        s.Press(150, 50);
        s.Release(50, 50);             // pressed beside, released over
        // Neither broken gesture counts for either button, so the list still holds only the first
        // tap.
        Assert.Equal(new[] { "a" }, s.Clicks);
        Assert.False(a.IsHeld);
        Assert.Equal(1, a.ClickCount);
    }

    [Fact]
    public void TopmostElementTakesThePointer()
    {
        using var s = new Screen();
        var back = s.Canvas(0, "back");
        var front = s.Canvas(1, "front");
        s.Button(front, "front button", 0, 0);
        s.Button(back, "back button", 0, 0);   // created later but on the lower canvas
        s.Button(back, "first", 300, 0);
        s.Button(back, "second", 300, 0);      // later sibling draws above
        s.Button(back, "under panel", 600, 0);
        var panel = s.W.Create("panel", back); // an image drawn above the button
        panel.Add(RectTransform.At(Vector2.Zero, new Vector2(600, 0), new Vector2(200, 200)));
        panel.Add(new UiImage());

        s.Tap(50, 50);
        s.Tap(350, 50);
        s.Tap(650, 50);
        Assert.Equal(new[] { "front button", "second" }, s.Clicks);
        // The search stops at the topmost element: the panel image hides the button below it, and
        // the point still counts as over the UI.
        Assert.Null(s.W.Ui.ButtonAt(new Vector2(650, 50)));
        Assert.True(s.W.Ui.IsOverUi(new Vector2(650, 50)));
        Assert.False(s.W.Ui.IsOverUi(new Vector2(1000, 500)));
    }

    [Fact]
    public void HotKeyClicksAShownInteractableButton()
    {
        using var s = new Screen();
        var canvas = s.Canvas();
        var fire = s.Button(canvas, "fire", 0, 0, Key.Space);
        var pad = s.Button(canvas, "pad", 200, 0);
        pad.PadButton = PadButton.X;

        s.W.Input.InjectKey(Key.Space, true);
        // Holding the key for three frames still gives a single click, as the list below shows.
        s.T.Frames(3);
        Assert.True(fire.IsHeld);
        s.W.Input.InjectKey(Key.Space, false);
        s.T.Frames(1);
        Assert.False(fire.IsHeld);
        s.W.Input.InjectPad(PadButton.X, true);
        s.T.Frames(1);
        s.W.Input.InjectPad(PadButton.X, false);
        s.T.Frames(1);
        Assert.Equal(new[] { "fire", "pad" }, s.Clicks);

        // A hidden button ignores its hot key, so the count stays at two.
        fire.SceneObject.SetActive(false);
        s.W.Input.InjectKey(Key.Space, true);
        s.T.Frames(1);
        Assert.Equal(2, s.Clicks.Count);
    }

    // A click calls the listeners there were when it came, whatever they add or remove, and one that
    // clicks the same button again is called again inside it; clicks allocate nothing.
    [Fact]
    public void AClickCallsTheListenersOfItsMomentAndAllocatesNothing()
    {
        using var s = new Screen();
        var b = s.Button(s.Canvas(), "b", 0, 0, Key.F);
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action once = null!;
        // Removes itself and adds another listener while the click that called it is still
        // running.
        once = () => { calls.Add("once"); b.RemoveListener(once); b.AddListener(late); };
        b.AddListener(once);
        int depth = 0;
        b.AddListener(() => { calls.Add(depth == 0 ? "nested 0" : "nested 1"); if (depth++ == 0) b.Click(); });

        b.Click();
        // The outer click runs the listeners it started with: once, then nested 0, which clicks
        // again. The inner click sees the changed list, so it skips once and calls nested 1 and
        // late. The outer one ends without calling late.
        Assert.Equal(new[] { "once", "nested 0", "nested 1", "late" }, calls);
        Assert.Equal(new[] { "b", "b" }, s.Clicks);

        calls.Clear();
        s.Clicks.Clear();
        // Reserves room in both lists up front, since a growing list would allocate and spoil the
        // measurement.
        calls.Capacity = s.Clicks.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) b.Click();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each click now calls two logging listeners, nested and late, so 100 clicks give 200
        // entries. depth is past 0, so none of them nests again.
        Assert.Equal(200, calls.Count);
        Assert.True(used == 0, $"100 clicks allocated {used} bytes");
    }

    [Fact]
    public void NotInteractableOrHiddenButtonTakesNoClick()
    {
        using var s = new Screen();
        var canvas = s.Canvas();
        var off = s.Button(canvas, "off", 0, 0, Key.Enter);
        off.Interactable = false;
        var hidden = s.Button(canvas, "hidden", 200, 0);
        hidden.SceneObject.SetActive(false);

        s.Tap(50, 50);
        s.Tap(250, 50);
        s.W.Input.InjectKey(Key.Enter, true);
        s.T.Frames(1);
        // Click obeys the same conditions as the pointer and the hot key, and reports by its
        // result whether it went through.
        Assert.False(off.Click());
        Assert.False(hidden.Click());
        Assert.Empty(s.Clicks);

        off.Interactable = true;
        // Making it interactable again works at once, without a frame in between.
        Assert.True(off.Click());
        Assert.Equal(new[] { "off" }, s.Clicks);
    }

    [Fact]
    public void ModalOverlayOwnsPointerAndKeysUntilHidden()
    {
        using var s = new Screen();
        var canvas = s.Canvas();
        s.Button(canvas, "menu", 0, 0, Key.M);
        var overlay = s.Canvas(10, "overlay");
        s.Button(overlay, "close", 300, 0, Key.C);
        s.W.Ui.Modal = overlay;
        // The modal state reaches the input during a frame, so one is stepped before it is read.
        s.T.Frames(1);
        Assert.True(s.W.Input.BlockedByModal);

        // The tap and the M key both aim at the menu button outside the overlay and are swallowed;
        // only the tap on close gets through.
        s.Tap(50, 50);
        s.W.Input.InjectKey(Key.M, true);
        s.T.Frames(1);
        s.W.Input.InjectKey(Key.M, false);
        s.Tap(350, 50);
        Assert.Equal(new[] { "close" }, s.Clicks);

        // Hiding the overlay is enough: the next frame clears Modal, and the menu button works
        // again.
        overlay.SetActive(false);
        s.T.Frames(1);
        Assert.Null(s.W.Ui.Modal);
        Assert.False(s.W.Input.BlockedByModal);
        s.Tap(50, 50);
        Assert.Equal(new[] { "close", "menu" }, s.Clicks);
    }

    [Fact]
    public void ButtonsFollowTheWindowScale()
    {
        using var s = new Screen();
        s.W.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = s.Canvas();
        s.Button(canvas, "a", 100, 100);
        s.Tap(160, 160);   // the button covers 150..300 pixels at a scale of 1.5
        // 320 / 1.5 is about 213 canvas units, past the button's edge at 200.
        s.Tap(320, 320);
        Assert.Equal(new[] { "a" }, s.Clicks);
    }

    [Fact]
    public void PointerOverAButtonIsMarkedForTheGame()
    {
        using var s = new Screen();
        var canvas = s.Canvas();
        var b = s.Button(canvas, "a", 0, 0);
        s.Press(50, 50);
        Assert.True(s.W.Input.PointerOverUi);
        Assert.True(b.IsHovered);
        // Lets go first, so the next press starts fresh on an empty spot and both marks can drop.
        s.Release(50, 50);
        s.Press(500, 500);
        Assert.False(s.W.Input.PointerOverUi);
        Assert.False(b.IsHovered);
    }

    [Fact]
    public void AButtonDeepInPanelsIsHitWhereItsLaidOutRectangleIs()
    {
        using var s = new Screen();
        s.W.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = s.Canvas();
        canvas.Add(RectTransform.Stretch());
        var panel = s.W.Create("panel", canvas);
        // Anchor and pivot are both the bottom-right corner, so the negative offsets pull the
        // panel inwards.
        panel.Add(RectTransform.At(new Vector2(1, 1), new Vector2(-40, -30), new Vector2(400, 300)));
        var inner = s.W.Create("inner", panel);
        inner.Add(RectTransform.Stretch(20));
        var plain = s.W.Create("plain", inner); // no rectangle: its children are laid out in the canvas
        var deep = s.Button(inner, "deep", 30, 40);
        // Its offset counts from the canvas corner, so it lands at (200, 300) in canvas units
        // instead of inside inner.
        var loose = s.Button(plain, "loose", 200, 300);
        foreach (var b in new[] { deep, loose })
        {
            // The layout rectangle and the hit test must agree: the centre finds the button, a
            // point just inside the corner is over UI, and one just outside misses it.
            var r = s.W.Ui.ScreenRect(b.SceneObject.Get<RectTransform>()!);
            Assert.Same(b, s.W.Ui.ButtonAt(r.Center));
            Assert.True(s.W.Ui.IsOverUi(new Vector2(r.X + 1, r.Y + 1)));
            Assert.Null(s.W.Ui.ButtonAt(new Vector2(r.X - 2, r.Y - 2)));
        }
        // The sums below come to (890, 450) in canvas units, or (1335, 675) in pixels.
        var deepRect = s.W.Ui.ScreenRect(deep.SceneObject.Get<RectTransform>()!);
        // 1920x1080 is scale 1.5; the panel's corner is at (1280 - 40 - 400, 720 - 30 - 300), the inner one 20 in
        Assert.Equal(new UiRect((840 + 20 + 30) * 1.5f, (390 + 20 + 40) * 1.5f, 150, 150), deepRect);
    }
}
