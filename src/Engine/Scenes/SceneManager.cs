namespace Shiftbot.Engine;

/// <summary>One entry of the build list: a build index, a scene name and the code that builds it.</summary>
public sealed record SceneEntry(int Index, string Name, Action<World> Build);

/// <summary>
/// The build list and scene loading. Loads requested by index or name take effect at the start
/// of the next frame; objects marked to survive scene loads are kept.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneEntry> _entries = new();
    private SceneEntry? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The build list in index order.</summary>
    public IReadOnlyList<SceneEntry> BuildList => _entries;

    /// <summary>Build index of the loaded scene, -1 before any load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Name of the loaded scene, "" before any load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Number of scene loads so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>True while a load waits for the next frame.</summary>
    public bool LoadPending => _pending != null;

    /// <summary>Raised after a scene has been built and its objects activated.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Appends a scene to the build list; its index is its position.</summary>
    public void Register(string name, Action<World> build)
    {
        if (Find(name) != null) throw new ArgumentException($"Scene '{name}' is already in the build list.");
        _entries.Add(new SceneEntry(_entries.Count, name, build));
    }

    /// <summary>Replaces the build list.</summary>
    public void SetBuildList(IEnumerable<(string Name, Action<World> Build)> scenes)
    {
        _entries.Clear();
        foreach (var (name, build) in scenes) Register(name, build);
    }

    public SceneEntry? Find(string name) => _entries.Find(e => e.Name == name);

    public SceneEntry? Find(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;

    /// <summary>Requests the scene with that build index for the next frame. Unknown indices are logged and ignored.</summary>
    public void Load(int index)
    {
        var entry = Find(index);
        if (entry == null) { _world.Log.Error($"Scene with build index {index} is not in the build list"); return; }
        _pending = entry;
    }

    /// <summary>Requests the scene of that name for the next frame. Unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        var entry = Find(name);
        if (entry == null) { _world.Log.Error($"Scene '{name}' is not in the build list"); return; }
        _pending = entry;
    }

    /// <summary>Requests the loaded scene again.</summary>
    public void Reload() => Load(ActiveIndex);

    internal bool ApplyPending()
    {
        if (_pending == null) return false;
        var entry = _pending;
        _pending = null;
        _world.UnloadScene();
        ActiveIndex = entry.Index;
        ActiveName = entry.Name;
        LoadCount++;
        _world.BuildScene(entry);
        try { Loaded?.Invoke(entry); }
        catch (Exception ex) { _world.Log.Error($"A scene-loaded handler of '{entry.Name}' failed: {ex}"); }
        return true;
    }
}
