/*
 * Checks what follows from a shot in the robot form: the hit counter, rocket contacts, the wreck a
 * car leaves, the rocket's launch and weapon switching. The tests build a TestWorld, load
 * RobotScene into it, call the form scripts directly in place of player input, then step frames or
 * seconds and read the results. The count itself lives on RoboTransformControler and rises at
 * once, while the counter text and the win dialog wait for a delayed refresh, so much of the
 * checking depends on how much time has been stepped.
 */
using System.Numerics;
using System.Reflection;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class HitCounterTests
{
    /// <summary>
    /// Makes a bare object with a tag and no model, collider or script; the tag is a parameter so
    /// that the rocket theory can also pass objects that must not count.
    /// </summary>
    private static SceneObject TrafficCar(World w, string tag = "TrafficCar")
    {
        var car = w.Create("traffic");
        car.Tag = tag;
        return car;
    }

    [Fact]
    public void TheCounterRefreshesSixSecondsAfterTheShotAndWinsAtTheTarget()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        for (int i = 0; i < 10; i++)
        {
            // Each round fires first and then reports a destroyed car, so the delayed refresh is
            // already pending when the count goes up.
            s.Robot.onfire();
            s.Hits.show_damgaecar(TrafficCar(t.World));
            t.Frames(1);
        }
        // The count is already 10 while the text still reads 0/10, because the text is only
        // rewritten at the refresh.
        Assert.Equal(10, RoboTransformControler.Of(t.World).carshitcount);
        Assert.Equal("0/10", s.Counter.Text);
        // At 60 frames a second the ten rounds take about 0.17 s, so this ends near 5.97 s after
        // the first shot, just before the refresh; the 0.3 s below carries the last shot past six
        // seconds as well.
        t.Seconds(5.8f);
        Assert.Equal("0/10", s.Counter.Text);
        Assert.False(s.Dialogs.diaCalled);
        t.Seconds(0.3f);
        Assert.Equal("10/10", s.Counter.Text);
        Assert.True(s.Dialogs.diaCalled);
    }

    [Fact]
    public void ACarDestroyedWithoutALaterShotCountsAtTheNextRefresh()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        s.Robot.onfirewithweaponsystem();
        // The car goes halfway through the wait: 3 s plus 3.1 s is 6.1 s after the only shot, and
        // the refresh reads the count as it stands then, not as it stood at the shot.
        t.Seconds(3f);
        s.Hits.show_damgaecar(TrafficCar(t.World));
        t.Seconds(3.1f);
        Assert.Equal("1/10", s.Counter.Text);
    }

    [Fact]
    public void WithATargetOfZeroTheFirstRefreshWins()
    {
        using var t = new TestWorld();
        // This level index gives a target of zero, as the 0/0 text below shows. It is set before
        // the scene loads so that the scene starts with it.
        GlobalScripts.Of(t.World).CurrLevelIndex = 12;
        var s = RobotScene.Load(t);
        s.Robot.onfire();
        t.Seconds(6.1f);
        Assert.True(s.Dialogs.diaCalled);
        Assert.Equal("0/0", s.Counter.Text);
    }

    [Theory]
    [InlineData("TrafficCar", 1)]
    [InlineData("Building", 0)]
    [InlineData("Untagged", 0)]
    public void ARocketCountsOnlyTrafficCars(string tag, int counted)
    {
        using var t = new TestWorld();
        RobotScene.Load(t);
        var rocket = t.World.Create("rocket").Add<RocketColisionChecker>();
        var other = TrafficCar(t.World, tag);
        // Gives the new rocket component a frame in the world before the contact reaches it.
        t.Frames(1);
        // The contact handler is not public, so it is called by reflection with a made-up contact,
        // which keeps physics out of the test. Renaming the handler makes the lookup return null
        // and the test fail here.
        typeof(RocketColisionChecker).GetMethod("OnContactBegin", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(rocket, new object[] { new Contact(rocket.SceneObject, other, Vector3.Zero, Vector3.UnitY) });
        Assert.Equal(counted, RoboTransformControler.Of(t.World).carshitcount);
        // A counted car is switched off by the hit, while an object with another tag stays active.
        Assert.Equal(counted == 0, other.ActiveSelf);
    }

    [Fact]
    public void ADestroyedCarLeavesAnExplosionAndAWreckWhosePartsBurstAndVanish()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        // Both templates are replaced by small named ones before the car is destroyed, so the
        // spawned objects can be found by name.
        s.Hits.bulletCarExplosion = new Template("boom", _ => { });
        s.Hits.dummyCar = new Template("wreck", root =>
        {
            root.World.Create("door", root);
            root.World.Create("wheel", root);
        });
        var car = TrafficCar(t.World);
        car.Transform.Position = new Vector3(5, Shiftbot.Kits.Street.Level, 5);
        s.Hits.show_damgaecar(car);
        t.Frames(1);
        Assert.NotNull(t.World.Find("boom"));
        var parts = new[] { "wreck", "door", "wheel" }.Select(n => t.World.Find(n)).ToList();
        // The wreck's children must have been cut loose from its root, and the root and both
        // children need a body of their own to fly apart.
        Assert.All(parts, p => { Assert.NotNull(p); Assert.Null(p!.Parent); Assert.NotNull(p.Get<RigidBody>()); });
        t.Seconds(2.1f);
        Assert.All(new[] { "wreck", "door", "wheel" }, n => Assert.Null(t.World.Find(n)));
    }

    [Fact]
    public void ARocketLeavesTheNozzleAlongItsForward()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var nozzle = s.Form("robo").FindChild("rocketnozzle")!;
        var launcher = nozzle.Add(new Rocketbombing
        {
            muzzlePoint = nozzle.Transform,
            speed = 100,
            bullet = new Template("rocket", r => r.Add(new RigidBody { UseGravity = false })),
        });
        // A yaw of 90 degrees turns forward from +Z to +X, so the launch speed of 100 must show up
        // in the X velocity. Firing along a fixed world axis would fail here.
        s.Form("robo").Transform.EulerAngles = new Vector3(0, 90, 0);
        s.Robot.onfire();
        var rocket = t.World.Find("rocket")!;
        Assert.Equal(100f, rocket.Get<RigidBody>()!.Velocity.X, 2);
        // No frame has run since the shot, so the trigger is read before an animation can use it
        // up.
        Assert.True(s.Form("robo").Get<Animator>()!.IsTriggerSet("fireplay"));
    }

    [Fact]
    public void SixSwitchesReturnToTheFirstWeaponAndVehiclesKeepTheRobotsModels()
    {
        using var t = new TestWorld();
        var s = RobotScene.Load(t);
        var models = Enumerable.Range(0, 6).Select(i => t.World.Create("gun" + i)).ToList();
        var sprites = Enumerable.Range(0, 6).Select(i => new Sprite(new Texture(1, 1), 0, 0, 1, 1, Vector2.Zero) { Name = "w" + i }).ToList();
        var button = t.World.Create("weaponbutton");
        var image = button.Add<UiImage>();
        s.Weapons.roboweaponlist = models;
        s.Weapons.images = sprites;
        s.Weapons.weaponsbuttons = button;
        s.Weapons.changeweaponsystem();
        Assert.Equal(1, s.Weapons.CurrentWeapon);
        // The models all start active, so this also shows that a switch hides the other five and
        // not just the previous one.
        Assert.Equal(new[] { false, true, false, false, false, false }, models.Select(m => m.ActiveSelf));
        // One switch led to index 1; five more go 2, 3, 4, 5 and wrap to 0.
        for (int i = 0; i < 5; i++) s.Weapons.changeweaponsystem();
        Assert.Equal(0, s.Weapons.CurrentWeapon);
        Assert.Same(sprites[0], image.Sprite);

        // As a car the switch still moves the button's picture on to index 1, but the robot's
        // models keep the state they had, with model 0 shown.
        s.TransformTo(t, "car");
        s.Weapons.changeweaponsystem();
        Assert.Same(sprites[1], image.Sprite);
        Assert.True(models[0].ActiveSelf);
        Assert.False(models[1].ActiveSelf);
    }
}
