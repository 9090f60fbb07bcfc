using System.Text;

namespace Shiftbot.Desktop;

/// <summary>
/// The command the player started the game with, as they typed it: <c>shiftbot</c> for the
/// installed command, <c>publish/shiftbot/Shiftbot.Desktop</c> for a published build, or
/// <c>dotnet run --project src/Desktop</c> from the source tree. The usage and the hints name it,
/// so what they suggest can be typed again as it stands.
/// </summary>
/// <param name="Command">The command without the game's options.</param>
/// <param name="DotnetRun">True when started by <c>dotnet run</c>: the game's options follow a <c>--</c>.</param>
public sealed record LaunchCommand(string Command, bool DotnetRun)
{
    private static readonly Lazy<LaunchCommand> ThisProcess = new(FromProcess);

    /// <summary>The command and options, ready to type: <c>shiftbot --headless</c>, <c>dotnet run --project src/Desktop -- --headless</c>.</summary>
    public string With(string options) => DotnetRun ? $"{Command} -- {options}" : $"{Command} {options}";

    /// <summary>What the usage names: the command, with the <c>--</c> after <c>dotnet run</c>.</summary>
    public string Usage => DotnetRun ? Command + " --" : Command;

    /// <summary>How this process was started (from the process's own and its parent's command line where the system shows them).</summary>
    public static LaunchCommand Current => ThisProcess.Value;

    private static LaunchCommand FromProcess()
    {
        string fallback = Path.GetFileName(Environment.ProcessPath) is { Length: > 0 } name && !IsDotnet(name) ? name : "shiftbot";
        var self = CommandLineOf("self");
        if (self == null || self.Count == 0) return new LaunchCommand(fallback, false);
        return From(self, ParentId() is { } parent ? CommandLineOf(parent.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null);
    }

    /// <summary>
    /// The launch command for this process's arguments <paramref name="self"/> (the program first)
    /// and its parent's, <paramref name="parent"/>: a parent <c>dotnet run</c> is named with its own
    /// options (<c>--project</c>, <c>-c</c>), the game's own options left off.
    /// </summary>
    public static LaunchCommand From(IReadOnlyList<string> self, IReadOnlyList<string>? parent)
    {
        bool viaHost = IsDotnet(Path.GetFileName(self[0])) && self.Count >= 2;
        var gameArgs = self.Skip(viaHost ? 2 : 1).ToList();
        if (parent is { Count: >= 2 } && IsDotnet(Path.GetFileName(parent[0])) && parent[1] == "run")
        {
            var run = parent.ToList();
            if (gameArgs.Count > 0 && run.Count > gameArgs.Count && run.Skip(run.Count - gameArgs.Count).SequenceEqual(gameArgs))
                run.RemoveRange(run.Count - gameArgs.Count, gameArgs.Count);
            if (run[^1] == "--") run.RemoveAt(run.Count - 1);
            run[0] = "dotnet";
            return new LaunchCommand(Join(run), true);
        }
        if (viaHost) return new LaunchCommand(Join(["dotnet", self[1]]), false);
        return new LaunchCommand(Join([self[0]]), false);
    }

    private static bool IsDotnet(string name) => name is "dotnet" or "dotnet.exe";

    /// <summary>The words joined as a shell would need them typed: a word with blanks or shell signs is single-quoted.</summary>
    public static string Join(IEnumerable<string> words)
    {
        var text = new StringBuilder();
        foreach (var word in words)
        {
            if (text.Length > 0) text.Append(' ');
            bool plain = word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "_./:=@%+,-".Contains(c));
            text.Append(plain ? word : "'" + word.Replace("'", "'\\''", StringComparison.Ordinal) + "'");
        }
        return text.ToString();
    }

    private static List<string>? CommandLineOf(string process)
    {
        try
        {
            string text = File.ReadAllText($"/proc/{process}/cmdline");
            return text.Length == 0 ? null : [.. text.TrimEnd('\0').Split('\0')];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int? ParentId()
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold blanks and parentheses.
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.TryParse(fields[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
