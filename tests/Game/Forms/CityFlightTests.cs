/*
 * Runs the first city, loaded through CityPlay, to check the helicopter's aim and the follow
 * camera. One test parks a car where the rocket nozzle points and expects the reticle and the
 * rocket to find it. Another feeds seeded random input and looks for walls and tree crowns around
 * the camera after each frame. The last pauses while moving and compares the camera's steps with
 * an ordinary frame of travel.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Hud;

namespace Shiftbot.Game.Tests;

/// <summary>Flight and the follow camera in the real city scene.</summary>
public class CityFlightTests
{
    [Fact]
    public void ARocketFiredFromTheHelicopterHitsACarOnTheStreetAheadThatTheCameraShows()
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t);
        robot.start_transformationto_Obj("helicopter");
        // The change of form needs these seconds before flight is switched on; the next wait lets
        // the helicopter climb past 30 units.
        t.Seconds(6.6f);
        robot.onflymode(true);
        t.Seconds(3f);
        var heli = robot.current_obj!;
        var nozzle = heli.FindChild("rocketnozzle")!.Transform;
        Assert.True(heli.Transform.Position.Y - Shiftbot.Kits.Street.Level > 30f);

        // A parked car where the aim meets the street.
        Assert.True(t.World.Physics.Raycast(nozzle.Position, nozzle.Forward, 400f, out var ground), "the aim meets nothing");
        // Confirms that the ray met the street and not a roof or wall, since the car is placed at
        // this point.
        Assert.InRange(ground.Point.Y, Shiftbot.Kits.Street.Level - 0.5f, Shiftbot.Kits.Street.Level + 1f);
        var car = t.World.Create("parked car");
        car.Tag = "TrafficCar";
        // Raised by 0.8, half the collider's height of 1.6, so that the car's underside rests on
        // the street.
        car.Transform.Position = ground.Point + new Vector3(0, 0.8f, 0);
        car.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.5f) });

        var camera = t.World.FindWithTag("MainCamera")!.Transform;
        var toCar = Vector3.Normalize(car.Transform.Position - camera.Position);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; above cos 25°, about 0.906, the car is within 25 degrees of the view's centre.
        Assert.True(Vector3.Dot(toCar, camera.Forward) > MathF.Cos(25f * MathUtil.Deg2Rad), "the car is out of the camera's view");

        // Gives the reticle a frame to react to the car just placed.
        t.Frames(1);
        var reticle = t.World.FindObjectOfType<AimReticle>()!.SceneObject;
        Assert.True(reticle.Get<UiImage>()!.Enabled);
        ScreenPoint.Project(t.World, camera.SceneObject.Get<Camera>()!, car.Transform.Position, out var onScreen, out _);
        Assert.True(Vector2.Distance(onScreen, reticle.Get<RectTransform>()!.Rect.Center) < 12f, "the reticle is not on the car");

        int before = RoboTransformControler.Of(t.World).carshitcount;
        robot.onfire();
        t.Seconds(3f);
        Assert.Equal(before + 1, RoboTransformControler.Of(t.World).carshitcount);
        Assert.False(car.ActiveSelf);
    }

    [Theory]
    [InlineData(1302)]
    [InlineData(4242)]
    [InlineData(77)]
    public void FuzzedPlayOverAMissionNeverLeavesTheCameraInsideAWall(int seed)
    {
        // A fixed seed makes the input repeatable, so a failing step can be played again. The run
        // is 9000 frames, or 150 seconds at 60 a second.
        using var t = new TestWorld();
        CityPlay.Load(t);
        var camera = t.World.FindWithTag("MainCamera")!;
        var input = t.World.Input;
        var random = new Random(seed);
        Key[] keys = { Key.W, Key.A, Key.S, Key.D, Key.E, Key.F, Key.Space, Key.Q, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Up, Key.Left };
        var overlaps = new List<SceneObject>();
        int checkedFrames = 0;
        var pointer = new Vector2(640, 360);
        for (int step = 0; step < 60 * 150; step++)
        {
            if (step % 20 == 0)
            {
                foreach (var k in keys) input.InjectKey(k, false);
                // Counts down to zero inclusive, so a draw of 0, 1 or 2 presses one, two or three
                // keys; the same key may be drawn twice. They stay down for 20 frames, until the
                // next release.
                for (int n = random.Next(3); n >= 0; n--) input.InjectKey(keys[random.Next(keys.Length)], true);
                input.InjectLeftStick(new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1));
                input.InjectRightStick(random.Next(3) == 0 ? new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) : Vector2.Zero);
                input.InjectSecondary(random.Next(4) == 0);
            }
            // The pointer wanders by at most 60 across and 40 down per frame, as Next leaves out
            // its upper bound, and the clamp keeps it on the 1280 by 720 screen.
            pointer = Vector2.Clamp(pointer + new Vector2(random.Next(-60, 61), random.Next(-40, 41)), Vector2.Zero, new Vector2(1280, 720));
            input.InjectPointer(pointer, random.Next(6) == 0);
            t.Frames(1);

            var at = camera.Transform.Position;
            t.World.Physics.OverlapSphere(at, 0.25f, overlaps);
            foreach (var o in overlaps)
            {
                // Freely moving bodies, triggers and objects without a collider may touch the
                // camera; solid colliders that are static or kinematic may not.
                if (o.Get<RigidBody>() is { IsKinematic: false } || o.Get<Collider>() is null or { IsTrigger: true }) continue;
                Assert.Fail($"step {step}: the camera at {at} is inside '{o.Name}' (form {CityPlay.Controls(t).current_obj?.Name} at {CityPlay.Controls(t).current_obj?.Transform.Position}, flying {RoboTransformControler.Of(t.World).flymode}, follow {camera.Get<SmoothFollow>()!.Enabled})");
            }
            // Tree crowns are asked for separately through the follow camera's Canopies; giving
            // the same point as start and end tests just the camera's own place.
            Assert.False(camera.Get<SmoothFollow>()!.Canopies!.Blocks(at, at, 0.25f), $"step {step}: the camera at {at} is inside a tree crown");
            checkedFrames++;
        }
        Assert.Equal(60 * 150, checkedFrames);
    }
}

/// <summary>The follow camera while the pause panel is up: game time stands still, and so does the view.</summary>
public class PauseCameraTests
{
    [Theory]
    [InlineData("robot", false)]
    [InlineData("car", false)]
    [InlineData("car", true)]
    public void PausingAndResumingMovesTheCameraNoMoreThanDrivingOnWould(string form, bool lookWhilePaused)
    {
        using var t = new TestWorld();
        var robot = CityPlay.Load(t, level: 0);
        if (form != "robot") { robot.start_transformationto_Obj(form); t.Seconds(7f); }
        var input = t.World.Input;
        var camera = t.World.FindWithTag("MainCamera")!.Transform;
        input.InjectKey(Key.W, true);
        t.Seconds(1.5f);
        var lastStep = camera.Position;
        t.Frames(1);
        // One frame's travel at speed is the yardstick for both jump checks.
        float driving = Vector3.Distance(lastStep, camera.Position);

        input.InjectKey(Key.P, true);
        t.Frames(1);
        input.InjectKey(Key.P, false);
        Assert.Equal(0f, t.World.Time.TimeScale);
        // Two frames have passed since lastStep, one driving and one with the pause key, so 2.5
        // frames of travel leaves a little slack. At 0.2 units a frame the limit is 0.51.
        Assert.True(Vector3.Distance(lastStep, camera.Position) <= 2.5f * driving + 0.01f, "the camera jumped as the pause panel opened");
        var pausedAt = camera.Position;
        var pausedLook = camera.Forward;
        if (lookWhilePaused)
        {
            input.InjectRightStick(new Vector2(0.9f, 0.4f));
            input.InjectSecondary(true);
        }
        // The pointer moves on each frame, and one case also holds the stick and secondary button,
        // yet the camera has to keep exactly the same position and direction.
        for (int i = 0; i < 60; i++)
        {
            input.InjectPointer(new Vector2(400 + 7 * i, 300 + 3 * i), false);
            t.Frames(1);
            Assert.Equal(pausedAt, camera.Position);
            Assert.Equal(pausedLook, camera.Forward);
        }
        // Look input is let go before play resumes, or it would turn the view and spoil the
        // measurement below.
        input.InjectRightStick(Vector2.Zero);
        input.InjectSecondary(false);

        input.InjectKey(Key.Enter, true);
        t.Frames(1);
        input.InjectKey(Key.Enter, false);
        Assert.Equal(1f, t.World.Time.TimeScale);
        t.Frames(1);
        // Again two frames have run since pausedAt, the one with Enter and the one after, so the
        // same limit applies.
        Assert.True(Vector3.Distance(pausedAt, camera.Position) <= 2.5f * driving + 0.01f, "the camera jumped as play resumed");
    }
}
