/*
 * Compares the cost of the engine's update path with a bare loop over the same component objects
 * and turns the result into an exit code. Run creates a world in a temporary folder, fills it with
 * counters, warms up, then in each round times World.Step, PlainLoop and RunUpdates one after the
 * other. Micro converts the timer ticks, and Median picks one figure per measurement, so a single
 * disturbed round doesn't decide the result. The return value is 0 only when stepping allocated
 * nothing and dispatch took at most twice the plain loop's time.
 */
using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Bench;

/// <summary>
/// 2,000 objects with one every-frame component each: microseconds and bytes allocated per frame,
/// and the engine's per-component dispatch against a plain loop of virtual calls over the same components.
/// </summary>
public static class EngineDispatchBench
{
    private const int ObjectCount = 2000;
    private const int Frames = 600;
    private const int WarmUpFrames = 300;
    private const double WarmUpSeconds = 2.0;
    private const int Rounds = 7;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The update does almost nothing, so the timings show mostly the cost of reaching it. The
    /// running count gives the calls a visible result, which is summed and printed at the end.
    /// </summary>
    private sealed class Counter : Component
    {
        public long Value;
        protected internal override void OnUpdate() => Value++;
    }

    public static int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The world is declared inside the try block, so it is disposed before the finally
            // block deletes its folder.
            using var world = GameHost.Create(new GameHostOptions
            {
                DataDir = folder,
                PackagedDir = Path.Combine(folder, "packaged"),
                LogToStderr = false,
                LogFile = "",
                Seed = 1,
                Game = false,
                StandIns = false,
            });
            var components = new Component[ObjectCount];
            for (int i = 0; i < ObjectCount; i++) components[i] = world.Create("o" + i).Add<Counter>();
            // Warm up long enough for the tiered JIT to settle on optimised code for all three loops.
            var warm = Stopwatch.StartNew();
            int warmFrames = 0;
            // Warm-up goes on until both limits are met: a fast machine runs far more than 300
            // frames, a slow one longer than 2 seconds.
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds || warmFrames < WarmUpFrames)
            {
                world.Step(Dt);
                PlainLoop(components);
                world.RunUpdates();
                warmFrames++;
            }

            var frameUs = new double[Rounds];
            var plainUs = new double[Rounds];
            var dispatchUs = new double[Rounds];
            long allocated = 0;
            for (int r = 0; r < Rounds; r++)
            {
                // Only allocations made by this thread during the Step loop are counted; the other
                // two loops run outside the window.
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < Frames; f++) world.Step(Dt);
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

                for (int f = 0; f < Frames; f++) PlainLoop(components);
                long t2 = Stopwatch.GetTimestamp();
                for (int f = 0; f < Frames; f++) world.RunUpdates();
                long t3 = Stopwatch.GetTimestamp();

                frameUs[r] = Micro(t1 - t0) / Frames;
                plainUs[r] = Micro(t2 - t1) / Frames;
                dispatchUs[r] = Micro(t3 - t2) / Frames;
            }

            double frame = Median(frameUs), plain = Median(plainUs), dispatch = Median(dispatchUs);
            // The total covers 600 * 7 = 4,200 frames. The goal below is exactly zero, so a single
            // 24-byte object in the whole run gives about 0.006 and fails it.
            double bytesPerFrame = allocated / (double)(Frames * Rounds);
            long check = 0;
            foreach (var c in components) check += ((Counter)c).Value;

            Console.WriteLine($"engine: {ObjectCount} objects, one every-frame component each, {Frames} frames x {Rounds} rounds after {warmFrames} warm-up frames (medians)");
            Console.WriteLine($"  frame (World.Step)         {frame,9:0.00} us/frame");
            Console.WriteLine($"  allocated                  {bytesPerFrame,9:0.##} bytes/frame");
            Console.WriteLine($"  engine update dispatch     {dispatch,9:0.00} us/frame");
            Console.WriteLine($"  plain virtual-call loop    {plain,9:0.00} us/frame");
            Console.WriteLine($"  dispatch ratio             {dispatch / plain,9:0.00}  (goal <= 2)");
            Console.WriteLine($"  whole frame / plain loop   {frame / plain,9:0.00}");
            Console.WriteLine($"  (updates counted: {check})");
            bool ok = bytesPerFrame == 0 && dispatch / plain <= 2.0;
            Console.WriteLine(ok ? "  goals met" : "  goals NOT met");
            return ok ? 0 : 1;
        }
        finally
        {
            // Failed clean-up is swallowed so that a locked or missing folder doesn't replace the
            // benchmark's result with an exception.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void PlainLoop(Component[] components)
    {
        for (int i = 0; i < components.Length; i++) components[i].OnUpdate();
    }

    /// <summary>
    /// With a 10 MHz timer, 25,000 ticks become 2,500 microseconds.
    /// </summary>
    private static double Micro(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private static double Median(double[] values)
    {
        // Sorting a copy leaves the caller's rounds in order. Index Length / 2 is the true middle
        // for an odd count, 3 of 7; an even count would give the upper of the two middle values.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
