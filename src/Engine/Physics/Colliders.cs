using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>Base of collider shapes. Without a rigid body on the object a collider is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>A box collider with a size in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A sphere collider with a radius in local units.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}
