using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Weapons;

/// <summary>Look of a projectile built without a template.</summary>
public enum ProjectileShape { Bolt, Ball }

/// <summary>
/// A weapon-kit launcher: fire rate, a magazine with reload and optional reserve, spread, several
/// projectiles per shot, projectile speed, damage, lifetime, gravity, homing and blast radius,
/// a muzzle flash, a projectile look and a fire sound. <see cref="Fire"/> fires only when the
/// magazine and the fire rate allow. Every time it fires it tells the <see cref="IWeaponShotListener"/>
/// on the object tagged "controls": once for the muzzle flash (when it has one) and once per projectile.
/// </summary>
public sealed class WeaponLauncher : Component
{
    private readonly List<SceneObject> _scratch = new();
    private ObjectPool? _shots;
    private int _ammo = -1;
    private int _reserve = int.MinValue;
    private double _nextShot = double.NegativeInfinity;
    private double _reloadDone = double.NaN;
    private AudioSource? _audio;

    public string WeaponName { get; set; } = "";

    /// <summary>Shots per second.</summary>
    public float FireRate { get; set; } = 5f;

    /// <summary>Shots in a full magazine.</summary>
    public int MagazineSize { get; set; } = 30;

    /// <summary>Shots kept beyond the magazine; −1 for an endless supply.</summary>
    public int ReserveAmmo { get; set; } = -1;

    public float ReloadTime { get; set; } = 2f;

    /// <summary>Half the opening angle, in degrees, of the cone the projectiles leave in.</summary>
    public float Spread { get; set; } = 2f;

    public int ProjectilesPerShot { get; set; } = 1;
    public float ProjectileSpeed { get; set; } = 80f;
    public float Damage { get; set; } = 20f;

    /// <summary>Seconds after which an unspent projectile is destroyed.</summary>
    public float ProjectileLifetime { get; set; } = 5f;

    /// <summary>Radius the projectile sweeps for hits.</summary>
    public float ProjectileRadius { get; set; } = 0.2f;

    /// <summary>Whether projectiles fall (arcing shots).</summary>
    public bool ProjectileGravity { get; set; }

    /// <summary>Degrees above the launcher's forward that shots leave at.</summary>
    public float LaunchPitch { get; set; }

    /// <summary>Degrees per second projectiles turn toward the nearest shown <see cref="HomingTag"/> object; 0 for none.</summary>
    public float HomingTurnRate { get; set; }
    public string HomingTag { get; set; } = "TrafficCar";

    /// <summary>Half the opening angle, in degrees, of the cone ahead in which homing projectiles pick their target.</summary>
    public float HomingSeekerAngle { get; set; } = 60f;

    /// <summary>Farthest homing projectiles lock on; 0 for no limit.</summary>
    public float HomingSeekerRange { get; set; }

    /// <summary>Velocity of whatever carries the launcher (a flying form): projectiles leave with it added, so a form never outruns its own shots.</summary>
    public Vector3 CarrierVelocity { get; set; }

    /// <summary>Above 0, a hit damages every damage manager within this distance.</summary>
    public float ExplosionRadius { get; set; }

    /// <summary>The street height, where projectiles burst even without a collider.</summary>
    public float FloorHeight { get; set; } = Street.Level;

    /// <summary>Distance in front of the launcher where projectiles appear.</summary>
    public float MuzzleOffset { get; set; } = 0.6f;

    /// <summary>The projectile's model; when null a <see cref="ProjectileShape"/> in <see cref="ProjectileColor"/> of <see cref="ProjectileSize"/>.</summary>
    public Template? Projectile { get; set; }
    public ProjectileShape ProjectileShape { get; set; } = ProjectileShape.Bolt;
    public Color ProjectileColor { get; set; } = Color.Yellow;
    public Vector3 ProjectileSize { get; set; } = new(0.15f, 0.15f, 0.7f);

