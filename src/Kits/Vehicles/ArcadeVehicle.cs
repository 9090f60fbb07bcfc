using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// Arcade driving shared by the car and the bike: throttle, brake and reverse, steering that grows
/// with speed, grip that damps sliding (less with the handbrake), gravity and ground following
/// (a ray down to the street) and collision with static colliders (the body's box;
/// what is pushable, such as traffic, is shoved instead), all done by moving the transform so that it works whatever the physics answers.
/// While <see cref="CanControl"/> is false, or the object's rigid body is kinematic, it does nothing.
/// </summary>
public abstract class ArcadeVehicle : Component
{
    private const int MaxSubsteps = 32;
    private readonly List<SceneObject> _scratch = new();
    private Vector3 _velocity;
    private float _verticalSpeed;
    private bool _sized;
    private float _radius, _halfLength;
    private SceneObject? _blocker;
    private Vector3 _probe;
    private Vector3 _wallTangent;

    /// <summary>Hitting a wall at an angle whose cosine to its normal exceeds this is head-on: the vehicle stops.</summary>
    private const float HeadOnCos = 0.8f;

    /// <summary>Degrees per second the heading turns along a wall it glances off.</summary>
    private const float WallTurnRate = 120f;

    /// <summary>Share of its speed a vehicle keeps when it shoves something pushable.</summary>
    private const float PushSpeedKept = 0.7f;

    /// <summary>Whether the player's input drives the vehicle.</summary>
    public bool CanControl { get; set; }

    /// <summary>On-screen pedals and steering buttons read along with keys and gamepad.</summary>
    public DrivingCanvas? Controls { get; set; }

    public float MaxSpeed { get; set; } = 40f;
    public float MaxReverseSpeed { get; set; } = 12f;
    public float Acceleration { get; set; } = 14f;
    public float BrakeDeceleration { get; set; } = 32f;
    public float CoastDeceleration { get; set; } = 4f;
    public float HandbrakeDeceleration { get; set; } = 16f;

    /// <summary>Turn rate at full steering, degrees per second, reached from <see cref="FullSteerSpeed"/> on.</summary>
    public float MaxTurnRate { get; set; } = 80f;
    public float FullSteerSpeed { get; set; } = 10f;

    /// <summary>How fast sideways sliding dies out, per second.</summary>
    public float Grip { get; set; } = 8f;
    public float HandbrakeGrip { get; set; } = 1.5f;

    /// <summary>Radius of the body's collision probes; 0 takes half the width of the object's box collider.</summary>
    public float BodyRadius { get; set; }

    /// <summary>Half the body's length; 0 takes it from the object's box collider.</summary>
    public float BodyHalfLength { get; set; }

    /// <summary>Height of the body's box over the ground.</summary>
    public float BodyHeight { get; set; } = 1.6f;

    /// <summary>Highest kerb or step the vehicle drives over.</summary>
    public float StepHeight { get; set; } = 0.6f;

    /// <summary>Lowest ground: the street, used where no collider lies under the vehicle.</summary>
    public float StreetHeight { get; set; } = Street.Level;

    /// <summary>How far below the vehicle the ground is looked for.</summary>
    public float GroundProbe { get; set; } = 60f;

    /// <summary>Above the ground by at most this much, the vehicle sticks to it instead of falling.</summary>
    public float SnapDistance { get; set; } = 0.3f;

    public bool Grounded { get; private set; }

    /// <summary>The input used in the last frame.</summary>
    public DriveInput LastInput { get; private set; }

    /// <summary>Sideways speed (right positive), units per second.</summary>
    public float SideSpeed { get; private set; }

    protected abstract float DefaultRadius { get; }
    protected abstract float DefaultHalfLength { get; }

    /// <summary>Receives the signed forward speed after every step.</summary>
    protected abstract void ReportSpeed(float speed);

    /// <summary>Called after every driven step (visual extras such as the bike's lean).</summary>
    protected virtual void AfterStep(in DriveInput input, float speed) { }

    protected override void OnShown()
    {
        _velocity = Vector3.Zero;
        _verticalSpeed = 0f;
        ReportSpeed(0f);
    }

    /// <summary>The keys and buttons read each frame (set by the game from its bindings table).</summary>
    public DriveBindings Bindings { get; set; } = DriveBindings.None;

    /// <summary>Keys, gamepad and the driving canvas combined.</summary>
    public DriveInput ReadInput()
    {
        var input = DriveInput.FromDevices(World.Input, Bindings);
        var canvas = Controls;
        if (canvas != null && !canvas.IsDestroyed && canvas.IsActiveAndEnabled) input = input.Combine(canvas.Read());
        return input;
    }

