/*
 * Covers pausing and resuming through the P key, the back key and direct calls. The thread through
 * most tests is the flag startmission.again: while it is true a back press just clicks, a resume
 * clears it, and the pause that a back press opens sets it again. The flag belongs to the world
 * and not to the scene, so a reload does not clear it. Tests that need the back key to pause
 * therefore call Pasue and then Btn_Resume first.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class DialogPauseTests
{
    [Fact]
    public void BackKeyOfAFreshProcessOnlyClicks()
    {
        using var t = new TestWorld();
        // The flag is already true in a new world before a scene is loaded, which is why the first
        // back press below cannot pause.
        Assert.True(startmission.Of(t.World).again);
        var rig = new MissionRig(t).Load();
        rig.PressBack();
        Assert.Equal(1, rig.Sounds(rig.Click));
        Assert.False(rig.Ui.paused.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.False(TimeController.Of(rig.T.World).isGamePaused);
    }

    [Fact]
    public void ThePauseKeyOpensThePausePanelAndClosesItAgain()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        rig.Dialogs.PlayGame();
        t.Frames(2);
        // The pause button has to be visible before P is tapped, since the key works through that
        // button.
        Assert.True(rig.Ui.btn_Paused.ActiveSelf);

        rig.TapKey(Key.P);
        t.Frames(1);
        Assert.True(rig.Ui.paused.ActiveSelf);
        Assert.Equal(0f, t.World.Time.TimeScale);

        rig.TapKey(Key.P);
        t.Frames(1);
        Assert.False(rig.Ui.paused.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.False(TimeController.Of(rig.T.World).isGamePaused);
    }

    [Fact]
    public void BackKeyPausesOnlyAfterAResumeAndLocksAgain()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // A pause followed by a resume is what clears again and lets the next back press open the
        // panel.
        rig.Timer.Pasue();
        rig.Dialogs.Btn_Resume();
        Assert.False(startmission.Of(rig.T.World).again);

        rig.PressBack();
        Assert.True(rig.Ui.paused.ActiveSelf);
        Assert.Equal(0f, t.World.Time.TimeScale);
        // Pausing sets again to true once more, so one resume pays for one pause by back key.
        Assert.True(TimeController.Of(rig.T.World).isGamePaused && startmission.Of(rig.T.World).again);
        Assert.False(rig.Ui.btn_Paused.ActiveSelf || rig.Controls.ActiveSelf);

        int clicks = rig.Sounds(rig.Click);
        // The panel is hidden directly and not through Btn_Resume, so again stays true and the
        // next press must do no more than click.
        rig.Ui.paused.SetActive(false);
        rig.PressBack();
        Assert.Equal(clicks + 1, rig.Sounds(rig.Click));
        Assert.False(rig.Ui.paused.ActiveSelf);
    }

    [Fact]
    public void BackKeyLockHoldsAcrossSceneLoadsUntilTheNextResume()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        rig.Timer.Pasue();
        rig.Dialogs.Btn_Resume();
        rig.Dialogs.Dia_Failed();
        rig.Dialogs.Btn_Restart();
        // The frames let the requested reload happen. The back press that follows meets a new
        // scene but the old value of again.
        t.Frames(2);
        Assert.Equal(2, rig.Builds);

        rig.PressBack();
        Assert.False(rig.Ui.paused.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);

        // rig.Timer and rig.Dialogs now refer to the rebuilt scene, and a resume there unlocks the
        // key as before.
        rig.Timer.Pasue();
        rig.Dialogs.Btn_Resume();
        rig.PressBack();
        Assert.True(rig.Ui.paused.ActiveSelf);
    }

    [Fact]
    public void ResumeClicksTwiceRestartsTheMusicAndReports()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        t.Frames(1);
        // Read after a frame has run, so that the play at scene start is part of the baseline and
        // the resume accounts for the one extra.
        int plays = rig.Music.PlayCount;
        Assert.True(rig.Music.Loop);
        rig.Timer.Pasue();
        t.Frames(1);
        int clicks = rig.Sounds(rig.Click);

        rig.Dialogs.Btn_Resume();
        Assert.Equal(clicks + 2, rig.Sounds(rig.Click));
        Assert.Equal(plays + 1, rig.Music.PlayCount);
        Assert.True(rig.Music.IsPlaying);
        Assert.False(rig.Ui.paused.ActiveSelf);
        // Resuming brings back the HUD groups but not the vehicle controls.
        Assert.False(rig.Vehicle.ActiveSelf);
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Ui.timebg.ActiveSelf && rig.Controls.ActiveSelf);
        Assert.False(TimeController.Of(rig.T.World).isGamePaused);
        Assert.Equal(1f, t.World.Time.TimeScale);
        // Pausing reports an event as well, so two are expected, in the order of the calls.
        Assert.Equal(new[] { "level_started_Pause_0", "level_started_Btn_Resume_0" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void ClearAndShowLeaveTheVehicleControlsHidden()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // Shown first so that ClearUI has something to hide. Clearing twice checks that ShowUI
        // still restores the HUD after a repeated clear.
        rig.Vehicle.SetActive(true);
        rig.Dialogs.ClearUI();
        rig.Dialogs.ClearUI();
        rig.Dialogs.ShowUI();
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Ui.timebg.ActiveSelf && rig.Controls.ActiveSelf);
        Assert.False(rig.Vehicle.ActiveSelf);
    }

    [Fact]
    public void BackKeyTakenByAFullScreenAdvertisementDoesNothingInTheMission()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // Unlocks the back key first, as otherwise the lock alone would keep the panel closed and
        // the test would prove nothing about the overlay.
        rig.Timer.Pasue();
        rig.Dialogs.Btn_Resume();
        int clicks = rig.Sounds(rig.Click);
        var overlay = t.World.Create("ad overlay");
        t.World.Ui.Modal = overlay;
        rig.PressBack();
        Assert.False(rig.Ui.paused.ActiveSelf);
        // A locked back key would still click, so an unchanged count shows that the press did not
        // reach the mission at all.
        Assert.Equal(clicks, rig.Sounds(rig.Click));
    }
}
