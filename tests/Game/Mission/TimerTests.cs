/*
 * Checks the mission countdown: the limit chosen by mission index, the minutes-and-seconds label,
 * the end at zero and the pause. Apart from the intro test, the tests begin with Started, which
 * loads a mission and runs one frame, so the timer has already counted once when they take over.
 * They then overwrite the remaining time, pause or click, advance frames, and read the label, time
 * scale, sounds and analytics events. The label is written from the time before the frame's
 * subtraction, so it can lag the field by one frame.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class TimerTests
{
    private static MissionRig Started(TestWorld t, int index = 0)
    {
        // The index has to be set before the load, because the timer's set-up picks its limit by
        // it.
        GlobalScripts.Of(t.World).CurrLevelIndex = index;
        var rig = new MissionRig(t).Load();
        t.Frames(1); // the timer's set-up and first count
        return rig;
    }

    [Theory]
    [InlineData(0, "06:40")]
    [InlineData(1, "06:40")]
    [InlineData(2, "05:50")]
    [InlineData(9, "05:00")]
    [InlineData(10, "03:20")]
    [InlineData(12, "00:20")]
    public void FirstFrameShowsTheFullLimitOfTheMission(int index, string display)
    {
        using var t = new TestWorld();
        var rig = Started(t, index);
        Assert.Equal(display, rig.Ui.timeTM.Text);
        // The field has already dropped below the limit while the label still shows it in full, as
        // with 06:40 for 400 seconds.
        Assert.True(rig.Timer.timeToCompleteLevel < rig.Timer.timeToCompleteLevels[index]);
    }

    [Theory]
    [InlineData(0, "06:40")]
    [InlineData(2, "05:50")]
    [InlineData(12, "00:20")]
    public void TheLabelShowsTheFullLimitTheMomentTheIntroHandsOverToPlay(int index, string display)
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = index;
        var rig = new MissionRig(t, intro: MissionIntro.StartMission).Load();
        t.Frames(5);
        // The timer is disabled during the intro, so these five frames take nothing off the limit.
        Assert.False(rig.Timer.Enabled);

        // The hand-over happens mid-frame; the next draw comes before the timer's set-up.
        rig.IntroObject.Get<startmission>()!.StartMission();
        Assert.True(rig.Ui.timebg.ActiveInHierarchy);
        Assert.Equal(display, rig.Ui.timeTM.Text);

        t.Frames(1);
        Assert.Equal(display, rig.Ui.timeTM.Text);
        Assert.True(rig.Timer.timeToCompleteLevel < rig.Timer.timeToCompleteLevels[index]);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 65.5 gives 01:05 and 9.99 gives 00:09. A negative time
    /// shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData(400f, "06:40")]
    [InlineData(65.5f, "01:05")]
    [InlineData(9.99f, "00:09")]
    [InlineData(60f, "01:00")]
    [InlineData(-0.5f, "00:00")]
    public void DisplayShowsTheTimeAtTheStartOfTheFrame(float t0, string display)
    {
        using var t = new TestWorld();
        var rig = Started(t);
        rig.Timer.timeToCompleteLevel = t0;
        t.Frames(1);
        Assert.Equal(display, rig.Ui.timeTM.Text);
    }

    [Fact]
    public void FrameThatCrossesZeroShowsZeroAndTheTimeUpDialogOnce()
    {
        using var t = new TestWorld();
        var rig = Started(t);
        // This is less than one frame's worth of time, so the next frame takes it below zero.
        rig.Timer.timeToCompleteLevel = 0.01f;
        t.Frames(1);
        Assert.Equal("00:00", rig.Ui.timeTM.Text);
        Assert.True(rig.Ui.timesup.ActiveInHierarchy);
        Assert.True(TimeController.Of(t.World).isTimeOver);
        Assert.Equal(0f, t.World.Time.TimeScale);

        // The extra frames would expose a failure that fires again: the sound and the event must
        // still count one.
        t.Frames(30);
        Assert.Equal(1, rig.Sounds(rig.Fail));
        Assert.Single(t.AppAnalytics.Events, "level_failed_Fail_0");
        Assert.True(rig.Timer.timeToCompleteLevel < 0f);
    }

    [Fact]
    public void CountdownHoldsWhilePausedAndKeepsRewritingTheDisplay()
    {
        using var t = new TestWorld();
        var rig = Started(t);
        rig.Timer.Pasue();
        // One paused frame lets the label catch up with the field, from 06:40 to 06:39; only then
        // can both be compared as unchanging.
        t.Frames(1);
        float held = rig.Timer.timeToCompleteLevel;
        string shown = rig.Ui.timeTM.Text;
        // Overwriting the text shows that the label is written again during the pause and not
        // merely left alone.
        rig.Ui.timeTM.Text = "scribbled";
        t.Frames(60);
        Assert.Equal(held, rig.Timer.timeToCompleteLevel);
        Assert.Equal(shown, rig.Ui.timeTM.Text);

        // frozen by the flag alone, with game time running
        t.World.Time.TimeScale = 1f;
        t.Frames(60);
        Assert.Equal(held, rig.Timer.timeToCompleteLevel);
    }

    [Fact]
    public void PauseButtonPausesAtOnceAndHidesTheHud()
    {
        using var t = new TestWorld();
        var rig = Started(t);
        rig.Ui.Button("btn_Paused").Click();
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.True(TimeController.Of(t.World).isGamePaused);
        Assert.True(startmission.Of(t.World).again);
        Assert.True(rig.Ui.paused.ActiveSelf);
        Assert.False(rig.Ui.btn_Paused.ActiveSelf);
        Assert.False(rig.Ui.timebg.ActiveSelf);
        Assert.False(rig.Controls.ActiveSelf);
        Assert.Equal(1, rig.Sounds(rig.Click));
        t.Frames(1);
        Assert.Single(t.AppAnalytics.Events, "level_started_Pause_0");
    }

    [Fact]
    public void IndexBeyondTheTableUsesTheLastLimitAndSaysSo()
    {
        using var t = new TestWorld();
        var rig = Started(t, 15);
        Assert.Equal("00:20", rig.Ui.timeTM.Text);
        Assert.True(t.Log.Contains("no time limit for mission index 15", LogLevel.Error));
    }
}
