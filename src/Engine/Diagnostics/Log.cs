using System.Globalization;

namespace Shiftbot.Engine;

/// <summary>Log level.</summary>
public enum LogLevel { Debug, Error }

/// <summary>One written log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double Time);

/// <summary>
/// The engine log: debug and error lines to a log file, with the recent lines kept in memory so
/// tests and snapshots can read them. The terminal (stderr) stays quiet: it shows only the lines
/// written with <see cref="Announce"/> and <see cref="Failure"/> (the start line, and failures of the
/// host and of the engine itself), unless <see cref="Verbose"/> mirrors every line. Error lines
/// written by the game go to the file only: the ad SDK writes its progress at error level.
/// </summary>
public sealed class Log : IDisposable
{
    private const int Keep = 2000;

    /// <summary>Name of the log file in the persistent data folder.</summary>
    public const string DefaultFileName = "shiftbot.log";
    private readonly Queue<LogLine> _recent = new(Keep + 1);
    // a file line is put together here: writing a line makes no garbage
    private char[] _lineBuffer = new char[1024];
    private readonly object _lock = new();
    private RotatingAppendFile? _file;

    /// <summary>Size at which the log file rotates; two earlier files are kept.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    private readonly bool _stderr;

    internal Log(string? file, bool stderr)
    {
        _stderr = stderr;
        FilePath = file;
        if (!string.IsNullOrEmpty(file))
        {
            try
            {
                _file = new RotatingAppendFile(file, MaxFileBytes, keep: 2);
                _file.EnsureOpen();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (_stderr) Console.Error.WriteLine($"[error] Cannot open the log file {file}: {ex.Message}; the log is kept in memory only");
                _file?.Dispose();
                _file = null;
            }
        }
    }

    /// <summary>Where the file log goes (null or "" when off).</summary>
    public string? FilePath { get; private set; }

    /// <summary>Source of the lines' scaled time stamps, set by the world.</summary>
    internal GameTime? Clock { get; set; }

    /// <summary>Total lines written.</summary>
    public long Count { get; private set; }

    /// <summary>Writes a debug line.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Writes an error line (to the file; to the terminal only when verbose).</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an error line that the terminal shows too: a real failure the player should know of.</summary>
    public void Failure(string text) => Write(LogLevel.Error, text, terminal: true);

    /// <summary>Writes a debug line that the terminal shows too (the start line).</summary>
    public void Announce(string text) => Write(LogLevel.Debug, text, terminal: true);

    /// <summary>Longest line written, in characters; a longer one is cut and ends with its full length.</summary>
    public const int MaxLineChars = 16 * 1024;

    public void Write(LogLevel level, string text) => Write(level, text, terminal: false);

    private void Write(LogLevel level, string text, bool terminal)
    {
        // Lines can quote what a file or a server held; the kept tail stays bounded all the same.
        if (text.Length > MaxLineChars) text = string.Concat(text.AsSpan(0, MaxLineChars), $"… ({text.Length} characters)");
        // No text can forge a line of its own or steer the terminal: a line break starts an
        // indented continuation, every other control character is written as an escape.
        if (NeedsEscape(text)) text = Escape(text, keepBreaks: true);
        var line = new LogLine(level, text, Clock?.Time ?? 0);
        lock (_lock)
        {
            _recent.Enqueue(line);
            while (_recent.Count > Keep) _recent.Dequeue();
            Count++;
            string prefix = level == LogLevel.Error ? "[error] " : "[debug] ";
            if (_stderr && (terminal || Verbose)) Console.Error.WriteLine(Verbose || level == LogLevel.Error ? prefix + text : text);
            try { if (_file != null) _file.WriteLine(FileLine(prefix, text)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file?.Dispose();
                _file = null;
                if (_stderr) Console.Error.WriteLine($"[error] Cannot write the log file {FilePath}: {ex.Message}; the file log stops");
            }
        }
    }

    /// <summary>"time stamp [level] text", in the kept buffer. Called under the lock.</summary>
    private ReadOnlySpan<char> FileLine(string prefix, string text)
    {
        const string stamp = "yyyy-MM-dd HH:mm:ss.fff";
        int need = stamp.Length + 16 + prefix.Length + text.Length;
        if (_lineBuffer.Length < need) _lineBuffer = new char[Math.Max(need, _lineBuffer.Length * 2)];
        var buffer = _lineBuffer.AsSpan();
        if (!DateTime.Now.TryFormat(buffer, out int n, stamp, CultureInfo.CurrentCulture)) n = 0;
        buffer[n++] = ' ';
        prefix.CopyTo(buffer[n..]);
        n += prefix.Length;
        text.CopyTo(buffer[n..]);
        n += text.Length;
        return buffer[..n];
    }

    /// <summary>
    /// The text with control characters and lone surrogates written as escapes (\n, \t, \x1b, \ud800):
    /// for names and values from files, servers and messages quoted in a line.
    /// </summary>
    public static string Escape(string text) => NeedsEscape(text) ? Escape(text, keepBreaks: false) : text;

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return true;
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return true;
        }
        return false;
    }

    private static string Escape(string text, bool keepBreaks)
    {
        var sb = new System.Text.StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { sb.Append(c).Append(text[++i]); continue; }
            switch (c)
            {
                case '\n' when keepBreaks: sb.Append("\n    "); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    if (c < 0x20 || c == 0x7F) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Whether every line goes to the terminal too.</summary>
    public bool Verbose { get; set; }

    /// <summary>The last <paramref name="n"/> lines, oldest first.</summary>
    public List<LogLine> Tail(int n = 200)
    {
        lock (_lock)
        {
            var all = _recent.ToArray();
            int start = Math.Max(0, all.Length - n);
            return all[start..].ToList();
        }
    }

    /// <summary>True when a kept line contains <paramref name="text"/> (at the level given, if any).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lock)
            return _recent.Any(l => (level == null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Kept lines that contain <paramref name="text"/>.</summary>
    public List<LogLine> Matching(string text)
    {
        lock (_lock) return _recent.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).ToList();
    }

    public void Dispose()
    {
        lock (_lock) { _file?.Dispose(); _file = null; }
    }
}
