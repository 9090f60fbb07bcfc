using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Physics of the world: rigid bodies and colliders step at a fixed 1/60 s of scaled time
/// (none while the time scale is 0); contact-begin events go to the components of both objects;
/// ray casts return the first object hit.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    private readonly World _world;
    private float _accumulator;

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fixed steps taken so far.</summary>
    public long Steps { get; private set; }

    internal void Advance(float scaledDelta)
    {
        if (scaledDelta <= 0f) return;
        _accumulator += scaledDelta;
        int guard = 0;
        while (_accumulator >= FixedStep - 1e-6f && guard++ < 8)
        {
            _accumulator -= FixedStep;
            StepOnce(FixedStep);
            Steps++;
        }
        if (guard >= 8) _accumulator = 0f;
    }

    /// <summary>Casts a ray; true with the first hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        return RaycastCore(origin, Vector3.Normalize(direction), maxDistance, out hit);
    }

    /// <summary>Adds every active object whose collider overlaps the sphere to <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<SceneObject> results)
    {
        results.Clear();
        OverlapSphereCore(center, radius, results);
        return results.Count;
    }

    partial void StepCore(float dt);

    private partial void OverlapSphereCore(Vector3 center, float radius, List<SceneObject> results);

    private void StepOnce(float dt) => StepCore(dt);

    private partial bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    internal partial void OnComponentAdded(Component c);
    internal partial void OnActiveChanged(SceneObject obj, bool active);
    internal partial void OnObjectDestroyed(SceneObject obj);
    internal partial void OnSceneUnloaded();
}
