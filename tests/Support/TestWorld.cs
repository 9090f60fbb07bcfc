using System.Numerics;
using Shiftbot.Engine;
#if GAME_WORLDS
using Shiftbot.Game.Host;
#endif
namespace Shiftbot.Tests;

/// <summary>
/// The one test fixture: a world built by the game host in a temporary folder that is deleted at
/// the end, stepped at 1/60 s. Three starts:
/// <list type="bullet">
/// <item><c>new TestWorld()</c>: the game's world with recording fakes for every service, no
/// configuration server, and no build list (each test registers the scenes it builds); every
/// static of the game reset.</item>
/// <item><see cref="Engine"/> and <see cref="Kits"/>: a bare engine world (no game, no services) for the
/// engine and kit tests, which run in parallel and touch no static.</item>
/// <item><see cref="Host"/>: only the folder; <see cref="CreateWorld"/> makes worlds as the desktop
/// hosts do (stand-ins, server, build list) with the folder as data folder.</item>
/// </list>
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Step = 1f / 60f;

    /// <summary>The street level of the cities, where kit tests stand their cars.</summary>
    public const float Street = Shiftbot.Kits.Street.Level;

    private readonly List<World> _worlds = new();
    private World? _world;

#if GAME_WORLDS
    /// <summary>A game world with fakes for every service, seeded with 7.</summary>
    public TestWorld(PlatformProfile profile = PlatformProfile.Phone, Action<WorldOptions>? configure = null)
        : this("game")
    {
        Services = new ServiceRegistry
        {
            Ads = Ads,
            AppAnalytics = AppAnalytics,
            GameAnalytics = GameAnalytics,
            Push = Push,
            InstalledApps = InstalledApps,
            Mail = Mail,
            Links = Links,
            Network = Network,
        };
        Directory.CreateDirectory(Path.Combine(Folder, "packaged"));
        _world = Own(GameHost.Create(new GameHostOptions
        {
            DataDir = Path.Combine(Folder, "persistent"),
            PackagedDir = Path.Combine(Folder, "packaged"),
            LogToStderr = false,
            Profile = profile,
            Seed = 7,
            Services = Services,
            StandIns = false,
            Server = false,
            BuildList = false,
            LoadScene = false,
            Configure = configure,
        }));
    }

