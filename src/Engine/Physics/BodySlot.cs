using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Shiftbot.Engine;

/// <summary>
/// What physics keeps for one body: the object that owns it (the one with the rigid body, or
/// the collider's own object for a static body), its colliders and its simulated counterpart.
/// </summary>
internal sealed class BodySlot
{
    public BodySlot(int id, SceneObject owner)
    {
        Id = id;
        Owner = owner;
    }

    public int Id { get; }
    public SceneObject Owner { get; }

    /// <summary>The rigid body component; null for a static body.</summary>
    public RigidBody? Rigid;

    public readonly List<ColliderSlot> Colliders = new();

    /// <summary>The simulated body while the owner takes part.</summary>
    public JBody? Body;

    /// <summary>Handler for the simulated body's contact-begin event, made once.</summary>
    public Action<Arbiter>? BeginHandler;

    /// <summary>Hidden: the body waits out of the simulation's way (see PhysicsWorld.Park).</summary>
    public bool Parked;

    public bool ShapesDirty;
    public bool MassDirty;
    public int AppliedSettings = -1;

    /// <summary>Transform version that the simulated pose matches.</summary>
    public int SyncedVersion = -1;

    /// <summary>The owner's world scale when its own colliders were measured.</summary>
    public Vector3 OwnerScale = Vector3.One;

    // Kinematic drive: the pose to reach and the steps left to reach it.
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;
    public int DriveStepsLeft;
    public bool Driving;

    public override string ToString() => Owner.Path;
}
