using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

/// <summary>A headless world with a temporary data folder that is deleted afterwards.</summary>
public sealed class TempWorld : IDisposable
{
    public TempWorld(Action<WorldOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "shiftbot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var options = new WorldOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            PackagedDataPath = Path.Combine(Folder, "packaged"),
            LogToStderr = false,
            RandomSeed = 1,
        };
        configure?.Invoke(options);
        World = new World(options);
    }

    public string Folder { get; }
    public World World { get; }
    public Log Log => World.Log;

    /// <summary>Registers a scene (once per name), loads it and runs its first frame.</summary>
    public void LoadScene(Action<World> build, string name = "test scene")
    {
        if (World.Scenes.Find(name) == null) World.Scenes.Register(name, build);
        World.Scenes.Load(name);
        Frames(1);
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float s, float dt = 1f / 60f) => Frames((int)MathF.Round(s / dt), dt);

    /// <summary>Error lines of the log that contain <paramref name="text"/>.</summary>
    public int ErrorCount(string text) => Log.Matching(text).Count(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records moments as "id.moment" into a shared list, with hooks to act inside a moment.</summary>
public class Probe : Component
{
    public List<string> Into = new();
    public string Id = "p";
    public Action<Probe>? OnStartDo, OnUpdateDo, OnLateDo, OnGuiDo;

    private void Rec(string moment) => Into.Add(Id + "." + moment);

    protected internal override void OnCreated() => Rec("created");
    protected internal override void OnShown() => Rec("shown");
    protected internal override void OnStart() { Rec("start"); OnStartDo?.Invoke(this); }
    protected internal override void OnUpdate() { Rec("update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() { Rec("late"); OnLateDo?.Invoke(this); }
    protected internal override void OnGui() { Rec("gui"); OnGuiDo?.Invoke(this); }
    protected internal override void OnHidden() => Rec("hidden");
    protected internal override void OnDestroyed() => Rec("destroyed");
    protected internal override void OnAppPause(bool paused) => Rec(paused ? "paused" : "resumed");
    protected internal override void OnAppQuit() => Rec("quit");
}

/// <summary>A component with no moments of its own, for finding and bookkeeping tests.</summary>
public class Marker : Component { }

public sealed class SubMarker : Marker { }
