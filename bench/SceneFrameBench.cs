using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Game.Robot;

namespace Shiftbot.Bench;

/// <summary>
/// Every scene of the build list, headless: microseconds and bytes allocated per frame in steady
/// state (after a warm-up), and the same for the cities with 20 rockets and 20 wrecks in flight.
/// </summary>
public static class SceneFrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        Console.WriteLine($"{"scene",-28} {"us/frame",10} {"p99 us",10} {"bytes/frame",12} {"objects",8}");
        using var probe = Create("0");
        var names = probe.Scenes.BuildList.Select(e => e.Name).ToList();
        foreach (var name in names)
        {
            using var world = Create(name);
            Measure(world, name, frames, null);
            if (name.StartsWith("The City", StringComparison.Ordinal))
                Measure(world, name + " +fire", frames, FireVolley);
        }
        return 0;
    }

    internal static World Create(string scene)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
        var world = GameHost.Create(new GameHostOptions { DataDir = folder, Scene = scene, Server = false });
        world.Log.Verbose = false;
        return world;
    }

    private static void FireVolley(World world)
    {
        var controls = world.FindWithTag("controls")?.Get<RoboTransformControler>();
        if (controls == null) return;
        var cars = world.FindAllWithTag("TrafficCar");
        var hits = controls.GetComponent<RocketColisionChecker>();
        for (int i = 0; i < 20; i++) controls.onfire();
        for (int i = 0; i < Math.Min(20, cars.Count); i++) hits?.show_damgaecar(cars[i]);
    }

    /// <summary>Steady-state figures of one scene: mean and 99th-percentile step time, bytes allocated per step.</summary>
    internal readonly record struct Figures(double MeanUs, double P99Us, double BytesPerFrame, int Objects);

    private static void Measure(World world, string label, int frames, Action<World>? action)
    {
        var r = Measure(world, frames, action);
        Console.WriteLine($"{label,-28} {r.MeanUs,10:0.0} {r.P99Us,10:0.0} {r.BytesPerFrame,12:0.0} {r.Objects,8}");
    }

    /// <summary>Warms the world up (300 steps), then times <paramref name="frames"/> steps.</summary>
    internal static Figures Measure(World world, int frames, Action<World>? action)
    {
        for (int i = 0; i < 240; i++) world.Step(Dt);
        action?.Invoke(world);
        for (int i = 0; i < 60; i++) world.Step(Dt);
        var times = new double[frames];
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
        return new Figures(mean, p99, bytes / (double)frames, world.Objects.Count);
    }
}
