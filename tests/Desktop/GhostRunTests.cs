/*
 * Plays the same mission twice in one data folder and checks that the ghost shown in the second
 * run moves along the path of the first. The first run has to be won, since that leaves the ghost
 * file the second one needs. Both runs use the same seed and step the world by hand, sampling
 * positions by play step so that they can be compared by key.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Bests;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop.Tests;

public sealed class GhostRunTests : IDisposable
{
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>Plays the keys-only mission script and returns the player's form position at every 60th step of play.</summary>
    private Dictionary<int, Vector3> Play(Func<BestRun, Vector3?>? ghost, Dictionary<int, Vector3>? ghostSeen, bool firstStart)
    {
        // From the second start on the consent page is not shown: the rest of the script is the same keys.
        string script = Script("play-mission-0.txt");
        if (!firstStart)
            script = _folder.Write("again.txt", string.Join('\n', File.ReadAllLines(script).Where(l => !l.StartsWith("waitfor ConsentCanvas", StringComparison.Ordinal))));
        var options = new DesktopOptions
        {
            Headless = true,
            NoServer = true,
            DataDir = _folder.DataDir,
            Seed = 3,
            Scene = "ConsentSplash",
            Script = script,
        };
        var positions = new Dictionary<int, Vector3>();
        using var world = GameHost.Create(options.HostOptions());
        var runner = new ScriptRunner(world, options.Script, screenshot: null);
        // Using locals are disposed in reverse order, so the loop goes before the world it steps.
        using var loop = new StepLoop(world, options, runner, null);
        int lastStep = 0;
        while (!loop.Finished)
        {
            loop.RunStep();
            var run = world.FindObjectOfType<BestRun>();
            // A loop step may pass without a step of play, for example before the mission starts;
            // going on only when PlayStep has changed keeps such steps out of the samples.
            if (run == null || run.PlayStep == lastStep) continue;
            lastStep = run.PlayStep;
            // PlayStep counts from 1 and the keys from 0: play step 1 is sample 0 and play step 61
            // is sample 60.
            int frame = run.PlayStep - 1;
            if (frame % 60 != 0) continue;
            positions[frame] = run.controller!.current_obj!.Transform.Position;
            // A null from the callback means no ghost is visible at this step, so nothing is
            // recorded.
            if (ghost?.Invoke(run) is { } seen) ghostSeen![frame] = seen;
        }
        Assert.True(runner.ExitCode == 0, runner.Error);
        world.SendAppQuit();
        Assert.NotNull(world.FindObjectOfType<BestRun>());
        return positions;
    }

    [Fact]
    public void TheSecondRunsGhostFollowsTheFirstRunsPathStepForStep()
    {
        var first = Play(null, null, firstStart: true);
        // 61 samples, 60 steps apart, mean at least 3,601 steps of play, enough for a real
        // comparison.
        Assert.True(first.Count > 60, $"only {first.Count} samples of play");
        Assert.True(File.Exists(Path.Combine(_folder.DataDir, BestRun.GhostFolder, "mission-0.ghost")), "the won run is kept as the ghost");

        var seen = new Dictionary<int, Vector3>();
        // The ghost's position is that of its first active child; a hidden ghost, or one with no
        // active child, gives null.
        var second = Play(run => run.ghost!.ActiveSelf ? run.ghost.Children.FirstOrDefault(c => c.ActiveSelf)?.Transform.Position : null, seen, firstStart: false);

        // The runs may differ in length, so the shorter one sets the target, and the ghost may be
        // missing at one sample.
        int both = Math.Min(first.Count, second.Count);
        Assert.True(seen.Count >= both - 1, $"the ghost showed at {seen.Count} of {both} samples");
        foreach (var (frame, position) in seen)
        {
            Assert.True(first.ContainsKey(frame), $"step {frame} was not played in the first run");
            Assert.True(Vector3.Distance(first[frame], position) <= 0.01f, $"step {frame}: ghost at {position}, first run at {first[frame]}");
        }
    }
}