    protected override void OnUpdate()
    {
        if (!CanControl) return;
        var body = GetComponent<RigidBody>();
        if (body != null && body.IsKinematic) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        EnsureSize();
        var input = ReadInput();
        LastInput = input;
        var tr = Transform;
        var pos = tr.Position;

        var forward = Flat(tr.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = Vector3.Dot(_velocity, forward);
        float side = Vector3.Dot(_velocity, right);

        if (Grounded)
        {
            // a vehicle that landed tilted rights itself
            var upright = MathUtil.LookRotation(forward, Vector3.UnitY);
            if (Quaternion.Dot(tr.Rotation, upright) < 0.99999f)
                tr.Rotation = Quaternion.Slerp(tr.Rotation, upright, 1f - MathF.Exp(-8f * dt));
            speed = Longitudinal(speed, input, dt);
            float steerFactor = Math.Clamp(MathF.Abs(speed) / MathF.Max(FullSteerSpeed, 0.01f), 0f, 1f)
                                * (1f - 0.35f * Math.Clamp(MathF.Abs(speed) / MathF.Max(MaxSpeed, 0.01f), 0f, 1f));
            float yaw = input.Steer * MaxTurnRate * steerFactor * MathF.Sign(speed) * dt;
            if (MathF.Abs(yaw) > 1e-5f)
            {
                var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad) * tr.Rotation;
                var newForward = Flat(Vector3.Transform(Vector3.UnitZ, turned));
                if (!Blocked(pos, newForward) || Blocked(pos, forward))
                {
                    var world = forward * speed + right * side;
                    tr.Rotation = turned;
                    forward = newForward;
                    right = new Vector3(forward.Z, 0, -forward.X);
                    speed = Vector3.Dot(world, forward);
                    side = Vector3.Dot(world, right);
                }
            }
            side *= MathF.Exp(-(input.Handbrake ? HandbrakeGrip : Grip) * dt);
        }

        var velocity = forward * speed + right * side;
        pos = MoveHorizontally(pos, forward, ref velocity, dt);
        pos = MoveVertically(pos, body, dt);
        tr.Position = pos;
        TurnAlongWall(tr, dt);
        if (body != null) body.Velocity = Vector3.Zero;

        _velocity = velocity;
        speed = Vector3.Dot(velocity, forward);
        SideSpeed = Vector3.Dot(velocity, right);
        ReportSpeed(speed);
        AfterStep(input, speed);
    }

    private float Longitudinal(float speed, in DriveInput input, float dt)
    {
        float drive = input.Throttle - input.Brake;
        if (input.Handbrake) return MathUtil.MoveTowards(speed, 0f, HandbrakeDeceleration * dt);
        if (drive > 0.01f)
        {
            if (speed < -0.05f) return MathUtil.MoveTowards(speed, 0f, BrakeDeceleration * drive * dt);
            return MathF.Min(MaxSpeed, speed + Acceleration * drive * (1f - 0.5f * speed / MathF.Max(MaxSpeed, 0.01f)) * dt);
        }
        if (drive < -0.01f)
        {
            if (speed > 0.05f) return MathUtil.MoveTowards(speed, 0f, BrakeDeceleration * -drive * dt);
            return MathF.Max(-MaxReverseSpeed, speed + Acceleration * 0.6f * drive * dt);
        }
        return MathUtil.MoveTowards(speed, 0f, CoastDeceleration * dt);
    }

