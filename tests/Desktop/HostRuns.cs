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
        var (code, _, stderr) = folder.RunMainWithOutput(args);
        return (code, stderr);
    }

    /// <summary>Runs the real entry point with the folder's data folder; returns its exit code, stdout and stderr.</summary>
    public static (int Code, string Stdout, string Stderr) RunMainWithOutput(this TestWorld folder, params string[] args)
    {
        var stderr = new StringWriter();
        var stdout = new StringWriter();
        var (previousError, previousOut) = (Console.Error, Console.Out);
        Console.SetError(stderr);
        Console.SetOut(stdout);
        try
        {
            // The host tests run on the demo showcase unless they name a scene.
            string[] scene = args.Contains("--scene") ? [] : ["--scene", "Demo"];
            int code = Program.Main(["--data-dir", folder.DataDir, .. scene, .. args]);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetError(previousError);
            Console.SetOut(previousOut);
        }
    }
}
