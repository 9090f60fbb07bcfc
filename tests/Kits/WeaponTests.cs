/*
 * Fires launchers in a simulated world and checks rate, ammunition, projectiles, homing and the
 * damage done to cars. A typical test places a target with TargetCar, adds a WeaponLauncher
 * through Launcher(), calls Fire and steps frames until the shot has landed. Damage ends up in the
 * target's DamageManager, which hides a destroyed car. Where a test counts notifications,
 * Controls() must come first, so that the recorder exists when shots and kills are reported.
 * Timing relies on 60 frames making one second.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Weapons;

namespace Shiftbot.Kits.Tests;

/// <summary>Stands in for the game's hit handler on the "controls" object.</summary>
public sealed class ControlsRecorder : Component, IWeaponShotListener, ICarDestroyedListener
{
    /// <summary>
    /// Counts notifications, not trigger pulls: a shot with a flash and three projectiles adds 4.
    /// </summary>
    public int Shots;
    public readonly List<SceneObject> Destroyed = new();
#pragma warning disable IDE1006 // the game's handler names
    public void onfirewithweaponsystem() => Shots++;
    public void show_damgaecar(SceneObject car) => Destroyed.Add(car);
#pragma warning restore IDE1006
}

public sealed class WeaponTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets both the name and the tag, so the object is found by either.
    /// </summary>
    private ControlsRecorder Controls()
    {
        var obj = _w.World.Create("controls");
        obj.Tag = "controls";
        return obj.Add(new ControlsRecorder());
    }

    /// <summary>
    /// The pose is set before the component is added, so the launcher never exists at the wrong
    /// place. Yaw 0 fires along +Z, where the tests put their targets.
    /// </summary>
    private WeaponLauncher Launcher(WeaponLauncher launcher, Vector3? at = null, float yaw = 0f)
    {
        var obj = _w.World.Create("launcher");
        obj.Transform.Position = at ?? new Vector3(0, TestWorld.Street + 1, 0);
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return obj.Add(launcher);
    }

    /// <summary>
    /// Acts like a held trigger: Fire is called before every frame, and the launcher itself has to
    /// ignore the calls that come too early or during a reload.
    /// </summary>
    private void FireFor(WeaponLauncher launcher, int frames)
    {
        for (int i = 0; i < frames; i++) { launcher.Fire(); _w.Frames(1); }
    }

    /// <summary>
    /// One second of held fire. The first shot leaves at once, which is why 0.5 a second still
    /// gives 1. The large magazine keeps reloads out of the count.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(12f, 12)]
    [InlineData(60f, 60)]
    [InlineData(200f, 60)]  // never more than one shot a frame
    [InlineData(0.5f, 1)]
    public void FiresNoFasterThanItsRate(float rate, int expected)
    {
        var gun = Launcher(new WeaponLauncher { FireRate = rate, MagazineSize = 1000, Spread = 0 });
        FireFor(gun, 60);
        Assert.Equal(expected, gun.ShotsFired);
    }

    /// <summary>
    /// Seven rounds in total. The first 3 empty the magazine, the reload takes 3 of the 4 in
    /// reserve, and the last reload finds only 1.
    /// </summary>
    [Fact]
    public void AnEmptyMagazineReloadsFromTheReserveAndThenRunsDry()
    {
        var gun = Launcher(new WeaponLauncher { FireRate = 60, MagazineSize = 3, ReserveAmmo = 4, ReloadTime = 1f });
        FireFor(gun, 10);
        Assert.Equal(3, gun.ShotsFired);
        Assert.True(gun.IsReloading);
        FireFor(gun, 50);                 // 1 s after the last shot: still reloading at frame 59
        Assert.Equal(3, gun.ShotsFired);
        FireFor(gun, 20);
        Assert.Equal(6, gun.ShotsFired);
        // The magazine is empty again and the last round is still in reserve, because the second
        // reload is not finished.
        Assert.Equal((0, 1), (gun.Ammo, gun.Reserve));
        FireFor(gun, 200);
        Assert.Equal(7, gun.ShotsFired);
        Assert.Equal((0, 0), (gun.Ammo, gun.Reserve));
        // With nothing left in reserve, no further reload may start, or the gun would seem busy
        // for ever.
        Assert.False(gun.IsReloading);
    }

    [Fact]
    public void AManualReloadTopsUpAHalfEmptyMagazine()
    {
        var gun = Launcher(new WeaponLauncher { FireRate = 60, MagazineSize = 5, ReloadTime = 0.5f });
        FireFor(gun, 2);
        gun.Reload();
        // These ten calls fall in the first sixth of a second of a half-second reload, so none may
        // fire, although 3 rounds are still in the magazine.
        FireFor(gun, 10);
        Assert.Equal(2, gun.ShotsFired);
        _w.Seconds(0.5f);
        Assert.Equal(5, gun.Ammo);
    }

    /// <summary>
    /// Calls per shot are the projectiles plus one if there is a flash. With a flash and 3
    /// projectiles, ten shots make 40 calls.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(true, 3, 4)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 4, 4)]
    public void TellsTheControlsOnceForTheFlashAndOncePerProjectile(bool flash, int perShot, int callsPerShot)
    {
        var controls = Controls();
        var gun = Launcher(new WeaponLauncher
        {
            FireRate = 10,
            ProjectilesPerShot = perShot,
            MuzzleFlash = flash ? WeaponLooks.Flash("flash", Color.Yellow, 0.5f, 3f) : null,
        });
        FireFor(gun, 60);
        Assert.Equal(10, gun.ShotsFired);
        Assert.Equal(10 * perShot, gun.ProjectilesLaunched);
        Assert.Equal(10 * callsPerShot, controls.Shots);
    }

    [Fact]
    public void FiresWithoutAControlsObjectAndFlashesAndProjectilesGoAway()
    {
        var gun = Launcher(new WeaponLauncher { FireRate = 10, ProjectilesPerShot = 2, ProjectileLifetime = 5f, MuzzleFlash = WeaponLooks.Flash("flash", Color.Yellow, 0.5f, 3f) });
        gun.Transform.EulerAngles = new Vector3(-30, 0, 0); // up into the empty sky
        FireFor(gun, 60);
        // Ten shots of two projectiles: nothing is in their way and none is older than a second,
        // so all 20 still fly.
        Assert.Equal(20, _w.World.FindObjectsOfType<Projectile>().Count);
        // The last shot left about a tenth of a second ago, so a flash has to be gone within that
        // time.
        Assert.DoesNotContain(_w.World.Objects, o => o.Name == "flash" && o.ActiveInHierarchy);
        // Longer than the lifetime of 5, so even the youngest projectile has expired.
        _w.Seconds(5.1f);
        Assert.Empty(_w.World.FindObjectsOfType<Projectile>());
        Assert.DoesNotContain(_w.World.Log.Tail(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AShotThatHitsDamagesOnlyWhatItHits()
    {
        Controls();
        var target = _w.TargetCar(new Vector3(0, TestWorld.Street, 20));
        var aside = _w.TargetCar(new Vector3(8, TestWorld.Street, 20), "Aside");
        // At speed 100 the 20 units take about 0.2 s, so half a second is enough for the hit and
        // for the projectile's removal.
        var gun = Launcher(new WeaponLauncher { Damage = 30, Spread = 0, ProjectileSpeed = 100 });
        gun.Fire();
        _w.Seconds(0.5f);
        Assert.Equal(70f, target.Get<DamageManager>()!.HitPoints);
        Assert.Equal(100f, aside.Get<DamageManager>()!.HitPoints);
        Assert.Empty(_w.World.FindObjectsOfType<Projectile>());
    }

    [Fact]
    public void TheShooterInsideWhichTheMuzzleSitsIsNeverHit()
    {
        var shooter = _w.TargetCar(new Vector3(0, TestWorld.Street, 0), "Shooter");
        // The muzzle is 1.5 ahead of the car's centre and so starts inside the shooter. A plain
        // collision test would hit it at once.
        var gun = Launcher(new WeaponLauncher { Damage = 30, Spread = 0 }, new Vector3(0, TestWorld.Street + 1, 1.5f));
        gun.Fire();
        _w.Seconds(0.5f);
        Assert.Equal(100f, shooter.Get<DamageManager>()!.HitPoints);
    }

    [Fact]
    public void AFastShotDoesNotTunnelThroughAThinCar()
    {
        var target = _w.World.Create("Thin");
        target.Transform.Position = new Vector3(0, TestWorld.Street + 1, 60);
        target.Add(new BoxCollider { Size = new Vector3(3, 3, 0.1f) });
        var damage = target.Add(new DamageManager());
        // 600 units a second is 10 units a frame against a plate 0.1 thick. Testing only the
        // position reached in each frame could step over it, so the path between frames has to be
        // tested.
        var gun = Launcher(new WeaponLauncher { Damage = 10, Spread = 0, ProjectileSpeed = 600, ProjectileRadius = 0.05f });
        gun.Fire();
        _w.Seconds(0.5f);
        Assert.Equal(90f, damage.HitPoints);
    }

    [Fact]
    public void TheDamageManagerCountsACarOnceAndAgainAfterItIsShown()
    {
        var controls = Controls();
        var car = _w.TargetCar(new Vector3(0, TestWorld.Street, 0));
        var dm = car.Get<DamageManager>()!;
        _w.Frames(1);
        Assert.Equal((100f, true), (dm.HitPoints, dm.Armed));
        dm.ApplyDamage(40);
        dm.ApplyDamage(40);
        Assert.True(car.ActiveSelf);
        // 100 - 40 - 40 - 19.5 leaves 0.5. A car is destroyed below 1 point, not only at 0.
        dm.ApplyDamage(19.5f); // 0.5 left: below 1
        Assert.False(car.ActiveSelf);
        Assert.False(dm.Armed);
        Assert.Equal(new[] { car }, controls.Destroyed);
        // Hits on a destroyed car must not report it again; the manager stays disarmed until the
        // car is shown.
        dm.ApplyDamage(40);
        dm.ApplyDamage(40);
        Assert.Single(controls.Destroyed);

        // Showing the car restores points and arming at once, with no frame in between. This lets
        // a hidden car be used again and counted as a new kill.
        car.SetActive(true);
        Assert.Equal((100f, true), (dm.HitPoints, dm.Armed));
        dm.ApplyDamage(99.5f); // exactly 0.5 short of 100: dies
        Assert.Equal(2, controls.Destroyed.Count);
        Assert.Equal(2, dm.Kills);
    }

    /// <summary>
    /// 99 leaves exactly 1 point, which is still enough to survive. Zero and negative damage must
    /// not destroy the car either.
    /// </summary>
    [Theory]
    [InlineData(99f, true)]
    [InlineData(100f, false)]
    [InlineData(0f, true)]
    [InlineData(-5f, true)]
    public void OnlyAHitThatLeavesLessThanOnePointDestroys(float damage, bool survives)
    {
        Controls();
        var car = _w.TargetCar(new Vector3(0, TestWorld.Street, 0));
        car.Get<DamageManager>()!.ApplyDamage(damage);
        Assert.Equal(survives, car.ActiveSelf);
    }

    [Fact]
    public void EachHitPlaysOneOfTheHitSoundsAtTheCar()
    {
        var car = _w.TargetCar(new Vector3(5, TestWorld.Street, 7));
        var dm = car.Get<DamageManager>()!;
        var clips = new[] { new AudioClip("hit a", new float[10]), new AudioClip("hit b", new float[10]) };
        dm.HitSounds.AddRange(clips);
        // The points go 70, 40, 10 and then below 1, so the last hit hides the car.
        for (int i = 0; i < 4; i++) dm.ApplyDamage(30); // the fourth destroys, with a sound too
        var played = _w.World.SoundHistory.Items.Where(i => i.Clip.StartsWith("hit")).ToList();
        Assert.Equal(4, played.Count);
        // The sound must come from an object other than the hidden car, placed at the car's
        // position, or the final hit would fall silent.
        var voice = _w.World.FindIncludingHidden(played[0].Source)!;
        Assert.Equal(car.Transform.Position, voice.Transform.Position);
        Assert.True(voice.ActiveInHierarchy);

        var silent = _w.TargetCar(Vector3.Zero, "Silent").Get<DamageManager>()!;
        // A manager with no hit sounds must play nothing, so the running total may not move.
        long total = _w.World.SoundHistory.Total;
        silent.ApplyDamage(30);
        Assert.Equal(total, _w.World.SoundHistory.Total);
    }

    public static TheoryData<int> WeaponIndices => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(WeaponIndices))]
    public void EachWeaponDestroysATrafficCarOnce(int index)
    {
        _w.Ground();
        var controls = Controls();
        var weapon = WeaponPresets.All()[index];
        bool homing = weapon.HomingTurnRate > 0;
        // homing missiles get a car off to the side: they have to turn to it
        var car = _w.TargetCar(new Vector3(homing ? 12 : 0, TestWorld.Street, 25));
        var gun = Launcher(weapon);
        int frames = 0;
        // The limit of 1200 frames, or 20 seconds, makes a weapon that never hits fail the test
        // instead of hanging it.
        while (car.ActiveSelf && frames < 60 * 20) { gun.Fire(); _w.Frames(1); frames++; }
        Assert.False(car.ActiveSelf, $"{weapon.WeaponName} destroyed the car");
        // Shots still in the air get time to land, so a second report of the same car would show
        // up here.
        _w.Seconds(3f);
        Assert.Equal(new[] { car }, controls.Destroyed);
        int perShot = (weapon.MuzzleFlash != null ? 1 : 0) + weapon.ProjectilesPerShot;
        Assert.Equal(gun.ShotsFired * perShot, controls.Shots);
        // A homing missile that finds its car destroys it; every other weapon needs several hits.
        if (homing) Assert.Equal(1, gun.ShotsFired);
        else Assert.True(gun.ShotsFired >= 2, "takes more than one shot");
    }

    [Fact]
    public void TheSixWeaponsLookAndSoundDifferent()
    {
        var all = WeaponPresets.All();
        Assert.Equal(6, all.Select(w => w.WeaponName).Distinct().Count());
        Assert.Equal(6, all.Select(w => w.FireSound!.Name).Distinct().Count());
        // Compares the projectile's name where one is set, otherwise its shape, colour and size
        // together.
        Assert.Equal(6, all.Select(w => w.Projectile?.Name ?? $"{w.ProjectileShape} {w.ProjectileColor} {w.ProjectileSize}").Distinct().Count());
        // At least one sample must be clearly above silence, so an empty clip cannot pass as a
        // distinct sound.
        Assert.All(all, w => Assert.Contains(w.FireSound!.Samples, s => MathF.Abs(s) > 0.05f));
        var mine = new AudioClip("mine", new float[8]);
        Assert.Same(mine, WeaponPresets.All(new AudioClip?[] { null, null, mine })[2].FireSound);
    }

    [Fact]
    public void HomingMissilesTurnTowardTheNearestShownTrafficCar()
    {
        // Near is about 42 units away and Far about 85. Hidden is closest at about 7, but it is
        // inactive and must not be chosen.
        var near = _w.TargetCar(new Vector3(30, TestWorld.Street, 30), "Near");
        var far = _w.TargetCar(new Vector3(-60, TestWorld.Street, 60), "Far");
        var hidden = _w.TargetCar(new Vector3(-5, TestWorld.Street, 5), "Hidden");
        hidden.SetActive(false);
        var gun = Launcher(WeaponPresets.HomingMissiles());
        gun.Fire();
        _w.Frames(1);
        var missile = _w.World.FindObjectOfType<Projectile>()!;
        Assert.Same(near, missile.HomingTarget);
        _w.Seconds(3f);
        Assert.True(near.Get<DamageManager>()!.HitPoints < 100f);
        Assert.Equal(100f, far.Get<DamageManager>()!.HitPoints);
    }

    public static TheoryData<string, Vector3, bool> SeekerCases => new()
    {
        { "in sight", new Vector3(8, TestWorld.Street, 60), true },
        { "behind a building", new Vector3(0, TestWorld.Street, 60), false },
        { "out of range", new Vector3(0, TestWorld.Street, 260), false },
    };

    [Theory]
    [MemberData(nameof(SeekerCases))]
    public void AHomingMissileLocksOnlyOnACarItSeesWithinRange(string what, Vector3 at, bool locks)
    {
        // The building spans X -8 to 2 and Z 26 to 34. The line to the car at X 8 passes Z 30 at X
        // 4 and is clear, while the line to the car at X 0 runs into the wall.
        _w.Box("Building", new Vector3(-3, TestWorld.Street + 10, 30), new Vector3(10, 20, 8));
        var car = _w.TargetCar(at, what);
        var gun = Launcher(WeaponPresets.HomingMissiles(), new Vector3(0, TestWorld.Street + 3, 0));
        gun.Spread = 0f;
        gun.Fire();
        // Gives the seeker up to 20 frames to lock and stops at the first lock, before the missile
        // can hit and disappear.
        for (int i = 0; i < 20; i++)
        {
            _w.Frames(1);
            var missile = _w.World.FindObjectOfType<Projectile>();
            if (missile?.HomingTarget != null) break;
        }
        // If the missile is already gone, this yields null, which is also what the cases without a
        // lock expect.
        Assert.Equal(locks ? car : null, _w.World.FindObjectOfType<Projectile>()?.HomingTarget);
    }

    [Fact]
    public void AHomingMissileIgnoresACarBehindAndFliesOnTowardOneAhead()
    {
        var behind = _w.TargetCar(new Vector3(0, TestWorld.Street, -12), "Behind");
        var gun = Launcher(WeaponPresets.HomingMissiles(), new Vector3(0, TestWorld.Street + 3, 0));
        gun.Spread = 0f;
        gun.Fire();
        _w.Frames(1);
        var missile = _w.World.FindObjectOfType<Projectile>()!;
        Assert.Null(missile.HomingTarget);
        _w.Seconds(0.5f);
        Assert.True(missile.Transform.Position.Z > 10f && !missile.HasHit, "the missile turned back");

        // Appears while the missile is in flight, so the seeker has to keep looking after finding
        // nothing at launch.
        var ahead = _w.TargetCar(new Vector3(6, TestWorld.Street, 45), "Ahead");
        _w.Seconds(2f);
        Assert.True(ahead.Get<DamageManager>()!.HitPoints < 100f);
        Assert.Equal(100f, behind.Get<DamageManager>()!.HitPoints);
    }

    [Fact]
    public void ShotsLeaveWithTheVelocityOfWhatCarriesTheLauncher()
    {
        var gun = Launcher(new WeaponLauncher { Spread = 0, ProjectileSpeed = 30, CarrierVelocity = new Vector3(0, 0, 50) },
            new Vector3(0, TestWorld.Street + 20, 0));
        gun.Fire();
        _w.Seconds(0.5f);
        var shot = _w.World.FindObjectOfType<Projectile>()!;
        // Launch speed and carrier speed add up to 80 units a second, so half a second gives 40,
        // with 3 either way for frame steps. The height keeps the shot clear of obstacles.
        Assert.InRange(shot.Transform.Position.Z, 0.5f * 80f - 3f, 0.5f * 80f + 3f);
    }

    [Fact]
    public void GrenadesArcAndBurstOnTheStreetNextToACar()
    {
        var car = _w.TargetCar(new Vector3(3, TestWorld.Street, 24));
        var gun = Launcher(new WeaponLauncher
        {
            ProjectileSpeed = 20,
            ProjectileGravity = true,
            LaunchPitch = 10,
            Spread = 0,
            Damage = 40,
            ExplosionRadius = 5,
        });
        gun.Fire();
        _w.Frames(1);
        var grenade = _w.World.FindObjectOfType<Projectile>()!;
        float top = float.MinValue;
        // Follows the grenade until it bursts and is hidden, keeping the highest point. The
        // launcher sits 1 above the street, so passing 1.5 proves a climb.
        while (grenade.SceneObject.ActiveInHierarchy) { top = MathF.Max(top, grenade.Transform.Position.Y); _w.Frames(1); }
        Assert.True(top > TestWorld.Street + 1.5f, "rises first");
        // The blast takes the full 40 points, so at this distance inside the radius the damage is
        // not reduced.
        Assert.Equal(60f, car.Get<DamageManager>()!.HitPoints);
    }
}
