using System.Diagnostics;
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Bench;

/// <summary>Headless cost of city traffic: microseconds and bytes allocated per frame for 25, 100 and 400 cars.</summary>
public static class TrafficBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3600;
        Console.WriteLine($"traffic on an 8x8 grid of 100-unit blocks, {frames} measured frames of 1/60 s after 10 s of warm-up");
        Measure(25, 600); // let the JIT settle before anything is reported
        Console.WriteLine("cars   us/frame   us/car   bytes/frame   mean speed");
        foreach (int cars in new[] { 25, 100, 400 })
        {
            var r = Measure(cars, frames);
            Console.WriteLine($"{cars,4} {r.Micros,10:F1} {r.Micros / cars,8:F2} {r.Bytes,13:F1} {r.MeanSpeed,12:F1}");
        }
        return 0;
    }

    private static (double Micros, double Bytes, double MeanSpeed) Measure(int count, int frames)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = GameHost.Create(new GameHostOptions
            {
                DataDir = Path.Combine(folder, "persistent"),
                PackagedDir = Path.Combine(folder, "packaged"),
                LogFile = "",
                LogToStderr = false,
                Seed = 5,
                Game = false,
                StandIns = false,
            });
            var mesh = new MeshBuilder()
                .Box(new Vector3(0, 0.55f, 0), new Vector3(2.1f, 0.8f, 4.5f), new Color(0.8f, 0.2f, 0.2f))
                .Box(new Vector3(0, 1.2f, -0.3f), new Vector3(1.8f, 0.6f, 2.2f), new Color(0.2f, 0.25f, 0.3f))
                .Build("bench car");
            var car = new Template("Traffic car", root =>
            {
                root.World.Create("Body", root).Add(new MeshRenderer { Mesh = mesh });
                root.Add(new BoxCollider { Size = new Vector3(2.2f, 1.6f, 4.6f), Center = new Vector3(0, 0.8f, 0) });
            });
            var player = world.Create("player");
            player.Transform.Position = new Vector3(0, Shiftbot.Kits.Street.Level, 0);
            var manager = new TrafficManager { Count = count, Templates = { car }, Player = player.Transform };
            world.Create("Traffic").Add(manager);
            for (int i = 0; i < 600; i++) world.Step(1f / 60f);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            double odometer = manager.TrafficCars.Sum(c => (double)c.Odometer);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step(1f / 60f);
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double driven = manager.TrafficCars.Sum(c => (double)c.Odometer) - odometer;
            return (clock.Elapsed.TotalMicroseconds / frames, bytes / (double)frames, driven / count / (frames / 60.0));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
