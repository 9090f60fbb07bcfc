using System.Diagnostics;
using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// The engine: owns the scene objects and runs the game one step at a time in a fixed order
/// (scene load, input, before-first-frame, physics, every frame, sequences and delayed calls,
/// after every frame, the GUI pass, pending destructions). Drawing is a separate call that reads
/// the state and changes nothing.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _guiUsers = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, List<Component>[]> _byQuery = new();
    private readonly List<Component> _toStart = new();
    private readonly List<(SceneObject Obj, double Due)> _pendingDestroy = new();
    private readonly List<(SceneObject Obj, double Due, int Showing)> _pendingRelease = new();
    private readonly Dictionary<Template, ObjectPool> _pools = new();
    private readonly List<SceneObject> _ownersToTidy = new();
    private readonly List<Camera> _cameraScratch = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _steppedRealTime;
    private long _creationCounter;
    private int _deferDepth;
    private bool _componentsDirty;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new GameTime();
        Folders = new DataFolders(Options.PackagedDataPath, Options.PersistentDataPath, Options.SettingsPath, Options.CachePath);
        string? logFile = Options.LogFile ?? System.IO.Path.Combine(Folders.Persistent, Log.DefaultFileName);
        Log = new Log(logFile, Options.LogToStderr);
        Keys = new StoredKeys(Folders.Persistent, Log);
        Settings = new SettingsFile(Folders.Settings, Log);
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Web = new WebRequests(this, Options.Web);
        Services = Options.Services ?? new ServiceRegistry();
        Platform = new PlatformInfo(Options.Profile);
        Random = new RandomSource(Options.RandomSeed ?? RandomSource.SeedFromClock());
        Ui = new UiSystem(this);
        SoundHistory = new SoundHistory(this);
        Log.Clock = Time;
    }

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }
    public DataFolders Folders { get; }
    public StoredKeys Keys { get; }

    /// <summary>The player's settings, in their own file apart from the progress.</summary>
    public SettingsFile Settings { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public WebRequests Web { get; }
    public ServiceRegistry Services { get; }
    public PlatformInfo Platform { get; }
    public RandomSource Random { get; }
    public UiSystem Ui { get; }
    public SoundHistory SoundHistory { get; }

    /// <summary>Master and music volume that every audio source of this world plays at.</summary>
    public AudioVolume Volume { get; } = new();

    /// <summary>Sun, ambient, fog and sky of the loaded scene (reset before each scene is built).</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>Host backends; the headless host leaves them as no-ops.</summary>
    public IInputBackend InputBackend { get; set; } = NullInputBackend.Instance;
    public IRenderer Renderer { get; set; } = NullRenderer.Instance;
    public IAudioBackend Audio { get; set; } = NullAudioBackend.Instance;

    /// <summary>Set when something asked the app to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Screen sleep time-out: <see cref="NeverSleep"/>, or <see cref="SystemSleepSetting"/> (the default) for the system's own setting.</summary>
    public int ScreenSleepTimeout { get; set; } = SystemSleepSetting;

    /// <summary><see cref="ScreenSleepTimeout"/> value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="ScreenSleepTimeout"/> value that leaves dimming to the system.</summary>
    public const int SystemSleepSetting = -2;

    /// <summary>Every object of the world (active or not), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---------------- object creation ----------------

    /// <summary>Creates a shown object (root, or child of <paramref name="parent"/>).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { InWorld = true, SceneIndex = Scenes.ActiveIndex };
        _objects.Add(obj);
        if (parent != null) obj.SetParent(parent, keepWorldPose: false);
        else RefreshActivation(obj);
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        _deferDepth++;
        SceneObject root;
        try
        {
            root = Create(template.Name, parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            try { template.Build(root); }
            catch
            {
                // A half-built copy never joins the scene.
                DestroyImmediate(root);
                throw;
            }
        }
        finally { _deferDepth--; }
        if (_deferDepth == 0) ActivateTree(root);
        return root;
    }

    /// <summary>Builds objects with activation deferred until <paramref name="build"/> returns.</summary>
    public void Batch(Action build)
    {
        _deferDepth++;
        try { build(); }
        finally { _deferDepth--; }
        if (_deferDepth == 0) ActivateAll();
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        foreach (var o in root.SelfAndDescendants()) { o.SurvivesSceneLoad = true; o.SceneIndex = -1; }
    }

    /// <summary>Destroys an object and its subtree at the end of the frame in which <paramref name="delay"/> scaled seconds have passed.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        _pendingDestroy.Add((obj, Time.Time + Math.Max(0f, delay)));
    }

    /// <summary>
    /// Ends a run-time copy at the end of the frame in which <paramref name="delay"/> scaled seconds
    /// have passed: a copy from an <see cref="ObjectPool"/> is hidden and goes back to its pool, any
    /// other object is destroyed. Showing the object again before then (it is in use again) cancels
    /// the release.
    /// </summary>
    public void Release(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        _pendingRelease.Add((obj, Time.Time + Math.Max(0f, delay), obj.ShowCount));
    }

    /// <summary>The world's pool of copies of <paramref name="template"/>.</summary>
    public ObjectPool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools.Add(template, pool = new ObjectPool(this, template));
        return pool;
    }

    /// <summary>
    /// Destroys a component at once: its hidden and destroyed moments run now and its delayed calls
    /// and sequences end; it leaves its object's component list at the end of the frame.
    /// </summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        DestroyComponentNow(component);
        if (!_ownersToTidy.Contains(component.SceneObject)) _ownersToTidy.Add(component.SceneObject);
    }

    /// <summary>Destroys an object and its subtree at once.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var c in o.ComponentList)
                if (c.Created && c.ShownCalled) { c.ShownCalled = false; Call(c, Moment.Hidden); }
        foreach (var o in all)
            foreach (var c in o.ComponentList)
                DestroyComponentNow(c, callHidden: false);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.ActiveFlagCached = false;
            Physics.OnObjectDestroyed(o);
        }
        obj.DetachFromParent();
        _componentsDirty = true;
    }

    private void DestroyComponentNow(Component c, bool callHidden = true)
    {
        if (c.IsDestroyed) return;
        if (callHidden && c.Created && c.ShownCalled) { c.ShownCalled = false; Call(c, Moment.Hidden); }
        if (c.Created) Call(c, Moment.Destroyed);
        c.IsDestroyed = true;
        Scheduler.DropOwner(c);
        Sequences.StopAll(c);
        _componentsDirty = true;
    }

    /// <summary>Asks the app to quit; the host ends the loop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    // ---------------- finding ----------------

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with that tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>The first active object with that name (or slash path from a root), or null.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            string head = nameOrPath[..slash];
            foreach (var o in _objects)
            {
                if (o.Parent != null || o.Name != head || !o.ActiveInHierarchy) continue;
                var found = o.FindChild(nameOrPath[(slash + 1)..]);
                if (found != null && found.ActiveInHierarchy) return found;
            }
            return null;
        }
        foreach (var o in _objects)
            if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first object with that name, hidden ones included, or null.</summary>
    public SceneObject? FindIncludingHidden(string name)
    {
        foreach (var o in _objects)
            if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>The first enabled component of that type on an active object (in creation order), or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        var lists = ListsFor(typeof(T));
        Component? best = null;
        for (int l = 0; l < lists.Length; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || c.CreationOrder < best.CreationOrder) best = c;
                break;
            }
        }
        return best as T;
    }

    /// <summary>Every component of that type on active objects, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of that type on active objects, in creation order; returns the count.</summary>
    public int FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        var lists = ListsFor(typeof(T));
        for (int l = 0; l < lists.Length; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c is T t) results.Add(t);
            }
        }
        if (lists.Length > 1 && results.Count > 1) results.Sort(CreationOrderOf<T>.Compare);
        return results.Count;
    }

    /// <summary>The main camera: the first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    internal Camera? MainCamera()
    {
        Camera? any = null;
        FindObjectsOfType(_cameraScratch);
        for (int i = 0; i < _cameraScratch.Count; i++)
        {
            var cam = _cameraScratch[i];
            if (!cam.Enabled) continue;
            if (cam.SceneObject.Tag == "MainCamera") { any = cam; break; }
            any ??= cam;
        }
        _cameraScratch.Clear();
        return any;
    }

    private List<Component>[] ListsFor(Type query)
    {
        if (_byQuery.TryGetValue(query, out var lists)) return lists;
        var found = new List<List<Component>>();
        foreach (var (type, list) in _byType)
            if (query.IsAssignableFrom(type)) found.Add(list);
        lists = found.ToArray();
        _byQuery[query] = lists;
        return lists;
    }

    private static class CreationOrderOf<T> where T : class
    {
        public static readonly Comparison<T> Compare = (a, b) =>
            ((Component)(object)a).CreationOrder.CompareTo(((Component)(object)b).CreationOrder);
    }

    // ---------------- the frame ----------------

    /// <summary>
    /// Runs one step of game logic with the given unscaled delta in seconds. The hosts always pass
    /// <see cref="StepClock.Step"/>; tests may pass other deltas. <paramref name="realTime"/> replaces
    /// the real-time clock for this step (a replay feeds the recorded one).
    /// </summary>
    public void Step(float unscaledDelta, double? realTime = null)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        _steppedRealTime += unscaledDelta;
        Time.BeginFrame(unscaledDelta, realTime ?? (Options.WallClockRealTime ? _clock.Elapsed.TotalSeconds : _steppedRealTime));
        // 1. scene load requested earlier
        Scenes.ApplyPending();
        // 2. input
        Input.BeginFrame();
        try { InputBackend.Sample(Input, this); }
        catch (Exception ex) { Log.Error("Input backend failed: " + ex.Message); }
        Input.Combine();
        Ui.ProcessPointer();
        // 3. before the first frame
        RunStarts();
        // 4. physics
        Physics.Advance(Time.DeltaTime);
        // 5. every frame
        RunUpdates();
        // 6. sequences, web completions and delayed calls; calls asked for from here on wait for the next step
        long cutoff = Scheduler.Mark;
        Web.DeliverCompletions();
        Sequences.ResumeDue();
        Scheduler.RunDue(cutoff);
        // 7. after every frame
        RunLateUpdates();
        // 8. the GUI pass (game logic)
        RunGuis();
        // 9. pending destructions
        RunDestructions();
        Compact();
        Keys.FlushIfDirty();
        Settings.FlushIfDirty();
    }

    /// <summary>Frames drawn so far (a window draws once after the steps that were due).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Draws the state left by the last step; the renderer only reads the world.</summary>
    public void Draw()
    {
        FramesDrawn++;
        try { Renderer.Render(this); }
        catch (Exception ex) { Log.Failure("Renderer failed: " + ex); }
    }

    // The per-frame passes keep the try block outside the loop: entering it costs nothing, and
    // after a failure the pass resumes with the next component.
    internal void RunUpdates()
    {
        var list = _updaters;
        int count = list.Count, i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (c.Live) c.OnUpdate();
                }
            }
            catch (Exception ex) { ReportFailure(list[i], nameof(Moment.Update), ex); i++; }
        }
    }

    private void RunLateUpdates()
    {
        var list = _lateUpdaters;
        int count = list.Count, i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (c.Live) c.OnLateUpdate();
                }
            }
            catch (Exception ex) { ReportFailure(list[i], nameof(Moment.LateUpdate), ex); i++; }
        }
    }

    private void RunGuis()
    {
        var list = _guiUsers;
        int count = list.Count, i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var c = list[i];
                    if (c.Live) c.OnGui();
                }
            }
            catch (Exception ex) { ReportFailure(list[i], nameof(Moment.Gui), ex); i++; }
        }
    }

    private void RunStarts()
    {
        if (_toStart.Count == 0) return;
        // Components added while starting wait for the next frame.
        int count = _toStart.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _toStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled || !c.Created) continue;
            c.Started = true;
            Call(c, Moment.Start);
        }
        int w = 0;
        for (int r = 0; r < _toStart.Count; r++)
        {
            var c = _toStart[r];
            if (!c.Started && !c.IsDestroyed) _toStart[w++] = c;
        }
        if (w < _toStart.Count) _toStart.RemoveRange(w, _toStart.Count - w);
    }

    private void RunReleases()
    {
        if (_pendingRelease.Count == 0) return;
        double now = Time.Time;
        int w = 0;
        for (int i = 0; i < _pendingRelease.Count; i++)
        {
            var entry = _pendingRelease[i];
            var obj = entry.Obj;
            if (obj.IsDestroyed || obj.ShowCount != entry.Showing) continue;
            if (entry.Due > now) { _pendingRelease[w++] = entry; continue; }
            if (obj.Pool == null) { DestroyImmediate(obj); continue; }
            obj.SetActive(false);
            obj.Pool.Return(obj);
        }
        if (w < _pendingRelease.Count) _pendingRelease.RemoveRange(w, _pendingRelease.Count - w);
    }

    private void RunDestructions()
    {
        RunReleases();
        if (_pendingDestroy.Count == 0) return;
        double now = Time.Time;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var (obj, due) = _pendingDestroy[i];
            if (due <= now) DestroyImmediate(obj);
        }
        _pendingDestroy.RemoveAll(p => p.Obj.IsDestroyed);
    }

    private void Compact()
    {
        if (!_componentsDirty) return;
        _componentsDirty = false;
        _components.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(c => c.IsDestroyed);
        _guiUsers.RemoveAll(c => c.IsDestroyed);
        foreach (var list in _byType.Values) list.RemoveAll(c => c.IsDestroyed);
        for (int i = 0; i < _ownersToTidy.Count; i++) _ownersToTidy[i].ComponentList.RemoveAll(c => c.IsDestroyed);
        _ownersToTidy.Clear();
        _objects.RemoveAll(o => o.IsDestroyed);
    }

    // ---------------- app events ----------------

    /// <summary>Tells every active component that the app was paused (true) or resumed (false).</summary>
    public void SendAppPause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c.IsActiveAndEnabled && c.Created) Call(c, paused ? Moment.AppPaused : Moment.AppResumed);
    }

    /// <summary>Tells every active component that the app quits and writes the stored keys.</summary>
    public void SendAppQuit()
    {
        foreach (var c in _components.ToArray())
            if (c.IsActiveAndEnabled && c.Created) Call(c, Moment.AppQuit);
        Keys.Flush();
        Settings.Flush();
    }

    /// <summary>Things the host started for this world (servers, files) that end with it.</summary>
    public List<IDisposable> OwnedResources { get; } = new();

    public void Dispose()
    {
        foreach (var r in OwnedResources)
        {
            try { r.Dispose(); }
            catch (Exception ex) { Log.Error($"Closing {r.GetType().Name} failed: {ex.Message}"); }
        }
        OwnedResources.Clear();
        Web.Dispose();
        Physics.Dispose();
        Keys.Flush();
        Settings.Flush();
        Log.Dispose();
    }

    // ---------------- scenes ----------------

    internal void UnloadScene()
    {
        var roots = _objects.Where(o => o.Parent == null && !o.SurvivesSceneLoad && !o.IsDestroyed).ToList();
        foreach (var r in roots) DestroyImmediate(r);
        _pendingDestroy.RemoveAll(p => p.Obj.IsDestroyed);
        Compact();
        Physics.OnSceneUnloaded();
        foreach (var (template, pool) in _pools)
        {
            pool.Prune();
            if (pool.Free == 0) _pools.Remove(template);
        }
    }

    internal void BuildScene(SceneEntry entry)
    {
        Lighting.Reset();
        Ui.Modal = null;
        _deferDepth++;
        try { entry.Build(this); }
        catch (Exception ex) { Log.Failure($"Building scene '{entry.Name}' failed: {ex}"); }
        finally { _deferDepth--; }
        ActivateAll();
    }

    // ---------------- activation bookkeeping ----------------

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = _creationCounter++;
        var type = c.GetType();
        c.HasUpdate = Overrides(type, nameof(Component.OnUpdate), Type.EmptyTypes);
        c.HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate), Type.EmptyTypes);
        c.HasGui = Overrides(type, nameof(Component.OnGui), Type.EmptyTypes);
        c.HasContact = Overrides(type, nameof(Component.OnContactBegin), ContactParameter);
        _components.Add(c);
        if (c.HasUpdate) _updaters.Add(c);
        if (c.HasLateUpdate) _lateUpdaters.Add(c);
        if (c.HasGui) _guiUsers.Add(c);
        if (!_byType.TryGetValue(type, out var sameType))
        {
            _byType[type] = sameType = new List<Component>();
            _byQuery.Clear();
        }
        sameType.Add(c);
        if (c.SceneObject.InWorld) Physics.OnComponentAdded(c);
        if (_deferDepth == 0 && c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static readonly Type[] ContactParameter = { typeof(Contact) };

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out var v)) return v;
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, parameters);
            v = m != null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = v;
            return v;
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed || _deferDepth > 0) return;
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.ShownCalled) { c.ShownCalled = true; Call(c, Moment.Shown); }
            if (!c.Started) _toStart.Add(c);
        }
        else if (c.ShownCalled)
        {
            c.ShownCalled = false;
            Call(c, Moment.Hidden);
        }
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (_deferDepth > 0)
        {
            UpdateCachedFlags(obj);
            return;
        }
        Propagate(obj);
    }

    private static void UpdateCachedFlags(SceneObject obj)
    {
        obj.ActiveFlagCached = obj.ComputeActiveInHierarchy();
        foreach (var child in obj.ChildList) UpdateCachedFlags(child);
    }

    private void Propagate(SceneObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        bool was = obj.ActiveFlagCached;
        obj.ActiveFlagCached = now;
        if (now != was)
        {
            if (!now) Sequences.StopForObject(obj);
            var comps = obj.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now) Activate(c);
                else if (c.ShownCalled) { c.ShownCalled = false; Call(c, Moment.Hidden); }
            }
            Physics.OnActiveChanged(obj, now);
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i]);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, Moment.Created);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.ShownCalled)
        {
            c.ShownCalled = true;
            Call(c, Moment.Shown);
            if (!c.Started) _toStart.Add(c);
        }
    }

    private void ActivateAll()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Parent != null || o.IsDestroyed) continue;
            ActivateTree(o);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        obj.ActiveFlagCached = obj.ComputeActiveInHierarchy();
        if (obj.ActiveFlagCached)
        {
            foreach (var c in obj.ComponentList.ToArray()) Activate(c);
            Physics.OnActiveChanged(obj, true);
        }
        foreach (var child in obj.ChildList.ToArray()) ActivateTree(child);
    }

    // ---------------- failures ----------------

    internal enum Moment { Created, Shown, Start, Update, LateUpdate, Hidden, Destroyed, AppPaused, AppResumed, AppQuit, Gui }

    /// <summary>Runs one moment of a component; an exception is logged and the frame goes on.</summary>
    internal void Call(Component c, Moment moment)
    {
        try
        {
            switch (moment)
            {
                case Moment.Created: c.OnCreated(); break;
                case Moment.Shown: c.OnShown(); break;
                case Moment.Start: c.OnStart(); break;
                case Moment.Update: c.OnUpdate(); break;
                case Moment.LateUpdate: c.OnLateUpdate(); break;
                case Moment.Hidden: c.OnHidden(); break;
                case Moment.Destroyed: c.OnDestroyed(); break;
                case Moment.AppPaused: c.OnAppPause(true); break;
                case Moment.AppResumed: c.OnAppPause(false); break;
                case Moment.AppQuit: c.OnAppQuit(); break;
                case Moment.Gui: c.OnGui(); break;
            }
        }
        catch (Exception ex) { ReportFailure(c, moment.ToString(), ex); }
    }

    /// <summary>Delivers a physics contact to a component.</summary>
    internal void CallContact(Component c, in Contact contact)
    {
        try { c.OnContactBegin(contact); }
        catch (Exception ex) { ReportFailure(c, "contact", ex); }
    }

    internal void Guard(Component c, Action action)
    {
        try { action(); }
        catch (Exception ex) { ReportFailure(c, "delayed call", ex); }
    }

    internal void ReportFailure(Component c, string what, Exception ex)
    {
        string obj = c.SceneObject?.Path ?? "?";
        Log.Failure($"Exception in {what} of {obj} ({c.GetType().Name}): {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}
