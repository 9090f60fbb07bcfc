using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Physics of the world: rigid bodies and colliders step at a fixed 1/60 s of scaled time
/// (none while the time scale is 0). Before each step the transforms of static and kinematic
/// bodies, and of dynamic bodies that game code moved, go into the simulation; after it dynamic
/// bodies write their pose and velocity back. Contact-begin events go, after the step, to the
/// components of both objects; <see cref="Contact.Normal"/> points from the other object toward
/// the receiving one. Hidden objects leave the simulation and come back, at their transform's
/// pose, when shown. Queries see the poses of the last step and every body that has joined since.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Steps beyond this many in one frame are dropped (the world slows down instead of spiralling).</summary>
    public const int MaxStepsPerFrame = 8;

    private readonly World _world;
    private float _accumulator;
    private readonly uint[] _ignoredLayers = new uint[MaxLayer + 1];

    internal PhysicsWorld(World world)
    {
        _world = world;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _triggerFilter = new TriggerFilter(this);
        _pairFilter = new PairFilter(this);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fixed steps taken so far.</summary>
    public long Steps { get; private set; }

    internal void Advance(float scaledDelta)
    {
        if (scaledDelta <= 0f) return;
        _accumulator += scaledDelta;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= FixedStep - 1e-6f) _accumulator = 0f;
        for (int i = 0; i < steps; i++)
        {
            try { StepOnce(FixedStep, steps - i); }
            catch (Exception ex) { StepFailed(ex); }
            Steps++;
        }
    }

    /// <summary>The highest contact layer (<see cref="Collider.Layer"/>).</summary>
    public const int MaxLayer = 31;

    /// <summary>
    /// Parts (or joins again) two contact layers, or a layer from itself: their colliders then never
    /// touch, so pairs that need no contact (a volley of rockets, a rocket and its shooter) cost
    /// nothing. Pairs already touching keep their contact until they separate.
    /// </summary>
    public void IgnoreContacts(int layerA, int layerB, bool ignore = true)
    {
        int a = Math.Clamp(layerA, 0, MaxLayer), b = Math.Clamp(layerB, 0, MaxLayer);
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    /// <summary>True when colliders on these two layers never touch (see <see cref="IgnoreContacts"/>).</summary>
    public bool ContactsIgnored(int layerA, int layerB) =>
        (_ignoredLayers[Math.Clamp(layerA, 0, MaxLayer)] & (1u << Math.Clamp(layerB, 0, MaxLayer))) != 0;

    /// <summary>Casts a ray; true with the first hit within <paramref name="maxDistance"/>. Triggers and colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !IsFinite(origin) || !IsFinite(direction)) return false;
        return RaycastCore(origin, Vector3.Normalize(direction), maxDistance, out hit);
    }

    /// <summary>Adds every active object whose collider overlaps the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<SceneObject> results)
    {
        results.Clear();
        if (!IsFinite(center) || float.IsNaN(radius)) return 0;
        OverlapSphereCore(center, Math.Clamp(radius, 0f, 1e7f), results);
        return results.Count;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
