/*
 * Checks how players change keys and gamepad buttons: through the controls screen, directly
 * through GameSettings, and from stored settings. A rebind returns null when it is accepted and a
 * sentence for the player when it is refused; a refused one leaves the bindings as they were.
 * Accepted changes are stored under a key or pad prefix plus the action's id, and a load checks
 * them again. HUD tests build a new HUD scene and read the hot key and hint from its buttons, so
 * they see the bindings in force at that moment.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public class RemappingTests
{
    private static UiButton HudButton(TestWorld t, string name) => Hud(t).FindDescendant(name)!.Get<UiButton>()!;

    /// <summary>
    /// Loads a scene with nothing but the HUD and runs a frame so that the buttons take up their
    /// keys and hints. The random name keeps repeated calls in one world from registering the same
    /// scene twice.
    /// </summary>
    private static SceneObject Hud(TestWorld t)
    {
        SceneObject hud = null!;
        t.LoadScene(w => hud = CityHud.Build(w, new RoboTransformControler(), new WeaponController()).Canvas, "hud " + Guid.NewGuid());
        t.Frames(1);
        return hud;
    }

    /// <summary>
    /// Builds the controls screen on its own and opens it, then runs a frame before it is used. The
    /// menu component sits on the root, while the rows are found under the returned panel.
    /// </summary>
    private static (ControlsMenu Menu, SceneObject Panel) OpenControls(TestWorld t)
    {
        SceneObject root = null!;
        t.LoadScene(w => root = ControlsPanel.Build(w, Shiftbot.Game.Art.UiKit.Canvas(w, "canvas")), "controls " + Guid.NewGuid());
        root.Get<ModalPanel>()!.Open();
        t.Frames(1);
        return (root.Get<ControlsMenu>()!, root.FindChild(ControlsPanel.Name + " panel")!);
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a screen waiting for a key sees a
    /// complete press.
    /// </summary>
    private static void Tap(TestWorld t, Key key)
    {
        t.World.Input.InjectKey(key, true);
        t.Frames(1);
        t.World.Input.InjectKey(key, false);
        t.Frames(1);
    }

    /// <summary>
    /// Rows are numbered in the order of ControlBindings.All. Matching by id finds the row even if
    /// the given binding carries other keys than the default.
    /// </summary>
    private static int Row(ControlBinding action) => ControlBindings.All.ToList().FindIndex(b => b.Id == action.Id);

    [Fact]
    public void RebindingFireInTheControlsScreenShowsTheNewKeyOnTheHudAndSurvivesARestart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-remap-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = new TestWorld(configure: o => o.PersistentDataPath = folder))
            {
                var (menu, panel) = OpenControls(t);
                int row = Row(ControlBindings.Weapon);
                // Clicking the key cell starts the wait for a key; the next key pressed becomes
                // the binding instead of acting on the screen.
                panel.FindDescendant("Row " + row)!.FindChild("Keyboard")!.Get<UiButton>()!.Click();
                t.Frames(1);
                Assert.Equal(row, menu.Listening);
                Tap(t, Key.G);
                // -1 means that no row is waiting for a key any more.
                Assert.Equal(-1, menu.Listening);
                Assert.Equal("G", panel.FindDescendant("Row " + row)!.FindChild("Keyboard")!.GetInChildren<UiText>()!.Text);
                Assert.True(panel.ActiveInHierarchy, "the key did not close the screen");

                // This loads a new scene, so it has to come after the checks on the controls
                // screen. The hot key and the hint are compared together, since a button must show
                // the key it reacts to.
                var fire = HudButton(t, "WeaponFire");
                Assert.Equal((Key.G, "G"), (fire.HotKey, fire.KeyHint));
            }
            // A second world on the same folder stands for the restart, opened only after the
            // first has been disposed.
            using var again = new TestWorld(configure: o => o.PersistentDataPath = folder);
            var after = HudButton(again, "WeaponFire");
            Assert.Equal((Key.G, "G"), (after.HotKey, after.KeyHint));
            Assert.Equal(new[] { Key.G }, GameSettings.Of(again.World).Controls[ControlBindings.Weapon].Keys);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keys and gamepad buttons share one number column, and the bool says which of the two it is.
    /// A null refusal means that the rebind must succeed. The refusals name the action that holds
    /// the key, apart from "back", which is fixed.
    /// </summary>
    public static TheoryData<string, bool, int, string?> Rebinds => new()
    {
        { "weapon", false, (int)Key.F, "F is already used by Fire rocket" },
        { "handbrake", false, (int)Key.Space, "Space is already used by Fire weapon (hold)" },
        { "pause", false, (int)Key.Digit3, "3 is already used by Bike form" },
        { "rocket", true, (int)PadButton.LeftShoulder, "LB is already used by Plane form" },
        { "form.car", true, (int)PadButton.Start, "Start is already used by Pause" },
        { "back", false, (int)Key.B, "Back / close cannot be changed" },
        // Another screen's key is free in play, and a form's key free in the menus.
        { "weapon", false, (int)Key.Enter, null },
        { "pause.mainmenu", false, (int)Key.Digit1, null },
        { "handbrake", true, (int)PadButton.LeftStick, null },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void ABindingUsedInTheSameFormOrScreenIsRefusedSayingByWhat(string id, bool pad, int value, string? refusal)
    {
        using var t = new TestWorld();
        var settings = GameSettings.Of(t.World);
        var action = ControlBindings.All.Single(b => b.Id == id);
        var before = settings.Controls[action];
        string? said = pad ? settings.RebindPad(action, (PadButton)value) : settings.RebindKey(action, (Key)value);
        Assert.Equal(refusal, said);
        var now = settings.Controls[action];
        // The same object, not just an equal one, shows that a refusal did not replace the
        // binding.
        if (refusal != null) Assert.Same(before, now);
        else Assert.Contains(value, pad ? now.Pads.Select(p => (int)p) : now.Keys.Select(k => (int)k));
        // Whatever the outcome, the full set must be free of conflicts afterwards; this is the
        // rule the refusals protect.
        Assert.Empty(ControlBindings.Conflicts(settings.Controls.All));
    }

    /// <summary>
    /// Slot 0 is the first key and slot 1 the second; others are refused. A key the action already
    /// holds is refused even in its own slot, which keeps both keys different.
    /// </summary>
    [Theory]
    [InlineData(0, Key.I, "I Up", null)]                 // the first key changes, "Up" stays
    [InlineData(1, Key.I, "W I", null)]                  // the second changes, "W" stays
    [InlineData(0, Key.Up, "W Up", "Up is already a key of Forward / throttle")]
    [InlineData(1, Key.W, "W Up", "W is already a key of Forward / throttle")]
    [InlineData(2, Key.I, "W Up", "no such key slot")]
    [InlineData(-1, Key.I, "W Up", "no such key slot")]
    public void AnActionHoldsTwoKeysAndARebindChangesOne(int slot, Key key, string keys, string? refusal)
    {
        using var t = new TestWorld();
        var settings = GameSettings.Of(t.World);
        Assert.Equal(refusal, settings.RebindKey(ControlBindings.Forward, key, slot));
        Assert.Equal(keys, string.Join(" ", settings.Controls[ControlBindings.Forward].Keys));
        // The car drives by both keys.
        foreach (var k in settings.Controls[ControlBindings.Forward].Keys)
        {
            t.World.Input.InjectKey(k, true);
            t.Frames(1);
            Assert.True(settings.Controls.Driving.Throttle.IsHeld(t.World.Input), $"{k} does not drive");
            t.World.Input.InjectKey(k, false);
            t.Frames(1);
        }
    }

    [Fact]
    public void AnActionWithOneKeyTakesASecondAndOneRowGoesBackAlone()
    {
        using var t = new TestWorld();
        var settings = GameSettings.Of(t.World);
        // Rocket has only F, so slot 1 is the free place behind it and G is added: "F or G".
        Assert.Null(settings.RebindKey(ControlBindings.Rocket, Key.G, 1));
        // Without a slot the key replaces the one Weapon has, and the result is H alone.
        Assert.Null(settings.RebindKey(ControlBindings.Weapon, Key.H));
        Assert.Equal("F or G", settings.Controls[ControlBindings.Rocket].Keyboard);
        settings.ResetControl(ControlBindings.Rocket);
        Assert.Equal(ControlBindings.Rocket.Keys, settings.Controls[ControlBindings.Rocket].Keys);
        Assert.Equal(new[] { Key.H }, settings.Controls[ControlBindings.Weapon].Keys);
        // Resetting removes the stored entry instead of writing the default into it, so the action
        // counts as unchanged again.
        Assert.False(t.World.Settings.HasKey(PlayerControls.KeysPrefix + ControlBindings.Rocket.Id));
    }

    [Fact]
    public void ResetBringsEveryDefaultBackAndStoresIt()
    {
        using var t = new TestWorld();
        var settings = GameSettings.Of(t.World);
        Assert.Null(settings.RebindKey(ControlBindings.Weapon, Key.G));
        // One key and one pad change, so that the reset has to clear both kinds of stored entry.
        Assert.Null(settings.RebindPad(ControlBindings.Rocket, PadButton.LeftStick));
        Assert.True(t.World.Settings.HasKey(PlayerControls.KeysPrefix + "weapon"));
        settings.ResetControls();
        Assert.Equal(ControlBindings.All, settings.Controls.All);
        // Looking for the two prefixes finds leftovers of any action, not only of the two changed
        // here.
        Assert.DoesNotContain(t.World.Settings.All().Keys, k => k.StartsWith(PlayerControls.KeysPrefix, StringComparison.Ordinal)
            || k.StartsWith(PlayerControls.PadsPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void StoredBindingsThatAreUnknownOrConflictFallBackToTheDefaultsAndSaySo()
    {
        using var t = new TestWorld();
        // One unknown key name, one good key and one pad number that does not exist. Bad entries
        // fall back singly: Weapon keeps its default keys, Rocket takes G, and Rocket's pad
        // buttons stay at their default.
        t.World.Settings.SetString(PlayerControls.KeysPrefix + "weapon", "NoSuchKey");
        t.World.Settings.SetString(PlayerControls.KeysPrefix + "rocket", "G");
        t.World.Settings.SetString(PlayerControls.PadsPrefix + "rocket", "999");
        var settings = GameSettings.Of(t.World);
        settings.Load();
        var controls = settings.Controls;
        Assert.Equal(ControlBindings.Weapon.Keys, controls[ControlBindings.Weapon].Keys);
        Assert.Equal(new[] { Key.G }, controls[ControlBindings.Rocket].Keys);
        Assert.Equal(ControlBindings.Rocket.Pads, controls[ControlBindings.Rocket].Pads);
        Assert.True(t.Log.Contains("NoSuchKey", LogLevel.Error));

        // Space is a valid key but belongs to Weapon in the same play controls. A conflict
        // concerns the set as a whole, so here all bindings return to their defaults. It needs a
        // fresh world without the entries above.
        using var clash = new TestWorld();
        clash.World.Settings.SetString(PlayerControls.KeysPrefix + "rocket", "Space");
        var clashing = GameSettings.Of(clash.World);
        clashing.Load();
        Assert.Equal(ControlBindings.All, clashing.Controls.All);
        Assert.True(clash.Log.Contains("conflict", LogLevel.Error));
    }

    [Fact]
    public void KeyHintsShowGamepadButtonsWhileThePadWasUsedLast()
    {
        using var t = new TestWorld();
        var hud = Hud(t);
        var fire = hud.FindDescendant("WeaponFire")!.Get<UiButton>()!;
        var form = hud.FindDescendant("Form plane")!.Get<UiButton>()!;
        // The keyboard hint is shown before any device has been used.
        Assert.Equal("Space", fire.KeyHint);
        t.World.Input.InjectPad(PadButton.Y, true);
        // The press is seen in one frame, and the second leaves time for the hints to be
        // rewritten.
        t.Frames(2);
        t.World.Input.InjectPad(PadButton.Y, false);
        t.Frames(1);
        Assert.Equal(("RB", "LB"), (fire.KeyHint, form.KeyHint));
        // One key press is enough to switch back to keyboard hints, with an extra frame for the
        // labels to follow.
        Tap(t, Key.Q);
        t.Frames(1);
        Assert.Equal(("Space", "5"), (fire.KeyHint, form.KeyHint));
    }
}
