using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// A dynamic (or kinematic) physics body on the object. The colliders on the object and on its
/// children (down to the next object with its own body) give it its shape. Physics writes a dynamic
/// body's pose to its transform after every step; writing the transform from game code moves the
/// body there at the next step.
/// </summary>
public sealed class RigidBody : Component
{
    internal Vector3 PendingImpulse;
    internal bool VelocityWritten;
    internal bool AngularVelocityWritten;

    /// <summary>Raised-count of changes to the settings below; physics applies them at the next step.</summary>
    internal int SettingsVersion;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _freezeRotation;
    private bool _continuousCollision;
    private float _drag;

    /// <summary>Whether gravity pulls the body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity != value) { _useGravity = value; SettingsVersion++; } }
    }

    /// <summary>A kinematic body is moved only by its transform; it pushes others but nothing moves it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; SettingsVersion++; } }
    }

    /// <summary>Mass of the whole body (all its colliders together).</summary>
    public float Mass
    {
        get => _mass;
        set { if (_mass != value) { _mass = value; SettingsVersion++; } }
    }

    /// <summary>Stops the body from turning (upright vehicles); game code may still rotate its transform.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { if (_freezeRotation != value) { _freezeRotation = value; SettingsVersion++; } }
    }

    /// <summary>Continuous collision detection for fast small bodies (rockets, projectiles).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { if (_continuousCollision != value) { _continuousCollision = value; SettingsVersion++; } }
    }

    /// <summary>Share of the linear velocity lost per second, 0..1.</summary>
    public float Drag
    {
        get => _drag;
        set { if (_drag != value) { _drag = value; SettingsVersion++; } }
    }

    /// <summary>Velocity in units per second; a write takes effect at the next physics step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; VelocityWritten = true; }
    }

    /// <summary>Angular velocity in radians per second about world axes; a write takes effect at the next physics step.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; AngularVelocityWritten = true; }
    }

    /// <summary>Adds an instantaneous change of momentum at the next physics step.</summary>
    public void AddImpulse(Vector3 impulse) => PendingImpulse += impulse;

    internal void SetVelocityFromPhysics(Vector3 v) => _velocity = v;

    internal void SetAngularVelocityFromPhysics(Vector3 w) => _angularVelocity = w;
}
