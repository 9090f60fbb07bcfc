using System.Globalization;
using System.Text.Json;

namespace Shiftbot.Engine;

/// <summary>
/// The player's settings file (settings.json in the settings folder): named whole numbers, numbers
/// and texts under a format version, apart from the progress in the stored keys. Writes are visible
/// at once; the file is replaced atomically when dirty at the end of a frame and at quit.
/// Reading is forgiving: a file that is not JSON is moved aside, an entry of the wrong kind or one
/// that nobody reads is dropped, a newer format is read as far as it is understood, each said in
/// the log; whatever is dropped falls back to the reader's default.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The format version this build writes.</summary>
    public const int FormatVersion = 1;

    /// <summary>A larger file is not read (settings are a few hundred bytes).</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _waitForChange;
    private bool _writeFailedLogged;

    internal SettingsFile(string folder, Log log)
    {
        _log = log;
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>True when the file existed when the world started (false on a first run).</summary>
    public bool Existed { get; private set; }

    /// <summary>True when there are writes not yet on disk.</summary>
    public bool IsDirty => _dirty;

    public bool HasKey(string name) => _values.ContainsKey(name);

    /// <summary>The whole number stored under <paramref name="name"/>; the default when missing or not a whole number.</summary>
    public int GetInt(string name, int defaultValue = 0)
    {
        _read.Add(name);
        if (!_values.TryGetValue(name, out var v)) return defaultValue;
        switch (v)
        {
            case int i: return i;
            case double d when d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue: return (int)d;
            default: Drop(name, v, "a whole number"); return defaultValue;
        }
    }

    /// <summary>The number stored under <paramref name="name"/>; the default when missing or not a finite number.</summary>
    public float GetFloat(string name, float defaultValue = 0f)
    {
        _read.Add(name);
        if (!_values.TryGetValue(name, out var v)) return defaultValue;
        switch (v)
        {
            case float f: return f;
            case int i: return i;
            case double d when float.IsFinite((float)d): return (float)d;
            default: Drop(name, v, "a number"); return defaultValue;
        }
    }

    /// <summary>The text stored under <paramref name="name"/>; the default when missing or not a text.</summary>
    public string GetString(string name, string defaultValue = "")
    {
        _read.Add(name);
        if (!_values.TryGetValue(name, out var v)) return defaultValue;
        if (v is string s) return s;
        Drop(name, v, "a text");
        return defaultValue;
    }

    public void SetInt(string name, int value) => Set(name, value);

    /// <summary>Stores a number; a value that is not finite is refused (and logged).</summary>
    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) { _log.Error($"Settings: {name} cannot hold {value}; kept as it was"); return; }
        Set(name, value);
    }

    public void SetString(string name, string value) => Set(name, JsonEntries.ValidText(value ?? ""));

    public void DeleteKey(string name)
    {
        _read.Add(name);
        if (!_values.Remove(name)) return;
        _dirty = true;
        _waitForChange = false;
    }

    /// <summary>Every entry with its value, sorted by name.</summary>
    public SortedDictionary<string, object> All() => new(_values, StringComparer.Ordinal);

    /// <summary>
    /// Drops, and logs, every entry that nothing has read or written since the world started: a
    /// name from a newer build or a typing slip. Call it once the settings have been read.
    /// </summary>
    public void DropUnread()
    {
        var unread = _values.Keys.Where(k => !_read.Contains(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        if (unread.Count == 0) return;
        foreach (var name in unread) _values.Remove(name);
        _dirty = true;
        _waitForChange = false;
        _log.Error($"Settings: {FilePath} holds names this version does not know, dropped: {string.Join(", ", unread)}");
    }

    private void Set(string name, object value)
    {
        name = JsonEntries.ValidText(name ?? "");
        _read.Add(name);
        if (_values.TryGetValue(name, out var old) && old.Equals(value)) return;
        _values[name] = value;
        _dirty = true;
        _waitForChange = false;
    }

    private void Drop(string name, object value, string expected)
    {
        _values.Remove(name);
        _dirty = true;
        _waitForChange = false;
        _log.Error($"Settings: {name} holds {Describe(value)}, not {expected}; dropped, the default is used");
    }

    private static string Describe(object value) => value switch
    {
        string s => $"the text \"{(s.Length > 40 ? s[..40] + "…" : s)}\"",
        double d => "the number " + d.ToString("R", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "nothing",
    };

    internal void FlushIfDirty() { if (_dirty && !_waitForChange) Flush(); }

    /// <summary>Writes the file now: a new temporary file beside it, flushed, then renamed over it.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            LocalFiles.WriteAtomic(FilePath, Serialize());
            _dirty = false;
            _writeFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailedLogged) _log.Failure($"Cannot write the settings to {FilePath}: {ex.Message}; they are kept for this run");
            _writeFailedLogged = true;
            _waitForChange = true;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WritePropertyName("settings");
            w.WriteStartObject();
            foreach (var (name, value) in All())
            {
                w.WritePropertyName(name);
                switch (value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case float f: w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case double d: w.WriteNumberValue(d); break;
                    case string s: w.WriteStringValue(s); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        // A regular file only, size checked first: a FIFO or a device at that name is refused without blocking.
        var read = LocalFiles.Read(FilePath, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return;
        Existed = true;
        if (!read.Ok)
        {
            _log.Failure($"Cannot read the settings file: {read.Problem}; defaults are used");
            return;
        }
        using var top = JsonEntries.Read(read.Bytes, nested: "settings");
        if (!top.IsObject)
        {
            MoveAside($"is not a settings file ({top.Problem})");
            return;
        }
        JsonEntry? settings = null;
        foreach (var entry in top.Entries)
        {
            if (entry.Name == "version")
            {
                var version = entry.Value;
                if (!entry.Ok || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v < 1)
                    _log.Error($"Settings: {FilePath} has no usable version ({(entry.Ok ? Log.Escape(version.GetRawText()) : entry.Problem)}); reading it as version {FormatVersion}");
                else if (v > FormatVersion)
                    _log.Error($"Settings: {FilePath} was written by a newer version of the game (format {v}); this version reads what it knows and writes format {FormatVersion}");
            }
            else if (entry.Name == "settings") settings = entry;
        }
        if (top.Problem != null) _log.Error($"Settings: {FilePath} is damaged ({top.Problem}); what comes before the damage is read");
        // Entry by entry again, so that one bad setting costs that setting.
        using var entries = JsonEntries.Read(settings?.Raw ?? Array.Empty<byte>());
        if (!entries.IsObject)
        {
            _log.Error($"Settings: {FilePath} holds no settings object; defaults are used");
            _dirty = true;
            return;
        }
        if (entries.Problem != null) _log.Error($"Settings: the settings in {FilePath} break off ({entries.Problem}); the entries before the break are read");
        var dropped = new List<string>();
        foreach (var e in entries.Entries)
        {
            if (!e.Ok) { dropped.Add(e.Name == null ? "(a name that is not text)" : $"{Log.Escape(e.Name)} ({e.Problem})"); continue; }
            switch (e.Value.ValueKind)
            {
                case JsonValueKind.Number when e.Value.TryGetInt32(out int i): _values[e.Name!] = i; break;
                case JsonValueKind.Number when e.Value.TryGetDouble(out double d) && double.IsFinite(d): _values[e.Name!] = d; break;
                case JsonValueKind.String: _values[e.Name!] = e.Value.GetString() ?? ""; break;
                case JsonValueKind.True: _values[e.Name!] = 1; break;
                case JsonValueKind.False: _values[e.Name!] = 0; break;
                default: dropped.Add(Log.Escape(e.Name!)); break;
            }
        }
        if (dropped.Count > 0 || top.Problem != null)
        {
            _dirty = true;
            if (dropped.Count > 0) _log.Error($"Settings: {FilePath} holds entries of no usable kind, dropped: {string.Join(", ", dropped)}");
        }
    }

    private void MoveAside(string why)
    {
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try { File.Move(FilePath, aside, overwrite: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = $"(could not move it: {ex.Message})"; }
        _log.Failure($"The settings file {FilePath} {why}; moved aside to {aside}; defaults are used");
    }
}
