using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>App-analytics stand-in: each event becomes one JSON line and stays in memory for snapshots.</summary>
public sealed class JsonLinesAppAnalytics : IAppAnalytics, IRecordedEvents
{
    private readonly JsonLinesFile _file;
    private readonly List<string> _events = new();

    public JsonLinesAppAnalytics(JsonLinesFile file) => _file = file;

    public IReadOnlyList<string> RecordedEvents => _events;

    public void LogEvent(string name)
    {
        _events.Add(name);
        _file.Append(("service", "app"), ("name", name));
    }
}