    private Vector3 MoveHorizontally(Vector3 pos, Vector3 forward, ref Vector3 velocity, float dt)
    {
        var delta = velocity * dt;
        float length = delta.Length();
        if (length < 1e-6f) return pos;
        if (Blocked(pos, forward)) return pos + delta; // stuck inside something: let it drive out
        int steps = Math.Clamp((int)MathF.Ceiling(length / (_radius * 0.5f)), 1, MaxSubsteps);
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            var next = pos + step;
            if (!Blocked(next, forward)) { pos = next; continue; }
            if (PushableBlocker() is { } pushable)
            {
                // shove it along and lose some speed; it is out of the way by the next frame
                pushable.Push(velocity);
                velocity *= PushSpeedKept;
                break;
            }
            // A glancing hit slides along the wall and turns the nose with it; a head-on hit stops.
            var normal = WallNormal(step);
            var dir = Vector3.Normalize(step);
            if (-Vector3.Dot(dir, normal) < HeadOnCos)
            {
                var tangent = dir - normal * Vector3.Dot(dir, normal);
                tangent = tangent.LengthSquared() > 1e-8f ? Vector3.Normalize(tangent) : Vector3.Zero;
                var slide = tangent * Vector3.Dot(step, tangent);
                var next2 = pos + slide + normal * 0.02f;
                if (slide.LengthSquared() > 1e-10f && !Blocked(next2, forward))
                {
                    pos = next2;
                    velocity = tangent * Vector3.Dot(velocity, tangent);
                    step = slide;
                    _wallTangent = tangent;
                    continue;
                }
            }
            velocity = Vector3.Zero;
            break;
        }
        return pos;
    }

    // Out of the wall the last blocked probe met, flat; against the motion when the probe is inside it.
    private Vector3 WallNormal(Vector3 step)
    {
        var back = -Vector3.Normalize(step with { Y = 0 });
        if (_blocker == null) return back;
        var best = back;
        float bestDistance = float.MaxValue;
        var comps = _blocker.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider col || !col.Enabled || col.IsTrigger) continue;
            var away = _probe - ColliderQuery.ClosestPoint(col, _probe);
            away.Y = 0;
            float d = away.Length();
            if (d < 1e-4f || d >= bestDistance) continue;
            bestDistance = d;
            best = away / d;
        }
        return best;
    }

    // After a glancing hit the heading follows the wall, as far as the body has room to turn.
    private void TurnAlongWall(Transform tr, float dt)
    {
        var tangent = _wallTangent;
        _wallTangent = Vector3.Zero;
        if (tangent == Vector3.Zero) return;
        var forward = Flat(tr.Forward);
        if (Vector3.Dot(forward, tangent) < 0f) tangent = -tangent;
        float angle = MathF.Atan2(Vector3.Cross(forward, tangent).Y, Vector3.Dot(forward, tangent)) * MathUtil.Rad2Deg;
        float turn = Math.Clamp(angle, -WallTurnRate * dt, WallTurnRate * dt);
        if (MathF.Abs(turn) < 1e-4f) return;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad) * tr.Rotation;
        if (!Blocked(tr.Position, Flat(Vector3.Transform(Vector3.UnitZ, turned)))) tr.Rotation = turned;
    }

    private Vector3 MoveVertically(Vector3 pos, RigidBody? body, float dt)
    {
        float ground = GroundHeight(pos);
        bool falls = body == null || body.UseGravity;
        if (pos.Y > ground + SnapDistance || _verticalSpeed > 0f)
        {
            if (falls) _verticalSpeed += World.Physics.Gravity.Y * dt;
            pos.Y += _verticalSpeed * dt;
            if (pos.Y <= ground)
            {
                pos.Y = ground;
                _verticalSpeed = 0f;
                Grounded = true;
            }
            else Grounded = false;
        }
        else
        {
            pos.Y = ground;
            _verticalSpeed = 0f;
            Grounded = true;
        }
        return pos;
    }

    /// <summary>Height of the ground under a point: the highest static collider top within reach, never below the street.</summary>
    public float GroundHeight(Vector3 pos)
    {
        var origin = new Vector3(pos.X, pos.Y + StepHeight + 0.05f, pos.Z);
        // A probe that starts inside a wall passes it: a wall is never ground, so nothing climbs one.
        var filter = new QueryFilter { Ignore = SceneObject, StaticOnly = true, WalkableTop = float.NegativeInfinity, FromOutside = true };
        float ground = StreetHeight;
        if (ColliderQuery.Raycast(World, origin, -Vector3.UnitY, StepHeight + 0.05f + GroundProbe, filter, _scratch, out var hit))
            ground = MathF.Max(ground, hit.Point.Y);
        return ground;
    }

    /// <summary>True when the body, standing at <paramref name="pos"/> facing <paramref name="forward"/>, would overlap a static collider.</summary>
    private bool Blocked(Vector3 pos, Vector3 forward)
    {
        // The whole body as a box (half width, height, half length); kerbs under the step height pass.
        var filter = new QueryFilter { Ignore = SceneObject, StaticOnly = true, WalkableTop = pos.Y + StepHeight };
        _probe = pos + new Vector3(0, 0.1f + BodyHeight / 2f, 0);
        var half = new Vector3(_radius, BodyHeight / 2f, _halfLength);
        return ColliderQuery.BoxOverlaps(World, _probe, MathUtil.LookRotation(forward, Vector3.UnitY), half, filter, _scratch, out _blocker);
    }

    /// <summary>The pushable thing (on the blocking object or an ancestor) that the last blocked probe met.</summary>
    private IPushable? PushableBlocker()
    {
        for (var o = _blocker; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPushable p && comps[i].IsActiveAndEnabled) return p;
        }
        return null;
    }

    private void EnsureSize()
    {
        if (_sized) return;
        _sized = true;
        _radius = DefaultRadius;
        _halfLength = DefaultHalfLength;
        var box = SceneObject.Get<BoxCollider>() ?? SceneObject.GetInChildren<BoxCollider>(includeHidden: true);
        if (box != null)
        {
            var scale = box.Transform.LocalScale;
            _radius = Math.Clamp(MathF.Min(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2f, 0.2f, 4f);
            _halfLength = MathF.Max(_radius, box.Size.Z * scale.Z / 2f);
        }
        if (BodyRadius > 0f) _radius = BodyRadius;
        if (BodyHalfLength > 0f) _halfLength = MathF.Max(BodyHalfLength, _radius);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}
