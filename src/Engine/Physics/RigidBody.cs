using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>A dynamic (or kinematic) physics body on the object; its colliders give it a shape.</summary>
public sealed class RigidBody : Component
{
    internal Vector3 PendingImpulse;
    internal bool VelocityWritten;
    private Vector3 _velocity;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by its transform; it pushes others but nothing moves it.</summary>
    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Stops the body from turning (upright vehicles).</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Continuous collision detection for fast small bodies (rockets, projectiles).</summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Linear damping per second, 0..1.</summary>
    public float Drag { get; set; }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; VelocityWritten = true; }
    }

    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds an instantaneous change of momentum at the next physics step.</summary>
    public void AddImpulse(Vector3 impulse) => PendingImpulse += impulse;

    internal void SetVelocityFromPhysics(Vector3 v) => _velocity = v;
}
