using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shiftbot.Engine;

/// <summary>A collider's shape in the simulation: a box or sphere placed relative to its body, knowing its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ColliderSlot slot, RigidBodyShape inner, JVector translation, JMatrix transformation)
        : base(inner, translation, transformation)
    {
        Slot = slot;
    }

    public ColliderSlot Slot { get; }
}
