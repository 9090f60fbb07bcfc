using System.Globalization;
using System.Text.Json;

namespace Shiftbot.Engine;

/// <summary>
/// The persistent key-value store: int, float and string values with caller-given defaults.
/// Writes are visible at once; the file (prefs.json in the persistent data folder) is replaced
/// atomically when dirty at the end of a frame and at quit. A file that is not a key table (or is
/// not a regular file, or is over <see cref="MaxFileBytes"/>) is moved aside; an entry that is not
/// well formed costs that key only: it is dropped with a log line and the old file is kept aside.
/// </summary>
public sealed class StoredKeys
{
    public const string FileName = "prefs.json";

    /// <summary>Largest stored-keys file read, in bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _writeFailedLogged;
    private bool _waitForChange;

    internal StoredKeys(string folder, Log log)
    {
        _log = log;
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        foreach (var name in LocalFiles.RemoveStaleTemporaries(folder)) _log.Debug($"Removed the stale temporary file {name} from {folder}");
        Load();
        if (Directory.Exists(folder) && WriteProblem(folder) is { } why) NotSaving(why);
    }

    /// <summary>
    /// False once the data folder has refused the progress (found at start or at a write); the
    /// terminal has been told, and the main menu shows it. True again after a write succeeds.
    /// </summary>
    public bool Saving { get; private set; } = true;

    private void NotSaving(string why)
    {
        if (!_writeFailedLogged) _log.Failure($"Progress is not being saved: {why}");
        _writeFailedLogged = true;
        Saving = false;
    }

    private static string? WriteProblem(string folder)
    {
        try
        {
            LocalFiles.ProbeWrite(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"{folder} cannot be written ({ex.Message})"; }
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>True when there are writes not yet on disk.</summary>
    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, JsonEntries.ValidText(value ?? ""));

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _dirty = true;
        _waitForChange = false;
    }

    /// <summary>Every key with its value, sorted by key.</summary>
    public SortedDictionary<string, object> All() => new(_values, StringComparer.Ordinal);

    private void Set(string key, object value)
    {
        key = JsonEntries.ValidText(key ?? "");
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
        _waitForChange = false;
    }

    // After a failed write the end-of-frame flush waits for the next change (quit still tries),
    // so an unwritable folder costs one attempt per change, not one per frame.
    internal void FlushIfDirty() { if (_dirty && !_waitForChange) Flush(); }

    /// <summary>Writes the store to disk now (temporary file, flush, rename).</summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            var bytes = Serialize();
            // What is written must be readable at the next start: the reader takes no more than the cap.
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the stored keys take {bytes.Length} bytes, over the {MaxFileBytes}-byte limit of the file; the file on disk keeps the last values that fit");
            LocalFiles.WriteAtomic(FilePath, bytes);
            _dirty = false;
            _writeFailedLogged = false;
            Saving = true;
        }
        catch (Exception ex)
        {
            // Keep the values in memory and try again later; say so once.
            NotSaving($"cannot write stored keys to {FilePath}: {ex.Message}");
            _waitForChange = true;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in All())
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (value)
                {
                    case int i: w.WriteString("type", "int"); w.WriteNumber("value", i); break;
                    case float f: w.WriteString("type", "float"); w.WriteString("value", f.ToString("R", CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        var read = LocalFiles.Read(FilePath, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return;
        if (!read.Ok)
        {
            _log.Error($"Stored keys file refused: {read.Problem}; moved aside to {MoveAside("refused")}; starting from defaults");
            return;
        }
        var dropped = new List<string>();
        using (var table = JsonEntries.Read(read.Bytes))
        {
            if (!table.IsObject)
            {
                _log.Error($"Stored keys file {FilePath} is unreadable ({table.Problem}); moved aside to {MoveAside("corrupt")}; starting from defaults");
                return;
            }
            foreach (var entry in table.Entries)
            {
                string? why = entry.Problem;
                if (why == null && TryReadEntry(entry.Value, out var value, out why)) _values[entry.Name!] = value;
                else dropped.Add($"Stored key '{Log.Escape(entry.Name ?? "(not text)")}' dropped: {why}");
            }
            // A cut or garbled file keeps the keys before the break; the rest is lost with the break.
            if (table.Problem != null) dropped.Add($"Stored keys file {FilePath} is damaged after {table.Entries.Count} entries ({table.Problem})");
        }
        if (dropped.Count == 0) return;
        string backup = $"{FilePath}.backup-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try { LocalFiles.WriteAtomic(backup, read.Bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { backup = $"(no backup: {ex.Message})"; }
        foreach (var line in dropped) _log.Error($"{line}; the old file is kept as {backup}");
        // The next flush writes the well-formed keys back.
        _dirty = true;
    }

    private static bool TryReadEntry(JsonElement entry, out object value, out string why)
    {
        value = 0;
        why = "";
        if (entry.ValueKind != JsonValueKind.Object) { why = "the entry is not an object"; return false; }
        if (!entry.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) { why = "no type text"; return false; }
        if (!entry.TryGetProperty("value", out var v)) { why = "no value"; return false; }
        switch (t.GetString())
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = i; return true; }
                why = "an int entry whose value is not a 32-bit integer number";
                return false;
            case "float":
                if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) { value = f; return true; }
                why = "a float entry whose value is not a number written as text";
                return false;
            case "string":
                if (v.ValueKind == JsonValueKind.String) { value = v.GetString() ?? ""; return true; }
                why = "a string entry whose value is not text";
                return false;
            default:
                why = $"unknown type '{Log.Escape(t.GetString() ?? "")}'";
                return false;
        }
    }

    private string MoveAside(string reason)
    {
        string aside = $"{FilePath}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            if (Directory.Exists(FilePath) && new DirectoryInfo(FilePath).LinkTarget == null) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside, overwrite: true);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"(could not move it: {ex.Message})"; }
    }
}