    /// <summary>A short-lived glowing object shown at the muzzle on every shot; null for none.</summary>
    public Template? MuzzleFlash { get; set; }
    public float MuzzleFlashTime { get; set; } = 0.06f;

    /// <summary>Shown where a projectile hits.</summary>
    public Template? ImpactEffect { get; set; }

    public AudioClip? FireSound { get; set; }

    /// <summary>Shots left in the magazine.</summary>
    public int Ammo { get { Refresh(); return _ammo; } }

    /// <summary>Shots left beyond the magazine (−1: endless).</summary>
    public int Reserve { get { Refresh(); return _reserve; } }

    public bool IsReloading { get { Refresh(); return !double.IsNaN(_reloadDone); } }

    public int ShotsFired { get; private set; }
    public int ProjectilesLaunched { get; private set; }

    /// <summary>Refills the magazine after <see cref="ReloadTime"/>; nothing when full, reloading or out of reserve.</summary>
    public void Reload()
    {
        Refresh();
        if (!double.IsNaN(_reloadDone) || _ammo >= MagazineSize || _reserve == 0) return;
        _reloadDone = Time.Time + MathF.Max(0f, ReloadTime);
    }

    /// <summary>The fire operation: fires when the magazine and the fire rate allow.</summary>
    public void Fire()
    {
        if (IsDestroyed) return;
        Refresh();
        if (!double.IsNaN(_reloadDone)) return;
        if (_ammo <= 0) { Reload(); return; }
        double now = Time.Time;
        if (now < _nextShot - 1e-6) return;
        double interval = 1.0 / Math.Max(FireRate, 0.001f);
        _nextShot = now - _nextShot > interval ? now + interval : _nextShot + interval;
        _ammo--;
        ShotsFired++;
        if (_ammo == 0) Reload();

        if (FireSound != null)
        {
            _audio ??= GetComponent<AudioSource>() ?? SceneObject.Add(new AudioSource());
            _audio.PlayOneShot(FireSound);
        }
        var listener = World.FindWithTag("controls")?.Get<IWeaponShotListener>();
        var muzzle = Transform.Position;
        var rotation = Transform.Rotation;
        if (MuzzleFlash != null)
        {
            var flash = World.PoolOf(MuzzleFlash).Take(muzzle + Transform.Forward * MuzzleOffset, rotation);
            World.Release(flash, MuzzleFlashTime);
            Tell(listener);
        }
        // whatever the muzzle sits inside (the shooter's own body) is never hit
        World.Physics.OverlapSphere(muzzle, 0.05f, _scratch);
        for (int i = 0; i < Math.Max(1, ProjectilesPerShot); i++)
        {
            Launch(muzzle, Direction());
            Tell(listener);
        }
    }

    private void Tell(IWeaponShotListener? listener)
    {
        if (listener == null) return;
        try { listener.onfirewithweaponsystem(); }
        catch (Exception ex) { Log.Error($"Exception in the shot handler of {WeaponName}: {ex.GetType().Name}: {ex.Message}"); }
    }

    private void Refresh()
    {
        if (_ammo < 0) _ammo = Math.Max(0, MagazineSize);
        if (_reserve == int.MinValue) _reserve = ReserveAmmo;
        if (double.IsNaN(_reloadDone) || Time.Time < _reloadDone) return;
        _reloadDone = double.NaN;
        int wanted = Math.Max(0, MagazineSize - _ammo);
        int loaded = _reserve < 0 ? wanted : Math.Min(wanted, _reserve);
        _ammo += loaded;
        if (_reserve >= 0) _reserve -= loaded;
    }

    private Vector3 Direction()
    {
        var tr = Transform;
        var forward = tr.Forward;
        var up = tr.Up;
        var right = tr.Right;
        float pitch = LaunchPitch * MathUtil.Deg2Rad;
        var dir = forward * MathF.Cos(pitch) + up * MathF.Sin(pitch);
        if (Spread > 0f)
        {
            float a = World.Random.Range(0f, MathF.Tau);
            float r = Spread * MathF.Sqrt(World.Random.Value) * MathUtil.Deg2Rad;
            dir += (right * MathF.Cos(a) + up * MathF.Sin(a)) * MathF.Tan(r);
        }
        return Vector3.Normalize(dir);
    }

