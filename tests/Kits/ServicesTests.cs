/*
 * Runs a headless world on its own temporary folder, whose GUID keeps parallel tests apart. The
 * constructor registers two empty scenes, loads scene 0 and steps one frame; tests then advance
 * time through Frames and Tap, and Dispose removes the folder.
 */
using Shiftbot.Engine;

namespace Shiftbot.Kits.Tests;

/// <summary>A headless world with a temporary persistent folder for the service stand-ins.</summary>
public sealed class ServicesWorld : IDisposable
{
    public ServicesWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shiftbot-services-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        World = new World(new WorldOptions
        {
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            PackagedDataPath = Path.Combine(Folder, "packaged"),
            LogFile = "",
            LogToStderr = false,
            RandomSeed = 3,
        });
        World.Scenes.Register("first", _ => { });
        World.Scenes.Register("second", _ => { });
        World.Scenes.Load(0);
        Frames(1);
    }

    public string Folder { get; }
    public World World { get; }
    public string Persistent => World.Folders.Persistent;
    public Log Log => World.Log;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(1f / 60f);
    }

    public void Tap(Key key)
    {
        // Press and release get a frame each, otherwise the key would be up again before the world
        // stepped.
        World.Input.InjectKey(key, true);
        Frames(1);
        World.Input.InjectKey(key, false);
        Frames(1);
    }

    public void Dispose()
    {
        World.Dispose();
        // A locked or protected folder is left behind rather than failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
