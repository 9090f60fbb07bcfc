using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Shiftbot.Engine;

// The simulation behind PhysicsWorld, on Jitter2 (single-threaded stepping).
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps further than this in one frame is placed, not driven.</summary>
    private const float TeleportDistance = 25f;
    private const float AngularDamping = 0.005f;

    private JWorld? _jitter;
    private readonly List<ColliderSlot> _colliders = new();
    private readonly List<BodySlot> _slots = new();
    private readonly Dictionary<SceneObject, BodySlot> _slotByOwner = new();
    private readonly List<BodySlot> _movers = new();
    private readonly List<BodySlot> _statics = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactEvent> _beginCandidates = new();
    private readonly HashSet<Arbiter> _newArbiters = new();
    private Dictionary<(ulong, ulong), ContactEvent> _triggersNow = new();
    private Dictionary<(ulong, ulong), ContactEvent> _triggersLive = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly TriggerFilter _triggerFilter;
    private readonly PairFilter _pairFilter;
    private bool _structureDirty;
    private int _nextSlotId;
    private int _triggerCount;
    private int _failures;
    private int _parkedCount;
    private float _largestTolerance;

    /// <summary>Contacts each new body is warmed up with (see <see cref="WarmUpContacts"/>): enough for four at once.</summary>
    private const int WarmContacts = 4;
    private readonly List<JBody> _unwarmed = new();
    private JBody[]? _warmStatic, _warmDynamic;

    /// <summary>Where parked bodies wait: far below anything that moves.</summary>
    private const float ParkingDepth = -1e6f;
    private Vector3 _appliedGravity;

    /// <summary>
    /// Bytes the simulation library allocated inside its steps so far (its own bookkeeping of
    /// contacts and islands as bodies meet and part), for telling them from the game's.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Bodies in the simulation now (static ones included).</summary>
    public int BodyCount => _movers.Count + _statics.Count;

    private readonly record struct ContactEvent(BodySlot A, BodySlot B, Vector3 Point, Vector3 Normal);

    // ---------------- engine hooks ----------------

    internal void OnComponentAdded(Component c)
    {
        if (c is Collider collider)
        {
            _colliders.Add(new ColliderSlot(collider));
            _structureDirty = true;
        }
        else if (c is RigidBody rigid)
        {
            var slot = SlotFor(rigid.SceneObject);
            if (slot.Rigid == null || slot.Rigid.IsDestroyed)
            {
                slot.Rigid = rigid;
                slot.AppliedSettings = -1;
            }
            _structureDirty = true;
        }
    }

    // The engine reports every object of a subtree that changes, so the object's own components tell.
    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (HasPhysics(obj)) _structureDirty = true;
    }

    internal void OnObjectDestroyed(SceneObject obj)
    {
        if (HasPhysics(obj)) _structureDirty = true;
    }

    private static bool HasPhysics(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider or RigidBody) return true;
        return false;
    }

    internal void OnSceneUnloaded()
    {
        _structureDirty = true;
        RefreshStructure();
    }

    /// <summary>Releases the simulation's memory; the world is not stepped afterwards.</summary>
    internal void Dispose()
    {
        foreach (var s in _slots) s.Body = null;
        foreach (var c in _colliders) c.Shape = null;
        _movers.Clear();
        _statics.Clear();
        _unwarmed.Clear();
        _warmStatic = _warmDynamic = null;
        _jitter?.Dispose();
        _jitter = null;
    }

    // ---------------- one step ----------------

    private void StepOnce(float dt, int stepsLeftInFrame)
    {
        PollChanges();
        if (_structureDirty) RefreshStructure();
        if (_jitter == null || BodyCount == 0) return;
        if (_appliedGravity != Gravity) _jitter.Gravity = _appliedGravity = Gravity;
        PushPoses(dt, stepsLeftInFrame);
        if (_unwarmed.Count > 0) WarmUpContacts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _jitter.Step(dt, false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        ResolveBegins();
        ResolveTriggers();
        WriteBack();
        DeliverContacts();
    }

    // A failing step must not stop the frame: log it (not every frame if it keeps failing) and rebuild.
    private void StepFailed(Exception ex)
    {
        _beginCandidates.Clear();
        _newArbiters.Clear();
        _events.Clear();
        _structureDirty = true;
        if (_failures++ % 600 == 0) _world.Log.Error($"Physics step failed ({_failures} so far): {ex}");
    }

    /// <summary>Notices what the engine does not report: colliders and rigid bodies removed, disabled, re-parented or reshaped.</summary>
    private void PollChanges()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var cs = _colliders[i];
            var c = cs.Collider;
            if (c.IsDestroyed || c.Enabled != cs.Enabled || !cs.SameAncestors())
            {
                _structureDirty = true;
                continue;
            }
            if (cs.Shape == null) continue;
            bool reshaped = c.ShapeVersion != cs.ShapeVersion;
            bool moved = c.SceneObject != cs.Body!.Owner && c.Transform.Version != cs.PoseVersion;
            if (reshaped || moved) Remeasure(cs);
        }
        for (int i = 0; i < _movers.Count; i++)
            if (_movers[i].Rigid!.IsDestroyed) _structureDirty = true;
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.MassDirty && s.Body != null) RefreshBounds(s);
        }
    }

    private void Remeasure(ColliderSlot cs)
    {
        bool wasTrigger = cs.IsTrigger;
        if (!cs.Measure()) return;
        if (wasTrigger != cs.IsTrigger) _triggerCount += cs.IsTrigger ? 1 : -1;
        var slot = cs.Body!;
        if (!cs.TryUpdateShape())
        {
            slot.Body!.RemoveShape(cs.Shape!, MassInertiaUpdateMode.Preserve);
            slot.Body.AddShape(cs.CreateShape(), MassInertiaUpdateMode.Preserve);
        }
        slot.MassDirty = true;
    }

    private void RefreshBounds(BodySlot s)
    {
        var body = s.Body!;
        body.Position = body.Position;
        if (s.Rigid != null && body.MotionType == MotionType.Dynamic) body.SetMassInertia(MathF.Max(s.Rigid.Mass, 1e-4f));
        s.MassDirty = false;
    }

    // ---------------- membership ----------------

    private BodySlot SlotFor(SceneObject owner)
    {
        return _slotByOwner.TryGetValue(owner, out var slot) ? slot : NewSlot(owner);
    }

    // Apart from SlotFor, so that finding a slot does not pay for the handler's closure.
    private BodySlot NewSlot(SceneObject owner)
    {
        var slot = new BodySlot(_nextSlotId++, owner);
        slot.BeginHandler = arbiter => OnBeginCollide(slot, arbiter);
        _slotByOwner.Add(owner, slot);
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Brings bodies and their shapes in line with the objects: joins, leaves, re-parenting, destruction.</summary>
    private void RefreshStructure()
    {
        _structureDirty = false;
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var cs = _colliders[i];
            if (!cs.Collider.IsDestroyed) continue;
            Detach(cs);
            _colliders[i] = _colliders[^1];
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (s.Rigid != null && s.Rigid.IsDestroyed)
            {
                s.Rigid = null;
                s.AppliedSettings = -1;
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var cs = _colliders[i];
            cs.Remember();
            var wanted = WantedSlot(cs);
            if (wanted == cs.Body) continue;
            Detach(cs);
            if (wanted != null)
            {
                cs.Body = wanted;
                wanted.Colliders.Add(cs);
                wanted.ShapesDirty = true;
            }
        }
        _movers.Clear();
        _statics.Clear();
        for (int i = _slots.Count - 1; i >= 0; i--)
        {
            var s = _slots[i];
            bool keep = !s.Owner.IsDestroyed && (s.Rigid != null || s.Colliders.Count > 0);
            bool simulate = keep && s.Owner.ActiveInHierarchy;
            if (!keep && s.Body != null) RemoveBody(s);
            else if (!simulate && s.Body != null && !s.Parked) Park(s);
            if (!keep)
            {
                foreach (var cs in s.Colliders) cs.Body = null;
                s.Colliders.Clear();
                _slotByOwner.Remove(s.Owner);
                _slots.RemoveAt(i);
                continue;
            }
            if (!simulate) continue;
            if (s.Body == null) CreateBody(s);
            else
            {
                if (s.ShapesDirty) AddMissingShapes(s);
                if (s.Parked) Unpark(s);
            }
            if (s.Rigid == null && s.Body!.MotionType != MotionType.Static)
            {
                s.Body.MotionType = MotionType.Static;
                s.SyncedVersion = -1;
            }
            (s.Rigid != null ? _movers : _statics).Add(s);
        }
    }

    /// <summary>
    /// The body a collider belongs to: the nearest object up the tree with a rigid body, else its own
    /// static body. A hidden collider stays with a body that is hidden with it (parked, see <see cref="Park"/>).
    /// </summary>
    private BodySlot? WantedSlot(ColliderSlot cs)
    {
        var c = cs.Collider;
        if (!c.Enabled) return null;
        if (!c.SceneObject.ActiveInHierarchy)
        {
            var current = cs.Body;
            return current != null && !current.Owner.IsDestroyed && !current.Owner.ActiveInHierarchy
                && IsUnder(c.SceneObject, current.Owner) ? current : null;
        }
        for (var o = c.SceneObject; o != null; o = o.Parent)
            if (_slotByOwner.TryGetValue(o, out var s) && s.Rigid != null && !s.Rigid.IsDestroyed) return s;
        return SlotFor(c.SceneObject);
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private void Detach(ColliderSlot cs)
    {
        var slot = cs.Body;
        if (slot == null) return;
        if (cs.Shape != null && slot.Body != null)
        {
            slot.Body.RemoveShape(cs.Shape, MassInertiaUpdateMode.Preserve);
            slot.MassDirty = true;
        }
        if (cs.Shape != null && cs.IsTrigger) _triggerCount--;
        cs.Shape = null;
        slot.Colliders.Remove(cs);
        cs.Body = null;
    }

    private void CreateBody(BodySlot s)
    {
        _jitter ??= CreateJitter();
        var body = _jitter.CreateRigidBody();
        body.Tag = s;
        s.Body = body;
        AddMissingShapes(s);
        body.Damping = (0f, AngularDamping);
        Join(s);
        body.BeginCollide += s.BeginHandler;
        _unwarmed.Add(body);
    }

    /// <summary>
    /// The simulation makes a body's list of contacts at its first contact, and again larger at each new
    /// peak, inside its step: a building first hit by a wreck half an hour into play would allocate then.
    /// So every new body gets <see cref="WarmContacts"/> empty contacts with shape-less partner bodies
    /// far away before its first step; the simulation sizes the list then and drops the contacts
    /// a step later (they have no points). Contact events leave the partners out.
    /// </summary>
    private void WarmUpContacts()
    {
        var jitter = _jitter!;
        _warmStatic ??= WarmPartners(jitter, MotionType.Static);
        _warmDynamic ??= WarmPartners(jitter, MotionType.Dynamic);
        for (int i = 0; i < _unwarmed.Count; i++)
        {
            var body = _unwarmed[i];
            if (body.Tag is not BodySlot { } slot || slot.Body != body) continue; // removed before its first step
            var partners = body.MotionType == MotionType.Dynamic ? _warmStatic : _warmDynamic;
            for (int k = 0; k < partners.Length; k++)
            {
                var partner = partners[k];
                ulong a = partner.RigidBodyId, b = body.RigidBodyId;
                if (a < b) jitter.GetOrCreateArbiter(a, b, partner, body, out _);
                else jitter.GetOrCreateArbiter(b, a, body, partner, out _);
            }
        }
        _unwarmed.Clear();
    }

    private static JBody[] WarmPartners(JWorld jitter, MotionType kind)
    {
        var partners = new JBody[WarmContacts];
        for (int k = 0; k < partners.Length; k++)
        {
            var partner = jitter.CreateRigidBody();
            partner.AffectedByGravity = false;
            partner.Position = new Vector3(k * 20f, 2f * ParkingDepth, kind == MotionType.Static ? 0f : 20f);
            partner.MotionType = kind;
            partners[k] = partner;
        }
        return partners;
    }

    /// <summary>
    /// A hidden body leaves the simulation without being thrown away: it turns static, moves far
    /// below the world, and takes part in no contact, ray or overlap until its object is shown again.
    /// Objects that are hidden and shown again and again (pooled effects, respawning cars) so cost
    /// nothing new each time.
    /// </summary>
    private void Park(BodySlot s)
    {
        var body = s.Body!;
        foreach (var kv in _triggersLive)
            if (kv.Value.A == s || kv.Value.B == s) _triggersLive.Remove(kv.Key);
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Position = new Vector3(s.Id % 1000 * 20f, ParkingDepth, s.Id / 1000 * 20f);
        s.Parked = true;
        _parkedCount++;
    }

    private void Unpark(BodySlot s)
    {
        s.Parked = false;
        _parkedCount--;
        var body = s.Body!;
        if (s.Rigid != null && !s.Rigid.IsKinematic) body.MotionType = MotionType.Dynamic;
        Join(s);
        if (body.MotionType != MotionType.Static && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Puts a body that joins the simulation (new or coming back) at its object's pose, at rest unless game code gave it a velocity.</summary>
    private void Join(BodySlot s)
    {
        var body = s.Body!;
        var tr = s.Owner.Transform;
        if (IsFinite(tr.Position) && IsFinite(tr.Rotation))
        {
            body.Position = tr.Position;
            body.Orientation = tr.Rotation;
        }
        s.SyncedVersion = tr.Version;
        s.OwnerScale = ColliderSlot.LossyScale(s.Owner);
        s.Driving = false;
        s.DriveStepsLeft = 0;
        s.AppliedSettings = -1;
        var rb = s.Rigid;
        if (rb == null) body.MotionType = MotionType.Static;
        else
        {
            ApplySettings(s);
            if (!rb.IsKinematic)
            {
                // A body that joins (or comes back) starts at rest unless game code gave it a velocity.
                body.Velocity = rb.VelocityWritten ? rb.Velocity : Vector3.Zero;
                body.AngularVelocity = rb.AngularVelocityWritten ? rb.AngularVelocity : Vector3.Zero;
                rb.SetVelocityFromPhysics(body.Velocity);
                rb.SetAngularVelocityFromPhysics(body.AngularVelocity);
            }
            rb.VelocityWritten = rb.AngularVelocityWritten = false;
        }
    }

    private JWorld CreateJitter()
    {
        LibraryWarmUp.Ensure();
        var jitter = new JWorld { NarrowPhaseFilter = _triggerFilter, BroadPhaseFilter = _pairFilter };
        jitter.Gravity = _appliedGravity = Gravity;
        // The regular solver takes contacts in the order of the library's pair table, whose hashes
        // are seeded anew in every process: the same run would end elsewhere in the next process,
        // and a replay would leave its recording at the first pile of touching bodies.
        jitter.SolveMode = Jitter2.SolveMode.Deterministic;
        return jitter;
    }

    /// <summary>
    /// Some of the library's paths build process-wide helpers the first time they run (the first step
    /// with several contacts at once costs tens of kilobytes), and that would happen in
    /// play, at the first moment two bodies touch things at once. A small world of its own, stepped
    /// once per process before the first real simulation, takes those paths first: the runtime runs
    /// this class's static constructor exactly once, so nothing here needs a flag.
    /// </summary>
    private static class LibraryWarmUp
    {
        static LibraryWarmUp()
        {
            using var warm = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
            var ground = warm.CreateRigidBody();
            ground.AddShape(new BoxShape(20f, 1f, 4f));
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < 3; i++)
            {
                var ball = warm.CreateRigidBody();
                ball.AddShape(new SphereShape(0.4f));
                ball.Position = new JVector(i * 3f - 3f, 1f, 0f);
            }
            for (int i = 0; i < 60; i++) warm.Step(1f / 60f, false);
        }

        /// <summary>Runs the warm-up if this process has not yet.</summary>
        public static void Ensure() { }
    }

    private void AddMissingShapes(BodySlot s)
    {
        var body = s.Body!;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            var cs = s.Colliders[i];
            if (cs.Shape != null) continue;
            cs.Measure();
            body.AddShape(cs.CreateShape(), MassInertiaUpdateMode.Preserve);
            if (cs.IsTrigger) _triggerCount++;
        }
        s.ShapesDirty = false;
        s.MassDirty = true;
        RefreshBounds(s);
    }

    private void RemoveBody(BodySlot s)
    {
        if (s.Parked) { s.Parked = false; _parkedCount--; }
        foreach (var cs in s.Colliders)
        {
            if (cs.Shape != null && cs.IsTrigger) _triggerCount--;
            cs.Shape = null;
        }
        foreach (var kv in _triggersLive)
            if (kv.Value.A == s || kv.Value.B == s) _triggersLive.Remove(kv.Key);
        _jitter!.Remove(s.Body!);
        s.Body = null;
        s.ShapesDirty = true;
    }

    // ---------------- before the step ----------------

    private void ApplySettings(BodySlot s)
    {
        var rb = s.Rigid!;
        var body = s.Body!;
        if (rb.SettingsVersion == s.AppliedSettings) return;
        s.AppliedSettings = rb.SettingsVersion;
        var kind = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != kind)
        {
            body.MotionType = kind;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            rb.SetVelocityFromPhysics(Vector3.Zero);
            rb.SetAngularVelocityFromPhysics(Vector3.Zero);
            s.Driving = false;
            s.DriveStepsLeft = 0;
            s.SyncedVersion = -1;
        }
        if (body.AffectedByGravity != rb.UseGravity) body.AffectedByGravity = rb.UseGravity;
        if (body.EnableCcd != rb.ContinuousCollision) body.EnableCcd = rb.ContinuousCollision;
        var motion = rb.FreezeRotation && kind == MotionType.Dynamic ? MotionAxes.Linear : MotionAxes.All;
        if (body.AllowedMotion != motion) body.AllowedMotion = motion;
        float linear = DragPerStep(rb.Drag);
        if (body.Damping.linear != linear) body.Damping = (linear, AngularDamping);
        if (kind == MotionType.Dynamic) body.SetMassInertia(MathF.Max(rb.Mass, 1e-4f));
        s.MassDirty = false;
    }

    private static float DragPerStep(float dragPerSecond)
    {
        float d = Math.Clamp(dragPerSecond, 0f, 1f);
        return d >= 1f ? 1f : 1f - MathF.Pow(1f - d, FixedStep);
    }

    private void PushPoses(float dt, int stepsLeftInFrame)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            var tr = s.Owner.Transform;
            if (tr.Version == s.SyncedVersion) continue;
            if (WithinTolerance(s)) continue;
            Place(s);
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var s = _movers[i];
            var rb = s.Rigid!;
            var body = s.Body!;
            ApplySettings(s);
            if (rb.IsKinematic)
            {
                Drive(s, dt, stepsLeftInFrame);
                rb.VelocityWritten = rb.AngularVelocityWritten = false;
                rb.PendingImpulse = Vector3.Zero;
                continue;
            }
            bool wake = false;
            if (s.Owner.Transform.Version != s.SyncedVersion)
            {
                Place(s);
                wake = true;
            }
            if (rb.VelocityWritten)
            {
                body.Velocity = rb.Velocity;
                rb.VelocityWritten = false;
                wake = true;
            }
            if (rb.AngularVelocityWritten)
            {
                body.AngularVelocity = rb.AngularVelocity;
                rb.AngularVelocityWritten = false;
                wake = true;
            }
            if (rb.PendingImpulse != Vector3.Zero)
            {
                JVector impulse = rb.PendingImpulse;
                body.ApplyImpulse(impulse, true);
                rb.PendingImpulse = Vector3.Zero;
                wake = true;
            }
            if (wake && !body.IsActive) body.SetActivationState(true);
        }
    }

    /// <summary>True when a static body may stay where physics has it (see <see cref="Collider.SyncTolerance"/>).</summary>
    private bool WithinTolerance(BodySlot s)
    {
        float tolerance = s.Colliders.Count > 0 ? s.Colliders[0].Collider.SyncTolerance : 0f;
        if (!(tolerance > 0f)) return false;
        if (tolerance > _largestTolerance) _largestTolerance = tolerance;
        var body = s.Body!;
        var tr = s.Owner.Transform;
        return (Quaternion)body.Orientation == tr.Rotation
            && Vector3.DistanceSquared(body.Position, tr.Position) <= tolerance * tolerance;
    }

    /// <summary>Puts the simulated body at its transform's pose at once.</summary>
    private void Place(BodySlot s)
    {
        var tr = s.Owner.Transform;
        var body = s.Body!;
        s.SyncedVersion = tr.Version;
        var position = tr.Position;
        var rotation = tr.Rotation;
        if (!IsFinite(position) || !IsFinite(rotation)) return;
        // each write updates the body's shapes in the broad phase: skip the one that changes nothing
        if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
        body.Position = position;
        CheckOwnerScale(s);
    }

    private void CheckOwnerScale(BodySlot s)
    {
        var scale = ColliderSlot.LossyScale(s.Owner);
        if (Vector3.DistanceSquared(scale, s.OwnerScale) < 1e-12f) return;
        s.OwnerScale = scale;
        for (int i = 0; i < s.Colliders.Count; i++)
        {
            var cs = s.Colliders[i];
            if (cs.Shape != null && cs.Collider.SceneObject == s.Owner) Remeasure(cs);
        }
        if (s.MassDirty) RefreshBounds(s);
    }

    /// <summary>
    /// Moves a kinematic body toward its transform's pose by velocity, spread over the steps left
    /// in this frame, so that it pushes what it meets instead of jumping into it.
    /// </summary>
    private void Drive(BodySlot s, float dt, int stepsLeftInFrame)
    {
        var tr = s.Owner.Transform;
        var body = s.Body!;
        if (tr.Version != s.SyncedVersion)
        {
            s.SyncedVersion = tr.Version;
            s.TargetPosition = tr.Position;
            s.TargetRotation = tr.Rotation;
            CheckOwnerScale(s);
            Vector3 current = body.Position;
            if (!IsFinite(s.TargetPosition) || !IsFinite(s.TargetRotation))
            {
                s.TargetPosition = current;
                s.TargetRotation = body.Orientation;
            }
            if (Vector3.Distance(current, s.TargetPosition) > TeleportDistance)
            {
                body.Position = s.TargetPosition;
                body.Orientation = s.TargetRotation;
                s.DriveStepsLeft = 0;
            }
            else s.DriveStepsLeft = stepsLeftInFrame;
        }
        if (s.DriveStepsLeft > 0)
        {
            float time = s.DriveStepsLeft * dt;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            body.Velocity = (s.TargetPosition - position) / time;
            body.AngularVelocity = AngularVelocityBetween(rotation, s.TargetRotation, time);
            s.DriveStepsLeft--;
            s.Driving = true;
        }
        else if (s.Driving)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            s.Driving = false;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (Vector3.DistanceSquared(position, s.TargetPosition) > 1e-8f
                || 1f - MathF.Abs(Quaternion.Dot(rotation, s.TargetRotation)) > 1e-7f)
            {
                body.Position = s.TargetPosition;
                body.Orientation = s.TargetRotation;
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float time)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / time);
    }

    // ---------------- after the step ----------------

    private void WriteBack()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var s = _movers[i];
            var rb = s.Rigid!;
            var body = s.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            var tr = s.Owner.Transform;
            tr.Position = body.Position;
            tr.Rotation = body.Orientation;
            s.SyncedVersion = tr.Version;
            rb.SetVelocityFromPhysics(body.Velocity);
            rb.SetAngularVelocityFromPhysics(body.AngularVelocity);
        }
    }

    // Runs inside the step: note the new pair, read its contact, deliver later.
    private void OnBeginCollide(BodySlot slot, Arbiter arbiter)
    {
        if (arbiter.Body1 != slot.Body) return; // raised on both bodies; take it once
        if (arbiter.Body2.Tag is not BodySlot b) return; // a warm-up partner
        _newArbiters.Add(arbiter);
        var a = slot;
        for (int i = 0; i < _beginCandidates.Count; i++)
            if (SamePair(_beginCandidates[i], a, b)) return;
        ref var data = ref arbiter.Handle.Data;
        Vector3 sum = Vector3.Zero, normal = Vector3.Zero;
        int n = 0;
        if ((data.UsageMask & ContactData.MaskContact0) != 0) Add(ref data.Contact0);
        if ((data.UsageMask & ContactData.MaskContact1) != 0) Add(ref data.Contact1);
        if ((data.UsageMask & ContactData.MaskContact2) != 0) Add(ref data.Contact2);
        if ((data.UsageMask & ContactData.MaskContact3) != 0) Add(ref data.Contact3);
        Vector3 p1 = arbiter.Body1.Position, p2 = arbiter.Body2.Position;
        Vector3 point = n > 0 ? p1 + sum / n : (p1 + p2) / 2f;
        if (normal.LengthSquared() < 1e-12f) normal = p2 - p1;
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        _beginCandidates.Add(new ContactEvent(a, b, point, normal));

        void Add(ref ContactData.Contact c)
        {
            sum += (Vector3)c.RelativePosition1;
            normal += (Vector3)c.Normal;
            n++;
        }
    }

    /// <summary>A pair begins touching when none of its contacts is older than this step.</summary>
    private void ResolveBegins()
    {
        for (int i = 0; i < _beginCandidates.Count; i++)
        {
            var e = _beginCandidates[i];
            if (!HasOlderContact(e.A.Body!, e.B.Body!)) QueueContact(e);
        }
        _beginCandidates.Clear();
        _newArbiters.Clear();
    }

    private bool HasOlderContact(JBody a, JBody b)
    {
        var smaller = a.Contacts.Count <= b.Contacts.Count ? a : b;
        foreach (var arbiter in smaller.Contacts)
        {
            bool pair = (arbiter.Body1 == a && arbiter.Body2 == b) || (arbiter.Body1 == b && arbiter.Body2 == a);
            if (pair && !_newArbiters.Contains(arbiter)) return true;
        }
        return false;
    }

    private void NoteTrigger(ColliderShape a, ColliderShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var key = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        Vector3 pa = pointA, pb = pointB;
        _triggersNow.TryAdd(key, new ContactEvent(a.Slot.Body!, b.Slot.Body!, (pa + pb) / 2f, normal));
    }

    /// <summary>Trigger overlaps have no contacts in the simulation: compare this step's overlaps with the last.</summary>
    private void ResolveTriggers()
    {
        if (_triggersNow.Count == 0 && _triggersLive.Count == 0) return;
        foreach (var kv in _triggersNow)
            if (!_triggersLive.ContainsKey(kv.Key) && !LiveTriggerBetween(kv.Value.A, kv.Value.B)) QueueContact(kv.Value);
        // Sleeping bodies are not tested; an overlap between two of them goes on.
        foreach (var kv in _triggersLive)
        {
            var (a, b) = (kv.Value.A.Body, kv.Value.B.Body);
            if (a != null && b != null && !a.IsActive && !b.IsActive) _triggersNow.TryAdd(kv.Key, kv.Value);
        }
        (_triggersLive, _triggersNow) = (_triggersNow, _triggersLive);
        _triggersNow.Clear();
    }

    private bool LiveTriggerBetween(BodySlot a, BodySlot b)
    {
        foreach (var kv in _triggersLive)
            if (SamePair(kv.Value, a, b)) return true;
        return false;
    }

    private static bool SamePair(in ContactEvent e, BodySlot a, BodySlot b) =>
        (e.A == a && e.B == b) || (e.A == b && e.B == a);

    private void QueueContact(in ContactEvent e)
    {
        for (int i = 0; i < _events.Count; i++)
            if (SamePair(_events[i], e.A, e.B)) return;
        _events.Add(e);
    }

    private void DeliverContacts()
    {
        // Handlers may hide, destroy or create objects; the simulation changes at the next step.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A.Owner, e.B.Owner, e.Point, -e.Normal);
            Deliver(e.B.Owner, e.A.Owner, e.Point, e.Normal);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject self, SceneObject other, Vector3 point, Vector3 normal)
    {
        var components = self.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.HasContact || !c.Created || !c.IsActiveAndEnabled) continue;
            _world.CallContact(c, new Contact(self, other, point, normal));
        }
    }

    // ---------------- queries ----------------

    private bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_structureDirty) RefreshStructure();
        if (_jitter == null) return false;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_jitter.DynamicTree.RayCast(origin, direction, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Slot.Collider.SceneObject, origin + direction * lambda, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && s.Slot.Hittable;

    // A ray that starts inside a collider does not hit it (the simulation reports no normal then).
    private bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    private void OverlapSphereCore(Vector3 center, float radius, List<SceneObject> results)
    {
        if (_structureDirty) RefreshStructure();
        if (_jitter == null) return;
        float reach = radius + _largestTolerance;
        var box = new JBoundingBox(center - new Vector3(reach), center + new Vector3(reach));
        _query.Clear();
        _jitter.DynamicTree.Query(_query, in box);
        for (int i = 0; i < _query.Count; i++)
        {
            if (_query[i] is not ColliderShape s) continue;
            var c = s.Slot.Collider;
            if (!c.IsActiveAndEnabled || results.Contains(c.SceneObject)) continue;
            if (s.Slot.Overlaps(center, radius)) results.Add(c.SceneObject);
        }
        _query.Clear();
    }

    /// <summary>
    /// Keeps pairs that never need a contact out of the simulation before it tests them: shapes on
    /// layers parted by <see cref="IgnoreContacts"/>, and parked bodies. The simulation then makes no
    /// contact bookkeeping for them at all.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (_owner._parkedCount > 0 && (a.Slot.Body is { Parked: true } || b.Slot.Body is { Parked: true })) return false;
            return (_owner._ignoredLayers[a.Slot.Collider.Layer] & (1u << b.Slot.Collider.Layer)) == 0;
        }
    }

    /// <summary>Lets trigger shapes overlap without pushing, and notes the overlap.</summary>
    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public TriggerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (_owner._triggerCount <= 0 && _owner._parkedCount <= 0) return true;
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (a.Slot.Body is { Parked: true } || b.Slot.Body is { Parked: true }) return false;
            if (!a.Slot.IsTrigger && !b.Slot.IsTrigger) return true;
            if (penetration >= 0f) _owner.NoteTrigger(a, b, pointA, pointB, normal);
            return false;
        }
    }
}
