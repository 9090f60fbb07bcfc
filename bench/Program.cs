/*
 * Dispatches the command line to a benchmark. `Main` picks one by the first argument, passes it
 * the remaining arguments and returns its result as the process exit code. An unknown name prints
 * the usage text to standard error instead.
 */
namespace Shiftbot.Bench;

public static class Program
{
    /// <summary>
    /// Kept by hand alongside the switch in `Main`; a new benchmark needs an entry in both.
    /// </summary>
    private const string Usage = """
        usage: dotnet run -c Release --project bench -- <benchmark> [options]
          fuzz      ad document reading and text cipher over generated inputs [cases] [seed]
          engine    per-component dispatch and allocation of the frame loop
          physics   300 awake boxes: milliseconds and bytes per physics step
          traffic   [frames] [--cars 25,100,400] [--grid 8] city traffic: cost per car for each count on a grid of blocks
          scenes    every scene headless: microseconds and bytes per frame
          step      [frames] [scene ...] where one headless step goes: passes and component types (default: both cities)
          soak      30 minutes of firing in each city: heap and objects per minute
          bare      [seconds] a bare raylib program drawing the showcase's kind of content (the renderer's yardstick)
          replay    [scene] [rounds] [frames] [WxH] the scene's frame against a replay of its own draws, alternated in one window; UI cost
          table     [seconds a scene] [headless frames] the benchmark table in markdown: headless, window under xvfb-run, bare, start-up, memory
        """;

    public static int Main(string[] args)
    {
        // Names are matched exactly, including case, and a missing argument also ends in the
        // default branch.
        switch (args.Length > 0 ? args[0] : "")
        {
            // `args[1..]` is an empty array when only the name was given, so a benchmark then sees
            // no options.
            case "fuzz": return FuzzBench.Run(args[1..]);
            case "engine": return EngineDispatchBench.Run(args[1..]);
            case "physics": return PhysicsBench.Run(args[1..]);
            case "traffic": return TrafficBench.Run(args[1..]);
            case "scenes": return SceneFrameBench.Run(args[1..]);
            case "step": return StepProfileBench.Run(args[1..]);
            case "soak": return SoakBench.Run(args[1..]);
            case "bare": return BareRenderBench.Run(args[1..]);
            case "replay": return ReplayBench.Run(args[1..]);
            case "table": return TableBench.Run(args[1..]);
            default:
                Console.Error.WriteLine(Usage);
                // Asking for nothing counts as success; a mistyped name gives 2, so a calling
                // script can notice.
                return args.Length == 0 ? 0 : 2;
        }
    }
}
