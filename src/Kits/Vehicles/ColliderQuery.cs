using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>What a query looks at: it skips the asker's own objects and, on request, moving bodies and low ground.</summary>
public struct QueryFilter
{
    /// <summary>This object and everything under it are never hit.</summary>
    public SceneObject? Ignore;

    /// <summary>Further objects (and their subtrees) that are never hit.</summary>
    public List<SceneObject>? IgnoreAlso;

    /// <summary>Objects with this tag, and everything under them, are never hit (traffic that moves without a body).</summary>
    public string? IgnoreTag;

    /// <summary>Only colliders without a rigid body (buildings, street, parked things).</summary>
    public bool StaticOnly;

    /// <summary>Colliders whose top lies at or below this height are passed (kerbs, the street); −∞ for none.</summary>
    public float WalkableTop;

    /// <summary>A ray skips the colliders it starts inside (a probe down from inside a wall finds the ground below it, not the wall).</summary>
    public bool FromOutside;

    public static QueryFilter Skip(SceneObject? ignore) => new() { Ignore = ignore, WalkableTop = float.NegativeInfinity };
}

/// <summary>
/// Ray and sphere queries against the world's box and sphere colliders. The physics world finds the
/// candidates; the tests here skip what the filter excludes (the asker's own colliders above all,
/// which a ray starting inside them would otherwise always hit first). Triggers are never hit.
/// </summary>
public static class ColliderQuery
{
    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/>; with <paramref name="radius"/> above 0
    /// the ray is swept as a sphere (colliders grown by the radius). <paramref name="scratch"/> is a caller-owned buffer.
    /// </summary>
    public static bool Raycast(World world, Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter,
        List<SceneObject> scratch, out RaycastHit hit, float radius = 0f)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        direction = Vector3.Normalize(direction);
        float half = maxDistance / 2f;
        world.Physics.OverlapSphere(origin + direction * half, half + radius + 0.01f, scratch);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < scratch.Count; i++)
        {
            var obj = scratch[i];
            if (Skipped(obj, filter)) continue;
            var comps = obj.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider col || !Usable(col, filter)) continue;
                if (!RayCollider(col, origin, direction, radius, out float t, out var normal) || t > best) continue;
                if (filter.FromOutside && t <= 0f) continue;
                best = t;
                found = true;
                hit = new RaycastHit(obj, origin + direction * t, normal, t);
            }
        }
        return found;
    }

    /// <summary>True when a sphere overlaps a collider that the filter lets through; <paramref name="blocker"/> is its object.</summary>
    public static bool Overlaps(World world, Vector3 center, float radius, in QueryFilter filter, List<SceneObject> scratch, out SceneObject? blocker)
    {
        world.Physics.OverlapSphere(center, radius, scratch);
        blocker = FirstTouched(scratch, filter, Probe.Sphere(center, radius));
        return blocker != null;
    }

    /// <summary>
    /// True when a box (centre, rotation, half size) overlaps a collider that the filter lets through;
    /// <paramref name="blocker"/> is its object. Boxes are tested exactly (separating axes), spheres by distance.
    /// </summary>
    public static bool BoxOverlaps(World world, Vector3 center, Quaternion rotation, Vector3 half, in QueryFilter filter,
        List<SceneObject> scratch, out SceneObject? blocker)
    {
        world.Physics.OverlapSphere(center, half.Length(), scratch);
        blocker = FirstTouched(scratch, filter, Probe.Box(center, rotation, half));
        return blocker != null;
    }

    // The first candidate with a collider that the filter lets through and the probe touches.
    private static SceneObject? FirstTouched(List<SceneObject> scratch, in QueryFilter filter, in Probe probe)
    {
        for (int i = 0; i < scratch.Count; i++)
        {
            var obj = scratch[i];
            if (Skipped(obj, filter)) continue;
            var comps = obj.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider col && Usable(col, filter) && probe.Touches(col)) return obj;
        }
        return null;
    }

    // A collider that takes part in queries and stands above the filter's walkable top.
    private static bool Usable(Collider col, in QueryFilter filter) =>
        col.Enabled && !col.IsDestroyed && !col.IsTrigger
        && (filter.WalkableTop == float.NegativeInfinity || Top(col) > filter.WalkableTop);

    // The shape an overlap query tests colliders against: a sphere, or a box with its axes.
    private readonly struct Probe
    {
        private readonly Vector3 _center, _half, _x, _y, _z;
        private readonly float _radius;
        private readonly bool _box;

        private Probe(Vector3 center, float radius, bool box, Vector3 half, Quaternion rotation)
        {
            _center = center;
            _radius = radius;
            _box = box;
            _half = half;
            _x = Vector3.Transform(Vector3.UnitX, rotation);
            _y = Vector3.Transform(Vector3.UnitY, rotation);
            _z = Vector3.Transform(Vector3.UnitZ, rotation);
        }

        public static Probe Sphere(Vector3 center, float radius) => new(center, radius, false, default, Quaternion.Identity);

        public static Probe Box(Vector3 center, Quaternion rotation, Vector3 half) => new(center, 0f, true, half, rotation);

        public bool Touches(Collider col)
        {
            if (!_box) return Distance(col, _center) <= _radius;
            var m = col.Transform.WorldMatrix;
            ReadOnlySpan<Vector3> a = [_x, _y, _z];
            if (col is SphereCollider sphere)
            {
                var c = Vector3.Transform(sphere.Center, m) - _center;
                var local = new Vector3(Vector3.Dot(c, a[0]), Vector3.Dot(c, a[1]), Vector3.Dot(c, a[2]));
                var closest = Vector3.Clamp(local, -_half, _half);
                return Vector3.Distance(closest, local) < sphere.Radius * Max(AxisScale(m));
            }
            var box = (BoxCollider)col;
            ReadOnlySpan<Vector3> b =
            [
                Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13)),
                Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23)),
                Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33)),
            ];
            return !Separated(Vector3.Transform(box.Center, m) - _center, a, _half, b, box.Size / 2f * AxisScale(m));
        }
    }

    // Separating-axis test of two boxes: the three axes of each and the nine crossings.
    private static bool Separated(Vector3 t, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        for (int i = 0; i < 3; i++)
        {
            if (SeparatedOn(a[i], t, a, ha, b, hb)) return true;
            if (SeparatedOn(b[i], t, a, ha, b, hb)) return true;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                if (axis.LengthSquared() < 1e-6f) continue;
                if (SeparatedOn(Vector3.Normalize(axis), t, a, ha, b, hb)) return true;
            }
        return false;
    }

    private static bool SeparatedOn(Vector3 axis, Vector3 t, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>The point of a collider's surface or inside nearest to <paramref name="p"/>.</summary>
    public static Vector3 ClosestPoint(Collider col, Vector3 p)
    {
        var m = col.Transform.WorldMatrix;
        if (col is SphereCollider s)
        {
            var c = Vector3.Transform(s.Center, m);
            float r = s.Radius * Max(AxisScale(m));
            var d = p - c;
            return d.Length() <= r ? p : c + Vector3.Normalize(d) * r;
        }
        var box = (BoxCollider)col;
        if (!Matrix4x4.Invert(m, out var inv)) return p;
        var local = Vector3.Transform(p, inv);
        var h = box.Size / 2f;
        return Vector3.Transform(Vector3.Clamp(local, box.Center - h, box.Center + h), m);
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static bool Skipped(SceneObject obj, in QueryFilter filter)
    {
        if (filter.Ignore != null && IsUnder(obj, filter.Ignore)) return true;
        if (filter.IgnoreAlso != null)
            for (int i = 0; i < filter.IgnoreAlso.Count; i++)
                if (IsUnder(obj, filter.IgnoreAlso[i])) return true;
        if (filter.StaticOnly || filter.IgnoreTag != null)
            for (var o = obj; o != null; o = o.Parent)
                if (filter.StaticOnly && o.Get<RigidBody>() != null || filter.IgnoreTag != null && o.Tag == filter.IgnoreTag) return true;
        return false;
    }

    private static Vector3 AxisScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Height of the highest point of a collider.</summary>
    public static float Top(Collider col)
    {
        var m = col.Transform.WorldMatrix;
        var c = Vector3.Transform(col.Center, m);
        if (col is SphereCollider s) return c.Y + s.Radius * Max(AxisScale(m));
        var h = ((BoxCollider)col).Size / 2f;
        return c.Y + MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
    }

    /// <summary>Distance from a point to a collider's surface (0 inside).</summary>
    public static float Distance(Collider col, Vector3 p)
    {
        var m = col.Transform.WorldMatrix;
        if (col is SphereCollider s)
            return MathF.Max(0f, Vector3.Distance(Vector3.Transform(s.Center, m), p) - s.Radius * Max(AxisScale(m)));
        var box = (BoxCollider)col;
        if (!Matrix4x4.Invert(m, out var inv)) return float.MaxValue;
        var local = Vector3.Transform(p, inv);
        var h = box.Size / 2f;
        var closest = Vector3.Clamp(local, box.Center - h, box.Center + h);
        return Vector3.Distance(Vector3.Transform(closest, m), p);
    }

    private static bool RayCollider(Collider col, Vector3 origin, Vector3 dir, float radius, out float t, out Vector3 normal)
    {
        var m = col.Transform.WorldMatrix;
        if (col is SphereCollider s)
        {
            normal = Vector3.UnitY;
            var c = Vector3.Transform(s.Center, m);
            float r = s.Radius * Max(AxisScale(m)) + radius;
            var oc = origin - c;
            float b = Vector3.Dot(oc, dir);
            float disc = b * b - (oc.LengthSquared() - r * r);
            t = 0;
            if (disc < 0) return false;
            float sq = MathF.Sqrt(disc);
            t = -b - sq;
            if (t < 0) t = oc.LengthSquared() <= r * r ? 0 : -b + sq;
            if (t < 0) return false;
            var p = origin + dir * t;
            normal = (p - c).LengthSquared() > 1e-12f ? Vector3.Normalize(p - c) : -dir;
            return true;
        }
        return RayBox((BoxCollider)col, m, origin, dir, radius, out t, out normal);
    }

    private static bool RayBox(BoxCollider box, in Matrix4x4 m, Vector3 origin, Vector3 dir, float radius, out float t, out Vector3 normal)
    {
        t = 0;
        normal = -dir;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var scale = AxisScale(m);
        var o = Vector3.Transform(origin, inv) - box.Center;
        var d = Vector3.TransformNormal(dir, inv);
        var half = box.Size / 2f + new Vector3(radius / MathF.Max(scale.X, 1e-6f), radius / MathF.Max(scale.Y, 1e-6f), radius / MathF.Max(scale.Z, 1e-6f));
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
        if (axis >= 0)
        {
            var ln = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (di > 0) ln = -ln;
            var wn = Vector3.TransformNormal(ln, m);
            if (wn.LengthSquared() > 1e-12f) normal = Vector3.Normalize(wn);
        }
        return true;
    }

    private static float Max(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
