using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Host;
using Shiftbot.Game.Mission;

namespace Shiftbot.Bench;

/// <summary>
/// Every scene of the build list, headless: microseconds and bytes allocated per frame in steady
/// state (after a warm-up), and the same for the cities with a volley of 20 rockets and 10 wrecked cars every 2 seconds
/// (10, so that every volley finds that many cars on the road and the pools reach a steady size),
/// and the two ends of a mission the player then looks at: time up (the failed dialog) and won.
/// </summary>
public static class SceneFrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        Console.WriteLine($"{"scene",-34} {"us/frame",10} {"p99 us",10} {"bytes/frame",12} {"objects",8} {"of which physics library",25}");
        foreach (var (label, figures) in MeasureAll(frames))
            Console.WriteLine($"{label,-34} {figures.MeanUs,10:0.0} {figures.P99Us,10:0.0} {figures.BytesPerFrame,12:0.0} {figures.Objects,8} {figures.LibraryBytesPerFrame,25:0.0}");
        return 0;
    }

    /// <summary>
    /// Every scene of the build list, and for each city firing (in the same world, after its plain
    /// measure), its time-up end and its won end (each in a fresh world).
    /// </summary>
    internal static IEnumerable<(string Label, Figures Figures)> MeasureAll(int frames)
    {
        List<string> names;
        using (var probe = Create("0")) names = probe.Scenes.BuildList.Select(e => e.Name).ToList();
        foreach (var name in names)
        {
            using var world = Create(name);
            yield return (name, Measure(world, frames, null));
            if (!name.StartsWith("The City", StringComparison.Ordinal)) continue;
            yield return (name + " +fire", Measure(world, frames, FireVolley));
            using var lost = Create(name);
            yield return (name + " +time up", Measure(lost, frames, TimeUp));
            using var won = Create(name);
            yield return (name + " +won", Measure(won, frames, Win));
        }
    }

    internal static World Create(string scene)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
        var world = GameHost.Create(new GameHostOptions { DataDir = folder, Scene = scene, Server = false });
        world.Log.Verbose = false;
        return world;
    }

    private static readonly List<Shiftbot.Kits.Traffic.TrafficCar> VolleyCars = new();

    private static void FireVolley(World world)
    {
        var controls = world.FindWithTag("controls")?.Get<RoboTransformControler>();
        // as a player: no shots while the mission's dialogs hide the controls (the clock stands
        // still then, so rockets fired into it would never end and every volley would add 20 more)
        if (controls == null || TimeController.Of(world).isGamePaused || world.Time.TimeScale == 0f) return;
        // the bench's own lookups allocate nothing, so the figure is the game's
        var cars = VolleyCars;
        world.FindObjectsOfType(cars);
        var hits = controls.GetComponent<RocketColisionChecker>();
        for (int i = 0; i < 20; i++) controls.onfire();
        for (int i = 0, n = 0; i < cars.Count && n < 10; i++)
        {
            if (!cars[i].IsActiveAndEnabled) continue;
            hits?.show_damgaecar(cars[i].SceneObject);
            n++;
        }
        // keep the mission going: a won mission stops the clock and the measure would see a paused game
        RoboTransformControler.Of(world).carshitcount = 0;
    }

    // Ends the mission as its clock running out would (once, the first time the action runs).
    private static void TimeUp(World world)
    {
        var clock = world.FindObjectOfType<TimeController>();
        if (clock != null && !TimeController.Of(world).isTimeOver) clock.timeToCompleteLevel = 0.5f;
    }

    private static void Win(World world)
    {
        var dialogs = world.FindWithTag("MainCamera")?.Get<GameDialogs_220_update>();
        if (dialogs != null && !dialogs.diaCalled) dialogs.Dia_Success();
    }

    /// <summary>Steady-state figures of one scene: mean and 99th-percentile step time, bytes allocated per step.</summary>
    internal readonly record struct Figures(double MeanUs, double P99Us, double BytesPerFrame, int Objects, double LibraryBytesPerFrame = 0);

    /// <summary>Warms the world up (840 steps, 720 more with the action), then times <paramref name="frames"/> steps.</summary>
    internal static Figures Measure(World world, int frames, Action<World>? action)
    {
        // 13 s: longer than the longest cycle of a scene (the city look's 12-second preview), so that
        // first-time work (the first explosion of a cycle) is not counted as steady state
        for (int i = 0; i < 780; i++) world.Step(Dt);
        // with an action, warm up with it too: the pools of copies it makes reach their steady size
        for (int i = 0; action != null && i < 720; i++)
        {
            if (i % 120 == 0) action(world);
            world.Step(Dt);
        }
        for (int i = 0; i < 60; i++) world.Step(Dt);
        var times = new double[frames];
        long library = world.Physics.LibraryAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (action != null && i % 120 == 0) action(world);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        library = world.Physics.LibraryAllocatedBytes - library;
        return new Figures(mean, p99, bytes / (double)frames, world.Objects.Count, library / (double)frames);
    }
}
