using System.Globalization;
using System.Text;
using System.Text.Json;
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Bests;

/// <summary>
/// The player's best time and its date for every won mission, one per world (<see cref="Of"/>), kept
/// in <see cref="FileName"/> beside the progress. A file that is not ours, damaged, too large or not a
/// regular file is left alone with one line and the game goes on without best times; one bad entry
/// costs that entry only. Every change is written at once, atomically.
/// </summary>
public sealed class BestTimes
{
    public const string FileName = "best-times.json";
    public const int FormatVersion = 1;
    public const long MaxFileBytes = 64 * 1024;
    private const int MaxDepth = 8;

    /// <summary>A best run: the mission's recorded time in seconds and the local date it was set on.</summary>
    public readonly record struct Best(int Seconds, string Date);

    private readonly World _world;
    private readonly Dictionary<int, Best> _bests = new();

    private BestTimes(World world) => _world = world;

    public static BestTimes Of(World world)
    {
        var times = world.Services.Get<BestTimes>();
        if (times != null) return times;
        times = new BestTimes(world);
        world.Services.Add(times);
        times.Load();
        return times;
    }

    public string FilePath => Path.Combine(_world.Folders.Persistent, FileName);

    public int Count => _bests.Count;

    /// <summary>A time as the cards show it, the mission clock's way: "01:05".</summary>
    public static string Clock(int seconds) => MissionTable.ClockText(seconds);

    public Best? Get(int level) => _bests.TryGetValue(level, out var best) ? best : null;

    /// <summary>Raised after a new best or a clear.</summary>
    public event Action? Changed;

    /// <summary>
    /// Records a won run. Returns true when it is the mission's first best or beats the old one
    /// (fewer seconds); <paramref name="previous"/> is the best it replaced, if any.
    /// </summary>
    public bool Record(int level, int seconds, out Best? previous)
    {
        previous = Get(level);
        if (seconds < 0 || !MissionKey.Valid(level)) return false;
        if (previous is { } old && old.Seconds <= seconds) return false;
        _bests[level] = new Best(seconds, DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Save();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Forgets every best time (and the file).</summary>
    public void Clear()
    {
        _bests.Clear();
        Save();
        Changed?.Invoke();
    }

    /// <summary>Reads the file again; what cannot be read is logged and skipped.</summary>
    public void Load()
    {
        _bests.Clear();
        string path = FilePath;
        if (new FileInfo(path).LinkTarget != null)
        {
            _world.Log.Failure($"Best times: {path} is a link; best times are not read");
            return;
        }
        var read = LocalFiles.Read(path, MaxFileBytes);
        if (read.Status == LocalReadStatus.Missing) return;
        if (!read.Ok)
        {
            _world.Log.Failure("Best times: " + read.Problem);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int version) || version != FormatVersion
                || !root.TryGetProperty("bests", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                _world.Log.Failure($"Best times: {path} is not a best-times file of this game; it is left alone");
                return;
            }
            int skipped = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (TryEntry(entry, out int level, out var best)) _bests[level] = best;
                else skipped++;
            }
            if (skipped > 0) _world.Log.Failure($"Best times: {skipped} damaged entr{(skipped == 1 ? "y" : "ies")} in {path} skipped");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            _world.Log.Failure($"Best times: {path} is damaged ({ex.Message}); best times start empty");
            _bests.Clear();
        }
    }

    private static bool TryEntry(JsonElement entry, out int level, out Best best)
    {
        level = -1;
        best = default;
        if (entry.ValueKind != JsonValueKind.Object) return false;
        if (!Int(entry, "mode", out int mode) || !Int(entry, "mission", out int mission) || !Int(entry, "seconds", out int seconds)) return false;
        if (seconds < 0 || !entry.TryGetProperty("date", out var dateValue) || dateValue.ValueKind != JsonValueKind.String) return false;
        string? date = dateValue.GetString();
        if (date == null || !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        if (MissionKey.Level(mode, mission) is not int l) return false;
        level = l;
        best = new Best(seconds, date);
        return true;
    }

    private static bool Int(JsonElement entry, string name, out int value)
    {
        value = 0;
        return entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private void Save()
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("format", FormatVersion);
                json.WriteStartArray("bests");
                foreach (var (level, best) in _bests.OrderBy(p => p.Key))
                {
                    var (mode, mission) = MissionKey.Of(level);
                    json.WriteStartObject();
                    json.WriteNumber("mode", mode);
                    json.WriteNumber("mission", mission);
                    json.WriteNumber("seconds", best.Seconds);
                    json.WriteString("date", best.Date);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            LocalFiles.WriteAtomic(FilePath, buffer.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _world.Log.Failure($"Best times: could not write {FilePath}: {ex.Message}");
        }
    }
}
