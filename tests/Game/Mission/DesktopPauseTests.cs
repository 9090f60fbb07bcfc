/*
 * Checks how a running mission is paused and resumed on the desktop, by keys, pad and device back,
 * and by the window losing its place in front. Playing loads a mission through the rig and makes
 * sure play has begun; Press plays one input from press to release. The tests read the pause
 * panel, the time scale, the mission clock and the back-key lock, which live in the world and so
 * carry over from one press to the next.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Tests;

public class DesktopPauseTests
{
    private static MissionRig Playing(TestWorld t)
    {
        var rig = new MissionRig(t).Load();
        t.Frames(2);
        // Without this check a mission that had not started would look like a pause key that does
        // not work.
        Assert.True(rig.Dialogs.InPlay);
        return rig;
    }

    private static void Press(TestWorld t, string input)
    {
        var i = t.World.Input;
        switch (input)
        {
            // The device's back is a single event with no release, so it skips the shared frames
            // at the end and waits three of its own.
            case "device back": i.InjectBackPress(); t.Frames(3); return;
            case "pad B": i.InjectPad(PadButton.B, true); t.Frames(1); i.InjectPad(PadButton.B, false); break;
            case "pad Start": i.InjectPad(PadButton.Start, true); t.Frames(1); i.InjectPad(PadButton.Start, false); break;
            // Any name other than Esc that reaches this arm is played as P.
            default: var k = input == "Esc" ? Key.Escape : Key.P; i.InjectKey(k, true); t.Frames(1); i.InjectKey(k, false); break;
        }
        t.Frames(2);
    }

    [Theory]
    [InlineData("Esc", true, true)]
    [InlineData("pad B", true, true)]
    [InlineData("P", true, true)]
    [InlineData("pad Start", true, true)]
    [InlineData("device back", false, false)]
    public void TheDesktopKeysPauseWhateverTheBackKeyLockAndResume(string input, bool pauses, bool resumes)
    {
        using var t = new TestWorld();
        Assert.True(startmission.Of(t.World).again);
        var rig = Playing(t);
        Press(t, input);
        Assert.Equal(pauses, rig.Ui.paused.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, t.World.Time.TimeScale);
        Assert.Equal(pauses, TimeController.Of(t.World).isGamePaused);
        Assert.True(startmission.Of(t.World).again);

        // The same input is sent again. For the device's back nothing was paused, so the two
        // checks that follow hold because it is ignored a second time.
        Press(t, input);
        Assert.False(rig.Ui.paused.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);
        // A resume from the panel clears the lock as the Resume button does; the device's press never got that far.
        Assert.Equal(!resumes, startmission.Of(t.World).again);
    }

    [Fact]
    public void EscOverTheSettingsOfThePausePanelClosesOnlyTheSettings()
    {
        using var t = new TestWorld();
        var rig = Playing(t);
        Press(t, "Esc");
        Assert.True(rig.Ui.Buttons["paused/Settings"].Click());
        t.Frames(2);
        // The settings are open as a modal over the pause panel. Each Esc takes away one layer:
        // first the settings, with the panel still up, and then the panel.
        Assert.NotNull(t.World.Ui.Modal);
        Press(t, "Esc");
        Assert.Null(t.World.Ui.Modal);
        Assert.True(rig.Ui.paused.ActiveSelf);
        Press(t, "Esc");
        Assert.False(rig.Ui.paused.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LeavingTheWindowInPlayPausesByTheSettingAndThePausedClockStands(bool setting, bool pauses)
    {
        using var t = new TestWorld();
        GameSettings.Of(t.World).SetPauseOnFocusLoss(setting);
        var rig = Playing(t);
        t.Frames(30);
        // Taken after 30 frames of play, when the clock is already moving, so that a standing
        // clock later can only come from the pause.
        float before = rig.Timer.timeToCompleteLevel;
        t.World.SendAppPause(true);
        t.Frames(120);
        Assert.Equal(pauses, rig.Ui.paused.ActiveSelf);
        // Exact equality is meant: a paused clock must not move at all in 120 frames, and with the
        // setting off it must have moved.
        Assert.Equal(pauses, rig.Timer.timeToCompleteLevel == before);
        t.World.SendAppPause(false);
        t.Frames(2);
        Assert.Equal(pauses, rig.Ui.paused.ActiveSelf);    // coming back leaves the pause to the player
    }

    [Fact]
    public void LeavingTheWindowWhileTheHudIsDownPausesWhenItComesBackUnlessThePlayerReturnedFirst()
    {
        using var t = new TestWorld();
        var rig = Playing(t);
        rig.Dialogs.ClearUI();                  // a transformation takes the HUD away
        t.World.SendAppPause(true);
        t.Frames(10);
        // With the HUD away the pause is held back, not dropped: nothing shows for ten frames, and
        // the panel comes up once ShowUI has run.
        Assert.False(rig.Ui.paused.ActiveSelf);
        rig.Dialogs.ShowUI();
        t.Frames(2);
        Assert.True(rig.Ui.paused.ActiveSelf);

        rig.Dialogs.Btn_Resume();
        t.Frames(2);
        rig.Dialogs.ClearUI();
        t.World.SendAppPause(true);
        t.Frames(5);
        // Here the player is back before the HUD is, which cancels the waiting pause, so ShowUI
        // must not bring up the panel.
        t.World.SendAppPause(false);
        rig.Dialogs.ShowUI();
        t.Frames(2);
        Assert.False(rig.Ui.paused.ActiveSelf);
    }

    [Theory]
    [InlineData("success")]
    [InlineData("timesup")]
    public void LeavingTheWindowOnAnOutcomePanelChangesNothing(string outcome)
    {
        using var t = new TestWorld();
        var rig = Playing(t);
        GlobalScripts.Of(t.World).CurrLevelIndex = 0;
        if (outcome == "success") rig.Dialogs.Dia_Success(); else rig.Dialogs.Dia_TimesUp();
        t.Frames(2);
        t.World.SendAppPause(true);
        t.Frames(2);
        t.World.SendAppPause(false);
        t.Frames(2);
        Assert.False(rig.Ui.paused.ActiveSelf);
        // The outcome panel has to be left standing as well; a pause panel over it would cover the
        // end of the mission.
        Assert.True(rig.Ui.Root.FindChild(outcome)!.ActiveSelf);
    }
}
