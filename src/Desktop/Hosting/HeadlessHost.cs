using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

/// <summary>
/// Runs the game without a window in steps of 1/60 s: one step per frame, or with --fps N the
/// steps that a window drawing N frames a second would run between its frames.
/// </summary>
public static class HeadlessHost
{
    public const float Step = StepClock.Step;

    /// <summary>
    /// Steps the game until the script ends, the game quits, --frames have run or the replay is
    /// over, then tells the game it quits (the stored keys are written) and writes --snapshot.
    /// Returns 0, the script's exit code, 1 when the run itself failed or a replay left its recording.
    /// </summary>
    public static int Run(DesktopOptions options)
    {
        var replay = StepLoop.LoadReplay(options, out var scratch);
        using (scratch)
        {
            using var folder = OneCopy.Take(options, out var refusal);
            if (refusal != null)
            {
                Console.Error.WriteLine("Shiftbot: " + refusal);
                return 1;
            }
            using var world = GameHost.Create(options.HostOptions());
            try
            {
                return Run(world, options, replay);
            }
            catch (StartupException)
            {
                throw;
            }
            catch (Exception ex)
            {
                world.Log.Failure("The headless run failed: " + ex);
                return 1;
            }
        }
    }

    internal static int Run(World world, DesktopOptions options, Replay? replay = null)
    {
        if (options.Screenshot != null) world.Log.Failure($"screenshot needs a window: {Path.GetFullPath(options.Screenshot)} not written");
        var script = options.Script != null ? new ScriptRunner(world, options.Script, screenshot: null) : null;
        using var loop = new StepLoop(world, options, script, replay);
        long drawn = 0;
        while (!loop.Finished)
        {
            if (options.Fps is int fps) loop.RunFrame(1.0 / fps);
            else loop.RunStep();
            world.Draw();
            drawn++;
        }
        int exitCode = loop.Complete();
        world.SendAppQuit();
        world.Log.Debug($"Headless run ends after {loop.Steps} steps, {drawn} frames drawn");
        return Snapshot.WriteAtEnd(world, options.Snapshot, exitCode);
    }
}
