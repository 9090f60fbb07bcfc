using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Shiftbot.Engine;
using Shiftbot.Game.Settings;

namespace Shiftbot.Desktop;

/// <summary>
/// The executable's command line: the options, their checks and the usage text. <c>--name value</c>
/// and <c>--name=value</c> both work; <c>--help</c> prints the usage on stdout, <c>--version</c> the version.
/// An argument is only ever what it says: <c>@file</c> is not read as a list of more arguments.
/// </summary>
public static class GameCommandLine
{
    /// <summary>Exit code for an unknown option or a bad value.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The game's version, as the build stamped it ("1.0.0", or "1.0.0+commit").</summary>
    public static string Version => Shiftbot.Game.Host.GameHost.Version;

    // The parser is built on first use only: a start without arguments (the desktop entry's) does without it.
    private static class Syntax
    {
        internal static readonly Option<bool> Headless = new("--headless") { Description = "run without a window (1/60 s steps)" };
        internal static readonly Option<string?> Script = new("--script") { Description = "run an automation script (in the window unless --headless)", HelpName = "FILE" };
        internal static readonly Option<string?> Snapshot = new("--snapshot") { Description = "write a JSON snapshot when the run ends", HelpName = "FILE" };
        internal static readonly Option<string?> Scene = new("--scene") { Description = "start in that scene, by name or build index (\"demo\" for the showcase)", HelpName = "NAME" };
        internal static readonly Option<string?> Screenshot = new("--screenshot") { Description = "save the window after the first second, then quit", HelpName = "FILE" };
        internal static readonly Option<bool> Stats = new("--stats") { Description = "print frame rate, frame times and draw calls every few seconds" };
        internal static readonly Option<bool> Uncapped = new("--uncapped") { Description = "lift the 60 fps cap (measurement)" };
        internal static readonly Option<int> Frames = new("--frames") { Description = "headless: stop after N frames", HelpName = "N", CustomParser = r => Whole(r, 0, int.MaxValue) };
        internal static readonly Option<int?> Fps = new("--fps") { Description = "headless: simulate a window drawing N frames a second (1-1000)", HelpName = "N", CustomParser = r => Whole(r, DesktopOptions.MinFps, DesktopOptions.MaxFps) };
        internal static readonly Option<string?> Record = new("--record") { Description = "write the player's input of every step to FILE (for bug reports)", HelpName = "FILE" };
        internal static readonly Option<string?> Replay = new("--replay") { Description = "play the input recorded in FILE, in the window or headless", HelpName = "FILE" };
        internal static readonly Option<int?> Seed = new("--seed") { Description = "seed of the game's random generator (default: from the clock)", HelpName = "N", CustomParser = r => Whole(r, int.MinValue, int.MaxValue) };
        internal static readonly Option<string?> DataDir = new("--data-dir") { Description = "keep everything of this run (saves, settings, log) under DIR (also SHIFTBOT_DATA_DIR)", HelpName = "DIR" };
        internal static readonly Option<PlatformProfile> Profile = new("--profile") { Description = "the platform the game behaves as: phone (the default: the back key works on every screen, the cross-promotion list is shown) or desktop (without them)", HelpName = "phone|desktop", CustomParser = ParseProfile };
        internal static readonly Option<bool> NoServer = new("--no-server") { Description = "do not start the in-process ad configuration server" };
        internal static readonly Option<int?> ServerPort = new("--server-port") { Description = "port of the in-process ad configuration server", HelpName = "N", CustomParser = r => Whole(r, 1, 65535) };
        internal static readonly Option<(int Width, int Height)?> Size = new("--size") { Description = $"window size for this run, from {MinWidth}x{MinHeight} to {GameSettings.MaxWindowWidth}x{GameSettings.MaxWindowHeight} (default: the size the window was left at, first 1280x720)", HelpName = "WxH", CustomParser = ParseSize };
        internal static readonly Option<int?> RenderScale = new("--render-scale") { Description = $"3D resolution for this run in percent of the window's ({GameSettings.MinRenderScale}-{GameSettings.MaxRenderScale}), or auto", HelpName = "N|auto", CustomParser = ParseRenderScale };
        internal static readonly Option<bool> Verbose = new("--verbose") { Description = "mirror the whole log to the terminal" };

        internal static readonly Option<bool> ShowVersion = new("--version") { Description = "print the version and exit" };
        internal static readonly Option<bool> Help = new("--help", "-h", "-?") { Description = "print this usage and exit" };

