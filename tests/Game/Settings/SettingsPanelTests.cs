/*
 * Drives the settings and controls dialogs with injected keys, pad buttons, back presses and
 * clicks, then checks the texts, the stored values and which dialog is modal. MenuRig loads the
 * main menu and finds both dialogs while they are still hidden; the pause test uses MissionRig
 * instead, and the render scale theory calls StepRenderScale with no world at all. The dialog
 * opens with the master volume row selected, and tests reach a later row by pressing Down as many
 * times as its Row constant says. Those constants therefore have to follow the order of the rows
 * on screen.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Bests;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public class SettingsPanelTests
{
    private static GameSettings S(TestWorld t) => GameSettings.Of(t.World);

    private sealed class MenuRig
    {
        /// <summary>
        /// The scenes are registered before the menu is loaded. "consent" and "modes" build
        /// nothing, so a test can see the menu move on by the active scene name alone. The dialogs
        /// start hidden, which is why they are looked up with FindIncludingHidden, after a frame
        /// has run.
        /// </summary>
        public MenuRig(TestWorld t)
        {
            T = t;
            t.World.Scenes.Register("consent", _ => { });
            t.World.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
            t.World.Scenes.Register("modes", _ => { });
            t.World.Scenes.Load(MainMenuScene.Name);
            t.Frames(1);
            Panel = t.World.FindIncludingHidden(SettingsPanel.Name)!;
            Controls = t.World.FindIncludingHidden(ControlsPanel.Name)!;
        }

        public TestWorld T { get; }
        public SceneObject Panel { get; }
        public SceneObject Controls { get; }
        public SettingsMenu Menu => Panel.Get<SettingsMenu>()!;

        /// <summary>A part of the settings dialog, by its path under the dialog's card.</summary>
        public SceneObject Part(string path) => Panel.FindChild(SettingsPanel.Name + " panel/" + path)!;

        /// <summary>
        /// Holds the key for one frame and releases it for another, so two frames pass per call and
        /// the next Tap of the same key counts as a new press.
        /// </summary>
        public void Tap(Key key)
        {
            T.World.Input.InjectKey(key, true);
            T.Frames(1);
            T.World.Input.InjectKey(key, false);
            T.Frames(1);
        }

        public void Tap(PadButton pad)
        {
            T.World.Input.InjectPad(pad, true);
            T.Frames(1);
            T.World.Input.InjectPad(pad, false);
            T.Frames(1);
        }

        /// <summary>
        /// A back press is a single injected event with no release to follow, unlike the keys and
        /// pad buttons above.
        /// </summary>
        public void Back()
        {
            T.World.Input.InjectBackPress();
            T.Frames(2);
        }

        /// <summary>
        /// The path must lead to an object that is already in the scene, since the result is used
        /// without a null check.
        /// </summary>
        public void ClickAt(string path) => ClickAt(T.World.Find(path)!);

        /// <summary>
        /// Takes the centre once, before the press, so press and release land on the same point
        /// even if the click moves or hides the target.
        /// </summary>
        public void ClickAt(SceneObject target)
        {
            var rt = target.Get<RectTransform>()!;
            var centre = T.World.Ui.ScreenRect(rt).Center;
            T.World.Input.InjectPointer(centre, true);
            T.Frames(1);
            T.World.Input.InjectPointer(centre, false);
            T.Frames(1);
        }
    }

    [Fact]
    public void TheMainMenuButtonOpensThePanelAndTheBackKeyClosesItLeavingTheMenuAsItWas()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.NotNull(t.World.Find("MenuCanvas/Buttons/Settings"));

        rig.Tap(Key.S);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Same(rig.Panel, t.World.Ui.Modal);
        // Nothing is stored in this fresh world, so the row shows the default volume of 0.8.
        Assert.Equal("80%", rig.Part("Row Master volume/Volume track/Volume value").Get<UiText>()!.Text);

        // Keys and clicks meant for the menu behind do nothing while the panel is up.
        rig.Tap(Key.Enter);
        rig.Tap(Key.Q);
        rig.ClickAt("MenuCanvas/Buttons/Play");
        t.Frames(1);
        Assert.Equal(MainMenuScene.Name, t.World.Scenes.ActiveName);
        // Passes both when the dialog does not exist and when it exists but is hidden.
        Assert.False(t.World.Find("MenuCanvas/ExitDialog") is { ActiveSelf: true });

        // Counted just before the back press, so the one extra click further down belongs to
        // closing the panel and not to the earlier input.
        int clicks = t.World.SoundHistory.CountOf("click");
        rig.Back();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Null(t.World.Ui.Modal);
        Assert.Equal(clicks + 1, t.World.SoundHistory.CountOf("click"));
        Assert.Equal(MainMenuScene.Name, t.World.Scenes.ActiveName);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.True(t.World.Find("MenuCanvas/Buttons/Play")!.ActiveSelf);
        Assert.Null(t.World.Find("MenuCanvas/ExitDialog"));

        // The menu answers again once the panel is gone.
        rig.Tap(Key.Enter);
        // The same Enter that did nothing behind the open panel now starts the menu's own action.
        Assert.Equal("modes", t.World.Scenes.ActiveName);
        Assert.DoesNotContain(t.Log.Tail(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ArrowsSelectAndChangeRowsAndEveryChangeIsStoredAtOnce()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        rig.Tap(Key.S);

        // The volume row is already selected, so one step to the right takes 0.8 to 0.9, both in
        // the store and in the live volume.
        rig.Tap(Key.Right);
        Assert.Equal(0.9f, t.World.Settings.GetFloat(GameSettings.MasterVolumeKey));
        Assert.Equal(0.9f, t.World.Volume.Master);
        var fill = rig.Part("Row Master volume/Volume track/Volume bar").Get<UiImage>()!;
        Assert.Equal(0.9f, fill.FillAmount, 3);

        rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, t.World.Settings.GetInt(GameSettings.MusicKey, -1));
        Assert.Equal(0f, t.World.Volume.Music);
        Assert.Equal("Off", rig.Menu.musicText!.Text);

        rig.Tap(Key.Down);
        // Left turns fullscreen on from its default of off, so on this row an arrow flips the
        // value and does not stand for "off".
        rig.Tap(Key.Left);
        Assert.Equal(1, t.World.Settings.GetInt(GameSettings.FullscreenKey, -1));

        rig.Tap(Key.Down);
        // Two steps of 0.1 take the sensitivity from 1.0 to 0.8.
        rig.Tap(Key.Left);
        rig.Tap(Key.Left);
        Assert.Equal(0.8f, t.World.Settings.GetFloat(GameSettings.MouseSensitivityKey), 3);
        Assert.Equal("0.8x", rig.Menu.sensitivityText!.Text);

        // Up from the first row wraps to Back; Enter there closes the panel.
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        rig.Tap(Key.Up);
        // Three Downs led to the sensitivity row, so three of the four Ups return to the first row
        // and the last one wraps.
        Assert.Equal(SettingsMenu.RowBack, rig.Menu.Selected);
        rig.Tap(Key.Enter);
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Equal(MainMenuScene.Name, t.World.Scenes.ActiveName);
    }

    [Fact]
    public void TheMouseUsesTheMinusPlusAndToggleButtons()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        rig.ClickAt("MenuCanvas/Buttons/Settings");
        Assert.True(rig.Panel.ActiveSelf);
        // Two clicks take the volume from 0.8 to 0.6.
        rig.ClickAt(rig.Part("Row Master volume/Volume minus"));
        rig.ClickAt(rig.Part("Row Master volume/Volume minus"));
        Assert.Equal(0.6f, t.World.Settings.GetFloat(GameSettings.MasterVolumeKey), 3);
        rig.ClickAt(rig.Part("Row Fullscreen/Fullscreen toggle"));
        Assert.True(S(t).Fullscreen);
        // Clicking a control also selects its row, so the arrow keys carry on from where the mouse
        // was.
        Assert.Equal(SettingsMenu.RowFullscreen, rig.Menu.Selected);
        rig.ClickAt(rig.Part("Row Mouse sensitivity/Sensitivity plus"));
        Assert.Equal(1.1f, S(t).MouseSensitivity, 3);
        rig.ClickAt(rig.Part("Back"));
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Null(t.World.Ui.Modal);
    }

    /// <summary>
    /// Each case gives the current percentage, the direction and the result. Auto sits one step
    /// above 100: up from 100 reaches it, up again stays there, and down returns to 100. 50 is the
    /// floor. 55 going to 65 shows that a value between the tens keeps its offset and is not
    /// rounded.
    /// </summary>
    [Theory]
    [InlineData(100, +1, GameSettings.AutoRenderScale)]
    [InlineData(GameSettings.AutoRenderScale, +1, GameSettings.AutoRenderScale)]
    [InlineData(GameSettings.AutoRenderScale, -1, 100)]
    [InlineData(70, -1, 60)]
    [InlineData(50, -1, 50)]
    [InlineData(55, +1, 65)]
    public void TheRenderScaleStepsByTenFromHalfToFullThenAuto(int from, int direction, int expected) =>
        Assert.Equal(expected, SettingsMenu.StepRenderScale(from, direction));

    [Fact]
    public void TheRenderScaleRowChangesAndStoresTheScale()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        rig.Tap(Key.S);
        var value = rig.Part("Row Render scale/RenderScale track/RenderScale value").Get<UiText>()!;
        Assert.Equal("100%", value.Text);

        // The row constant doubles as the number of Down presses needed from the first row.
        for (int i = 0; i < SettingsMenu.RowRenderScale; i++) rig.Tap(Key.Down);
        rig.Tap(Key.Left);
        rig.Tap(Key.Left);
        Assert.Equal((80, "80%"), (t.World.Settings.GetInt(GameSettings.RenderScaleKey), value.Text));

        // From 80 the three clicks give 90, 100 and then Auto.
        rig.ClickAt(rig.Part("Row Render scale/RenderScale plus"));
        rig.ClickAt(rig.Part("Row Render scale/RenderScale plus"));
        rig.ClickAt(rig.Part("Row Render scale/RenderScale plus"));
        Assert.Equal((GameSettings.AutoRenderScale, "Auto"), (S(t).RenderScale, value.Text));
        Assert.Equal(SettingsMenu.RowRenderScale, rig.Menu.Selected);
    }

    [Fact]
    public void TheGamepadOpensChangesAndClosesThePanel()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        // This is the pad's Back button, which opens the panel from the menu. It is not the back
        // press that InjectBackPress sends, which closes it.
        rig.Tap(PadButton.Back);
        Assert.True(rig.Panel.ActiveSelf);
        rig.Tap(PadButton.DPadLeft);
        rig.Tap(PadButton.DPadDown);
        rig.Tap(PadButton.A);
        // One step left took the volume from 0.8 to 0.7, and A flipped music off on the row below.
        Assert.Equal((0.7f, false), (S(t).MasterVolume, S(t).Music));
        rig.Tap(PadButton.B);
        Assert.False(rig.Panel.ActiveSelf);
        // B is the menu's "Stay" on the exit dialog; nothing behind took the press.
        Assert.Null(t.World.Find("MenuCanvas/ExitDialog"));
        Assert.Equal(MainMenuScene.Name, t.World.Scenes.ActiveName);
    }

    [Fact]
    public void WithdrawingConsentStoresTheNotConsentedValueAndSaysTheConsentPageReturns()
    {
        using var t = new TestWorld();
        // Consent is stored before the menu is built, so the panel opens in the given state.
        t.Keys.SetInt(Shiftbot.Game.Menus.AdsConsentFirstController.ConsentKey, 1);
        var rig = new MenuRig(t);
        rig.Tap(Key.S);
        var state = rig.Part("Row Ad consent/Consent toggle").GetInChildren<UiText>()!;
        var note = rig.Part("ConsentNote").Get<UiText>()!;
        // The note is empty until the player changes the choice in this panel.
        Assert.Equal((SettingsMenu.ConsentGivenText, ""), (state.Text, note.Text));

        for (int i = 0; i < SettingsMenu.RowConsent; i++) rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        // Withdrawing writes a 0 and does not delete the key; a missing key would read as -1 here.
        Assert.Equal(0, t.Keys.GetInt(Shiftbot.Game.Menus.AdsConsentFirstController.ConsentKey, -1));
        Assert.Equal((SettingsMenu.ConsentWithdrawnText, SettingsMenu.WithdrawnNote), (state.Text, note.Text));
        // The player stays on the menu, and only the note speaks of the consent page.
        Assert.Equal(MainMenuScene.Name, t.World.Scenes.ActiveName);

        rig.ClickAt(rig.Part("Row Ad consent/Consent toggle"));
        Assert.Equal(1, t.Keys.GetInt(Shiftbot.Game.Menus.AdsConsentFirstController.ConsentKey, -1));
        // Giving consent again shows a note of its own, not the empty text the panel opened with.
        Assert.Equal((SettingsMenu.ConsentGivenText, SettingsMenu.GivenNote), (state.Text, note.Text));
    }

    [Fact]
    public void OneBackPressClosesOnlyTheControlsScreen()
    {
        using var t = new TestWorld();
        var rig = new MenuRig(t);
        rig.Tap(Key.S);
        for (int i = 0; i < SettingsMenu.RowControls; i++) rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        Assert.True(rig.Controls.ActiveSelf);
        // The controls screen takes over as the modal while settings stays open beneath it.
        // Closing it has to hand the modal back to settings.
        Assert.Same(rig.Controls, t.World.Ui.Modal);

        rig.Back();
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);
        Assert.Same(rig.Panel, t.World.Ui.Modal);

        // Enter on the controls screen closes it and does not reopen it from the row below.
        rig.Tap(Key.Enter);
        // Settings still has the controls row selected, so this Enter opens the screen again. If
        // the next Enter reached both dialogs, the screen would close and reopen at once.
        Assert.True(rig.Controls.ActiveSelf);
        rig.Tap(Key.Enter);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.Panel.ActiveSelf);

        rig.Back();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.Null(t.World.Ui.Modal);
    }

    [Fact]
    public void FromThePausePanelTheBackKeyClosesSettingsAndTheGameStaysPaused()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // Pauses, resumes and pauses again, so the checks below run on a second pause.
        rig.Timer.Pasue();
        rig.Dialogs.Btn_Resume();
        rig.Timer.Pasue();
        t.Frames(2);
        Assert.True(rig.Ui.paused.ActiveSelf);
        var panel = t.World.FindIncludingHidden(SettingsPanel.Name)!;

        rig.TapKey(Key.S);
        t.Frames(1);
        Assert.True(panel.ActiveSelf);
        // Enter resumes the game when the pause panel has the input, as the end of this test
        // shows. With settings open it must not get through, so the time scale stays at 0.
        rig.TapKey(Key.Enter);
        t.Frames(1);
        Assert.True(rig.Ui.paused.ActiveSelf);
        Assert.Equal(0f, t.World.Time.TimeScale);

        rig.PressBack();
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Ui.paused.ActiveSelf);
        Assert.Equal(0f, t.World.Time.TimeScale);
        // Closing settings must leave the mission's own state alone too, not just the pause panel.
        Assert.True(startmission.Of(rig.T.World).again);
        Assert.Null(t.World.Ui.Modal);

        rig.TapKey(Key.Enter);
        t.Frames(1);
        Assert.False(rig.Ui.paused.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void ForgettingTheBestTimesTakesASecondPressAndTheGhostToggleIsKept()
    {
        using var t = new TestWorld();
        BestTimes.Of(t.World).Record(0, 40, out _);
        string ghost = BestRun.GhostPath(t.World, 0);
        // The ghost folder may not exist yet in a fresh world, and writing the file would fail
        // without it.
        Directory.CreateDirectory(Path.GetDirectoryName(ghost)!);
        // One byte is enough, because the test only asks whether the file exists.
        File.WriteAllBytes(ghost, new byte[] { 1 });
        var rig = new MenuRig(t);
        rig.Tap(Key.S);
        for (int i = 0; i < SettingsMenu.RowForgetBests; i++) rig.Tap(Key.Down);
        var label = rig.Menu.forgetBestsText!;

        rig.Tap(Key.Enter);
        Assert.Equal(SettingsMenu.ForgetBestsConfirmText, label.Text);
        // The first press only asks, so the record is still there.
        Assert.Equal(1, BestTimes.Of(t.World).Count);
        // The question lapses: the next press asks again.
        t.Seconds(SettingsMenu.ForgetConfirmSeconds + 0.5f);
        Assert.Equal(SettingsMenu.ForgetBestsText, label.Text);
        rig.Tap(Key.Enter);
        // After the lapse this press counts as a first one again and deletes nothing; the one
        // after it confirms.
        Assert.Equal(1, BestTimes.Of(t.World).Count);
        rig.Tap(Key.Enter);
        Assert.Equal(SettingsMenu.BestsForgottenText, label.Text);
        Assert.Equal(0, BestTimes.Of(t.World).Count);
        // Forgetting the times also removes the ghost file from disk, not just the records.
        Assert.False(File.Exists(ghost));

        rig.Tap(Key.Up);
        Assert.Equal(SettingsMenu.RowGhosts, rig.Menu.Selected);
        Assert.Equal(SettingsMenu.GhostsOnText, rig.Menu.ghostsText!.Text);
        rig.Tap(Key.Enter);
        // Ghosts are on by default, so one Enter turns them off.
        Assert.False(GhostSetting.On(t.World));
        Assert.Equal(SettingsMenu.GhostsOffText, rig.Menu.ghostsText.Text);
    }
}
