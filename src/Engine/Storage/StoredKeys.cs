using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shiftbot.Engine;

/// <summary>
/// The persistent key-value store: int, float and string values with caller-given defaults.
/// Writes are visible at once; the file (prefs.json in the persistent data folder) is replaced
/// atomically when dirty at the end of a frame and at quit. A corrupt file is moved aside.
/// </summary>
public sealed class StoredKeys
{
    public const string FileName = "prefs.json";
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
        Load();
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
    public void SetString(string key, string value) => Set(key, value ?? "");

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
            Directory.CreateDirectory(Folder);
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            _writeFailedLogged = false;
        }
        catch (Exception ex)
        {
            // Keep the values in memory and try again later; say so once.
            if (!_writeFailedLogged) _log.Error($"Cannot write stored keys to {FilePath}: {ex.Message}");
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
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath, new UTF8Encoding(false, true));
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var type = prop.Value.GetProperty("type").GetString();
                var val = prop.Value.GetProperty("value");
                _values[prop.Name] = type switch
                {
                    "int" => val.GetInt32(),
                    "float" => float.Parse(val.GetString()!, CultureInfo.InvariantCulture),
                    "string" => val.GetString() ?? "",
                    _ => throw new FormatException($"unknown type '{type}' of key '{prop.Name}'"),
                };
            }
        }
        catch (Exception ex)
        {
            _values.Clear();
            string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception moveEx) { aside = $"(could not move it: {moveEx.Message})"; }
            _log.Error($"Stored keys file {FilePath} is unreadable ({ex.Message}); moved aside to {aside}; starting from defaults");
        }
    }
}
