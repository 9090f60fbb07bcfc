using System.Globalization;
using System.Text;
using System.Text.Json;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// An append-only file of JSON lines, one object per event with a UTC time stamp first.
/// Shared by the analytics stand-ins; a write failure is logged once and the event is dropped.
/// The file rotates at <see cref="MaxFileBytes"/> keeping two earlier files; a link planted at its
/// name is refused, never written through.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    /// <summary>Size at which the file rotates.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    private readonly object _lock = new();
    private readonly RotatingAppendFile _file;
    private readonly Log? _log;
    private bool _failureLogged;

    /// <param name="path">The file.</param>
    /// <param name="log">Where a write failure is said (once).</param>
    /// <param name="maxFileBytes">Size at which it rotates.</param>
    /// <param name="root">The data folder the file lies under: a folder link planted below it is refused.</param>
    public JsonLinesFile(string path, Log? log = null, long maxFileBytes = DefaultMaxFileBytes, string? root = null)
    {
        Path = path;
        _log = log;
        _file = new RotatingAppendFile(path, maxFileBytes, keep: 2, root);
    }

    /// <summary>The analytics file under a persistent data folder.</summary>
    public static JsonLinesFile InPersistentFolder(string persistentFolder, Log? log = null) =>
        new(System.IO.Path.Combine(persistentFolder, "analytics", "events.jsonl"), log, root: persistentFolder);

    public string Path { get; }

    /// <summary>Appends one line: {"ts": ..., then the given fields in order}.</summary>
    public void Append(params (string Name, string Value)[] fields)
    {
        string line = Format(DateTime.UtcNow, fields);
        lock (_lock)
        {
            try
            {
                _file.WriteLine(line);
                _failureLogged = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file.Dispose();
                if (!_failureLogged) _log?.Error($"Analytics: cannot write {Path}: {ex.Message}");
                _failureLogged = true;
            }
        }
    }

    internal static string Format(DateTime utc, (string Name, string Value)[] fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("ts", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            foreach (var (name, value) in fields) w.WriteString(name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public void Dispose()
    {
        lock (_lock) _file.Dispose();
    }
}