    private void Launch(Vector3 muzzle, Vector3 dir)
    {
        var rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        var pos = muzzle + dir * MuzzleOffset;
        var obj = Shots.Take(pos, rotation);
        var projectile = Equip(obj);
        projectile.Damage = Damage;
        projectile.Radius = ProjectileRadius;
        projectile.ExplosionRadius = ExplosionRadius;
        projectile.HomingTurnRate = HomingTurnRate;
        projectile.HomingTag = HomingTag;
        projectile.SeekerAngle = HomingSeekerAngle;
        projectile.SeekerRange = HomingSeekerRange;
        projectile.FloorHeight = FloorHeight;
        projectile.ImpactEffect = ImpactEffect;
        var carrier = CarrierVelocity;
        if (!float.IsFinite(carrier.X) || !float.IsFinite(carrier.Y) || !float.IsFinite(carrier.Z)) carrier = Vector3.Zero;
        projectile.Launch(dir * ProjectileSpeed + carrier, _scratch);
        World.Release(obj, ProjectileLifetime);
        ProjectilesLaunched++;
    }

    private ObjectPool Shots => Projectile != null ? World.PoolOf(Projectile) : _shots ??= new ObjectPool(BuildProjectile);

    private Projectile Equip(SceneObject obj)
    {
        var body = obj.Get<RigidBody>() ?? obj.Add(new RigidBody());
        body.UseGravity = ProjectileGravity;
        body.ContinuousCollision = true;
        body.Mass = 0.2f;
        if (obj.Get<Collider>() == null) obj.Add(new SphereCollider { Radius = ProjectileRadius, IsTrigger = true });
        return obj.Get<Projectile>() ?? obj.Add(new Projectile());
    }

    private Action<SceneObject>? _equipHeld;

    /// <summary>How many of its shots can be out at once: a held trigger over a shot's lifetime.</summary>
    public int ShotsInFlight => ((int)MathF.Ceiling(Math.Max(FireRate, 0f) * Math.Max(ProjectileLifetime, 0f)) + 1) * Math.Max(1, ProjectilesPerShot);

    // Its shots, muzzle flashes and impact effects are made as the scene starts, as many as can be
    // out at once, so the first bursts in play build nothing.
    protected override void OnStart()
    {
        _equipHeld ??= obj => Equip(obj).Hold();
        Shots.Prepare(World, ShotsInFlight, _equipHeld);
        float rate = Math.Max(FireRate, 0f);
        if (MuzzleFlash != null) World.PoolOf(MuzzleFlash).Prepare(World, (int)MathF.Ceiling(rate * MuzzleFlashTime) + 1);
        if (ImpactEffect != null)
            World.PoolOf(ImpactEffect).Prepare(World, ((int)MathF.Ceiling(rate * Weapons.Projectile.ImpactEffectSeconds) + 1) * Math.Max(1, ProjectilesPerShot));
    }

    private SceneObject BuildProjectile(Vector3 pos, Quaternion rotation)
    {
        var obj = World.Create(WeaponName.Length > 0 ? WeaponName + " shot" : "Projectile");
        obj.Transform.Position = pos;
        obj.Transform.Rotation = rotation;
        var look = World.Create("Look", obj);
        look.Transform.LocalScale = ProjectileSize;
        look.Add(new MeshRenderer
        {
            Mesh = ProjectileShape == ProjectileShape.Ball ? WeaponLooks.Sphere : WeaponLooks.Cube,
            Color = ProjectileColor,
            Emission = 1f,
            Unlit = true,
        });
        return obj;
    }
}
