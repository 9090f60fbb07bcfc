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

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float s, float dt = 1f / 60f) => Frames((int)MathF.Round(s / dt), dt);

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
