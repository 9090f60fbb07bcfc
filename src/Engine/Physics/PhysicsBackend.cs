using System.Numerics;

namespace Shiftbot.Engine;

// Placeholder backend: bodies integrate gravity and velocity; no collisions yet.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();

    partial void StepCore(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || b.IsKinematic) continue;
            var v = b.Velocity + b.PendingImpulse / Math.Max(b.Mass, 1e-4f);
            b.PendingImpulse = Vector3.Zero;
            if (b.UseGravity) v += Gravity * dt;
            b.SetVelocityFromPhysics(v);
            b.Transform.Position += v * dt;
        }
    }

    private partial bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    internal partial void OnComponentAdded(Component c)
    {
        if (c is RigidBody rb) _bodies.Add(rb);
    }

    internal partial void OnActiveChanged(SceneObject obj, bool active) { }

    internal partial void OnObjectDestroyed(SceneObject obj) => _bodies.RemoveAll(b => b.SceneObject == obj);

    internal partial void OnSceneUnloaded() => _bodies.RemoveAll(b => b.IsDestroyed);
}
