using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Input;

/// <summary>
/// The player's own gamepad mappings, in the SDL game-controller format (one pad a line:
/// GUID,name,button:element,…): from the SDL_GAMECONTROLLERCONFIG variable and from
/// gamecontrollerdb.txt in the settings folder, added to the built-in list. A line that is not a
/// mapping costs that line; a file too large or not text costs that file; each is one log line.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>The community database is about 600 KB; a file past this is not read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Bad lines named one by one before the rest are only counted.</summary>
    private const int NamedBadLines = 3;

    /// <summary>Every usable mapping line of the variable and the file, the file's last (a later line for a pad wins).</summary>
    public static List<string> Load(Func<string, string?> env, string settingsFolder, Log log)
    {
        var lines = new List<string>();
        if (env(Variable) is { Length: > 0 } variable) lines.AddRange(Parse(variable, Variable, log));
        string path = Path.Combine(settingsFolder, FileName);
        var read = LocalFiles.Read(path, MaxFileBytes);
        if (read.Status == LocalReadStatus.Refused)
            log.Failure($"Gamepad mappings: {path} is not read: {read.Problem}");
        else if (read.Ok)
        {
            string text;
            try { text = new UTF8Encoding(false, true).GetString(read.Bytes); }
            catch (DecoderFallbackException)
            {
                log.Failure($"Gamepad mappings: {path} is not text; it is not read");
                return lines;
            }
            lines.AddRange(Parse(text, path, log));
        }
        return lines;
    }

    /// <summary>The mapping lines of <paramref name="text"/>; blank lines and # comments are skipped, bad lines logged.</summary>
    public static List<string> Parse(string text, string source, Log log)
    {
        var good = new List<string>();
        var bad = new List<int>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (IsMapping(line)) good.Add(line);
            else bad.Add(number);
        }
        if (bad.Count > 0)
        {
            string named = string.Join(", ", bad.Take(NamedBadLines));
            string more = bad.Count > NamedBadLines ? $" and {bad.Count - NamedBadLines} more" : "";
            log.Failure($"Gamepad mappings: {source}: line {named}{more} {(bad.Count == 1 ? "is" : "are")} not a mapping (GUID,name,button:element,...); skipped, {good.Count} kept");
        }
        return good;
    }

    /// <summary>A GUID of 32 hex digits, a name, and at least one name:element pair, in plain printable text.</summary>
    public static bool IsMapping(string line)
    {
        if (line.Length > 4096) return false;
        foreach (char c in line) if (char.IsControl(c)) return false;
        var parts = line.Split(',');
        if (parts.Length < 3 || parts[0].Length != 32 || !parts[0].All(char.IsAsciiHexDigit) || parts[1].Trim().Length == 0) return false;
        int pairs = 0;
        for (int i = 2; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 0) continue;   // the usual trailing comma
            int colon = p.IndexOf(':');
            if (colon <= 0 || colon == p.Length - 1) return false;
            pairs++;
        }
        return pairs > 0;
    }
}
