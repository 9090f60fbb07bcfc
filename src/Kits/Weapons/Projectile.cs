using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Kits.Weapons;

/// <summary>
/// A launched projectile: its rigid body flies it (continuous collision on); every frame it also
/// sweeps the stretch it flew against the colliders, so it hits even where the physics gives no
/// contact. On the first hit it damages what it hit (and, with a blast radius, every damage manager
/// around), shows its impact effect and ends (back to its launcher's pool). Homing projectiles turn toward the nearest
/// shown object with <see cref="HomingTag"/> that their seeker sees (inside its cone ahead and its range, no
/// wall between); with none there they fly straight on.
/// </summary>
public sealed class Projectile : Component
{
    private readonly List<SceneObject> _scratch = new();
    private readonly List<SceneObject> _ignore = new();
    private readonly List<DamageManager> _managers = new();
    private List<Collider>? _colliders;
    private Vector3 _last;
    private bool _done;
    private SceneObject? _target;
    private float _speed;

    public float Damage { get; set; } = 20f;

    /// <summary>Radius swept for hits.</summary>
    public float Radius { get; set; } = 0.2f;

    /// <summary>Above 0, every damage manager within this distance of the hit takes the damage.</summary>
    public float ExplosionRadius { get; set; }

    /// <summary>Degrees per second the projectile turns toward its target; 0 flies straight.</summary>
    public float HomingTurnRate { get; set; }
    public string HomingTag { get; set; } = "TrafficCar";

    /// <summary>Half the opening angle, in degrees, of the cone ahead in which a homing projectile picks its target.</summary>
    public float SeekerAngle { get; set; } = 60f;

    /// <summary>Farthest a homing projectile's seeker locks on; 0 for no limit. It never locks on what a wall hides.</summary>
    public float SeekerRange { get; set; }

    private const int SightEvery = 4;
    private int _frames;

    /// <summary>The street: a projectile reaching this height hits it even where no collider lies.</summary>
    public float FloorHeight { get; set; } = Street.Level;

    public Template? ImpactEffect { get; set; }
    public const float ImpactEffectSeconds = 0.35f;
    public float ImpactEffectTime { get; set; } = ImpactEffectSeconds;

    /// <summary>Keeps a copy made ahead from flying or hitting until it is launched.</summary>
    internal void Hold() => _done = true;

    /// <summary>True once the projectile has hit something.</summary>
    public bool HasHit => _done;

    /// <summary>The object homing steers toward, or null.</summary>
    public SceneObject? HomingTarget => _target;

    /// <summary>Starts the flight: position, velocity and the objects never to hit (the shooter).</summary>
    internal void Launch(Vector3 velocity, List<SceneObject>? ignore)
    {
        _last = Transform.Position;
        _speed = velocity.Length();
        _done = false;
        _target = null;
        _frames = 0;
        _ignore.Clear();
        if (ignore != null) _ignore.AddRange(ignore);
        _colliders ??= SceneObject.GetAllInChildren<Collider>();
        foreach (var col in _colliders) col.IsTrigger = true; // never shoves what it flies through
        var body = GetComponent<RigidBody>();
        if (HomingTurnRate > 0f) _target = Seek(_last, velocity);
        // Locked on at launch while aimed down more steeply than its car lies: it leaves the rail toward
        // the car, not toward the street in front of it, which it could not pull up from in time.
        if (_target != null && _speed > 0f && AimPoint(_target) - _last is var toTarget && toTarget.LengthSquared() > 1e-6f
            && velocity.Y / _speed < Vector3.Normalize(toTarget).Y)
            velocity = Vector3.Normalize(toTarget) * _speed;
        if (body != null) body.Velocity = velocity;
    }

    protected override void OnUpdate()
    {
        if (_done) return;
        var body = GetComponent<RigidBody>();
        var pos = Transform.Position;
        var velocity = body?.Velocity ?? Vector3.Zero;
        if (HomingTurnRate > 0f && body != null)
        {
            // A target that went behind a wall is let go; the seeker looks again every few frames.
            if (_target != null && (!_target.ActiveInHierarchy || (++_frames % SightEvery == 0 && !InSight(pos, _target)))) _target = null;
            if (_target == null && ++_frames % SightEvery == 0) _target = Seek(pos, velocity);
            if (_target != null) body.Velocity = velocity = Steer(velocity, AimPoint(_target) - pos);
        }
        if (velocity.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);

        var travel = pos - _last;
        float length = travel.Length();
        var filter = new QueryFilter { Ignore = SceneObject, IgnoreAlso = _ignore, WalkableTop = float.NegativeInfinity };
        if (length > 1e-5f && ColliderQuery.Raycast(World, _last, travel, length, filter, _scratch, out var hit, Radius))
        {
            Hit(hit.Object, hit.Point);
            return;
        }
        if (pos.Y <= FloorHeight)
        {
            Hit(null, new Vector3(pos.X, FloorHeight, pos.Z));
            return;
        }
        _last = pos;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (_done || contact.Other.Get<Projectile>() != null) return;
        for (int i = 0; i < _ignore.Count; i++)
            if (ColliderQuery.IsUnder(contact.Other, _ignore[i])) return;
        Hit(contact.Other, contact.Point);
    }

