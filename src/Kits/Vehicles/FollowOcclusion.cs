using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// Keeps the follow camera in sight of its target: sweeps a sphere of the camera's radius (five rays)
/// from the target's pivot toward the wanted spot and stops it in front of the first wall; a spot that
/// still overlaps a wall moves toward the pivot until it is clear (or, when the target itself is inside
/// a wall, rises above the wanted spot until it is clear). Moving bodies (traffic, rockets)
/// and the target's own colliders do not count as walls.
/// </summary>
public sealed class FollowOcclusion
{
    private const float MinDistance = 0.4f;
    private const int MaxPasses = 4;
    private const int MaxRises = 48;
    private const float RiseStep = 5f;
    private readonly List<SceneObject> _overlaps = new();

    public Vector3 Resolve(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float radius, SceneObject self)
    {
        var toCam = wanted - pivot;
        float length = toCam.Length();
        if (!(length > 1e-3f)) return wanted;
        var dir = toCam / length;
        var side = Vector3.Cross(Vector3.UnitY, dir);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);

        float free = length + radius;
        free = MathF.Min(free, Cast(physics, pivot, dir, free, self));
        free = MathF.Min(free, Cast(physics, pivot + side * radius, dir, free, self));
        free = MathF.Min(free, Cast(physics, pivot - side * radius, dir, free, self));
        free = MathF.Min(free, Cast(physics, pivot + up * radius, dir, free, self));
        free = MathF.Min(free, Cast(physics, pivot - up * radius, dir, free, self));

        float at = MathF.Min(length, MathF.Max(MinDistance, free - radius));
        var spot = at >= length ? wanted : pivot + dir * at;
        bool inside = InsideWall(physics, spot, radius * 0.5f, self);
        for (int i = 0; i < 8 && inside; i++)
        {
            at *= 0.6f;
            spot = pivot + dir * at;
            inside = InsideWall(physics, spot, radius * 0.5f, self);
        }
        if (!inside) return spot;
        // The target itself stands inside a wall: stay outside, above it if need be.
        for (int i = 0; i < MaxRises; i++)
        {
            var raised = wanted + Vector3.UnitY * (RiseStep * i);
            if (!InsideWall(physics, raised, radius * 0.5f, self)) return raised;
        }
        return spot;
    }

    /// <summary>True when a point lies inside (or within <paramref name="radius"/> of) a wall: a collider without a moving body.</summary>
    public bool InsideWall(PhysicsWorld physics, Vector3 point, float radius, SceneObject? self)
    {
        physics.OverlapSphere(point, radius, _overlaps);
        foreach (var o in _overlaps)
            if (IsWall(o, self)) return true;
        return false;
    }

    private static float Cast(PhysicsWorld physics, Vector3 origin, Vector3 dir, float max, SceneObject self)
    {
        float travelled = 0f;
        for (int pass = 0; pass < MaxPasses && max - travelled > 1e-3f; pass++)
        {
            if (!physics.Raycast(origin, dir, max - travelled, out var hit)) return float.PositiveInfinity;
            if (IsWall(hit.Object, self)) return travelled + hit.Distance;
            float skip = hit.Distance + 0.05f;
            travelled += skip;
            origin += dir * skip;
        }
        return float.PositiveInfinity;
    }

    private static bool IsWall(SceneObject o, SceneObject? self)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == self) return false;
            var body = p.Get<RigidBody>();
            if (body != null && !body.IsKinematic) return false;
        }
        if (self != null)
            for (var p = self.Parent; p != null; p = p.Parent)
                if (p == o) return false;
        var collider = o.Get<Collider>();
        return collider != null && !collider.IsTrigger;
    }
}
