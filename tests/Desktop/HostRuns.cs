using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>Runs of the desktop entry point and of scripts in a <see cref="TestWorld.Host"/> folder.</summary>
public static class HostRuns
{
    /// <summary>Runs a script the way the headless host does and returns the runner.</summary>
    public static ScriptRunner RunScript(this TestWorld folder, World world, string script, Func<string, string?>? screenshot = null, int maxFrames = 10_000)
    {
        var runner = new ScriptRunner(world, folder.Write($"script-{Guid.NewGuid():N}.txt", script), screenshot);
        for (int i = 0; i < maxFrames; i++)
        {
            runner.BeforeFrame();
            if (runner.Finished) return runner;
            world.Step(HeadlessHost.Step);
        }
        throw new InvalidOperationException("the script did not finish");
    }

    /// <summary>Runs the real entry point with the folder's data folder; returns its exit code and stderr.</summary>
    public static (int Code, string Stderr) RunMain(this TestWorld folder, params string[] args)
    {
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            // The host tests run on the demo showcase unless they name a scene.
            string[] scene = args.Contains("--scene") ? [] : ["--scene", "Demo"];
            int code = Program.Main(["--data-dir", folder.DataDir, .. scene, .. args]);
            return (code, stderr.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
