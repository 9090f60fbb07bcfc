using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>Runs the game without a window at fixed 1/60 s steps.</summary>
public static class HeadlessHost
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Steps the frame loop until the script ends, the game quits or --frames have run, then tells
    /// the game it quits (the stored keys are written) and writes --snapshot.
    /// Returns 0, the script's exit code, or 1 when the run itself failed.
    /// </summary>
    public static int Run(DesktopOptions options)
    {
        using var world = GameSetup.CreateWorld(options);
        try
        {
            return Run(world, options);
        }
        catch (Exception ex)
        {
            world.Log.Failure("The headless run failed: " + ex);
            return 1;
        }
    }

    internal static int Run(World world, DesktopOptions options)
    {
        if (options.Screenshot != null) world.Log.Failure($"screenshot needs a window: {Path.GetFullPath(options.Screenshot)} not written");
        var script = options.Script != null ? new ScriptRunner(world, options.Script, screenshot: null) : null;
        long frames = 0;
        while (true)
        {
            if (script != null)
            {
                script.BeforeFrame();
                if (script.Finished) break;
            }
            if (world.QuitRequested) break;
            if (options.Frames > 0 && frames >= options.Frames) break;
            world.Step(Step);
            frames++;
        }
        world.SendAppQuit();
        world.Log.Debug($"Headless run ends after {frames} frames");

        int exitCode = script?.ExitCode ?? 0;
        if (options.Snapshot != null)
        {
            try { Snapshot.Write(world, options.Snapshot); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Log.Failure($"Cannot write the snapshot {options.Snapshot}: {ex.Message}");
                if (exitCode == 0) exitCode = 2;
            }
        }
        return exitCode;
    }
}
