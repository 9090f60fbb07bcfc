using Shiftbot.Engine;

namespace Shiftbot.Game.Tests;

/// <summary>
/// A headless game world for scene tests: fake services, a temporary data folder (deleted at the
/// end), every static of the game reset, frames stepped at 1/60 s.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(PlatformProfile profile = PlatformProfile.Phone, Action<WorldOptions>? configure = null)
    {
        Statics.ResetAll();
        Folder = Path.Combine(Path.GetTempPath(), "shiftbot-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new ServiceRegistry
        {
            Ads = Ads, AppAnalytics = AppAnalytics, GameAnalytics = GameAnalytics, Push = Push,
            InstalledApps = InstalledApps, Mail = Mail, Links = Links, Network = Network,
        };
        var options = new WorldOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            PackagedDataPath = Path.Combine(Folder, "packaged"),
            LogToStderr = false,
            Profile = profile,
            Services = Services,
            RandomSeed = 7,
        };
        Directory.CreateDirectory(options.PackagedDataPath);
        configure?.Invoke(options);
        World = new World(options);
        Shiftbot.Game.Facades.CustomAnalytics.Bind(World);
    }

    public string Folder { get; }
    public World World { get; }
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

    /// <summary>Registers a one-off scene built by <paramref name="build"/>, loads it and runs its first frame.</summary>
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

    /// <summary>Steps whole frames of 1/60 s covering <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        World.Dispose();
        Statics.ResetAll();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
