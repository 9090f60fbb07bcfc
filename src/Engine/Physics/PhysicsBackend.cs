using System.Numerics;

namespace Shiftbot.Engine;

// Placeholder backend: bodies integrate gravity and velocity, queries test colliders by brute force;
// no collision response yet.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();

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
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c is BoxCollider box && RayBox(box, origin, direction, out float t, out var n) && t <= best)
            {
                best = t; found = true;
                hit = new RaycastHit(c.SceneObject, origin + direction * t, n, t);
            }
            else if (c is SphereCollider sphere && RaySphere(sphere, origin, direction, out t) && t <= best)
            {
                best = t; found = true;
                var p = origin + direction * t;
                hit = new RaycastHit(c.SceneObject, p, Vector3.Normalize(p - sphere.Transform.TransformPoint(sphere.Center)), t);
            }
        }
        return found;
    }

    private static bool RayBox(BoxCollider box, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        var tr = box.Transform;
        var inv = Quaternion.Inverse(tr.Rotation);
        var o = Vector3.Transform(origin - tr.TransformPoint(box.Center), inv);
        var d = Vector3.Transform(dir, inv);
        var half = box.Size * tr.LocalScale / 2f;
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        var ln = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, 2 => Vector3.UnitZ, _ => -d };
        if (axis >= 0 && Vector3.Dot(ln, d) > 0) ln = -ln;
        normal = Vector3.Transform(ln, tr.Rotation);
        return true;
    }

    private static bool RaySphere(SphereCollider s, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0;
        var c = s.Transform.TransformPoint(s.Center);
        float r = s.Radius * MathF.Max(s.Transform.LocalScale.X, MathF.Max(s.Transform.LocalScale.Y, s.Transform.LocalScale.Z));
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        t = -b - sq;
        if (t < 0) t = -b + sq;
        return t >= 0;
    }

    private partial void OverlapSphereCore(Vector3 center, float radius, List<SceneObject> results)
    {
        foreach (var c in _colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || results.Contains(c.SceneObject)) continue;
            var tr = c.Transform;
            bool hit = c switch
            {
                SphereCollider s => Vector3.Distance(tr.TransformPoint(s.Center), center) <= radius + s.Radius,
                BoxCollider b => DistanceToBox(b, center) <= radius,
                _ => false,
            };
            if (hit) results.Add(c.SceneObject);
        }
    }

    private static float DistanceToBox(BoxCollider b, Vector3 p)
    {
        var tr = b.Transform;
        var local = Vector3.Transform(p - tr.TransformPoint(b.Center), Quaternion.Inverse(tr.Rotation));
        var half = b.Size * tr.LocalScale / 2f;
        var q = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return q.Length();
    }

    internal partial void OnComponentAdded(Component c)
    {
        if (c is RigidBody rb) _bodies.Add(rb);
        if (c is Collider col) _colliders.Add(col);
    }

    internal partial void OnActiveChanged(SceneObject obj, bool active) { }

    internal partial void OnObjectDestroyed(SceneObject obj)
    {
        _bodies.RemoveAll(b => b.SceneObject == obj);
        _colliders.RemoveAll(c => c.SceneObject == obj);
    }

    internal partial void OnSceneUnloaded()
    {
        _bodies.RemoveAll(b => b.IsDestroyed);
        _colliders.RemoveAll(c => c.IsDestroyed);
    }
}
