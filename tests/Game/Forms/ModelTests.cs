/*
 * Checks the built models of the game: player forms, wheels, robots, civilians, effects and road
 * cars. The tests spawn a template in a TestWorld, drive it by moving its transform or setting
 * animator parameters, step time, and read part transforms, mesh bounds or component state. Parts
 * are looked up by name, so renaming a part in a model breaks the tests that use it. ModelBounds
 * supplies the drawn size wherever ground height or length matters.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.City;
using Shiftbot.Game.Forms;

namespace Shiftbot.Game.Tests;

public sealed class FormModelTests
{
    /// <summary>
    /// The object is created inside the scene callback and handed out through the captured
    /// variable, which works because LoadScene has run the callback by the time it returns.
    /// </summary>
    private static SceneObject Spawn(TestWorld tw, Template template, Vector3 at = default)
    {
        SceneObject obj = null!;
        tw.LoadScene(w => obj = w.Instantiate(template, at, Quaternion.Identity), "models " + template.Name);
        return obj;
    }

    /// <summary>
    /// The last column is the height of the lowest drawn point when the form stands at the origin.
    /// NaN marks the flying forms, for which the ground checks are skipped.
    /// </summary>
    [Theory]
    [InlineData(0, "robo", -2f)]
    [InlineData(1, "car", 0f)]
    [InlineData(2, "bike", 0f)]
    [InlineData(3, "helicopter", float.NaN)]
    [InlineData(4, "plane", float.NaN)]
    public void EveryFormIsNamedAndHasItsNozzleInFrontFacingForward(int index, string name, float soles)
    {
        using var tw = new TestWorld();
        Assert.Equal(name, FormModels.Names[index]);
        var form = Spawn(tw, FormModels.Templates[index]);
        Assert.Equal(name, form.Name);

        var nozzle = form.FindChild(FormModels.NozzleName);
        Assert.NotNull(nozzle);
        var (min, max) = ModelBounds.Of(form);
        var centre = (min + max) / 2f;
        // The form is spawned unrotated, so its front is +Z and the nozzle must lie at least half
        // a unit ahead of the middle of its drawn box.
        Assert.True(nozzle!.Transform.Position.Z > centre.Z + 0.5f, $"nozzle at {nozzle.Transform.Position}, centre {centre}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, nozzle.Transform.Forward) < 1e-4f);
        Assert.InRange(nozzle.Transform.Position.Y, min.Y, max.Y);
        Assert.True(form.GetAllInChildren<MeshRenderer>().Count >= 4);
        if (float.IsNaN(soles)) return;
        Assert.Equal(soles, min.Y, 2);
        // The ground offset is the lowest point with its sign turned: the robot's soles at -2 need
        // an offset of 2 to stand on the ground.
        Assert.Equal(soles, -FormModels.GroundOffset(name));
    }

    [Theory]
    [InlineData(0, "torso,head,visor,arm_L,arm_R,leg_L,leg_R,pod_L,pod_R")]
    [InlineData(1, "body,cabin,lights,wheel_FL,wheel_FR,wheel_RL,wheel_RR")]
    [InlineData(2, "frame,lights,wheel_front,wheel_rear")]
    [InlineData(3, "body,tail,canopy,mainrotor,tailrotor")]
    [InlineData(4, "fuselage,wings,tail,canopy,propeller")]
    public void FormsHaveSeparateVisibleParts(int index, string parts)
    {
        using var tw = new TestWorld();
        var form = Spawn(tw, FormModels.Templates[index]);
        foreach (var part in parts.Split(','))
        {
            // The search goes below direct children, so a part may hang from another part, but it
            // must carry a renderer of its own to be seen and moved alone.
            var obj = form.FindDescendant(part);
            Assert.True(obj != null, $"{form.Name} lacks {part}");
            Assert.NotNull(obj!.Get<MeshRenderer>());
        }
    }

    [Theory]
    [InlineData(3, "mainrotor")]
    [InlineData(3, "tailrotor")]
    [InlineData(4, "propeller")]
    public void RotorsSpin(int index, string rotor)
    {
        using var tw = new TestWorld();
        var part = Spawn(tw, FormModels.Templates[index]).FindDescendant(rotor)!.Transform;
        var before = part.LocalRotation;
        tw.Frames(5);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // below 0.999 means a turn of more than about 5 degrees. The absolute value is needed
        // because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(before, part.LocalRotation)) < 0.999f);
    }
}

public sealed class WheelSpinTests
{
    [Theory]
    [InlineData(0f, 0f, 0.05f, 1)]    // forward: turns forward
    [InlineData(0f, 0f, -0.05f, -1)]  // backward: turns back
    [InlineData(0.05f, 0f, 0f, 0)]    // sliding sideways: no turn
    [InlineData(0f, 0f, 0f, 0)]       // standing
    [InlineData(0f, 0f, 40f, 0)]      // placed somewhere else: no turn
    public void WheelsRollByTheDistanceTheCarMoved(float dx, float dy, float dz, int sign)
    {
        using var tw = new TestWorld();
        SceneObject car = null!;
        tw.LoadScene(w => car = w.Instantiate(CarModel.Template, Vector3.Zero, Quaternion.Identity));
        var spin = car.Get<WheelSpin>()!;
        var wheel = car.FindChild("wheel_FL")!.Transform;
        // One frame at rest lets the wheel script start from the car's first position before the
        // steps are counted.
        tw.Frames(1);
        for (int i = 0; i < 10; i++)
        {
            car.Transform.Position += new Vector3(dx, dy, dz);
            tw.Frames(1);
        }
        if (sign == 0)
        {
            Assert.Equal(0f, spin.Angle);
            return;
        }
        // Ten steps of 0.05 make 0.5 units, and distance over radius is the turn in radians. With
        // a radius of 0.4 that would be 1.25 rad or 71.6 degrees forward, and 288.4 after wrapping
        // when going backward.
        float expected = MathUtil.Wrap360(sign * 0.5f / CarModel.WheelRadius * MathUtil.Rad2Deg);
        Assert.Equal(expected, spin.Angle, 2);
        // the top of a wheel rolling forward moves forward
        var top = Vector3.Transform(Vector3.UnitY, wheel.LocalRotation);
        Assert.Equal(sign, MathF.Sign(top.Z));
    }

    [Fact]
    public void TrafficCarWheelsFollowATurnedCar()
    {
        using var tw = new TestWorld();
        SceneObject car = null!;
        // Turned by 90 degrees the car faces +X, so the steps along X below are forward travel. A
        // script that looked only at world Z would see no movement.
        tw.LoadScene(w => car = w.Instantiate(TrafficCarModel.Templates[0], Vector3.Zero, MathUtil.Euler(0, 90, 0)));
        tw.Frames(1);
        for (int i = 0; i < 10; i++) { car.Transform.Position += new Vector3(0.05f, 0, 0); tw.Frames(1); }
        // The angle is wrapped to 0 to 360, so a small backward roll would appear above 180 and
        // fail.
        Assert.True(car.Get<WheelSpin>()!.Angle is > 1f and < 180f);
    }
}

public sealed class RobotAnimationTests
{
    private static (SceneObject Robot, Animator Animator) Robot(TestWorld tw)
    {
        SceneObject robot = null!;
        tw.LoadScene(w => robot = w.Instantiate(RobotModel.Template, Vector3.Zero, Quaternion.Identity));
        return (robot, robot.Get<Animator>()!);
    }

    /// <summary>
    /// Euler angles may be read as 350 where -10 is meant; taking the difference from zero gives a
    /// signed angle, so swings to either side can be compared.
    /// </summary>
    private static float Pitch(SceneObject root, string part) => MathUtil.DeltaAngle(0, root.FindDescendant(part)!.Transform.LocalEulerAngles.X);
    private static float Roll(SceneObject root, string part) => MathUtil.DeltaAngle(0, root.FindDescendant(part)!.Transform.LocalEulerAngles.Z);

    /// <summary>
    /// Both stick positions have length 1, since 0.6 squared plus 0.8 squared is 1, so the diagonal
    /// must swing the legs as far as full forward.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.6f, -0.8f)]
    public void TheStickWalksTheLegsInOppositeSwings(float h, float v)
    {
        using var tw = new TestWorld();
        var (robot, animator) = Robot(tw);
        animator.SetFloat("horizontal", h);
        animator.SetFloat("vertical", v);
        float most = 0f;
        for (int i = 0; i < 90; i++)
        {
            tw.Frames(1);
            float l = Pitch(robot, RobotModel.LegLeft), r = Pitch(robot, RobotModel.LegRight);
            Assert.Equal(-l, r, 2);
            most = MathF.Max(most, MathF.Abs(l));
            // An arm swings against the leg on its own side. Within one degree of the middle the
            // signs are unreliable, so those frames are let through.
            Assert.True(MathF.Sign(Pitch(robot, RobotModel.ArmLeft)) != MathF.Sign(l) || MathF.Abs(l) < 1f);
        }
        // Only the largest swing over the 90 frames is held to a range, as single frames pass
        // through zero.
        Assert.InRange(most, 25f, 35f);
    }

    [Fact]
    public void StandingStillKeepsTheLimbsAtRest()
    {
        using var tw = new TestWorld();
        var (robot, animator) = Robot(tw);
        // The robot walks first, so that the limbs really have to come back from a swing; a robot
        // that had never moved would pass without proving anything.
        animator.SetFloat("vertical", 1f);
        tw.Frames(40);
        animator.SetFloat("vertical", 0f);
        tw.Frames(30);
        Assert.Equal(0f, Pitch(robot, RobotModel.LegLeft), 2);
        Assert.Equal(0f, Pitch(robot, RobotModel.ArmRight), 2);
    }

    [Fact]
    public void FlyingSpreadsTheArmsAndKeepsTheLegsTogether()
    {
        using var tw = new TestWorld();
        var (robot, animator) = Robot(tw);
        // The stick stays forward while flying, so walking legs would show up as opposite pitches
        // in the comparison below.
        animator.SetFloat("vertical", 1f);
        animator.SetBool("flymode", true);
        tw.Frames(60);
        Assert.Equal(-78f, Roll(robot, RobotModel.ArmLeft), 1);
        Assert.Equal(78f, Roll(robot, RobotModel.ArmRight), 1);
        Assert.Equal(Pitch(robot, RobotModel.LegLeft), Pitch(robot, RobotModel.LegRight), 2);
        animator.SetBool("flymode", false);
        // The stick is released together with flying, so the robot returns to standing and not to
        // walking.
        animator.SetFloat("vertical", 0f);
        tw.Frames(60);
        Assert.Equal(0f, Roll(robot, RobotModel.ArmLeft), 1);
    }

    [Fact]
    public void AShotKicksTheTorsoBackAndSettles()
    {
        using var tw = new TestWorld();
        var (robot, animator) = Robot(tw);
        animator.SetTrigger("fireplay");
        tw.Frames(1);
        // One frame must both use up the trigger and show the kick. A trigger left set would start
        // the kick again.
        Assert.False(animator.IsTriggerSet("fireplay"));
        Assert.True(Pitch(robot, RobotModel.Torso) < -5f);
        tw.Frames(30);
        Assert.Equal(0f, Pitch(robot, RobotModel.Torso), 2);
    }

    [Fact]
    public void TheTransformationRobotSpinsAndUnfoldsWhileStartIsSet()
    {
        using var tw = new TestWorld();
        SceneObject robot = null!;
        tw.LoadScene(w => robot = w.Instantiate(TransformationRobotModel.Template, Vector3.Zero, Quaternion.Identity));
        var show = robot.Get<TransformationRobotAnimation>()!;
        var panel = robot.FindDescendant(TransformationRobotModel.PanelPrefix + "0")!.Transform;
        var rest = panel.LocalPosition;
        tw.Frames(10);
        // Without the start flag the progress must be exactly zero, not merely small.
        Assert.Equal(0f, show.Progress);

        robot.Get<Animator>()!.SetBool("start", true);
        // Long enough for the unfolding to finish, and the exact 1 below shows that progress stops
        // there.
        tw.Seconds(4.5f);
        Assert.Equal(1f, show.Progress);
        Assert.True(Vector3.Distance(rest, panel.LocalPosition) > 1f);
        float angle = show.SpinAngle;
        // The spin goes on after the unfolding has ended, so one more frame must change the angle.
        tw.Frames(1);
        Assert.NotEqual(angle, show.SpinAngle);

        robot.Get<Animator>()!.SetBool("start", false);
        tw.Seconds(3f);
        Assert.Equal(0f, show.Progress);
        Assert.True(Vector3.Distance(rest, panel.LocalPosition) < 1e-3f);

        // hidden in the middle of the show, it comes back in its pose
        robot.Get<Animator>()!.SetBool("start", true);
        tw.Seconds(2f);
        robot.SetActive(false);
        // The flag is cleared while the robot is hidden, when its animation gets no frames to fold
        // back in.
        robot.Get<Animator>()!.SetBool("start", false);
        robot.SetActive(true);
        tw.Frames(1);
        // A single frame has run since it was shown again, so a value this near zero means the
        // half-finished pose was dropped and not slowly folded away.
        Assert.True(show.Progress < 0.05f);
    }

    [Fact]
    public void TheTransformationRobotStandsOnTheSameGroundAsTheRobot()
    {
        using var tw = new TestWorld();
        SceneObject robot = null!, big = null!;
        tw.LoadScene(w =>
        {
            robot = w.Instantiate(RobotModel.Template, Vector3.Zero, Quaternion.Identity);
            big = w.Instantiate(TransformationRobotModel.Template, new Vector3(10, 0, 0), Quaternion.Identity);
        });
        var small = ModelBounds.Of(robot);
        var large = ModelBounds.Of(big);
        // Zero decimals compares the two ground heights rounded to whole units, so small
        // differences between the models are accepted.
        Assert.Equal(small.Min.Y, large.Min.Y, 0);
        Assert.True(large.Max.Y - large.Min.Y > 1.3f * (small.Max.Y - small.Min.Y));
    }
}

public sealed class CivilianWalkTests
{
    [Fact]
    public void ACivilianSwingsItsLegsWhileWalkingAndStandsStraightWhenStopped()
    {
        using var tw = new TestWorld();
        SceneObject civilian = null!;
        tw.LoadScene(w =>
        {
            var path = w.Create("path");
            // The path has one point, 3 units ahead. At 1.2 units a second the walk lasts about
            // 2.5 s, so the first 60 frames fall within it and the 3 s after them reach past its
            // end.
            w.Create("a", path).Transform.Position = new Vector3(0, 0, 3);
            civilian = w.Instantiate(CivilianModel.Templates[0], Vector3.Zero, Quaternion.Identity);
            civilian.Add(new CharterScript { speed = 1.2f, pathsGiven = path });
        });
        var leg = civilian.FindChild("leg_L")!.Transform;
        float most = 0f;
        // Keeps the widest swing seen, because the leg could be passing through zero in the last
        // frame.
        for (int i = 0; i < 60; i++) { tw.Frames(1); most = MathF.Max(most, MathF.Abs(MathUtil.DeltaAngle(0, leg.LocalEulerAngles.X))); }
        Assert.True(most > 15f, $"swing {most}");
        tw.Seconds(3f);
        Assert.Equal(0f, MathUtil.DeltaAngle(0, leg.LocalEulerAngles.X), 1);
    }
}

public sealed class EffectModelTests
{
    /// <summary>
    /// Pairs a template's name with the time after which its copy should be gone. Plain names keep
    /// the test cases readable, and ByName turns them back into templates.
    /// </summary>
    public static TheoryData<string, float> RunTimeCopies => new()
    {
        { ExplosionModel.Name, ExplosionModel.LifetimeSeconds },
        { RocketModel.Name, RocketModel.LifetimeSeconds },
        { WreckModel.Name, WreckModel.LifetimeSeconds },
        { TransformBurstModel.Name, TransformBurstModel.Period },
    };

    /// <summary>
    /// The last arm takes any other name, so a new entry in the list above needs its own arm or it
    /// will be tested as the burst.
    /// </summary>
    private static Template ByName(string name) => name switch
    {
        ExplosionModel.Name => ExplosionModel.Template,
        RocketModel.Name => RocketModel.Template,
        WreckModel.Name => WreckModel.Template,
        _ => TransformBurstModel.OneShotTemplate,
    };

    [Theory]
    [MemberData(nameof(RunTimeCopies))]
    public void RunTimeCopiesRemoveThemselves(string name, float lifetime)
    {
        using var tw = new TestWorld();
        tw.LoadScene(_ => { });
        var copy = tw.World.Instantiate(ByName(name), new Vector3(0, Shiftbot.Kits.Street.Level, 0), Quaternion.Identity);
        // Checks both sides of the moment of removal: still there 0.1 s before the lifetime ends,
        // gone 0.1 s after it.
        tw.Seconds(lifetime - 0.1f);
        Assert.False(copy.IsDestroyed);
        tw.Seconds(0.2f);
        Assert.True(copy.IsDestroyed);
        Assert.Null(tw.World.Find(name));
    }

    [Fact]
    public void TheExplosionFlashesAndFadesWithinASecond()
    {
        using var tw = new TestWorld();
        SceneObject boom = null!;
        tw.LoadScene(w => boom = w.Instantiate(ExplosionModel.Template, Vector3.Zero, Quaternion.Identity));
        // Single throws unless the explosion has exactly one light, so adding another means
        // changing this test.
        var flash = boom.GetAllInChildren<Light>().Single();
        var fire = boom.FindDescendant("fireball")!;
        Assert.True(flash.Enabled && flash.Intensity > 3f);
        float small = fire.Transform.LocalScale.X;
        tw.Seconds(0.4f);
        Assert.True(fire.Transform.LocalScale.X > small * 3f);
        // This brings the total to 1.2 s, by which time the light must be disabled and the
        // fireball hidden.
        tw.Seconds(0.8f);
        Assert.False(flash.Enabled);
        Assert.False(fire.ActiveSelf);
    }

    [Fact]
    public void ThePreparedBurstPulsesAgainEachTimeItIsShown()
    {
        using var tw = new TestWorld();
        SceneObject burst = null!;
        tw.LoadScene(w => burst = w.Instantiate(TransformBurstModel.Template, Vector3.Zero, Quaternion.Identity));
        var pulse = burst.Get<BurstAnimation>()!;
        tw.Seconds(1f);
        // After one second the phase is about 1, so it runs in seconds from the moment the burst
        // is shown.
        Assert.InRange(pulse.Phase, 0.9f, 1.1f);
        burst.SetActive(false);
        burst.SetActive(true);
        // No frame is stepped after showing it again, so the restart has to happen on activation
        // itself.
        Assert.Equal(0f, pulse.Phase);
        tw.Seconds(3f);
        // The prepared burst is meant to be hidden and shown again, so unlike the one-shot copy it
        // must outlive its pulse.
        Assert.False(burst.IsDestroyed);
    }

    [Fact]
    public void TheWreckIsFiveToEightLooseDrawnPartsUnderAnEmptyRoot()
    {
        using var tw = new TestWorld();
        SceneObject wreck = null!;
        tw.LoadScene(w => wreck = w.Instantiate(WreckModel.Template, Vector3.Zero, Quaternion.Identity));
        Assert.Null(wreck.Get<MeshRenderer>());
        Assert.InRange(wreck.Children.Count, 5, 8);
        // The parts have no children of their own, so cutting the root's direct children loose
        // takes the whole wreck apart.
        Assert.All(wreck.Children, part => { Assert.NotNull(part.Get<MeshRenderer>()); Assert.Empty(part.Children); });
        Assert.Equal(0f, ModelBounds.Of(wreck).Min.Y, 1);
    }

    [Fact]
    public void TheRocketIsAWeightlessFastBodyPointingForward()
    {
        using var tw = new TestWorld();
        SceneObject rocket = null!;
        tw.LoadScene(w => rocket = w.Instantiate(RocketModel.Template, Vector3.Zero, Quaternion.Identity));
        var body = rocket.Get<RigidBody>()!;
        Assert.False(body.UseGravity);
        Assert.True(body.ContinuousCollision);
        Assert.NotNull(rocket.Get<SphereCollider>());
        var (min, max) = ModelBounds.Of(rocket);
        // The body reaches further ahead of its origin than behind it, and the exhaust sits on the
        // rear side, which fixes +Z as the flight direction.
        Assert.True(max.Z > 0.7f && min.Z < -0.5f);
        Assert.True(rocket.FindChild("exhaust")!.Transform.LocalPosition.Z < 0f);
    }
}

public sealed class RoadCarModelTests
{
    [Fact]
    public void TrafficCarsComeInSeveralPaintsAndBodiesTaggedWithColliders()
    {
        using var tw = new TestWorld();
        var cars = new List<SceneObject>();
        tw.LoadScene(w =>
        {
            for (int i = 0; i < TrafficCarModel.Templates.Count; i++)
                cars.Add(w.Instantiate(TrafficCarModel.Templates[i], new Vector3(i * 10, 0, 0), Quaternion.Identity));
        });
        Assert.Equal(TrafficCarModel.Templates.Count, TrafficCarModel.Templates.Select(t => t.Name).Distinct().Count());
        // Template names are read as pieces joined by underscores. The second and third pieces
        // must take at least two and four different values, and a name with fewer than three
        // pieces would throw here.
        Assert.True(TrafficCarModel.Templates.Select(t => t.Name.Split('_')[1]).Distinct().Count() >= 2);
        Assert.True(TrafficCarModel.Templates.Select(t => t.Name.Split('_')[2]).Distinct().Count() >= 4);
        foreach (var car in cars)
        {
            Assert.Equal("TrafficCar", car.Tag);
            var box = car.Get<BoxCollider>()!;
            var (min, max) = ModelBounds.Of(car);
            // A traffic car's origin lies on the ground, so its lowest drawn point must be at
            // height zero.
            Assert.Equal(0f, min.Y, 2);
            Assert.True(box.Size.Z > 3f && box.Center.Y > 0.5f);
            Assert.True(max.Z - car.Transform.Position.Z > 1.5f);
        }
    }

    [Fact]
    public void ThePoliceLightBarGlowsExactlyWhileItsLightIsOn()
    {
        using var tw = new TestWorld();
        SceneObject police = null!;
        tw.LoadScene(w => police = w.Instantiate(PoliceCarModel.Template, Vector3.Zero, Quaternion.Identity));
        var lights = police.Get<PoliceLights>()!;
        Assert.NotEmpty(lights.policeAudioClips);
        Assert.True(lights.policeAudioSource!.IsPlaying);
        var red = police.FindChild(PoliceCarModel.RedLens)!.Get<MeshRenderer>()!;
        var blue = police.FindChild(PoliceCarModel.BlueLens)!.Get<MeshRenderer>()!;
        // The comparisons in the loop would also hold if both lamps stayed dark, so these flags
        // make sure each colour was lit at least once.
        bool redSeen = false, blueSeen = false;
        for (int i = 0; i < 40; i++)
        {
            tw.Frames(1);
            // Checked in each frame, so a lens that lags its lamp by even one frame fails at the
            // change.
            Assert.Equal(lights.RedLights[0].Enabled, red.Emission > 0.5f);
            Assert.Equal(lights.BlueLights[0].Enabled, blue.Emission > 0.5f);
            redSeen |= lights.RedLights[0].Enabled;
            blueSeen |= lights.BlueLights[0].Enabled;
        }
        Assert.True(redSeen && blueSeen);
        Assert.Equal(LightKind.Point, lights.RedLights[0].Kind);
    }
}
