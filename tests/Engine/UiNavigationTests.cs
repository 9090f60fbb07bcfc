/*
 * Exercises keyboard focus, hot keys, refusals and pointer hits on canvases of buttons. Each test
 * builds its scene through Screen, runs one frame so the new buttons are in place, and then
 * injects key or pointer presses. A button's listener writes its name to Clicks and its Refused
 * event writes the same name to Refusals, so the two lists show which buttons answered and in what
 * order. Focus reads the shown focus back from the world's Ui.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class UiNavigationTests
{
    /// <summary>
    /// Owns one engine world for the length of a test. Disposing it disposes the world, so tests
    /// hold it with using.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly TestWorld T = TestWorld.Engine();
        public readonly List<string> Clicks = new();
        public readonly List<string> Refusals = new();
        public World W => T.World;

        /// <summary>
        /// The order becomes the SortOrder, so a higher number lies on top. Passing navigable:
        /// false leaves UiNavigation off, which is how a canvas is made that must not take the
        /// focus.
        /// </summary>
        public SceneObject Canvas(bool navigable = true, int order = 0)
        {
            var c = W.Create("canvas " + order);
            c.Add(new Canvas { SortOrder = order });
            c.Add(RectTransform.Stretch());
            if (navigable) c.Add(new UiNavigation());
            return c;
        }

        /// <summary>A 100×100 button with its top-left corner at (x, y).</summary>
        public UiButton Button(SceneObject parent, string name, float x, float y, Key hotKey = Key.None, bool interactable = true, float size = 100)
        {
            var o = W.Create(name, parent);
            // The position counts from the parent's corner, not the screen's: a button at (150, 0)
            // in a card at (100, 100) starts at screen (250, 100).
            o.Add(RectTransform.At(Vector2.Zero, new Vector2(x, y), new Vector2(size, size)));
            o.Add(new UiImage());
            var b = o.Add(new UiButton { HotKey = hotKey, Interactable = interactable });
            b.AddListener(() => Clicks.Add(name));
            b.Refused += _ => Refusals.Add(name);
            return b;
        }

        /// <summary>
        /// Press and release each get their own frame, so the world sees the key go down and come
        /// up. Tapping the same key twice therefore gives two separate presses.
        /// </summary>
        public void Tap(Key key)
        {
            W.Input.InjectKey(key, true);
            T.Frames(1);
            W.Input.InjectKey(key, false);
            T.Frames(1);
        }

        public void Taps(params Key[] keys) { foreach (var k in keys) Tap(k); }

        public void Click(float x, float y)
        {
            W.Input.InjectPointer(new Vector2(x, y), true);
            T.Frames(1);
            W.Input.InjectPointer(new Vector2(x, y), false);
            T.Frames(1);
        }

        /// <summary>
        /// Null while the focus is hidden, even if Ui.Focused still holds a button. Tests that care
        /// about the hidden one read W.Ui.Focused directly.
        /// </summary>
        public string? Focus => W.Ui.FocusShown ? W.Ui.Focused?.SceneObject.Name : null;

        public void Dispose() => T.Dispose();
    }

    // A 3×2 grid: a b c / d e f, 200 units apart; "e" answers Enter as its hot key.
    private static Screen Grid()
    {
        var s = new Screen();
        var c = s.Canvas();
        string[] names = { "a", "b", "c", "d", "e", "f" };
        // Column is i % 3 and row is i / 3: "e" has i = 4, so column 1 and row 1 put its corner at
        // (300, 300).
        for (int i = 0; i < 6; i++) s.Button(c, names[i], 100 + 200 * (i % 3), 100 + 200 * (i / 3), names[i] == "e" ? Key.Enter : Key.None);
        s.T.Frames(1);
        return s;
    }

    [Theory]
    [InlineData(new[] { Key.Right }, "f")]                      // the first press shows the focus on the default (e) and moves it
    [InlineData(new[] { Key.Up }, "b")]
    [InlineData(new[] { Key.Left, Key.Left, Key.Left }, "d")]   // no wrap at the edge
    [InlineData(new[] { Key.Up, Key.Left, Key.Down }, "d")]
    [InlineData(new[] { Key.Down }, "e")]                       // nothing below: it stays
    public void TheArrowsStepTheFocusToTheNearestButtonInTheirDirection(Key[] keys, string expected)
    {
        using var s = Grid();
        Assert.Null(s.Focus);
        s.Taps(keys);
        Assert.Equal(expected, s.Focus);
        Assert.True(s.W.Ui.Focused!.IsFocused);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void EnterClicksTheShownFocusInsteadOfItsHotKeyButtonUntilThePointerIsUsed()
    {
        using var s = Grid();
        s.Tap(Key.Enter);                       // no focus shown yet: the hot key
        // From "e" Left shows the focus on "d". Enter now belongs to that focus, so it clicks "d"
        // although "e" has Enter as its hot key.
        s.Taps(Key.Left, Key.Enter);
        Assert.Equal(new[] { "e", "d" }, s.Clicks);

        // The point lies in "c", which covers x 500 to 600 and y 100 to 200, so the click itself
        // adds "c" to the list. "f" is straight below it.
        s.Click(500, 150);                      // the mouse: the focus hides, Enter is the hot key again
        Assert.Null(s.Focus);
        s.Tap(Key.Enter);
        Assert.Equal(new[] { "e", "d", "c", "e" }, s.Clicks);
        s.Tap(Key.Down);                        // and the arrows go on from the clicked button
        Assert.Equal("f", s.Focus);
    }

    [Fact]
    public void TheTopmostNavigableScreenOrTheModalHoldsTheFocus()
    {
        using var s = new Screen();
        var back = s.Canvas(order: 0);
        s.Button(back, "behind", 100, 100, Key.Enter);
        var dialog = s.Canvas(order: 1);
        var no = s.Button(dialog, "no", 400, 100);
        s.Button(dialog, "yes", 600, 100);
        // Starting at "no" leaves "yes" as the next button to the right. The HUD button lies
        // further right still and would show up as a wrong answer if its canvas took part.
        dialog.Get<UiNavigation>()!.First = no;
        var hud = s.Canvas(navigable: false, order: 2);
        s.Button(hud, "hud", 800, 100);
        s.T.Frames(1);

        s.Tap(Key.Right);
        Assert.Equal("yes", s.Focus);           // from "no", the dialog's first; never the HUD above it
        // With the dialog inactive the focus falls back to the canvas below. That has a single
        // button, so Right can only show it.
        dialog.SetActive(false);
        s.T.Frames(1);
        s.Tap(Key.Right);
        Assert.Equal("behind", s.Focus);

        // The modal hangs under the HUD canvas, which has no UiNavigation: being Ui.Modal is
        // enough to take the focus.
        var modal = s.W.Create("modal", hud);
        modal.Add(RectTransform.Stretch());
        s.Button(modal, "close", 100, 500);
        s.W.Ui.Modal = modal;
        s.T.Frames(1);
        s.Tap(Key.Up);
        Assert.Equal("close", s.Focus);
    }

    [Fact]
    public void EnterOnAScreenWithoutAnEnterButtonClicksItsDefaultAndShowsTheFocus()
    {
        using var s = new Screen();
        var c = s.Canvas();
        // None of the three has Enter as hot key. "back" comes first but is small, "locked" is the
        // largest but not interactable, so the default is "card", the largest that can be clicked.
        s.Button(c, "back", 10, 10, Key.Backspace, size: 50);
        s.Button(c, "locked", 300, 100, interactable: false, size: 200);
        s.Button(c, "card", 100, 100, size: 150);
        s.T.Frames(1);
        s.Tap(Key.Enter);
        Assert.Equal(new[] { "card" }, s.Clicks);
        Assert.Equal("card", s.Focus);
    }

    [Fact]
    public void ASelfNavigatedOrHeldScreenKeepsTheFocusStill()
    {
        using var s = new Screen();
        var back = s.Canvas(order: 0);
        s.Button(back, "behind", 100, 100);
        s.Button(back, "beside", 300, 100);
        var panel = s.Canvas(order: 1);
        // The top canvas has no buttons of its own. Its flag must also keep the arrows and Enter
        // from reaching the canvas behind it.
        panel.Get<UiNavigation>()!.SelfNavigated = true;
        s.T.Frames(1);
        s.Taps(Key.Right, Key.Enter);
        // Read straight from Ui, because Focus would be null for a focus that is set but hidden as
        // well.
        Assert.Null(s.W.Ui.Focused);
        Assert.Empty(s.Clicks);

        panel.SetActive(false);
        // Two presses of Right would be enough to reach "beside" if the arrows still worked here.
        back.Get<UiNavigation>()!.Held = true;
        s.T.Frames(1);
        s.Taps(Key.Right, Key.Right);
        Assert.Empty(s.Clicks);
        // Only a move to "beside" is ruled out: no focus at all and a focus resting on "behind"
        // both pass.
        Assert.NotEqual("beside", s.W.Ui.Focused?.SceneObject.Name);
    }

    [Fact]
    public void ALockedButtonIsReachedAndSaysItWasTriedByEnterItsHotKeyOrAClick()
    {
        using var s = new Screen();
        var c = s.Canvas();
        s.Button(c, "open", 100, 100);
        s.Button(c, "locked", 300, 100, Key.Digit2, interactable: false, size: 150);
        s.T.Frames(1);
        // Nothing lies left of "open", so Left only shows the focus there, and Right then steps to
        // "locked" at x 300.
        s.Taps(Key.Left, Key.Right);            // the open one is the default although the locked one is larger
        Assert.Equal("locked", s.Focus);
        s.Tap(Key.Enter);
        s.Tap(Key.Digit2);
        // "locked" is 150 wide from (300, 100), so (350, 150) is inside it. Together with the two
        // key presses this makes three refusals, one for each way of trying.
        s.Click(350, 150);
        Assert.Empty(s.Clicks);
        Assert.Equal(new[] { "locked", "locked", "locked" }, s.Refusals);
    }

    [Fact]
    public void AMaskCutsItsChildrenToItsRectangleForClicks()
    {
        using var s = new Screen();
        var c = s.Canvas();
        var card = s.W.Create("card", c);
        // The card covers 100 to 300 on both axes. "sliding" starts at 100 + 150 = 250 and ends at
        // 350, so the mask leaves its first 50 units, and x 270 hits that strip.
        card.Add(RectTransform.At(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200)));
        card.Add(new UiMask());
        s.Button(card, "inside", 0, 0);
        var sliding = s.Button(card, "sliding", 150, 0);    // half out of the card
        s.T.Frames(1);
        s.Click(270, 150);
        s.Click(380, 150);                                   // the part outside the card takes no click
        Assert.Equal(new[] { "sliding" }, s.Clicks);
        var order = s.W.Ui.DrawOrder();
        // ScreenClip takes a position in the draw order, not an object, so the index has to come
        // from the same DrawOrder.
        int i = order.ToList().FindIndex(e => e.Object == sliding.SceneObject);
        Assert.Equal(new UiRect(100, 100, 200, 200), s.W.Ui.ScreenClip(i));
        // The mask clips what lies under it, not its own object: the card has no clip rectangle.
        Assert.Null(s.W.Ui.ScreenClip(order.ToList().FindIndex(e => e.Object == card)));
    }
}
