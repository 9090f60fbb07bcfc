/*
 * Checks four small scene components, each in its own TestWorld with just the objects it needs: a
 * spinning bike wheel, a civilian's run speed, the transformation animation switch and an object
 * that faces the player. Each test builds its scene in LoadScene, sets an input, steps the world
 * where needed and reads the resulting transform or animator value.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Tests;

public class SmallActorTests
{
    /// <summary>
    /// Goes through reflection to set CurrentSpeed directly, so a case can name an exact speed
    /// instead of driving the bike up to it.
    /// </summary>
    private static void SetSpeed(BikeController bike, float speed) =>
        typeof(BikeController).GetProperty(nameof(BikeController.CurrentSpeed))!.SetValue(bike, speed);

    /// <summary>
    /// The angle is time × 3 × speed: 0.1 × 3 × -10 gives -3 degrees, which wraps to 357.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 6f)]      // 0.1 s × 3 × 20
    [InlineData(-10f, 357f)]
    public void WheelSpinsAboutItsOwnXWithTheBikesSpeed(float speed, float expectedX)
    {
        using var t = new TestWorld();
        BikeController bike = null!;
        SceneObject wheel = null!;
        t.LoadScene(w =>
        {
            var body = w.Create("bike");
            // The body is turned 90 degrees so that a spin about a world axis would differ from
            // one about the wheel's own X.
            body.Transform.EulerAngles = new Vector3(0, 90, 0);
            // The controller is disabled to keep its own update from replacing the speed set
            // below.
            bike = body.Add(new BikeController { Enabled = false });
            wheel = w.Create("wheel", body);
            wheel.Add(new Transformback_Tire { bikeScript = bike });
        });
        SetSpeed(bike, speed);
        t.World.Step(0.1f);
        // The tiny offset keeps a rounding error just below 0 from wrapping to almost 360 and
        // failing the zero-speed case.
        Assert.Equal(expectedX, MathUtil.Wrap360(wheel.Transform.LocalEulerAngles.X + 1e-4f), 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(0, wheel.Transform.LocalEulerAngles.Y), 2);
    }

    /// <summary>
    /// Speeds 0, 1 and 2 map to 0, 1 and -1; 3 and -1 are outside that choice and leave the
    /// animator's value alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    [InlineData(3, 0.5f)]
    [InlineData(-1, 0.5f)]
    public void RunSpeedFollowsTheChosenSpeed(int speed, float runspeed)
    {
        using var t = new TestWorld();
        Animator anim = null!;
        t.LoadScene(w =>
        {
            var civilian = w.Create("civilian");
            anim = civilian.Add<Animator>();
            // Starts at 0.5, which no valid choice produces, so an untouched value can be told
            // from a written one.
            anim.SetFloat("runspeed", 0.5f);
            civilian.Add(new animationchecker { speed = speed });
        });
        t.Frames(1);
        Assert.Equal(runspeed, anim.GetFloat("runspeed"));
    }

    [Fact]
    public void TransformationAnimationSwitchesStart()
    {
        using var t = new TestWorld();
        Tranformationplayer player = null!;
        Animator anim = null!;
        t.LoadScene(w =>
        {
            var robot = w.Create("Animrobot");
            anim = robot.Add<Animator>();
            player = robot.Add<Tranformationplayer>();
        });
        // The test never assigns anim, so the component must have picked up the Animator on its
        // own object during loading.
        Assert.Same(anim, player.anim);
        player.play_transformation();
        Assert.True(anim.GetBool("start"));
        player.off_transformation();
        Assert.False(anim.GetBool("start"));
    }

    [Fact]
    public void LookatFacesThePlayerEveryFrame()
    {
        using var t = new TestWorld();
        SceneObject watcher = null!, player = null!;
        t.LoadScene(w =>
        {
            player = w.Create("player");
            player.Transform.Position = new Vector3(10, 0, 0);
            watcher = w.Create("watcher");
            watcher.Add(new Lookat { player = player });
        });
        // Checked before any further frame: loading alone must already have turned the watcher
        // towards +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, watcher.Transform.Forward) < 1e-4f);
        player.Transform.Position = new Vector3(0, 0, -5);
        t.Frames(1);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, watcher.Transform.Forward) < 1e-4f);
    }
}
