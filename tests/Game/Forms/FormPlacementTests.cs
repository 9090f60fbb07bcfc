/*
 * Checks where a new form appears after a shift, what it takes over from the old one, and how the
 * stick and camera are set for it. RobotScene loads the scene and TransformTo runs a whole shift,
 * so the tests read the finished state. Two further tests cover the texts and hit target that
 * loading fills in from the level index, which must therefore be set first.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Joystick;

namespace Shiftbot.Game.Tests;

public class FormPlacementTests
{
    [Fact]
    public void APlaneHighUpTurnsIntoACarOnTheStreetUnderItWithItsOrientation()
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = 5;
        var s = RobotScene.Load(t);
        s.TransformTo(t, "plane");
        var plane = s.Form("plane");
        plane.Transform.Position = new Vector3(120, 200, -40);
        plane.Transform.EulerAngles = new Vector3(0, 135, 0);
        s.TransformTo(t, "car");
        var car = s.Form("car");
        // X, Z and yaw come from the plane; its height of 200 is replaced by the street level.
        Assert.Equal(new Vector3(120, Shiftbot.Kits.Street.Level, -40), car.Transform.Position);
        Assert.Equal(135f, car.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void TheRobotComesBackTwoUnitsAboveTheStreetAndWalksAtSpeedTwenty()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.TransformTo(t, "car");
        s.Form("car").Transform.EulerAngles = new Vector3(0, 45, 0);
        s.TransformTo(t, "robo");
        var robot = s.Form("robo");
        // Two units above the street, which lies at -34.
        Assert.Equal(-32f, robot.Transform.Position.Y, 3);
        Assert.Equal(45f, robot.Transform.EulerAngles.Y, 2);
        var stick = s.Joystick.Get<VirtualJoystick>()!;
        Assert.True(s.Joystick.ActiveSelf);
        Assert.Equal((AxisAction.LocalTranslate, Axis.Z, 20f), (stick.VerticalAction, stick.VerticalAxis, stick.VerticalSpeed));
        // The camera follows the first entry of playercams here, whereas for the helicopter it
        // follows the form itself.
        Assert.Same(s.Robot.playercams[0].Transform, s.Follow.target);
        Assert.Equal((25f, 10f), (s.Follow.distance, s.Follow.height));
    }

    [Fact]
    public void TheHelicopterAppearsTwentyFourAboveTheRobotWithTheCameraBehind()
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = 6;
        var s = RobotScene.Load(t, new Vector3(10, -32, 20));
        s.TransformTo(t, "helicopter");
        // Starting at -32, 24 units up gives -8.
        Assert.Equal(new Vector3(10, -8, 20), s.Form("helicopter").Transform.Position);
        Assert.Same(s.Form("helicopter").Transform, s.Follow.target);
        Assert.Equal((25f, 10f), (s.Follow.distance, s.Follow.height));
    }

    [Fact]
    public void SetUpFillsTheTextsAndTheTarget()
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = 3;
        var s = RobotScene.Load(t);
        // The index counts from zero, so index 3 reads as Level 4.
        Assert.Equal(("Shoot 25 cars", "Level 4", "0/25"), (s.Objective.Text, s.Level.Text, s.Counter.Text));
        // The car's canvas is still on right after loading and is switched off within about a
        // second.
        Assert.True(s.CarCanvas.ActiveSelf);
        t.Seconds(1.1f);
        Assert.False(s.CarCanvas.ActiveSelf);
    }

    /// <summary>
    /// The last two rows lie just past either end of the missions: 10 and -1 give a target of 0
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(4, 30)]
    [InlineData(9, 40)]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    public void HitTargetPerMission(int level, int target)
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = level;
        var s = RobotScene.Load(t);
        Assert.Equal(target, s.Robot.totalcarhit);
    }
}
