/*
 * Checks how the two intros hand a mission over to play. Start_game does so within the frame that
 * MissionRig.Load runs, while startmission keeps its dialog open until the start button is
 * pressed. The rig builds the timer and the follow camera disabled, so finding them enabled shows
 * that the intro did its work.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class IntroTests
{
    [Fact]
    public void StartGameHandsOverToPlayInTheFirstStep()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t, intro: MissionIntro.StartGame).Load();
        Assert.False(rig.Ui.DialogMission.ActiveSelf);
        Assert.False(rig.Ui.btn_Start.ActiveSelf);
        Assert.True(rig.Timer.Enabled);
        Assert.True(rig.Follow.Enabled);
        Assert.Same(rig.Player.Transform, rig.Follow.target);
        Assert.Equal((25f, 10f), (rig.Follow.distance, rig.Follow.height));
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Ui.timebg.ActiveSelf && rig.Controls.ActiveSelf);
        Assert.False(rig.IntroObject.ActiveSelf);

        t.Frames(1);
        // 400 seconds written as minutes and seconds: 6 * 60 + 40.
        Assert.Equal("06:40", rig.Ui.timeTM.Text);
    }

    /// <summary>
    /// The rig pads the build list so that the mission lands at the given index. Index 7 has no
    /// objective, and its label stays empty.
    /// </summary>
    [Theory]
    [InlineData(2, "Go Fight with Gangster")]
    [InlineData(4, "Go Fight with Gangster")]
    [InlineData(5, "Plant the bomb on the Army Jeep")]
    [InlineData(6, "Plant the bomb on the Bridge")]
    [InlineData(7, "")]
    public void StartGameObjectiveFollowsTheBuildIndex(int buildIndex, string objective)
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t, buildIndex).Load();
        Assert.Equal(buildIndex, t.World.Scenes.ActiveIndex);
        Assert.Equal(objective, rig.Ui.statementtxt.Text);
    }

    [Fact]
    public void StartMissionWaitsForItsButtonWithTheCountdownStopped()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t, intro: MissionIntro.StartMission).Load();
        t.Seconds(2f);
        Assert.False(startmission.Of(rig.T.World).isMissionStarted);
        Assert.True(rig.Ui.DialogMission.ActiveInHierarchy);
        Assert.False(rig.Timer.Enabled);
        Assert.False(rig.Ui.btn_Paused.ActiveSelf);
        // The time limit is not filled in until the mission starts, so the value is still 0 after
        // two idle seconds.
        Assert.Equal(0f, rig.Timer.timeToCompleteLevel);

        // Enter presses the start button of the dialog. TapKey runs two frames, so the countdown
        // has already lost a little and lies between 399 and 400 below.
        rig.TapKey(Key.Enter);
        Assert.True(startmission.Of(rig.T.World).isMissionStarted);
        Assert.False(rig.Ui.DialogMission.ActiveSelf);
        Assert.True(rig.Timer.Enabled && rig.Follow.Enabled);
        Assert.Same(rig.Player.Transform, rig.Follow.target);
        Assert.Equal((77f, 28f), (rig.Follow.distance, rig.Follow.height));
        Assert.True(rig.Ui.btn_Paused.ActiveSelf && rig.Controls.ActiveSelf);
        Assert.Equal(1, rig.IntroObject.Get<AudioSource>()!.OneShotCount);
        Assert.True(rig.Timer.timeToCompleteLevel is > 399f and < 400f);
        // Starting the mission does not unlock the back key; that takes a resume.
        Assert.True(startmission.Of(rig.T.World).again);
    }
}