        /// <summary>The options in the order the usage lists them.</summary>
        internal static readonly Option[] Listed =
        [
            Headless, Script, Snapshot, Scene, Screenshot, Stats, Uncapped, Frames, Fps, Record, Replay, Seed,
            DataDir, Profile, NoServer, ServerPort, Size, RenderScale, Verbose, ShowVersion, Help,
        ];

        /// <summary>Arguments are taken as they are: no "@file" expansion.</summary>
        internal static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

        /// <summary>
        /// Must stay below the options: static initialisers run in textual order, and CreateRoot
        /// would pick up null for any option declared after this field.
        /// </summary>
        internal static readonly RootCommand Root = CreateRoot();

        private static RootCommand CreateRoot()
        {
            var root = new RootCommand(Summary);
            // The stock help and version options print the entry assembly's name and version (the test host's in tests).
            root.Options.Clear();
            foreach (var option in Listed) root.Options.Add(option);
            Scene.Validators.Add(r =>
            {
                string name = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                var names = SceneNames();
                bool known = names.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                    || (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < names.Count);
                if (!known) r.AddError($"unknown scene '{name}' (scenes: {string.Join(", ", names)})");
            });
            root.Validators.Add(r =>
            {
                // Presence only: a bad value has its own error, and reading it here would throw.
                if (r.GetResult(Record) != null && r.GetResult(Replay) != null) r.AddError("--record and --replay do not go together");
                if (r.GetResult(Fps) != null && r.GetResult(Headless) == null) r.AddError("--fps is for headless runs (the window draws at its own rate)");
            });
            return root;
        }
    }

