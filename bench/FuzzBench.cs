/*
 * Runs the fuzzer against a world in a temporary folder and prints its report. Run takes the case
 * count and seed from the arguments, gives the seed to both the world and FuzzInputs, and lets
 * FuzzSdk drive the cases. It returns 1 if there were failures and 0 otherwise, and deletes the
 * folder either way.
 */
using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Fuzz;
using Shiftbot.Game.Host;
using Shiftbot.Kits.Services;

namespace Shiftbot.Bench;

/// <summary>The ad SDK's document reading and the text cipher over generated and mutated inputs.</summary>
public static class FuzzBench
{
    public static int Run(string[] args)
    {
        int cases = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 100_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20240601;
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The data folder lies four levels down, so a path such as "../../../../tmp/evil.png"
            // resolved from it still ends inside the temporary folder, where the final delete
            // removes it.
            string persistent = Path.Combine(folder, "a", "b", "c", "persistent");
            using var world = GameHost.Create(new GameHostOptions
            {
                DataDir = persistent,
                PackagedDir = Path.Combine(folder, "packaged"),
                LogFile = "",
                LogToStderr = false,
                Seed = seed,
                Services = new ServiceRegistry { InstalledApps = new DesktopInstalledApps(persistent) },
                Game = false,
                StandIns = false,
            });
            var inputs = new FuzzInputs(seed, "Fz0123456789abcd");
            var fuzz = new FuzzSdk(world, inputs);
            Console.WriteLine($"fuzz: {cases} cases, seed {seed}");
            var report = fuzz.Run(cases, caseLimit: TimeSpan.FromSeconds(2), batchLimit: TimeSpan.FromMinutes(30));
            Console.WriteLine(report);
            // Ordinal sorting keeps the lines in the same order under any culture, which makes two
            // reports easy to compare.
            foreach (var (entry, count) in report.PerEntryPoint.OrderBy(p => p.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {entry,-34} {count,8} cases {report.TimePerEntryPoint[entry].TotalMilliseconds / count,8:F2} ms/case");
            Console.WriteLine($"  slowest input: {report.SlowestInput}");
            Console.WriteLine($"  peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:F0} MB");
            // At most 20 failures are printed, while the exit code below depends on the full
            // count.
            foreach (var failure in report.Failures.Take(20)) Console.WriteLine("  FAIL " + failure);
            return report.FailureCount == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
