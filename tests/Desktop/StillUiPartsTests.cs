/*
 * Checks when StillUiParts keeps a cached piece of the canvas as a picture, asks for it to be
 * drawn again, or leaves it live. The tests build a Hud, edit its components and call Frame, which
 * runs Find over the current draw order and then plays the painter by handing out slots and
 * marking the due parts kept. The names Frame returns are the pictures drawn in that frame. Frame
 * number, slots and Parts carry over from call to call, so the number and order of Frame calls
 * matter.
 */
using System.Numerics;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;
using Shiftbot.Tests;

namespace Shiftbot.Desktop.Tests;

public class StillUiPartsTests
{
    /// <summary>A HUD-like canvas: a cached clock panel and a cached button beside a live marker.</summary>
    private sealed class Hud : IDisposable
    {
        public readonly TestWorld T = TestWorld.Engine();
        public readonly StillUiParts Parts = new();
        public readonly SceneObject Clock, Marker;
        public readonly UiText Time;
        public readonly UiImage Panel, Icon;
        public readonly UiButton Button;
        private long _frame;
        /// <summary>
        /// Only ever rises, so two different SlotX values mean two different rooms and an equal one
        /// means the old picture is shown.
        /// </summary>
        private int _nextSlot;

        public Hud()
        {
            var w = T.World;
            var canvas = w.Create("canvas");
            canvas.Add(new Canvas());
            canvas.Add(RectTransform.Stretch());
            Clock = w.Create("clock", canvas);
            Clock.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(220, 64)));
            Panel = Clock.Add(new UiImage { Color = new Color(0, 0, 0, 0.55f) });
            // The cache takes in the children too: the label below joins the clock's part, while
            // the marker has no cache and stays outside every part.
            Clock.Add(new UiCache());
            var label = w.Create("time", Clock);
            label.Add(RectTransform.Stretch());
            Time = label.Add(new UiText { Text = "06:37" });
            Marker = w.Create("marker", canvas);
            Marker.Add(RectTransform.At(Vector2.Zero, new Vector2(600, 300), new Vector2(40, 40)));
            Marker.Add(new UiImage());
            var button = w.Create("button", canvas);
            button.Add(RectTransform.At(Vector2.One, new Vector2(-40, -40), new Vector2(80, 80)));
            button.Add(new UiImage { Shape = ImageShape.Circle });
            Button = button.Add(new UiButton { KeyHint = "F" });
            button.Add(new UiCache());
            var icon = w.Create("icon", button);
            icon.Add(RectTransform.Stretch(14));
            Icon = icon.Add(new UiImage());
        }

        /// <summary>One frame: finds the parts and "draws" the pictures that are due; the names of those drawn again.</summary>
        public string[] Frame(int fontPages = 0)
        {
            Parts.Find(T.World.Ui.DrawOrder(), T.World.Ui, _frame++, fontPages);
            // Copied to an array before the loop because the query is lazy; read afterwards, it
            // would look at parts that are already marked kept.
            var drawn = Parts.Shown.Where(p => p.NeedsPicture).Select(p => p.Key.SceneObject.Name).ToArray();
            foreach (var p in Parts.Shown.Where(p => p.NeedsPicture))
            {
                // As the painter does: a room of its own unless its old one is still free.
                if (!p.HasSlot) { p.HasSlot = true; p.SlotX = _nextSlot++; }
                StillUiParts.MarkKept(p);
            }
            return drawn;
        }

        /// <summary>
        /// Single throws when the part is missing or listed twice, so each lookup also checks that
        /// the name has exactly one part.
        /// </summary>
        public StillUiParts.Part Part(string name) => Parts.Shown.Single(p => p.Key.SceneObject.Name == name);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void EachMarkedSubtreeIsOnePartInDrawOrderAndNothingIsDrawnAgainWhileNothingChanges()
    {
        using var hud = new Hud();
        Assert.Equal(new[] { "clock", "button" }, hud.Frame());
        var order = hud.T.World.Ui.DrawOrder();
        var clock = hud.Part("clock");
        // Start is included and End is not: both are positions in the draw order, and the clock's
        // range holds two elements, its panel and its label.
        Assert.Equal(new[] { "clock", "time" }, order.Skip(clock.Start).Take(clock.End - clock.Start).Select(e => e.Object.Name));
        for (int i = 0; i < 30; i++) Assert.Empty(hud.Frame());
        // The live marker moving is not part of any picture.
        hud.Marker.Get<RectTransform>()!.AnchoredPosition += new Vector2(5, 0);
        Assert.Empty(hud.Frame());
        Assert.All(hud.Parts.Shown, p => Assert.True(p.Kept));
    }

    /// <summary>
    /// Each row pairs a case label of the switch below with the parts expected, comma-separated in
    /// draw order. A label that matches no case changes nothing, and the test then fails because
    /// nothing is drawn.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "the clock's text", "clock" },
        { "the clock's colour", "clock" },
        { "the panel's fill", "clock" },
        { "the clock's label hidden", "clock" },
        { "the clock moved", "clock" },
        { "the button's colour", "button" },
        { "the button disabled", "button" },
        { "the key hint", "button" },
        { "the icon's sprite", "button" },
        { "the window's size", "clock,button" },
        { "a font page made", "clock,button" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APartIsDrawnAgainWhenSomethingInItChanges(string change, string redrawn)
    {
        using var hud = new Hud();
        hud.Frame();
        // The first frame draws both parts; this quiet one makes the change start from kept
        // pictures.
        hud.Frame();
        int pages = 0;
        switch (change)
        {
            case "the clock's text": hud.Time.Text = "06:36"; break;
            case "the clock's colour": hud.Time.Color = Color.Red; break;
            case "the panel's fill": hud.Panel.FillAmount = 0.5f; break;
            case "the clock's label hidden": hud.Time.SceneObject.SetActive(false); break;
            case "the clock moved": hud.Clock.Get<RectTransform>()!.AnchoredPosition = new Vector2(0, 20); break;
            case "the button's colour": hud.Button.SceneObject.Get<UiImage>()!.Color = Color.Blue; break;
            case "the button disabled": hud.Button.Interactable = false; break;
            case "the key hint": hud.Button.KeyHint = "G"; break;
            case "the icon's sprite": hud.Icon.Sprite = Sprite.Whole(new Texture(4, 4)); break;
            // Neither part is edited here, but both are anchored to the canvas, so a new size
            // moves them on the screen.
            case "the window's size": hud.T.World.Input.ScreenSize = new Vector2(1920, 1080); break;
            case "a font page made": pages = 1; break;
        }
        Assert.Equal(redrawn.Split(','), hud.Frame(pages));
        // The page count is passed again because falling back to the default 0 would differ from
        // the frame before.
        Assert.Empty(hud.Frame(pages));
    }

    [Fact]
    public void APartThatKeepsChangingIsDrawnLiveUntilItSettles()
    {
        using var hud = new Hud();
        hud.Frame();
        hud.Frame();
        // A fill animated every frame: drawn again once, then live (no picture) while it moves.
        hud.Panel.FillAmount = 0.9f;
        Assert.Equal(new[] { "clock" }, hud.Frame());
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps take the fill from 0.9 to about 0.7, well clear of 0, so every frame
            // really brings a new value.
            hud.Panel.FillAmount -= 0.01f;
            Assert.Empty(hud.Frame());
            // An empty list alone proves little, since a kept part asks for no picture either;
            // Kept being false shows that the clock is live.
            Assert.False(hud.Part("clock").Kept);
        }
        // Still for a while: kept as a picture again, once.
        var drawn = Enumerable.Range(0, StillUiParts.SettleFrames + 2).SelectMany(_ => hud.Frame()).ToList();
        Assert.Equal(new[] { "clock" }, drawn);
        Assert.True(hud.Part("clock").Kept);
        Assert.True(hud.Part("button").Kept);
    }

    [Fact]
    public void FindingUnchangedPartsAllocatesNothing()
    {
        using var hud = new Hud();
        var ui = hud.T.World.Ui;
        for (int i = 0; i < 3; i++) hud.Frame();
        // The counter covers this thread alone, so tests running on other threads don't disturb
        // it. The three frames before it leave the first drawing out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Find is called directly because Frame's own queries and arrays allocate. DrawOrder is
        // inside the measurement too. Frame numbers from 100 continue upwards from the 0 to 2
        // already used.
        for (int i = 0; i < 100; i++) hud.Parts.Find(ui.DrawOrder(), ui, 100 + i, 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void APartGoingBackToItsLookBeforeShowsThatPictureWithoutDrawingIt()
    {
        using var hud = new Hud();
        hud.Frame();
        hud.Frame();
        int keysSlot = hud.Part("button").SlotX;
        // Keys to the pad: the pad's hint is drawn once, in a room of its own.
        hud.Button.KeyHint = "RB";
        Assert.Equal(new[] { "button" }, hud.Frame());
        int padSlot = hud.Part("button").SlotX;
        Assert.NotEqual(keysSlot, padSlot);
        for (int round = 0; round < 3; round++)
        {
            // A round is 12 frames with two switches. Such frequent changes still don't make the
            // button live, because each returns to a look whose picture is held.
            for (int i = 0; i < 5; i++) hud.Frame();
            hud.Button.KeyHint = "F";
            Assert.Empty(hud.Frame());
            Assert.True(hud.Part("button").Kept);
            Assert.Equal(keysSlot, hud.Part("button").SlotX);
            for (int i = 0; i < 5; i++) hud.Frame();
            hud.Button.KeyHint = "RB";
            Assert.Empty(hud.Frame());
            Assert.Equal(padSlot, hud.Part("button").SlotX);
        }
        // A third look is drawn; the one it replaces becomes the other picture, the oldest is gone.
        for (int i = 0; i < 5; i++) hud.Frame();
        // The held looks go from RB and F to G and RB. RB therefore comes back without drawing,
        // while F has to be drawn afresh at the end.
        hud.Button.KeyHint = "G";
        Assert.Equal(new[] { "button" }, hud.Frame());
        for (int i = 0; i < 5; i++) hud.Frame();
        hud.Button.KeyHint = "RB";
        Assert.Empty(hud.Frame());
        for (int i = 0; i < 5; i++) hud.Frame();
        hud.Button.KeyHint = "F";
        Assert.Equal(new[] { "button" }, hud.Frame());
    }

    [Fact]
    public void AClockTickingEverySecondIsDrawnLiveAndKeptAgainOnceItStops()
    {
        using var hud = new Hud();
        hud.Frame();
        var drawn = new List<string>();
        for (int second = 0; second < 10; second++)
        {
            // Runs from 06:59 down to 06:50. The first text already differs from the starting
            // 06:37, so there are ten changes, 60 frames apart, of which three are drawn.
            hud.Time.Text = $"06:{59 - second:00}";
            for (int f = 0; f < 60; f++) drawn.AddRange(hud.Frame());
        }
        // Its first three changes are drawn; from then on it is live, and the button stays a picture.
        Assert.Equal(new[] { "clock", "clock", "clock" }, drawn);
        Assert.True(hud.Part("clock").Ticking);
        Assert.False(hud.Part("clock").Kept);
        Assert.True(hud.Part("button").Kept);
        // Paused: once still for a while it is a picture again.
        drawn.Clear();
        // A ticking part has a settling time of its own, which must outlast the pause between two
        // ticks; otherwise the clock would be drawn once more every second.
        for (int f = 0; f < StillUiParts.TickSettleFrames + 2; f++) drawn.AddRange(hud.Frame());
        Assert.Equal(new[] { "clock" }, drawn);
        Assert.True(hud.Part("clock").Kept);
    }
}
