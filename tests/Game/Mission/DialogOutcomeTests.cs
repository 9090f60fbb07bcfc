/*
 * Plays missions to their end and checks what the dialogs leave behind: panels, HUD, time scale,
 * sounds, saved keys and analytics events. A test creates a TestWorld, loads a MissionRig on it,
 * calls a dialog method or clicks a panel button, runs frames and reads the state back. The frames
 * matter, because some effects, such as the time stop after a success and the scene change, show
 * up a pass after the call. The mission index is held per world, so it can be set before or after
 * the load, and it ends up as the suffix of the event names.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class DialogOutcomeTests
{
    [Fact]
    public void SuccessShowsItsPanelStopsTimeFromTheNextPassAndReportsOnce()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        t.Frames(1);
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = 3;
        rig.Dialogs.Dia_Success();
        // The scale is still 1 straight after the call and drops to 0 in the next frame, so it is
        // checked on both sides of Frames(1).
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.True(rig.Ui.success.ActiveSelf);
        Assert.True(TimeController.Of(rig.T.World).isGamePaused && startmission.Of(rig.T.World).again && GameDialogs_220_update.Of(rig.T.World).isGameOver && rig.Dialogs.diaCalled);
        Assert.False(rig.Ui.btn_Paused.ActiveSelf || rig.Ui.timebg.ActiveSelf || rig.Controls.ActiveSelf || rig.Vehicle.ActiveSelf);
        t.Frames(1);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.Equal(1, rig.Sounds(rig.Complete));
        // The suffix is CurrLevelIndex, set to 3 above. The exact array also proves that the frame
        // after the call reports nothing more.
        Assert.Equal(new[] { "level_completed_Success_3" }, t.AppAnalytics.Events);
    }

    [Theory]
    [InlineData("success")]
    [InlineData("failed")]
    public void SecondOutcomeWritesAndShowsNothing(string second)
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        t.Keys.SetInt("Tank1", 1);
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = 0;
        rig.Dialogs.Dia_Success();
        t.Keys.SetInt("Tank1", 1); // a second success would raise it again
        // ToList copies the state reached after the first outcome, so later writes cannot change
        // the expected values along with the actual ones.
        var keys = t.Keys.All().ToList();
        var events = t.AppAnalytics.Events.ToList();

        if (second == "success") rig.Dialogs.Dia_Success(); else rig.Dialogs.Dia_Failed();
        // Two frames give a delayed effect of the second outcome time to appear before the
        // comparison.
        t.Frames(2);
        Assert.Equal(keys, t.Keys.All().ToList());
        Assert.Equal(events, t.AppAnalytics.Events);
        Assert.False(rig.Ui.failed.ActiveSelf);
        Assert.Equal(1, rig.Sounds(rig.Complete));
        Assert.Equal(0, rig.Sounds(rig.Fail));
    }

    [Fact]
    public void FailureAfterTheGetHealthOfferEndsTheMission()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        rig.Ui.DiagetHealth.SetActive(true);
        // One click on this button closes the offer and carries straight on to the failure, which
        // is why one click sound and one fail sound are expected.
        rig.Ui.Button("DiagetHealth/NoThanks").Click();
        Assert.False(rig.Ui.DiagetHealth.ActiveSelf);
        Assert.True(rig.Ui.failed.ActiveSelf);
        Assert.Equal(1, rig.Sounds(rig.Click));
        Assert.Equal(1, rig.Sounds(rig.Fail));
        // The failure has already ended the mission, so this success must show no panel and add no
        // second event.
        rig.Dialogs.Dia_Success();
        Assert.False(rig.Ui.success.ActiveSelf);
        Assert.Equal(new[] { "level_failed_Fail_0" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void NitroOfferClosedClearsTheOfferAndResumes()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // Hides the HUD first, so that finding it active at the end proves the button brought it
        // back.
        rig.Dialogs.ClearUI();
        rig.Ui.GetMoreNitros.SetActive(true);
        rig.Ui.Button("GetMoreNitros/NoThanks").Click();
        Assert.False(GameDialogs_220_update.Of(rig.T.World).NitroControler);
        Assert.False(rig.Ui.GetMoreNitros.ActiveSelf);
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Ui.timebg.ActiveSelf && rig.Controls.ActiveSelf);
        // A single press gives two click sounds, the same count that Btn_Resume gives in the pause
        // tests.
        Assert.Equal(2, rig.Sounds(rig.Click));
    }

    [Fact]
    public void GameOverFreezesTheCountdownButNotGameTime()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        t.Frames(1);
        // Dia_GameOver differs from the other outcomes: it sets the paused flag and again, but
        // leaves the time scale at 1 and diaCalled false.
        rig.Dialogs.Dia_GameOver();
        t.Frames(3);
        Assert.True(rig.Ui.gameover.ActiveSelf);
        Assert.True(TimeController.Of(rig.T.World).isGamePaused && startmission.Of(rig.T.World).again);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.False(rig.Dialogs.diaCalled);
    }

    [Fact]
    public void PlayTimeLabelCountsScaledTimeAndStopsAfterAnOutcome()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        // The label shows whole seconds: 3.5 seconds plus the frame run by Load stay below 4, so
        // it reads 3. Had the count gone on after the failure, five more seconds would have
        // brought it to 8.
        t.Seconds(3.5f);
        Assert.Equal("Time recorded: 3 Sec", rig.Ui.finalTime.Text);
        rig.Dialogs.Dia_Failed();
        t.Seconds(5f);
        Assert.Equal("Time recorded: 3 Sec", rig.Ui.finalTime.Text);
        Assert.Equal(3, rig.Dialogs.timeGame);
    }

    /// <summary>
    /// Next adds one to the index, as in 4 to 5, but both 8 and 9 lead back to 0.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(4, 5)]
    [InlineData(0, 1)]
    public void NextGoesOnInTheSameScene(int from, int to)
    {
        using var t = new TestWorld();
        // The index is set before the load, so the test also relies on it outliving scene loads.
        GlobalScripts.Of(t.World).CurrLevelIndex = from;
        var rig = new MissionRig(t).Load();
        int index = t.World.Scenes.ActiveIndex;
        rig.Dialogs.Dia_Success();
        rig.Dialogs.Btn_Next();
        t.Frames(2);
        Assert.Equal(to, GlobalScripts.Of(rig.T.World).CurrLevelIndex);
        Assert.Equal(index, t.World.Scenes.ActiveIndex);
        // One build comes from Load and the second from Btn_Next, which loads the same scene again
        // instead of moving to another build index.
        Assert.Equal(2, rig.Builds);
        // No frame runs between Dia_Success and Btn_Next, so the time stop had not yet taken
        // effect. A scale of 1 here shows that it does not spill over into the reloaded scene.
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.Equal("level_started_Btn_Next_" + to, t.AppAnalytics.Events[^1]);
    }

    [Fact]
    public void MainMenuArmsTheMenuAdvertisementAndLoadsTheMenu()
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = 2;
        var rig = new MissionRig(t).Load();
        rig.Dialogs.Dia_TimesUp();
        t.Frames(1);
        rig.Dialogs.Btn_Main();
        Assert.True(PlexoAds.Instance(t.World)!.show_MainMenu_Ad);
        // Btn_Main leaves time stopped, and the menu becomes the active scene a frame later.
        Assert.Equal(0f, t.World.Time.TimeScale);
        t.Frames(1);
        Assert.Equal(1, t.World.Scenes.ActiveIndex);
        // Running out of time is reported under the same event name as a failure.
        Assert.Equal(new[] { "level_failed_Fail_2", "level_started_Btn_Main_2" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void RestartReloadsWithGameTimeRunning()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        rig.Dialogs.Dia_Failed();
        t.Frames(1);
        rig.Dialogs.Btn_Restart();
        // Unlike Btn_Main, Btn_Restart sets the scale back to 1 within the call, before the scene
        // is rebuilt.
        Assert.Equal(1f, t.World.Time.TimeScale);
        t.Frames(1);
        Assert.Equal(2, rig.Builds);
        // rig.Dialogs is by now the object of the second build, so this reads the new scene's
        // flag.
        Assert.False(rig.Dialogs.diaCalled);
        Assert.False(GameDialogs_220_update.Of(rig.T.World).isGameOver);
    }

    [Fact]
    public void TimeNormalisationRestoresTimeAndTheHud()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        rig.Dialogs.ClearUI();
        // Switched off by hand so that the check below can tell that the routine switched it on
        // again.
        rig.Camera.Get<Camera>()!.Enabled = false;
        rig.Dialogs.TimeNormilization(1f);
        Assert.Equal(1f, t.World.Time.TimeScale);
        // The time scale is right at once, while the camera and the HUD are checked after 1.2
        // seconds, when the routine has run to its end.
        t.Seconds(1.2f);
        Assert.True(rig.Camera.Get<Camera>()!.Enabled);
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Controls.ActiveSelf);
        // Matched letter for letter, so this string and the logged text have to change together.
        Assert.True(t.Log.Contains("Corotuine Ended"));
    }
}