    private Vector3 Steer(Vector3 velocity, Vector3 toTarget)
    {
        if (toTarget.LengthSquared() < 1e-6f) return velocity;
        var desired = Vector3.Normalize(toTarget);
        var current = velocity.LengthSquared() > 1e-6f ? Vector3.Normalize(velocity) : desired;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(current, desired), -1f, 1f));
        float max = HomingTurnRate * MathUtil.Deg2Rad * Time.DeltaTime;
        Vector3 dir;
        if (angle <= max) dir = desired;
        else
        {
            var axis = Vector3.Cross(current, desired);
            if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitY;
            dir = Vector3.Transform(current, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), max));
        }
        return dir * _speed;
    }

    private void Hit(SceneObject? obj, Vector3 point)
    {
        _done = true;
        if (ExplosionRadius > 0f)
        {
            var managers = _managers;
            managers.Clear();
            Collect(obj, managers);
            World.Physics.OverlapSphere(point, ExplosionRadius, _scratch);
            for (int i = 0; i < _scratch.Count; i++) Collect(_scratch[i], managers);
            foreach (var m in managers) m.ApplyDamage(Damage);
            managers.Clear();
        }
        else if (obj != null) FindDamage(obj)?.ApplyDamage(Damage);
        if (ImpactEffect != null) World.Release(World.PoolOf(ImpactEffect).Take(point, Quaternion.Identity), ImpactEffectTime);
        World.Release(SceneObject);
    }

    private static void Collect(SceneObject? obj, List<DamageManager> managers)
    {
        var m = obj == null ? null : FindDamage(obj);
        if (m != null && !managers.Contains(m)) managers.Add(m);
    }

    /// <summary>The damage manager on the object or its nearest ancestor that has one.</summary>
    public static DamageManager? FindDamage(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var m = o.Get<DamageManager>();
            if (m != null) return m;
        }
        return null;
    }

    /// <summary>
    /// The nearest shown object with the tag within <paramref name="angle"/> degrees of <paramref name="ahead"/>, or null.
    /// A seeker that looked all round would turn a missile back toward a car behind the shooter and into the street.
    /// </summary>
    public static SceneObject? NearestAhead(World world, string tag, Vector3 from, Vector3 ahead, float angle)
    {
        if (ahead.LengthSquared() < 1e-8f || angle >= 180f) return Nearest(world, tag, from);
        return Search(world, tag, from, Vector3.Normalize(ahead), MathF.Cos(angle * MathUtil.Deg2Rad), float.MaxValue, null);
    }

    /// <summary>The nearest shown object with the tag, or null.</summary>
    public static SceneObject? Nearest(World world, string tag, Vector3 from) => Search(world, tag, from, Vector3.Zero, -1f, float.MaxValue, null);

    // What this projectile's seeker locks on: inside its cone and range, and not behind a wall.
    private SceneObject? Seek(Vector3 from, Vector3 ahead)
    {
        float cos = ahead.LengthSquared() < 1e-8f || SeekerAngle >= 180f ? -1f : MathF.Cos(SeekerAngle * MathUtil.Deg2Rad);
        var dir = cos > -1f ? Vector3.Normalize(ahead) : Vector3.Zero;
        float range = SeekerRange > 0f ? SeekerRange : float.MaxValue;
        return Search(World, HomingTag, from, dir, cos, range * range, this);
    }

    /// <summary>True when nothing that stands still (a building, the street) lies between the point and the target.</summary>
    private bool InSight(Vector3 from, SceneObject target)
    {
        var to = AimPoint(target) - from;
        float length = to.Length();
        if (length < 1e-3f) return true;
        var filter = new QueryFilter { Ignore = SceneObject, IgnoreAlso = _ignore, StaticOnly = true, WalkableTop = float.NegativeInfinity };
        return !ColliderQuery.Raycast(World, from, to, length, filter, _scratch, out var hit) || ColliderQuery.IsUnder(hit.Object, target);
    }

    private static Vector3 AimPoint(SceneObject target) => target.Transform.Position + new Vector3(0, 0.8f, 0);

    // The nearest shown object with the tag; with a direction (cos above -1), only those inside the cone around it;
    // with a seeker, only those it sees, and the nearer to the middle of its cone the better (what the shooter aimed at).
    private static SceneObject? Search(World world, string tag, Vector3 from, Vector3 ahead, float cos, float maxSquared, Projectile? seeker)
    {
        bool cone = cos > -1f;
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag != tag || !o.ActiveInHierarchy) continue;
            var to = o.Transform.Position - from;
            float d = to.LengthSquared();
            if (d >= maxSquared || d < 1e-6f && cone) continue;
            float score = d;
            if (cone)
            {
                float dist = MathF.Sqrt(d), along = Vector3.Dot(to, ahead) / dist;
                if (along < cos) continue;
                if (seeker != null) score = d * Sq(1f + OffCentreWeight * (1f - along));
            }
            if (score >= bestScore) continue;
            if (seeker != null && !seeker.InSight(from, o)) continue;
            bestScore = score;
            best = o;
        }
        return best;
    }

    // How much farther a car may be and still be preferred for lying nearer the middle of the cone.
    private const float OffCentreWeight = 6f;

    private static float Sq(float v) => v * v;
}
