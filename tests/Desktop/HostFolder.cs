using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>A temporary folder for one test: data folder, scripts and snapshots; deleted at the end.</summary>
public sealed class HostFolder : IDisposable
{
    private readonly List<World> _worlds = new();

    public HostFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "shiftbot-host-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string DataDir => Path.Combine(Root, "data");

    public string PathOf(string name) => Path.Combine(Root, name);

    public string Write(string name, string text)
    {
        string path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A world as the hosts make it, in this folder, starting in <paramref name="scene"/>.</summary>
    public World CreateWorld(string? scene = "demo")
    {
        var world = GameSetup.CreateWorld(new DesktopOptions { Headless = true, DataDir = DataDir, Scene = scene });
        _worlds.Add(world);
        return world;
    }

    /// <summary>Runs a script the way the headless host does and returns the runner.</summary>
    public ScriptRunner RunScript(World world, string script, Func<string, string?>? screenshot = null, int maxFrames = 10_000)
    {
        var runner = new ScriptRunner(world, Write($"script-{Guid.NewGuid():N}.txt", script), screenshot);
        for (int i = 0; i < maxFrames; i++)
        {
            runner.BeforeFrame();
            if (runner.Finished) return runner;
            world.Step(HeadlessHost.Step);
        }
        throw new InvalidOperationException("the script did not finish");
    }

    /// <summary>Runs the real entry point with this folder as the data folder; returns its exit code and stderr.</summary>
    public (int Code, string Stderr) Main(params string[] args)
    {
        var (code, _, stderr) = MainWithOutput(args);
        return (code, stderr);
    }

    /// <summary>Runs the real entry point with this folder as the data folder; returns its exit code, stdout and stderr.</summary>
    public (int Code, string Stdout, string Stderr) MainWithOutput(params string[] args)
    {
        var stderr = new StringWriter();
        var stdout = new StringWriter();
        var previous = Console.Error;
        var previousOut = Console.Out;
        Console.SetError(stderr);
        Console.SetOut(stdout);
        try
        {
            // The host tests run on the demo showcase unless they name a scene.
            string[] scene = args.Contains("--scene") ? [] : ["--scene", "Demo"];
            int code = Program.Main(["--data-dir", DataDir, .. scene, .. args]);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetError(previous);
            Console.SetOut(previousOut);
        }
    }

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
