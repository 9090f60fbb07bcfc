using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shiftbot.Engine;

/// <summary>What physics keeps for one collider: the body it belongs to and its shape relative to that body.</summary>
internal sealed class ColliderSlot
{
    public ColliderSlot(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>The body the collider belongs to, or null while it takes no part.</summary>
    public BodySlot? Body;

    /// <summary>The shape while the body is in the simulation.</summary>
    public ColliderShape? Shape;

    // What the collider looked like when last checked: its ancestors (parent first) and enabled flag.
    private SceneObject[] _ancestors = Array.Empty<SceneObject>();
    public bool Enabled;
    public int ShapeVersion = -1;
    public int PoseVersion = -1;

    // Geometry relative to the body.
    public bool IsSphere;
    public bool IsTrigger;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 Size;
    public float Radius;

    /// <summary>Rays hit solid colliders of active objects only.</summary>
    public bool Hittable => !IsTrigger && Collider.IsActiveAndEnabled;

    public void Remember()
    {
        Enabled = Collider.Enabled;
        int depth = 0;
        for (var p = Collider.SceneObject.Parent; p != null; p = p.Parent) depth++;
        if (_ancestors.Length != depth) _ancestors = new SceneObject[depth];
        int i = 0;
        for (var p = Collider.SceneObject.Parent; p != null; p = p.Parent) _ancestors[i++] = p;
    }

    /// <summary>False once the collider's object or one of its ancestors has been re-parented.</summary>
    public bool SameAncestors()
    {
        int i = 0;
        for (var p = Collider.SceneObject.Parent; p != null; p = p.Parent, i++)
            if (i >= _ancestors.Length || _ancestors[i] != p) return false;
        return i == _ancestors.Length;
    }

    /// <summary>Works out the geometry relative to the body; true when it differs from what the shape has.</summary>
    public bool Measure()
    {
        var owner = Body!.Owner.Transform;
        var own = Collider.Transform;
        ShapeVersion = Collider.ShapeVersion;
        PoseVersion = own.Version;
        var inv = Quaternion.Conjugate(owner.Rotation);
        var pos = Vector3.Transform(own.TransformPoint(Collider.Center) - owner.Position, inv);
        var rot = Quaternion.Normalize(inv * own.Rotation);
        var scale = Vector3.Abs(LossyScale(Collider.SceneObject));
        if (!PhysicsWorld.IsFinite(pos) || !PhysicsWorld.IsFinite(rot) || !PhysicsWorld.IsFinite(scale))
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            scale = Vector3.One;
        }
        bool sphere = Collider is SphereCollider;
        var size = Vector3.Zero;
        float radius = 0f;
        if (Collider is SphereCollider s) radius = MathF.Max(MathF.Abs(s.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
        else if (Collider is BoxCollider b) size = Vector3.Max(Vector3.Abs(b.Size) * scale, new Vector3(MinExtent));
        bool trigger = Collider.IsTrigger;
        bool changed = sphere != IsSphere || trigger != IsTrigger
            || Vector3.DistanceSquared(pos, LocalPosition) > 1e-10f
            || 1f - MathF.Abs(Quaternion.Dot(rot, LocalRotation)) > 1e-7f
            || Vector3.DistanceSquared(size, Size) > 1e-10f
            || MathF.Abs(radius - Radius) > 1e-5f;
        IsSphere = sphere;
        IsTrigger = trigger;
        LocalPosition = pos;
        LocalRotation = rot;
        Size = size;
        Radius = radius;
        return changed;
    }

    /// <summary>A new shape with the measured geometry.</summary>
    public ColliderShape CreateShape()
    {
        RigidBodyShape inner = IsSphere ? new SphereShape(Radius) : new BoxShape(Size);
        Shape = new ColliderShape(this, inner, LocalPosition, JMatrix.CreateFromQuaternion(LocalRotation));
        return Shape;
    }

    /// <summary>Gives the existing shape the measured geometry (same kind of shape only).</summary>
    public bool TryUpdateShape()
    {
        if (Shape == null) return false;
        switch (Shape.OriginalShape)
        {
            case SphereShape s when IsSphere: s.Radius = Radius; break;
            case BoxShape b when !IsSphere: b.Size = Size; break;
            default: return false;
        }
        Shape.Translation = LocalPosition;
        Shape.Transformation = JMatrix.CreateFromQuaternion(LocalRotation);
        return true;
    }

    /// <summary>Whether a sphere in world space overlaps this collider at the body's simulated pose (or its object's, see <see cref="Collider.SyncTolerance"/>).</summary>
    public bool Overlaps(Vector3 center, float radius)
    {
        var body = Body?.Body;
        if (body == null) return false;
        Quaternion bodyRot = body.Orientation;
        Vector3 bodyPos = body.Position;
        if (Collider.SyncTolerance > 0f && Body!.Rigid == null)
        {
            // physics may be a little behind such a collider: test it where it is
            bodyRot = Body.Owner.Transform.Rotation;
            bodyPos = Body.Owner.Transform.Position;
        }
        var shapeCenter = bodyPos + Vector3.Transform(LocalPosition, bodyRot);
        if (IsSphere) return Vector3.Distance(center, shapeCenter) <= radius + Radius;
        var local = Vector3.Transform(center - shapeCenter, Quaternion.Conjugate(bodyRot * LocalRotation));
        var outside = Vector3.Max(Vector3.Abs(local) - Size / 2f, Vector3.Zero);
        return outside.LengthSquared() <= radius * radius;
    }

    internal const float MinExtent = 1e-3f;

    /// <summary>The object's scale in the world (the product of its and its ancestors' local scales).</summary>
    internal static Vector3 LossyScale(SceneObject obj)
    {
        var scale = obj.Transform.LocalScale;
        for (var p = obj.Parent; p != null; p = p.Parent) scale *= p.Transform.LocalScale;
        return scale;
    }
}