#endif

    private TestWorld(string kind)
    {
        Folder = Path.Combine(Path.GetTempPath(), $"shiftbot-{kind}-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new ServiceRegistry();
    }

    /// <summary>A bare engine world (no game, no services), seeded with 1.</summary>
    public static TestWorld Engine(Action<WorldOptions>? configure = null) => Bare("engine", 1, configure);

    /// <summary>A bare engine world for the kits, seeded with <paramref name="seed"/>.</summary>
    public static TestWorld Kits(int seed = 1) => Bare("kits", seed, null);

#if GAME_WORLDS
    /// <summary>Only the folder: worlds come from <see cref="CreateWorld"/>, runs from the desktop entry point.</summary>
    public static TestWorld Host() => new("host");
#endif

    private static TestWorld Bare(string kind, int seed, Action<WorldOptions>? configure)
    {
        // What the game's host makes of a data folder for a world without the game: everything in it.
        var t = new TestWorld(kind);
        string persistent = Path.GetFullPath(Path.Combine(t.Folder, "persistent"));
        var options = new WorldOptions
        {
            PackagedDataPath = Path.Combine(t.Folder, "packaged"),
            PersistentDataPath = persistent,
            LogFile = Path.Combine(persistent, "shiftbot.log"),
            LogToStderr = false,
            RandomSeed = seed,
        };
        configure?.Invoke(options);
        var world = t.Own(new World(options));
        world.Input.ScreenSize = new Vector2(1280, 720);
        t._world = world;
        return t;
    }

    public string Folder { get; }

    /// <summary>The fixture's world (for <see cref="Host"/>: the last one <see cref="CreateWorld"/> made).</summary>
    public World World => _world ?? throw new InvalidOperationException("this fixture has no world yet (CreateWorld makes one)");

    public ServiceRegistry Services { get; }
    public FakeAds Ads { get; } = new();
    public FakeAppAnalytics AppAnalytics { get; } = new();
    public FakeGameAnalytics GameAnalytics { get; } = new();
    public FakePush Push { get; } = new();
    public FakeInstalledApps InstalledApps { get; } = new();
    public FakeMail Mail { get; } = new();
    public FakeLinks Links { get; } = new();
    public FakeNetwork Network { get; } = new();

    public StoredKeys Keys => World.Keys;
    public Log Log => World.Log;
    public InputState Input => World.Input;
    public string Packaged => World.Folders.Packaged;
    public string Persistent => World.Folders.Persistent;

    // ---------------- stepping ----------------

    /// <summary>Registers a scene (once per name), loads it and runs its first frame.</summary>
    public void LoadScene(Action<World> build, string name = "test scene")
    {
        if (World.Scenes.Find(name) == null) World.Scenes.Register(name, build);
        World.Scenes.Load(name);
        Frames(1);
    }

    public void Frames(int n, float dt = Step)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> covering <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds, float dt = Step) =>
        Frames(dt == Step ? (int)MathF.Round(seconds * 60f) : (int)MathF.Round(seconds / dt), dt);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxGameSeconds"/> of
    /// game time; false when that did not suffice. Before each frame it waits for every running
    /// transfer to finish (see <see cref="StepUntilLoaded"/>), so the outcome depends on steps, never
    /// on how busy the machine is; <paramref name="hangSeconds"/> only stops a transfer that hangs.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float maxGameSeconds = 30f, double hangSeconds = 120) =>
        StepUntilLoaded(condition, (int)(maxGameSeconds * 60f), hangSeconds);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, and before each frame waits (in real time,
    /// not stepping) for every running transfer to finish, so each download lands in the same frame
    /// however busy the machine is. Only <paramref name="maxFrames"/> decides the outcome; the real-time
    /// bound only stops a transfer that hangs.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> condition, int maxFrames, double hangSeconds = 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            AwaitTransfers(hangSeconds);
            Frames(1);
        }
        return condition();
    }

    /// <summary>Waits in real time, without stepping, until no transfer is running; false after <paramref name="hangSeconds"/>.</summary>
    public bool AwaitTransfers(double hangSeconds = 120)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (World.Web.Transferring > 0)
        {
            if (clock.Elapsed.TotalSeconds > hangSeconds) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames, awaiting each transfer, until no web request is in flight.</summary>
    public void SettleWeb(double hangSeconds = 120) => StepUntil(() => World.Web.InFlight == 0, 600f, hangSeconds);

    /// <summary>Bytes allocated on this thread while running <paramref name="n"/> frames.</summary>
    public long AllocatedDuring(int n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(n);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Error lines of the log that contain <paramref name="text"/>.</summary>
    public int ErrorCount(string text) => Log.Matching(text).Count(l => l.Level == LogLevel.Error);

    // ---------------- files ----------------

    /// <summary>The folder itself (the host runs' root).</summary>
    public string Root => Folder;

    /// <summary>The data folder of the host runs.</summary>
    public string DataDir => Path.Combine(Folder, "data");

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Writes a file in the folder and returns its path.</summary>
    public string Write(string name, string text)
    {
        string path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes a file under the packaged data folder (folders created).</summary>
    public string WritePackaged(string relativePath, string text)
    {
        var path = Path.Combine(Packaged, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes the packaged settings file with a pass phrase and a probe address.</summary>
    public void WriteSettings(string passPhrase, string probe = "http://127.0.0.1:1/")
    {
        WritePackaged("settings/app.json",
            $"{{\"productName\":\"Shiftbot Test\",\"packageName\":\"com.shiftbot.test\",\"emailVersion\":\"1.0\",\"emailId\":\"t@example.com\",\"cipherPassphrase\":\"{passPhrase}\",\"connectivityProbe\":\"{probe}\"}}");
    }

#if GAME_WORLDS
    /// <summary>A world as the desktop hosts make it (stand-ins, server, build list), in this folder, starting in <paramref name="scene"/>.</summary>
    public World CreateWorld(string? scene = "demo")
    {
        var world = Own(GameHost.Create(new GameHostOptions { DataDir = DataDir, Scene = scene }));
        _world = world;
        return world;
    }
#endif

    // ---------------- scene helpers (kits) ----------------

    /// <summary>A static box collider of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, string? tag = null)
    {
        var obj = World.Create(name);
        obj.Transform.Position = center;
        obj.Add(new BoxCollider { Size = size });
        if (tag != null) obj.Tag = tag;
        return obj;
    }

    /// <summary>A flat slab whose top lies at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top = Street, float size = 600f) =>
        Box("Ground", new Vector3(0, top - 1, 0), new Vector3(size, 2, size));

    /// <summary>A car-sized target standing on the street, tagged "TrafficCar", with a damage manager.</summary>
    public SceneObject TargetCar(Vector3 at, string name = "Target")
    {
        var car = World.Create(name);
        car.Tag = "TrafficCar";
        car.Transform.Position = at;
        car.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.6f), Center = new Vector3(0, 0.8f, 0) });
        car.Add(new Shiftbot.Kits.Weapons.DamageManager());
        return car;
    }

    private World Own(World world)
    {
        _worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
        _worlds.Clear();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
