using System.Collections;
using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls its moments in the frame order:
/// created, shown, before the first frame, every frame, after every frame, physics contact,
/// hidden, destroyed, app paused/resumed, app quit and the immediate-mode GUI pass.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _started;
    private bool _destroyed;

    /// <summary>The object that carries the component.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the carrying object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world that runs the component.</summary>
    public World World => SceneObject.World;

    /// <summary>Shortcut to the world's clock.</summary>
    public GameTime Time => World.Time;

    /// <summary>Shortcut to the world's log.</summary>
    public Log Log => World.Log;

    /// <summary>Whether the component takes part in the frame.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
            // Set in an initializer before the component is added: the world sees it at Add.
            if (SceneObject != null) World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True while enabled on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set { _destroyed = value; RefreshLive(); }
    }

    internal bool Created { get; set; }

    internal bool Started
    {
        get => _started;
        set { _started = value; RefreshLive(); }
    }

    /// <summary>Started, enabled, not destroyed and on an active object: takes part in the per-frame moments.</summary>
    internal bool Live;

    internal void RefreshLive() =>
        Live = _enabled && _started && !_destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;
    internal bool ShownCalled { get; set; }
    internal long CreationOrder { get; set; }
    internal bool HasUpdate { get; set; }
    internal bool HasLateUpdate { get; set; }
    internal bool HasGui { get; set; }
    internal bool HasContact { get; set; }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Called once when the component first becomes part of an active object.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called each time the component becomes enabled on an active object (also right after creation).</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Called once, before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Called every frame after all updates, sequences and delayed calls.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Called when a physics body of this object begins touching another.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Called when the component stops taking part (disabled, object hidden, or before destruction).</summary>
    protected internal virtual void OnHidden() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called when the app is paused (true) or resumed (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>Called when the app quits.</summary>
    protected internal virtual void OnAppQuit() { }

    /// <summary>The immediate-mode GUI pass, once per frame after rendering.</summary>
    protected internal virtual void OnGui() { }

    // ---- conveniences a component uses all the time ----

    /// <summary>Another component on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.Get<T>();

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => World.Scheduler.Schedule(this, action, delay, -1f);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        World.Scheduler.Schedule(this, action, delay, Math.Max(interval, 0f));

    /// <summary>Starts a timed sequence; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence nobody waits for or stops by name: the runner reuses its bookkeeping
    /// once it ends, so a routine object that is itself reused starts without allocating. When it
    /// ends early (its object hidden, its component destroyed) the routine is disposed.
    /// </summary>
    public void RunSequence(IEnumerator routine) => World.Sequences.Run(this, routine);

    /// <summary>Stops every sequence this component runs.</summary>
    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>Stops one sequence.</summary>
    public void StopSequence(Sequence? sequence) { if (sequence != null) World.Sequences.Stop(sequence); }

    /// <summary>Creates a copy of a template at a position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Instantiate(template, position, rotation);

    /// <summary>Destroys an object at the end of the frame in which <paramref name="delay"/> seconds have passed.</summary>
    public void Destroy(SceneObject target, float delay = 0f) => World.Destroy(target, delay);

    public override string ToString() => $"{SceneObject?.Name}/{GetType().Name}";
}
