/*
 * Checks the timetable of a form change in the small RobotScene: when effects, sounds, forms and
 * cameras switch. Each test starts a change and steps time to just before and just after an
 * expected moment, so the waits add up from the start of the change. Leaving the robot takes 6.5
 * s, leaving another form 3.5 s. Refused and repeated requests are covered too.
 */
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class TransformationTimingTests
{
    [Fact]
    public void FromTheRobotEffectsComeAtFiveSecondsAndTheFormAtSixAndAHalf()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.Robot.start_transformationto_Obj("car");
        t.Frames(1);
        Assert.False(s.GameControls.ActiveSelf);
        Assert.True(s.Animrobot.ActiveSelf);
        Assert.False(s.Form("robo").ActiveSelf);

        t.Seconds(4.9f);
        Assert.False(s.Effect.ActiveSelf);
        Assert.True(s.Animrobot.Get<Shiftbot.Engine.Animator>()!.GetBool("start"));
        // 4.9 + 0.2 s, plus the first frame, is just past the 5 s mark where the effect starts.
        t.Seconds(0.2f);
        Assert.True(s.Effect.ActiveSelf);
        Assert.False(s.Form("car").ActiveSelf);
        Assert.Equal(2, s.Audio.OneShotCount); // at 2 s and 5 s

        t.Seconds(1.3f);
        Assert.False(s.Form("car").ActiveSelf);
        // About 6.4 s in: the third sound has played, but the car must not show yet.
        Assert.Equal(3, s.Audio.OneShotCount);
        t.Seconds(0.2f);
        Assert.True(s.Form("car").ActiveSelf);
        Assert.False(s.Animrobot.ActiveSelf);
        Assert.False(s.Effect.ActiveSelf);
        Assert.True(s.GameControls.ActiveSelf);
        Assert.Same(s.Form("car").Transform, s.Follow.target);
        Assert.Equal((15f, 8f), (s.Follow.distance, s.Follow.height));
        Assert.True(s.Form("car").Get<Shiftbot.Kits.Vehicles.CarController>()!.CanControl);
    }

    [Fact]
    public void BetweenFormsEffectsComeAtTwoSecondsAndTheFormAtThreeAndAHalf()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        // Gets away from the robot first, because only a change from another form uses the short
        // sequence.
        s.TransformTo(t, "car");
        int soundsBefore = s.Audio.OneShotCount;
        s.Robot.start_transformationto_Obj("bike");
        t.Seconds(1.9f);
        Assert.False(s.Effect.ActiveSelf);
        // Unlike the robot, the old vehicle stays visible until the new one replaces it.
        Assert.True(s.Form("car").ActiveSelf);
        t.Seconds(0.2f);
        Assert.True(s.Effect.ActiveSelf);
        Assert.Equal(soundsBefore + 1, s.Audio.OneShotCount);
        // The total is now 3.4 s; the next 0.2 s crosses the 3.5 s mark.
        t.Seconds(1.3f);
        Assert.True(s.Form("car").ActiveSelf);
        Assert.False(s.Form("bike").ActiveSelf);
        t.Seconds(0.2f);
        Assert.False(s.Form("car").ActiveSelf);
        Assert.True(s.Form("bike").ActiveSelf);
        Assert.True(s.BikeCanvas.ActiveSelf);
        // The bike has its own camera, so the follow must be off, or both would move the same
        // camera object.
        Assert.False(s.Follow.Enabled);
        Assert.True(s.Camera.Get<Shiftbot.Kits.Vehicles.BikeCamera>()!.Enabled);
        Assert.Equal(soundsBefore + 1, s.Audio.OneShotCount);
    }

    /// <summary>
    /// Index 5 opens both forms and 0 to 4 keep them locked; -1 also counts as open.
    /// </summary>
    [Theory]
    [InlineData(0, "helicopter", false)]
    [InlineData(4, "plane", false)]
    [InlineData(5, "helicopter", true)]
    [InlineData(-1, "plane", true)]
    public void HelicopterAndPlaneOpenFromMissionIndexFive(int level, string form, bool allowed)
    {
        using var t = new TestWorld();
        // Set before loading, so the scene starts with this mission index in place.
        GlobalScripts.Of(t.World).CurrLevelIndex = level;
        var s = RobotScene.Load(t);
        s.Robot.start_transformationto_Obj(form);
        t.Frames(1);
        Assert.Equal(!allowed, s.Message.ActiveSelf);
        Assert.Equal(allowed, s.Animrobot.ActiveSelf);
        t.Seconds(2.1f);
        // The refusal message shows at once and is gone within about 2.1 s.
        Assert.False(s.Message.ActiveSelf);
        // Brings the total past 7 s, beyond the 6.5 s a permitted change needs, so a refused one
        // has had time to prove that nothing follows.
        t.Seconds(5f);
        Assert.Equal(allowed ? form : "robo", s.Robot.current_obj!.Name);
        Assert.Equal(allowed ? 3 : 0, s.Audio.OneShotCount);
    }

    [Fact]
    public void RequestingTheCurrentFormDoesNothing()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.TransformTo(t, "car");
        int sounds = s.Audio.OneShotCount;
        s.Robot.start_transformationto_Obj("car");
        // Longer than the 3.5 s of a change between forms, so a sequence started by mistake would
        // have played its sound by now.
        t.Seconds(4f);
        Assert.Equal(sounds, s.Audio.OneShotCount);
        Assert.True(s.GameControls.ActiveSelf);
        Assert.Equal("car", s.Robot.current_obj!.Name);
    }
}
