/*
 * Checks the switch between ground and flight for the robot, car and helicopter, and the handler
 * that animates walking and plays footsteps. onflymode drives the flight tests: it changes
 * buttons, gravity, camera and stick, while each form's own flight controller keeps flags for the
 * automatic climb and the steered phase. The remaining tests set those flags or call the joystick
 * handler directly, without a take-off.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Tests;

public class FlightTests
{
    [Fact]
    public void TheRobotClimbsForTwoSecondsThenTheStickMovesItUpAndDown()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var robot = s.Form("robo").Transform;
        var start = robot.Position;
        s.Robot.onflymode(true);
        Assert.True(RoboTransformControler.Of(t.World).flymode);
        Assert.False(s.TakeOff.ActiveSelf);
        Assert.True(s.Land.ActiveSelf);
        t.Frames(60);
        // The climb is counted per frame: 60 frames at 0.2 make 12 units up, with a forward creep
        // of 0.06.
        Assert.Equal(start.Y + 60 * 0.2f, robot.Position.Y, 2);
        Assert.Equal(start.Z + 60 * 0.001f, robot.Position.Z, 3);
        // Together with the 60 frames above this passes the two-second climb, so the climb flag
        // drops and the steering flag takes over.
        t.Seconds(1.1f);
        Assert.False(Roboflycontroler.Of(t.World).car_trans_up_check);
        Assert.True(Roboflycontroler.Of(t.World).car_trans_check);
        var stick = s.Joystick.Get<VirtualJoystick>()!;
        // In flight the vertical axis moves the form along world Y; on foot the same axis walks it
        // along its own Z.
        Assert.Equal((AxisAction.WorldTranslate, Axis.Y), (stick.VerticalAction, stick.VerticalAxis));
        Assert.True(s.GameControls.ActiveSelf);
        float y = robot.Position.Y;
        t.Frames(30);
        Assert.Equal(y, robot.Position.Y, 3); // cruising: no more climb without the stick
    }

    [Fact]
    public void TheCarTakesOffWithTheCameraBackedOffAndLandsUnderGravity()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.TransformTo(t, "car");
        var car = s.Form("car");
        // Added by the test so that the gravity switch can be seen on take-off and landing.
        var body = car.Add<RigidBody>();
        s.Robot.onflymode(true);
        Assert.False(car.Get<CarController>()!.Enabled);
        Assert.False(s.CarCanvas.ActiveSelf);
        Assert.False(body.UseGravity);
        Assert.Equal((27f, 6f), (s.Follow.distance, s.Follow.height));
        t.Seconds(1f);
        s.Robot.onflymode(false);
        Assert.True(car.Get<CarController>()!.Enabled);
        Assert.True(s.CarCanvas.ActiveSelf);
        Assert.False(s.Joystick.ActiveSelf);
        Assert.True(body.UseGravity);
        // Landing leaves the camera at the flight distance and height instead of restoring earlier
        // values.
        Assert.Equal((27f, 6f), (s.Follow.distance, s.Follow.height));
        Assert.False(Carflycontroler.Of(t.World).car_trans_check);
    }

    [Fact]
    public void HelicopterTakeOffKeepsTheCamera()
    {
        using var t = new TestWorld();
        GlobalScripts.Of(t.World).CurrLevelIndex = 5;
        var s = RobotScene.Load(t);
        s.TransformTo(t, "helicopter");
        s.Robot.onflymode(true);
        // The car's take-off changes these to 27 and 6; the helicopter's does not.
        Assert.Equal((25f, 10f), (s.Follow.distance, s.Follow.height));
        Assert.True(Helicoptercontroler.Of(t.World).heli_trans_up_check);
    }

    [Fact]
    public void InFlightTheStickTiltsTheFormAndLandingFreezesTheTilt()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var robot = s.Form("robo").Transform;
        robot.EulerAngles = new Vector3(0, 90, 0);
        s.Robot.onflymode(true);
        t.World.Input.InjectLeftStick(new Vector2(1f, 0.5f));
        t.Frames(3);
        var e = robot.LocalEulerAngles;
        // Euler angles read back from 0 to 360, so a pitch of -15 shows as 345 and a roll of -45
        // as 315. The half-pushed vertical axis gives the pitch and the full horizontal one the
        // roll.
        Assert.Equal(360f - 15f, e.X, 1);
        Assert.Equal(360f - 45f, e.Z, 1);
        s.Robot.onflymode(false);
        // The opposite stick after landing would swing the roll the other way if tilting still
        // ran; it must stay at 315.
        t.World.Input.InjectLeftStick(new Vector2(-1f, -1f));
        t.Frames(3);
        Assert.Equal(360f - 45f, robot.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void AMoverOnAHiddenFormDoesNothing()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var plane = s.Form("plane").Transform;
        var before = plane.Position;
        // Both flags say fly, so the hidden form is what keeps the plane still.
        PlaneControler.Of(t.World).plane_trans_check = true;
        PlaneControler.Of(t.World).plane_trans_up_check = true;
        t.Frames(10);
        Assert.Equal(before, plane.Position);
    }

    [Fact]
    public void FootstepsStartOnlyFromTheSecondWalk()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var audio = s.Form("robo").Add<AudioSource>();
        var handler = s.Form("robo").Add(new JoyStickHandler { audio = audio, footstepsound = new AudioClip("footsteps", new float[44100]) });
        t.Frames(1);
        var anim = s.Form("robo").Get<Animator>()!;
        // The first walk animates but stays silent. Its end leaves soundcheck false, and the next
        // move then starts the looping clip.
        handler.On_JoystickMove(new JoystickEvent("playerjoystick", 0.5f, 1f));
        Assert.Equal(0, audio.PlayCount);
        Assert.Equal(1f, anim.GetFloat("vertical"));
        handler.On_JoystickMoveEnd(new JoystickEvent("playerjoystick", 0, 0));
        Assert.False(handler.soundcheck);
        handler.On_JoystickMove(new JoystickEvent("playerjoystick", 0, 1f));
        Assert.Equal(1, audio.PlayCount);
        Assert.True(audio.Loop);
        Assert.Equal(0.1f, audio.Volume);
        // An event under another stick's name must not start the clip again, so the count stays at
        // 1.
        handler.On_JoystickMove(new JoystickEvent("otherstick", 1f, 1f));
        Assert.Equal(1, audio.PlayCount);
        handler.On_JoystickMoveEnd(new JoystickEvent("playerjoystick", 0, 0));
        Assert.False(audio.IsPlaying);
        Assert.False(anim.GetBool("flymode"));
        RoboTransformControler.Of(t.World).flymode = true;
        // The end of a move passes the flight state on to the animator, even when the event names
        // another stick.
        handler.On_JoystickMoveEnd(new JoystickEvent("otherstick", 0, 0));
        Assert.True(anim.GetBool("flymode"));
    }
}
