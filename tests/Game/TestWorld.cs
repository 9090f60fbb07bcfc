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

    public string Packaged => World.Folders.Packaged;
    public string Persistent => World.Folders.Persistent;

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

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, pausing in real time while web
    /// requests are in flight; false when neither limit sufficed.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float maxGameSeconds = 30f, double maxRealSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int maxFrames = (int)(maxGameSeconds * 60f);
        for (int i = 0; i < maxFrames && clock.Elapsed.TotalSeconds < maxRealSeconds; i++)
        {
            if (condition()) return true;
            if (World.Web.InFlight > 0) Thread.Sleep(1);
            Frames(1);
        }
        return condition();
    }

    /// <summary>Steps frames (pausing in real time) until no web request is in flight.</summary>
    public void SettleWeb(double maxRealSeconds = 15) => StepUntil(() => World.Web.InFlight == 0, 600f, maxRealSeconds);

    public void Dispose()
    {
        World.Dispose();
        Statics.ResetAll();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
