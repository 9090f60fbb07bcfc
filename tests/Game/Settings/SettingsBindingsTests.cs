/*
 * Checks the ControlBindings table against the buttons the game builds, against the rows the
 * controls screen draws, and against itself for shared keys. The first test builds the HUD, the
 * mission UI and the main menu in worlds of their own and puts their buttons through AssertListed.
 * The other two read the table directly, so a binding that is added, moved or renamed has to agree
 * with the screen and with PlayerForms as well.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public class SettingsBindingsTests
{
    private static List<UiButton> HudButtons(TestWorld t)
    {
        // Filled in by the build callback, so the canvas can be read only after LoadScene has run
        // it.
        SceneObject hud = null!;
        t.LoadScene(w => hud = CityHud.Build(w, new RoboTransformControler(), new WeaponController()).Canvas);
        return hud.GetAllInChildren<UiButton>();
    }

    /// <summary>
    /// One single binding has to cover both the hot key and the pad button; a key from one row and
    /// a pad button from another do not pass. A missing key or pad button matches any row.
    /// </summary>
    private static void AssertListed(UiButton button)
    {
        bool listed = ControlBindings.All.Concat(ControlBindings.MenuShortcuts).Any(b =>
            (button.HotKey == Key.None || b.Keys.Contains(button.HotKey)) &&
            (button.PadButton is not { } pad || b.Pads.Contains(pad)));
        Assert.True(listed, $"{button.SceneObject.Path} ({button.HotKey} / {button.PadButton}) is not in the controls table");
    }

    [Fact]
    public void EveryHudPanelAndMainMenuKeyIsInTheControlsTable()
    {
        using var t = new TestWorld();
        var buttons = HudButtons(t);
        // Guards the loop below, which would pass on an empty list without checking anything.
        Assert.Contains(buttons, b => b.SceneObject.Name == "Land");
        foreach (var b in buttons) AssertListed(b);

        using var m = new TestWorld();
        var rig = new MissionRig(m).Load();
        foreach (var b in rig.Ui.Buttons.Values) AssertListed(b);

        using var menu = new TestWorld();
        menu.LoadScene(Shiftbot.Game.Menus.MainMenuScene.Build, Shiftbot.Game.Menus.MainMenuScene.Name);
        // Objects without a button give null, which OfType drops. Buttons with no hot key are left
        // out, so a pad-only menu button is not checked here.
        var menuButtons = menu.World.Objects.Select(o => o.Get<UiButton>()).OfType<UiButton>().Where(b => b.HotKey != Key.None).ToList();
        Assert.Contains(menuButtons, b => b.SceneObject.Name == "ExitYes");
        foreach (var b in menuButtons) AssertListed(b);
    }

    [Fact]
    public void TheControlsScreenShowsEveryBindingAndTheFormsComeFromTheHud()
    {
        using var t = new TestWorld();
        SceneObject root = null!;
        t.LoadScene(w => root = ControlsPanel.Build(w, Shiftbot.Game.Art.UiKit.Canvas(w, "canvas")));
        var table = root.FindChild(ControlsPanel.Name + " panel")!;
        for (int i = 0; i < ControlBindings.All.Count; i++)
        {
            var b = ControlBindings.All[i];
            var row = table.FindChild("Row " + i)!;
            // Two key cells: "W or Up" reads "W" and "Up"; an action with one key shows "-" in the second.
            string[] keys = b.Keys.Count > 2 ? new[] { b.Keyboard, "" }
                : new[] { ControlBindings.KeyName(b.Keys[0]), b.Keys.Count > 1 ? ControlBindings.KeyName(b.Keys[1]) : "-" };
            Assert.Equal(new[] { b.Action, keys[0], keys[1], b.Gamepad }, row.GetAllInChildren<UiText>().Select(x => x.Text));
        }
        // Rows count from 0, so a row numbered Count would be one too many.
        Assert.Null(table.FindChild("Row " + ControlBindings.All.Count));

        // every form has its call, in the forms' order, named after the form
        Assert.Equal(PlayerForms.All.Select(f => f.Title + " form"), ControlBindings.Forms.Select(b => b.Action));
        foreach (var form in PlayerForms.All)
            Assert.Contains(ControlBindings.Form(form.Name), ControlBindings.All);
        Assert.Contains(ControlBindings.All, b => b.Action == "Plane form" && b.Keyboard == "5" && b.Gamepad == "LB");
        Assert.Contains(ControlBindings.All, b => b.Action == "Pause" && b.Keyboard == "P or Esc" && b.Gamepad == "Start or B");
    }

    [Fact]
    public void NoTwoActionsOfOneFormOrScreenShareAKeyOrAButton()
    {
        Assert.Empty(ControlBindings.Conflicts(ControlBindings.All.Concat(ControlBindings.MenuShortcuts).ToList()));

        // The check itself sees the old fault: a handbrake on Space in the car fights the weapon.
        var spaceHandbrake = ControlBindings.Handbrake with { Keys = new[] { Key.Space } };
        // Swaps the entry in a copy and leaves the shared table alone. Handbrake must be in All,
        // or nothing is swapped and no clash appears.
        var table = ControlBindings.All.Select(b => b == ControlBindings.Handbrake ? spaceHandbrake : b).ToList();
        Assert.Equal(new[] { "Handbrake (car, bike) and Fire weapon (hold) share the key Space" }, ControlBindings.Conflicts(table));
    }
}
