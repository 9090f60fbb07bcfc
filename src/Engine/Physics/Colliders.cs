using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Base of collider shapes. A collider belongs to the body of the nearest object, itself or an
/// ancestor, that carries a <see cref="RigidBody"/>; without one the object is a static body.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private int _layer;

    /// <summary>Raised-count of changes to the shape; physics applies them at the next step.</summary>
    internal int ShapeVersion;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeVersion++; } }
    }

    /// <summary>
    /// For a collider without a rigid body that game code moves by its transform (lane-following
    /// traffic): physics follows a move only once the object is more than this many units from where
    /// physics has it, or has turned; 0 follows every step. Sphere overlaps test such colliders at
    /// their transform's pose; contacts and rays see them up to this far behind.
    /// </summary>
    public float SyncTolerance { get; set; }

    /// <summary>
    /// Contact layer (0 to <see cref="PhysicsWorld.MaxLayer"/>, clamped): colliders on two layers that
    /// <see cref="PhysicsWorld.IgnoreContacts"/> parts neither push each other nor report contacts.
    /// Rays and sphere overlaps see every layer.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, PhysicsWorld.MaxLayer);
    }

    /// <summary>A trigger reports contacts but does not push, and rays pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeVersion++; } }
    }
}

/// <summary>A box collider with a size in local units (scaled by the object's scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeVersion++; } }
    }
}

/// <summary>A sphere collider with a radius in local units (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeVersion++; } }
    }
}
