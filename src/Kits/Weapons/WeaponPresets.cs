/*
 * Builds the six weapon launchers as plain configuration: each preset method creates a new
 * WeaponLauncher, fills in its handling figures and takes its effect templates from WeaponLooks.
 * The fire sound is the caller's clip, or the one from WeaponSounds when that is null, so a
 * synthesised clip is only made once it is needed. All calls the six in a fixed order and hands
 * each its clip by position. Launchers and effect templates are new on each call, while the meshes
 * and synthesised clips behind them are shared.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>
/// The six weapons of the weapon system, each with its own look, sound and handling. Each method
/// returns a configured launcher to add to a launcher object; a null clip takes the synthesised one.
/// </summary>
public static class WeaponPresets
{
    /// <summary>
    /// The fastest and weakest of the six: Damage times FireRate is 10 x 12 = 120, the same product
    /// as the laser's 20 x 6. Change one figure and the other has to follow to keep that balance.
    /// </summary>
    public static WeaponLauncher MachineGun(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Machine gun",
        FireRate = 12f,
        MagazineSize = 60,
        ReloadTime = 2f,
        Spread = 1.5f,
        ProjectileSpeed = 140f,
        Damage = 10f,
        ProjectileRadius = 0.15f,
        ProjectileShape = ProjectileShape.Bolt,
        ProjectileColor = new Color(1f, 0.85f, 0.3f),
        ProjectileSize = new Vector3(0.08f, 0.08f, 1.2f),
        MuzzleFlash = WeaponLooks.Flash("Gun flash", new Color(1f, 0.8f, 0.3f), 0.5f, 5f),
        MuzzleFlashTime = 0.04f,
        ImpactEffect = WeaponLooks.Flash("Spark", new Color(1f, 0.9f, 0.5f), 0.3f, 2f),
        FireSound = fireSound ?? WeaponSounds.MachineGun,
    };

    /// <summary>
    /// The look comes from a Projectile template, so no shape, colour or size is set here. The
    /// blast glow is a sphere of diameter 1 scaled by 4, which reaches 2 units from its centre,
    /// half the ExplosionRadius of 4.
    /// </summary>
    public static WeaponLauncher RocketPod(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Rocket pod",
        FireRate = 2f,
        MagazineSize = 8,
        ReloadTime = 3f,
        Spread = 2.5f,
        ProjectilesPerShot = 2,
        ProjectileSpeed = 50f,
        Damage = 40f,
        ExplosionRadius = 4f,
        ProjectileRadius = 0.25f,
        Projectile = WeaponLooks.Missile3D("Rocket", WeaponLooks.Rocket, new Color(1f, 0.55f, 0.1f)),
        MuzzleFlash = WeaponLooks.Flash("Rocket flash", new Color(1f, 0.5f, 0.15f), 1.2f, 8f),
        MuzzleFlashTime = 0.1f,
        ImpactEffect = WeaponLooks.Flash("Rocket blast", new Color(1f, 0.45f, 0.1f), 4f, 14f),
        FireSound = fireSound ?? WeaponSounds.RocketPod,
    };

    /// <summary>
    /// Sets no MuzzleFlash, so that property keeps the launcher's own default, and a Spread of 0
    /// where the other presets have some.
    /// </summary>
    public static WeaponLauncher Laser(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Laser",
        FireRate = 6f,
        MagazineSize = 30,
        ReloadTime = 2.5f,
        Spread = 0f,
        ProjectileSpeed = 260f,
        Damage = 20f,
        ProjectileRadius = 0.1f,
        ProjectileShape = ProjectileShape.Bolt,
        ProjectileColor = new Color(1f, 0.1f, 0.15f),
        ProjectileSize = new Vector3(0.06f, 0.06f, 3.5f),
        ImpactEffect = WeaponLooks.Flash("Laser burn", new Color(1f, 0.2f, 0.2f), 0.6f, 3f),
        FireSound = fireSound ?? WeaponSounds.Laser,
    };

    /// <summary>
    /// ProjectileGravity and LaunchPitch belong together: the raised launch makes up for the fall,
    /// so a change of ProjectileSpeed alters the arc and calls for a new pitch.
    /// </summary>
    public static WeaponLauncher GrenadeLauncher(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Grenade launcher",
        FireRate = 1.5f,
        MagazineSize = 6,
        ReloadTime = 3f,
        Spread = 1f,
        ProjectileSpeed = 32f,
        ProjectileGravity = true,
        LaunchPitch = 8f,
        Damage = 55f,
        ExplosionRadius = 5f,
        ProjectileRadius = 0.25f,
        ProjectileShape = ProjectileShape.Ball,
        ProjectileColor = new Color(0.25f, 0.55f, 0.2f),
        ProjectileSize = new Vector3(0.45f),
        MuzzleFlash = WeaponLooks.Flash("Grenade puff", new Color(0.9f, 0.9f, 0.7f), 0.8f, 4f),
        MuzzleFlashTime = 0.08f,
        ImpactEffect = WeaponLooks.Flash("Grenade blast", new Color(1f, 0.7f, 0.2f), 5f, 16f),
        FireSound = fireSound ?? WeaponSounds.GrenadeLauncher,
    };

    /// <summary>
    /// ProjectileSize 0.7 is twice the ProjectileRadius of 0.35; change both together, or the ball
    /// no longer looks the size it hits with.
    /// </summary>
    public static WeaponLauncher Plasma(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Plasma",
        FireRate = 4f,
        MagazineSize = 20,
        ReloadTime = 2f,
        Spread = 1f,
        ProjectileSpeed = 60f,
        Damage = 34f,
        ExplosionRadius = 2f,
        ProjectileRadius = 0.35f,
        ProjectileShape = ProjectileShape.Ball,
        ProjectileColor = new Color(0.3f, 0.95f, 1f),
        ProjectileSize = new Vector3(0.7f),
        MuzzleFlash = WeaponLooks.Flash("Plasma glow", new Color(0.3f, 0.9f, 1f), 0.9f, 6f),
        MuzzleFlashTime = 0.08f,
        ImpactEffect = WeaponLooks.Flash("Plasma splash", new Color(0.4f, 1f, 1f), 2.5f, 8f),
        FireSound = fireSound ?? WeaponSounds.Plasma,
    };

    /// <summary>
    /// Speed and lifetime have to cover the seeker's reach: 35 x 6 = 210 units of flight against a
    /// HomingSeekerRange of 180, which leaves 30 for the curve. HomingTag must match the tag on the
    /// target cars.
    /// </summary>
    public static WeaponLauncher HomingMissiles(AudioClip? fireSound = null) => new()
    {
        WeaponName = "Homing missiles",
        FireRate = 1f,
        MagazineSize = 4,
        ReloadTime = 4f,
        Spread = 4f,
        ProjectileSpeed = 35f,
        HomingTurnRate = 140f,
        HomingSeekerRange = 180f,
        HomingTag = "TrafficCar",
        // Few and slow, and they must find their car: one that does destroys it.
        Damage = 100f,
        ExplosionRadius = 3f,
        ProjectileRadius = 0.25f,
        ProjectileLifetime = 6f,
        Projectile = WeaponLooks.Missile3D("Missile", WeaponLooks.Missile, new Color(1f, 0.3f, 0.9f)),
        MuzzleFlash = WeaponLooks.Flash("Missile flash", new Color(1f, 0.4f, 0.9f), 1f, 6f),
        MuzzleFlashTime = 0.1f,
        ImpactEffect = WeaponLooks.Flash("Missile blast", new Color(1f, 0.5f, 0.9f), 3.5f, 12f),
        FireSound = fireSound ?? WeaponSounds.HomingMissiles,
    };

    /// <summary>All six in weapon-switch order; <paramref name="sounds"/> gives their clips by index (missing ones synthesised).</summary>
    public static WeaponLauncher[] All(IReadOnlyList<AudioClip?>? sounds = null)
    {
        // No list, a list that is too short and a null entry all give null, which the preset turns
        // into its synthesised sound. With two clips, S(0) and S(1) return them and S(2) to S(5)
        // return null.
        AudioClip? S(int i) => sounds != null && i < sounds.Count ? sounds[i] : null;
        // The position here is also the index into the caller's sounds, so reordering the weapons
        // would give them each other's clips.
        return new[] { MachineGun(S(0)), RocketPod(S(1)), Laser(S(2)), GrenadeLauncher(S(3)), Plasma(S(4)), HomingMissiles(S(5)) };
    }
}