    /// <summary>
    /// The scenes a run can start in, in build-index order: the build list, then the showcases it
    /// does not hold (as the game host registers them). A name is found in any letter case, or by index.
    /// </summary>
    public static IReadOnlyList<string> SceneNames()
    {
        var names = Shiftbot.Game.Host.BuildList.Scenes.Select(s => s.Name).ToList();
        foreach (var (name, _) in Shiftbot.Game.Showcase.Showcases.All)
            if (!names.Any(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase))) names.Add(name);
        return names;
    }

    /// <summary>What the usage says first.</summary>
    public const string Summary = "Shiftbot: a robot that turns into a car, a bike, a helicopter or a plane, against the clock.";

    /// <summary>Smallest window a run can ask for (the window cannot be made smaller either).</summary>
    public const int MinWidth = 320, MinHeight = 240;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with <paramref name="options"/> set when the game
    /// should run; otherwise the exit code after printing the help or version (0, on
    /// <paramref name="output"/>) or the problems and the usage (<see cref="UsageExitCode"/>, on <paramref name="error"/>).
    /// </summary>
    public static int? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out DesktopOptions options) =>
        Parse(args, output, error, () => LaunchCommand.Current, out options);

    /// <summary>As <see cref="Parse(IReadOnlyList{string}, TextWriter, TextWriter, out DesktopOptions)"/>, with the usage naming <paramref name="command"/>.</summary>
    public static int? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<LaunchCommand> command, out DesktopOptions options)
    {
        options = new DesktopOptions();
        if (args.Count == 0) return null;
        var result = Syntax.Root.Parse(args, Syntax.Configuration);
        if (result.GetValue(Syntax.Help))
        {
            WriteUsage(output, command());
            return 0;
        }
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("Shiftbot: " + e.Message);
            error.WriteLine();
            WriteUsage(error, command());
            return UsageExitCode;
        }
        if (result.GetValue(Syntax.ShowVersion))
        {
            output.WriteLine(Version);
            return 0;
        }

        var size = result.GetValue(Syntax.Size);
        options = new DesktopOptions
        {
            Headless = result.GetValue(Syntax.Headless),
            Script = result.GetValue(Syntax.Script),
            Snapshot = result.GetValue(Syntax.Snapshot),
            Scene = result.GetValue(Syntax.Scene),
            Screenshot = result.GetValue(Syntax.Screenshot),
            Stats = result.GetValue(Syntax.Stats),
            Uncapped = result.GetValue(Syntax.Uncapped),
            Frames = result.GetValue(Syntax.Frames),
            Fps = result.GetValue(Syntax.Fps),
            Record = result.GetValue(Syntax.Record),
            Replay = result.GetValue(Syntax.Replay),
            Seed = result.GetValue(Syntax.Seed),
            DataDir = result.GetValue(Syntax.DataDir),
            Profile = result.GetValue(Syntax.Profile),   // phone when not given (the first value)
            NoServer = result.GetValue(Syntax.NoServer),
            ServerPort = result.GetValue(Syntax.ServerPort),
            Width = size?.Width ?? DesktopOptions.DefaultWidth,
            Height = size?.Height ?? DesktopOptions.DefaultHeight,
            RenderScale = result.GetValue(Syntax.RenderScale),
            Verbose = result.GetValue(Syntax.Verbose),
        };
        return null;
    }

    /// <summary>
    /// The first problem with the files the options name, path first: a script or replay that is
    /// not there or is a folder, an output file whose folder does not exist or that is a folder.
    /// Asked before anything else is (the display, the data folder), so the file at fault is what the player hears of.
    /// </summary>
    public static string? FileProblem(DesktopOptions options)
    {
        foreach (var (path, what) in new[] { (options.Replay, "replay"), (options.Script, "script") })
        {
            if (path == null) continue;
            if (Directory.Exists(path)) return $"{path}: a folder, not a {what} file";
            if (!File.Exists(path)) return $"{path}: no such {what} file";
        }
        foreach (var (path, what) in new[] { (options.Record, "--record"), (options.Snapshot, "--snapshot"), (options.Screenshot, "--screenshot") })
        {
            if (path == null) continue;
            if (Directory.Exists(path)) return $"{path}: a folder, not a file to write ({what})";
            string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? "";
            if (!Directory.Exists(folder)) return $"{path}: no folder {folder} to write it in ({what})";
        }
        return null;
    }

    /// <summary>Writes the usage (the same text as --help), naming the command the game was started with.</summary>
    public static void WriteUsage(TextWriter writer) => WriteUsage(writer, LaunchCommand.Current);

    /// <summary>Writes the usage for <paramref name="command"/>.</summary>
    public static void WriteUsage(TextWriter writer, LaunchCommand command)
    {
        writer.WriteLine(Summary);
        writer.WriteLine();
        writer.WriteLine($"Usage: {command.Usage} [options]");
        writer.WriteLine();
        writer.WriteLine("Options:");
        var names = Syntax.Listed.Select(o =>
            string.Join(", ", o.Aliases.Reverse().Append(o.Name)) + (o.HelpName is { } value ? " " + value : "")).ToList();
        int width = names.Max(n => n.Length) + 2;
        for (int i = 0; i < names.Count; i++)
            writer.WriteLine("  " + names[i].PadRight(width) + Syntax.Listed[i].Description);
        writer.WriteLine();
        writer.WriteLine("Values go as --name value or --name=value.");
    }

    /// <summary>
    /// Shared parser for the whole-number options, with both bounds inclusive. The 0 returned after
    /// an error is never used, because Parse stops at the errors before reading values.
    /// </summary>
    private static int Whole(ArgumentResult r, int min, int max)
    {
        // The cast holds because this parser is attached only to options, whose argument result
        // has the option's result as its parent.
        string name = ((OptionResult)r.Parent!).Option.Name;
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Parsing as long lets a number too big for int reach the range check: 3000000000 is read,
        // then refused by the upper bound, which also makes the cast to int lossless. Thousands
        // separators, decimals and surrounding spaces are refused.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) && v >= min && v <= max) return (int)v;
        // The wording follows the bounds: --seed asks for any whole number, --frames for at least
        // 0, and --fps 0 is told the range 1 to 1000.
        r.AddError(min == int.MinValue ? $"{name} needs a whole number, not '{text}'"
            : max == int.MaxValue ? $"{name} needs a whole number of at least {min}, not '{text}'"
            : $"{name} needs a whole number from {min} to {max}, not '{text}'");
        return 0;
    }

    /// <summary>
    /// Matches exactly and in lower case, so "Phone" is an error. The profile returned with the
    /// error only satisfies the signature.
    /// </summary>
    private static PlatformProfile ParseProfile(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        switch (text)
        {
            case "phone": return PlatformProfile.Phone;
            case "desktop": return PlatformProfile.Desktop;
            default:
                r.AddError($"unknown profile '{text}' (phone or desktop)");
                return PlatformProfile.Phone;
        }
    }

    private static int? ParseRenderScale(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (text == "auto") return GameSettings.AutoRenderScale;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int percent)
            && percent >= GameSettings.MinRenderScale && percent <= GameSettings.MaxRenderScale) return percent;
        r.AddError($"--render-scale needs a percentage from {GameSettings.MinRenderScale} to {GameSettings.MaxRenderScale} or auto, not '{text}'");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWidth && h >= MinHeight && w <= GameSettings.MaxWindowWidth && h <= GameSettings.MaxWindowHeight)
            return (w, h);
        r.AddError($"--size needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {GameSettings.MaxWindowWidth}x{GameSettings.MaxWindowHeight}, not '{text}'");
        return null;
    }
}
