/*
 * For each car count Run calls Measure twice: a short run whose result is dropped, so that the
 * code is compiled, then the one that is printed. Each call builds its own world with a road grid
 * and a traffic manager, lets it settle for 600 steps and then times further steps of the same
 * length. Time and allocation are averaged over the frames, and speed comes from how far the cars'
 * odometers moved.
 */
using System.Diagnostics;
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Bench;

/// <summary>
/// Headless cost of city traffic: microseconds and bytes allocated per frame for a list of car
/// counts on a square grid of 100-unit blocks. Arguments: [frames] [--cars 25,100,400] [--grid 8].
/// </summary>
public static class TrafficBench
{
    public static int Run(string[] args)
    {
        int frames = 3600, grid = 8;
        int[] counts = { 25, 100, 400 };
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed with the option, so it is not read again as the frame count.
            // An option without a value matches no branch and is ignored.
            if (args[i] == "--cars" && i + 1 < args.Length) counts = args[++i].Split(',').Select(int.Parse).ToArray();
            else if (args[i] == "--grid" && i + 1 < args.Length) grid = int.Parse(args[++i]);
            else if (int.TryParse(args[i], out var f)) frames = f;
        }
        Console.WriteLine($"traffic on a {grid}x{grid} grid of 100-unit blocks, {frames} measured frames of 1/60 s after 10 s of warm-up;");
        Console.WriteLine("each count is first run once unmeasured (its own warm-up world), so no count pays for code the others made ready");
        Console.WriteLine("asked   on road   us/frame   us/car on road   bytes/frame   mean speed");
        foreach (int cars in counts)
        {
            Measure(cars, 600, grid);
            var r = Measure(cars, frames, grid);
            // The divisor is at least 1, so a grid with no car on the road prints a cost and not a
            // division by zero.
            Console.WriteLine($"{cars,5} {r.OnRoad,9} {r.Micros,10:F1} {r.Micros / Math.Max(1, r.OnRoad),16:F2} {r.Bytes,13:F1} {r.MeanSpeed,12:F1}");
            if (r.OnRoad < cars) Console.WriteLine($"      only {r.OnRoad} of {cars} cars found room on the road: the grid's lanes are full");
        }
        return 0;
    }

    private static (double Micros, double Bytes, double MeanSpeed, int OnRoad) Measure(int count, int frames, int blocks)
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
            // inside a block, off the road: the traffic drives freely (cars brake for a player on the road)
            player.Transform.Position = new Vector3(50, Shiftbot.Kits.Street.Level, 50);
            // Shifts the grid by half its width to centre it on zero. With 8 blocks it starts at
            // -400 and the block edges fall on multiples of 100, so the player at 50, 50 stands
            // mid-block.
            var roads = new RoadGrid { Origin = new Vector3(-blocks * 50f, Shiftbot.Kits.Street.Level, -blocks * 50f), BlocksX = blocks, BlocksZ = blocks };
            var manager = new TrafficManager { Grid = roads, Count = count, Templates = { car }, Player = player.Transform };
            world.Create("Traffic").Add(manager);
            for (int i = 0; i < 600; i++) world.Step(1f / 60f);

            // Clears the garbage of the set-up and warm-up, so the timed frames do not pay for
            // collecting it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Summed before the byte counter is read, and the second sum comes after it, so the
            // queries' own allocations stay out of the figure.
            double odometer = manager.TrafficCars.Sum(c => (double)c.Odometer);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) world.Step(1f / 60f);
            clock.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double driven = manager.TrafficCars.Sum(c => (double)c.Odometer) - odometer;
            int onRoad = manager.TrafficCars.Count(c => c.OnNetwork);
            // Speed is units per second for each car: 25 cars covering 15,000 units in 3600
            // frames, or 60 s, give 10.
            return (clock.Elapsed.TotalMicroseconds / frames, bytes / (double)frames, driven / Math.Max(1, onRoad) / (frames / 60.0), onRoad);
        }
        finally
        {
            // The world is disposed on leaving the try block, before this deletion of its folder.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
