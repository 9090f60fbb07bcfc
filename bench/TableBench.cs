/*
 * Run takes one measurement after another and returns 2 before any of them if the desktop build or
 * xvfb-run is missing. RunChild starts each child program under its own X server, collects its
 * output lines and samples its memory from /proc. The From methods of the figure records then pull
 * numbers out of those lines with the generated regexes and give null when no line matches. A null
 * does not stop the run: it becomes a row without figures in the Format methods and makes the exit
 * code 1. The regexes depend on the exact wording the children print, so the two must change
 * together.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Shiftbot.Bench;

/// <summary>
/// The benchmark table in one command. In this process: every scene headless (microseconds and
/// bytes per frame, measured as the scenes benchmark does). In child processes under xvfb-run:
/// the Release desktop build, uncapped with frame statistics, for a few seconds a scene (frames per
/// second and 99th-percentile frame time of the last statistics window, peak resident memory);
/// the bare raylib program; the main menu's start-up time to its first drawn frame.
/// Prints one markdown table on stdout; progress goes to stderr.
/// </summary>
public static partial class TableBench
{
    private static readonly string[] Scenes =
    [
        "ConsentSplash", "MainMenu", "ModeSelection", "MissionSelection1",
        "The City 1_220_Updated", "The City 2_220updated", "Demo",
    ];

    private const double FpsGoal = 120;          // the 60 fps cap with 2x headroom
    private const double P99GoalMs = 1000.0 / 60; // the 60 fps cap held
    /// <summary>
    /// Upper limit for the Demo scene's mean frame time divided by the bare program's: a bare frame
    /// of 0.80 ms allows Demo 1.00 ms.
    /// </summary>
    private const double BareRatioGoal = 1.25;
    private const int StartupRuns = 5;
    private const double StartupGoalMs = 600;
    /// <summary>
    /// An upper limit, while HalfScaleGoal below is a lower one: the game may cost little more than
    /// its replay, and half scale must bring a real gain.
    /// </summary>
    private const double ReplayRatioGoal = 1.10;
    private const double HalfScaleGoal = 1.3;
    private const double UiGoalMs = 1.0;
    /// <summary>
    /// These names must equal entries of Scenes exactly, since Run uses Contains to decide which
    /// scenes get the start script and the longer time.
    /// </summary>
    private static readonly string[] Cities = ["The City 1_220_Updated", "The City 2_220updated"];
    /// <summary>
    /// Used for parsing child output and for the table rows, so a decimal comma in the user's
    /// locale cannot break the figures.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        // Text that is no number, zero and negative values fall back to 11 s. With statistics
        // windows of 5 s that leaves room for two, so the last one lies past the start-up frames.
        double seconds = args.Length > 0 && double.TryParse(args[0], Inv, out var s) && s > 0 ? s : 11;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        string? desktop = FindDesktopBuild();
        if (desktop == null)
        {
            Console.Error.WriteLine("table: no Release desktop build; run: dotnet build -c Release src/Desktop");
            return 2;
        }
        if (!OnPath("xvfb-run"))
        {
            Console.Error.WriteLine("table: xvfb-run is not on the PATH");
            return 2;
        }

        // Measured before the first child is started, so no program launched here competes for the
        // processor.
        var headless = new List<(string Label, SceneFrameBench.Figures Figures)>();
        foreach (var measured in SceneFrameBench.MeasureAll(frames))
        {
            Console.Error.WriteLine($"table: headless {measured.Label}");
            headless.Add(measured);
        }

        // The random name keeps two benchmark runs at the same time apart. The folder must outlive
        // both loops below, because the children get the scripts as file paths.
        string scripts = Path.Combine(Path.GetTempPath(), "shiftbot-table-scripts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scripts);
        string start = Path.Combine(scripts, "start.txt"), play = Path.Combine(scripts, "play.txt");
        File.WriteAllLines(start, StartMission);
        File.WriteAllLines(play, PlayScript());

        var window = new Dictionary<string, WindowFigures?>();
        foreach (var scene in Scenes)
        {
            // A city is measured in play: its mission started (Enter on the Start dialog), the last window after it.
            bool city = Cities.Contains(scene);
            // With the default this gives a city 16 s: the script waits 4 s before Enter, and the
            // last window should still fall after it.
            double length = city ? seconds + CityStartSeconds : seconds;
            Console.Error.WriteLine($"table: window {scene}, {length:0} s");
            string[] cityArgs = city ? ["--script", start] : [];
            // No stop condition is passed, because a statistics line is no sign of the end: the
            // program runs its full time and RunChild then ends it.
            var run = RunChild([desktop, "--scene", scene, "--stats", "--uncapped", .. cityArgs], "Shiftbot.Desktop.dll", length, null, dataDir: true);
            // The null is stored too, since Format looks up each scene by key and a missing key
            // would throw.
            window[scene] = WindowFigures.From(run);
            if (window[scene] == null) Console.Error.WriteLine($"table: {scene} printed no statistics:\n{string.Join('\n', run.Lines.TakeLast(10))}");
        }

        var plays = new Dictionary<string, PlayFigures?>();
        foreach (var city in Cities)
        {
            Console.Error.WriteLine($"table: play {city}, {PlaySeconds:0} s with the cap on");
            // The script's quit should end this run and the "run:" line stops the waiting. The 90
            // s on top, 210 s in all, only bound a program that hangs. Leaving out --uncapped
            // keeps the frame cap on.
            var run = RunChild([desktop, "--scene", city, "--stats", "--script", play], "Shiftbot.Desktop.dll", PlaySeconds + 90, l => l.StartsWith("run:", StringComparison.Ordinal), dataDir: true);
            plays[city] = PlayFigures.From(run);
            if (plays[city] == null) Console.Error.WriteLine($"table: play {city} printed no figures:\n{string.Join('\n', run.Lines.TakeLast(10))}");
        }
        // A folder that cannot be removed must not cost the figures already gathered.
        try { Directory.Delete(scripts, true); } catch (IOException) { }

        Console.Error.WriteLine("table: bare raylib program");
        // The benchmark starts its own assembly again as a child, and the assembly's file name
        // then serves as the marker. FindDescendant looks only below the child's xvfb-run, so it
        // cannot pick this parent process.
        string bench = typeof(TableBench).Assembly.Location;
        var bareRun = RunChild([bench, "bare", seconds.ToString(Inv)], Path.GetFileName(bench), seconds + 60, l => l.StartsWith("bare:", StringComparison.Ordinal), dataDir: false);
        var bare = BareFigures.From(bareRun);

        var replays = new Dictionary<string, string?>();
        foreach (var city in Cities)
        {
            Console.Error.WriteLine($"table: replay {city}");
            // The arguments are 9 rounds of 60 frames, which the note in FormatReplays repeats in
            // words. Only the raw line is kept here; FormatReplays takes it apart.
            var run = RunChild([bench, "replay", city, "9", "60"], Path.GetFileName(bench), 600, l => l.StartsWith("replay:", StringComparison.Ordinal), dataDir: false);
            replays[city] = run.Lines.LastOrDefault(l => l.StartsWith("replay:", StringComparison.Ordinal));
            if (replays[city] == null) Console.Error.WriteLine($"table: replay {city} printed no figures:\n{string.Join('\n', run.Lines.TakeLast(10))}");
        }

        var startups = new List<double>();
        for (int i = 0; i < StartupRuns; i++)
        {
            Console.Error.WriteLine($"table: start-up {i + 1} of {StartupRuns}");
            // Stops at the first-frame line, so a run normally lasts only as long as the start-up
            // itself; 60 s is the limit for one that never draws.
            var run = RunChild([desktop, "--scene", "MainMenu", "--stats"], "Shiftbot.Desktop.dll", 60, l => l.StartsWith("first frame:", StringComparison.Ordinal), dataDir: true);
            // A run without the line adds nothing, so the list can end up shorter than
            // StartupRuns; the table prints the real count beside the median.
            foreach (var line in run.Lines)
                if (FirstFrameLine().Match(line) is { Success: true } m) startups.Add(double.Parse(m.Groups[1].Value, Inv));
        }

        Console.Write(Format(headless, window, bare, startups, seconds));
        Console.Write(FormatPlays(plays));
        Console.Write(FormatReplays(replays));
        // The exit code says whether figures came in, not whether goals were met: a missed goal
        // shows as a cross and still returns 0.
        return window.Values.All(w => w != null) && plays.Values.All(p => p != null) && bare != null && startups.Count > 0 && replays.Values.All(r => r != null) ? 0 : 1;
    }

    private static string Format(List<(string Label, SceneFrameBench.Figures Figures)> headless, Dictionary<string, WindowFigures?> window,
        BareFigures? bare, List<double> startups, double seconds)
    {
        // Rows without figures carry the same number of cells as the full ones, which keeps the
        // markdown columns aligned.
        var sb = new StringBuilder();
        sb.AppendLine("| headless case | µs/frame (mean, p99) | bytes/frame (goal 0) | of which physics library | objects |");
        sb.AppendLine("|---|---:|---:|---:|---:|");
        foreach (var (label, h) in headless)
            sb.AppendLine(Inv, $"| {label} | {h.MeanUs:0.0}, {h.P99Us:0.0} | {h.BytesPerFrame:0.0} {Mark(h.BytesPerFrame == 0)} | {h.LibraryBytesPerFrame:0.0} | {h.Objects} |");
        sb.AppendLine();
        sb.AppendLine($"| window scene | uncapped fps (goal ≥ {FpsGoal:0}) | p99 frame ms (goal ≤ {P99GoalMs:0.0}) | draw calls | vertices | UI ms (last frame) | window bytes/frame (goal 0) | peak RSS MB |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var scene in Scenes)
        {
            var w = window[scene];
            if (w == null) sb.AppendLine($"| {scene} | no statistics | | | | | | |");
            else sb.AppendLine(Inv, $"| {scene} | {w.Fps:0.0} {Mark(w.Fps >= FpsGoal)} | {w.P99Ms:0.00} {Mark(w.P99Ms <= P99GoalMs)} | {w.DrawCalls} | {w.Vertices} | {w.UiMs:0.00} | {w.BytesPerFrame} {Mark(w.BytesPerFrame == 0)} | {Mb(w.PeakKb)} |");
        }
        if (bare == null) sb.AppendLine("| bare raylib program | no figures | | | | | | |");
        else sb.AppendLine(Inv, $"| bare raylib program | {bare.Fps:0.0} | {bare.P99Ms:0.00} | | | | | {Mb(bare.PeakKb)} |");
        var demo = window["Demo"];
        if (demo != null && bare != null)
        {
            // Frame times are divided, not frame rates, so above 1 means Demo is slower. Only the
            // mean is judged against the goal; the p99 ratio is shown for information.
            double mean = demo.MeanMs / bare.MeanMs, p99 = demo.P99Ms / bare.P99Ms;
            sb.AppendLine(Inv, $"| Demo ÷ bare, frame time (goal ≤ {BareRatioGoal:0.00}×) | {mean:0.00}× mean {Mark(mean <= BareRatioGoal)} | {p99:0.00}× | | | | | |");
        }
        if (startups.Count > 0)
        {
            // Sorts the caller's list in place, which also puts the minimum first and the maximum
            // last for the range printed below.
            startups.Sort();
            // Five runs give index 2, the middle one. An even count takes the upper of the two
            // middle values: four runs also give index 2.
            double median = startups[startups.Count / 2];
            sb.AppendLine(Inv, $"| start-up to the main menu's first frame, median of {startups.Count} (min–max; goal < {StartupGoalMs:0} ms) | {median:0} ms ({startups[0]:0}–{startups[^1]:0}) {Mark(median < StartupGoalMs)} | | | | | | |");
        }
        sb.AppendLine();
        sb.AppendLine(Inv, $"Headless: steady state after 840 steps of 1/60 s (1,560 for a case with an action: firing every 2 s, the mission's time running out, the mission won). Window: 1280×720 under Xvfb, {seconds:0} s a scene, the last 5-second statistics window. Start-up: the window host's \"first frame\" line, measured from process start.");
        return sb.ToString();
    }

    /// <summary>
    /// Covers the 4 s wait at the head of StartMission plus a second for the key to take effect.
    /// </summary>
    private const double CityStartSeconds = 5;
    /// <summary>
    /// Feeds only the progress text, the time limit and the note under the table. The real length
    /// comes from PlayScript, so a change there must be matched here.
    /// </summary>
    private const double PlaySeconds = 120;
    /// <summary>
    /// Both limits leave slack over the 16.7 ms of a capped frame: 33 ms is about two of them.
    /// </summary>
    private const double PlayP99GoalMs = 20, PlayMaxGoalMs = 33;
    private const double PlayRssGoalMb = 280;

    /// <summary>Waits out the city's first seconds and presses Enter: the mission's Start dialog (city 2) closes and the clock runs.</summary>
    private static readonly string[] StartMission = ["wait 4", "key enter tap", "wait 600"];

    /// <summary>
    /// Two minutes of play as a player plays it, keys and the stick only: drive and fire with the keys,
    /// steer with the stick (the hints turn to the pad's) and back, to the car and back to the robot,
    /// five rounds of 24 s after the mission's start.
    /// </summary>
    internal static List<string> PlayScript()
    {
        // The opening waits add up to 10 s, which matches the point from which the "run:" line
        // counts frames.
        var lines = new List<string> { "wait 7", "key enter tap", "wait 3" };
        for (int round = 0; round < 5; round++)
        {
            // Each key pressed down is released within the round, and the tap on 2 is answered by
            // one on 1, so the next round starts with no key held and in the same form.
            lines.AddRange([
                "key w down", "wait 2", "key space down", "wait 2", "key space up", "key f tap", "wait 1", "key w up",
                "stick 0.4 1 3", "key a down", "wait 1", "key a up", "stick -0.6 1 1",
                "key space down", "wait 1.5", "key space up", "key 2 tap", "wait 3",
                "key w down", "wait 2", "key w up", "stick 0.8 0.8 2", "key f tap", "wait 1",
                "key 1 tap", "wait 3", "key s down", "wait 1", "key s up",
            ]);
        }
        // Ends the play from inside the program; without it the run could last until RunChild's
        // time limit.
        lines.Add("quit");
        return lines;
    }

    private static string FormatPlays(Dictionary<string, PlayFigures?> plays)
    {
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(Inv, $"| window play, 60 fps cap | frames | p50 ms | p99 ms (goal ≤ {PlayP99GoalMs:0}) | max ms (goal ≤ {PlayMaxGoalMs:0}) | frames > 33 ms (goal 0) | frames > 25 ms | B/frame in play, worst window (goal 0) | peak RSS MB (goal ≤ {PlayRssGoalMb:0}) | RSS at the end MB |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (city, p) in plays)
        {
            if (p == null) { sb.AppendLine($"| {city} | no figures | | | | | | | | |"); continue; }
            sb.AppendLine(Inv, $"| {city} | {p.Frames} | {p.P50Ms:0.00} | {p.P99Ms:0.00} {Mark(p.P99Ms <= PlayP99GoalMs)} | {p.MaxMs:0.00} {Mark(p.MaxMs <= PlayMaxGoalMs)} | {p.Over33} {Mark(p.Over33 == 0)} | {p.Over25} | {p.WorstBytesPerFrame} {Mark(p.WorstBytesPerFrame == 0)} | {Mb(p.PeakKb)} {Mark(p.PeakKb / 1024.0 <= PlayRssGoalMb)} | {Mb(p.LastKb)} |");
        }
        sb.AppendLine();
        sb.AppendLine(Inv, $"Play: the desktop build with the cap on, 1280×720 under Xvfb, the script of `TableBench.PlayScript` ({PlaySeconds:0} s: the mission started, driving and firing with keys, steering with the stick so the hints turn to the pad's and back, a transformation to the car and back each 24 s). Frame figures are the window host's `run:` line (every frame from 10 s on); bytes per frame are every thread's, the worst 5-second window after the first two (those hold the load); peak RSS is VmHWM (the load's peak included), the last is VmRSS as the script quits.");
        return sb.ToString();
    }

    private static string FormatReplays(Dictionary<string, string?> replays)
    {
        // The dictionary holds null for a city without a "replay:" line; that and a line the regex
        // rejects both lead to the same "no figures" row.
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine(Inv, $"| city | game ÷ replay, min/median/max (goal ≤ {ReplayRatioGoal:0.00}) | game ms | replay ms | 100 % ÷ 50 % scale, min/median/max (goal ≥ {HalfScaleGoal:0.0}) | UI ms (goal ≤ {UiGoalMs:0.0}) | UI with raster ms | vertices | draw calls | bytes/frame |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (city, line) in replays)
        {
            var m = line == null ? null : ReplayLine().Match(line);
            if (m is not { Success: true }) { sb.AppendLine($"| {city} | no figures | | | | | | | | |"); continue; }
            // Groups 2 and 6 are the medians nested in the min/median/max triples of groups 1 and
            // 5. For "1.02/1.05/1.11" the whole triple is printed, while 1.05 is judged against
            // 1.10 and passes.
            double ratio = D(m, 2), speedup = D(m, 6), ui = D(m, 7);
            sb.AppendLine(Inv, $"| {city} | {m.Groups[1].Value} {Mark(ratio <= ReplayRatioGoal)} | {m.Groups[3].Value} | {m.Groups[4].Value} | {m.Groups[5].Value} {Mark(speedup >= HalfScaleGoal)} | {ui:0.00} {Mark(ui <= UiGoalMs)} | {m.Groups[8].Value} | {m.Groups[9].Value} | {m.Groups[10].Value} | {m.Groups[11].Value} |");
        }
        sb.AppendLine();
        sb.AppendLine("Replay: `bench -- replay CITY 9 60` in one window at 1280×720: 9 rounds of 60 frames each of the game at 100 % scale (its last frame records its 3D draws), the replay of those draws (no world step, no UI) and the game at 50 % scale (pipelined, as the game draws it, and once more not), alternating; medians over the rounds, the goal marks judge the median. UI: 60 frames with the GPU finished before and after the UI pass.");
        return sb.ToString();
    }

    /// <summary>
    /// Groups are numbered by their opening bracket, so the nested medians take numbers 2 and 6.
    /// Adding a group shifts those after it, and the indexes in FormatReplays with them. There is
    /// no start anchor because the line begins with its "replay:" prefix.
    /// </summary>
    [GeneratedRegex(@"game ÷ replay ([\d.]+/([\d.]+)/[\d.]+) \| game ([\d.]+) ms \| replay ([\d.]+) ms \| 100 % ÷ 50 % ([\d.]+/([\d.]+)/[\d.]+) \| ui ([\d.]+) ms \| ui with raster ([\d.]+) ms \| (\d+) vertices \| (\d+) draw calls \| .*? \| ([\d.]+) bytes/frame")]
    private static partial Regex ReplayLine();

    private static string Mark(bool met) => met ? "✓" : "✗";
    /// <summary>
    /// Zero means that memory was never sampled, so it prints as a question mark and not as a
    /// figure of 0 MB.
    /// </summary>
    private static string Mb(long kb) => kb > 0 ? (kb / 1024.0).ToString("0", Inv) : "?";

    /// <summary>
    /// Lines mixes standard output and standard error as they arrived. Both memory figures are in
    /// kB and stay 0 if the program was never found in /proc.
    /// </summary>
    private sealed record ChildRun(List<string> Lines, long PeakKb, long LastKb);

    private sealed record PlayFigures(int Frames, double P50Ms, double P99Ms, double MaxMs, int Over25, int Over33, long WorstBytesPerFrame, long PeakKb, long LastKb)
    {
        public static PlayFigures? From(ChildRun run)
        {
            // The "run:" line is required, while statistics lines are optional here and only
            // supply the allocation figure.
            var m = run.Lines.Select(l => RunLine().Match(l)).LastOrDefault(m => m.Success);
            if (m == null) return null;
            // The first two windows are dropped because they hold the load, then the largest
            // counts: 900, 40, 0, 8 gives 8. With two windows or fewer the result is -1, which
            // fails the goal of 0, so missing data cannot pass as a success.
            long worst = run.Lines.Select(l => StatsLine().Match(l)).Where(s => s.Success).Skip(2)
                .Select(s => long.Parse(s.Groups[7].Value, Inv)).DefaultIfEmpty(-1).Max();
            return new PlayFigures(int.Parse(m.Groups[1].Value, Inv), D(m, 2), D(m, 3), D(m, 4), int.Parse(m.Groups[5].Value, Inv),
                int.Parse(m.Groups[6].Value, Inv), worst, run.PeakKb, run.LastKb);
        }
    }

    /// <summary>
    /// The mean is matched but not captured, so group 2 is already p50. The 25 ms count comes
    /// before the 33 ms one, the same order as in the PlayFigures constructor.
    /// </summary>
    [GeneratedRegex(@"^run: (\d+) frames from \d+ s on: frame [\d.]+ ms mean, ([\d.]+) ms p50, ([\d.]+) ms p99, ([\d.]+) ms max, (\d+) over 25 ms, (\d+) over 33 ms")]
    private static partial Regex RunLine();

    private sealed record WindowFigures(double Fps, double MeanMs, double P99Ms, int DrawCalls, long Vertices, double UiMs, long BytesPerFrame, long PeakKb)
    {
        public static WindowFigures? From(ChildRun run)
        {
            // The first window holds the start-up frames: the last one is the steady state.
            var m = run.Lines.Select(l => StatsLine().Match(l)).LastOrDefault(m => m.Success);
            if (m == null) return null;
            // Groups 1 to 7 follow the order of the record's parameters; only the memory figure
            // comes from RunChild.
            return new WindowFigures(D(m, 1), D(m, 2), D(m, 3), int.Parse(m.Groups[4].Value, Inv), long.Parse(m.Groups[5].Value, Inv),
                D(m, 6), long.Parse(m.Groups[7].Value, Inv), run.PeakKb);
        }
    }

    private sealed record BareFigures(double Fps, double MeanMs, double P99Ms, long PeakKb)
    {
        public static BareFigures? From(ChildRun run)
        {
            // Takes the last matching line, like the other From methods, so earlier output cannot
            // stand in for the final figures.
            var m = run.Lines.Select(l => BareLine().Match(l)).LastOrDefault(m => m.Success);
            return m == null ? null : new BareFigures(D(m, 1), D(m, 2), D(m, 3), run.PeakKb);
        }
    }

    /// <summary>
    /// Call it only after a successful match: a group that took no part is empty text, and parsing
    /// that throws.
    /// </summary>
    private static double D(Match m, int group) => double.Parse(m.Groups[group].Value, Inv);

    /// <summary>
    /// Serves both WindowFigures and PlayFigures. The gaps must stay lazy: a greedy one would
    /// swallow leading digits and read "120 draw calls" as 0. The steps part is optional, and the
    /// byte count may carry a minus sign.
    /// </summary>
    [GeneratedRegex(@"^stats: ([\d.]+) fps, (?:[\d.]+ steps/s, )?frame ([\d.]+) ms mean, ([\d.]+) ms p99, .*?(\d+) draw calls, (\d+) vertices, .*? ui ([\d.]+) ms, .*?(-?\d+) bytes allocated per frame")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"^bare: \d+ frames, ([\d.]+) fps, frame ([\d.]+) ms mean, ([\d.]+) ms p99")]
    private static partial Regex BareLine();

    /// <summary>
    /// Captures whole milliseconds only; Run turns them into doubles for the median.
    /// </summary>
    [GeneratedRegex(@"^first frame: (\d+) ms after process start")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// Runs `dotnet ARGS` under xvfb-run until <paramref name="seconds"/> pass, <paramref name="stop"/>
    /// matches an output line or it ends; samples the program's peak resident memory meanwhile, then
    /// ends the program (xvfb-run then stops its X server and ends too).
    /// </summary>
    private static ChildRun RunChild(string[] args, string marker, double seconds, Func<string, bool>? stop, bool dataDir)
    {
        // A new folder for each run keeps saved data of one run from changing the next. Children
        // that do not take the option get no folder.
        string? folder = dataDir ? Path.Combine(Path.GetTempPath(), "shiftbot-table-" + Guid.NewGuid().ToString("N")) : null;
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -a xvfb-run picks a free display number, and -s hands the screen size to the X
        // server. ArgumentList passes each entry as one argument, so scene names with spaces need
        // no quoting.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }.Concat(args)) psi.ArgumentList.Add(a);
        if (folder != null) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(folder); psi.ArgumentList.Add("--no-server"); }
        // Fixes the child's locale, so its numbers come with the decimal points the regexes
        // expect.
        psi.Environment["LC_ALL"] = "C";
        // The two output handlers run on other threads and can add lines at the same moment, hence
        // the concurrent queue.
        var lines = new ConcurrentQueue<string>();
        using var stopped = new ManualResetEventSlim();
        using var xvfb = new Process { StartInfo = psi };
        // Only standard output is tested for the stop condition; standard error is kept for the
        // failure messages in Run.
        xvfb.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Enqueue(e.Data); if (stop?.Invoke(e.Data) == true) stopped.Set(); } };
        xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        xvfb.Start();
        // Both streams must be read all the time, or a full pipe would block the child.
        xvfb.BeginOutputReadLine();
        xvfb.BeginErrorReadLine();
        long peak = 0, last = 0;
        int program = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            while (!xvfb.HasExited && !stopped.IsSet && clock.Elapsed.TotalSeconds < seconds)
            {
                // The program appears only after xvfb-run has brought up its X server, so the
                // search repeats until it succeeds; from then on the process id is kept.
                if (program == 0) program = FindDescendant(xvfb.Id, marker);
                if (program != 0)
                {
                    // Max keeps the earlier peak when the program has gone and the reading is 0;
                    // the test on rss below does the same for the last value.
                    peak = Math.Max(peak, PeakKb(program));
                    long rss = StatusKb(program, "VmRSS:");
                    if (rss > 0) last = rss;
                }
                // Sets the sampling pace of about ten a second, yet returns at once when a stop
                // line arrives.
                stopped.Wait(100);
            }
            // A short run can leave the loop before the program was found, and it must be found to
            // be ended.
            if (program == 0) program = FindDescendant(xvfb.Id, marker);
            if (program != 0)
            {
                // The kernel keeps the high-water mark itself, so this last reading also covers
                // peaks that fell between two samples.
                peak = Math.Max(peak, PeakKb(program));
                // Ends the program alone, not xvfb-run, which has to live on to shut down its X
                // server.
                try { using var p = Process.GetProcessById(program); p.Kill(); }
                catch (ArgumentException) { }            // it had ended
                catch (InvalidOperationException) { }
            }
            if (!xvfb.WaitForExit(15_000)) xvfb.Kill(entireProcessTree: true);
            // The wait without a limit also waits for the output handlers to finish; the timed one
            // does not, and the last lines could be missing.
            xvfb.WaitForExit();
        }
        finally
        {
            // Reached with a live process only when something above threw; the whole tree goes, so
            // no X server is left behind.
            if (!xvfb.HasExited) xvfb.Kill(entireProcessTree: true);
            if (folder != null) try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return new ChildRun(lines.ToList(), peak, last);
    }

    /// <summary>The process under <paramref name="root"/> whose command line names <paramref name="marker"/>, or 0.</summary>
    private static int FindDescendant(int root, string marker)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The process name stands in brackets and may itself hold spaces or brackets, so
                // splitting starts after the last one. From "412 (my (x) app) S 400 1" this leaves
                // "S 400 1", and index 1 is the parent, 400.
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(rest[1], Inv);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // Needs the finished map, because a parent can be listed after its child.
        foreach (var (pid, _) in parents)
        {
            int p = pid;
            // Climbs at most 8 parents. With root 400, process 415 goes to 410 and then to 400. An
            // unknown parent reads as 0, which ends the climb without a match.
            for (int depth = 0; depth < 8 && p > 1 && p != root; depth++) p = parents.GetValueOrDefault(p);
            if (p != root || pid == root) continue;
            try
            {
                // The program's own process: its first word is dotnet (xvfb-run's shell around it names the marker too).
                var words = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
                // The marker is a file name inside a longer path, hence Contains. A process with
                // an empty command line gives one empty word and fails the first test.
                if (Path.GetFileName(words[0]) == "dotnet" && words.Any(w => w.Contains(marker, StringComparison.Ordinal))) return pid;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return 0;
    }

    /// <summary>VmHWM of a running process in kB (0 once it has gone).</summary>
    private static long PeakKb(int pid) => StatusKb(pid, "VmHWM:");

    /// <summary>A figure in kB of a running process's status (0 once it has gone).</summary>
    private static long StatusKb(int pid, string field)
    {
        try
        {
            // A line such as "VmRSS:   123456 kB" loses its label and padding, and its first word,
            // 123456, is parsed.
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Trim().Split(' ')[0], Inv);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Also reached when the status has no such field; callers take 0 as no sample.
        return 0;
    }

    private static string? FindDesktopBuild()
    {
        // Climbs from the folder of the running benchmark to the first one holding the solution
        // file. The search ends there, even if that tree has no Release build.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Shiftbot.slnx"))) continue;
            // The framework folder is part of the path, so a new target framework must be entered
            // here too, or Run returns 2.
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Shiftbot.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>
    /// Splits at the colon, as Unix does, and skips empty entries. An unset PATH gives false.
    /// </summary>
    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
