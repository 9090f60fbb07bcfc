/*
 * Turns game events into field lists appended to a JsonLinesFile, which the caller supplies and
 * which can be shared with other writers; the "service" field marks these lines as "game".
 */
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>Game-analytics stand-in: initialisation, progression and design events as JSON lines.</summary>
public sealed class JsonLinesGameAnalytics : IGameAnalytics
{
    private readonly JsonLinesFile _file;

    public JsonLinesGameAnalytics(JsonLinesFile file) => _file = file;

    public bool Initialized { get; private set; }

    public void Initialize()
    {
        if (Initialized) return;
        // Set before the append, so repeated calls write nothing, even if the file dropped that
        // first line.
        Initialized = true;
        _file.Append(("service", "game"), ("name", "initialize"));
    }

    public void Progression(ProgressionStatus status, string part1, string part2) =>
        _file.Append(("service", "game"), ("name", "progression"), ("status", status.ToString()), ("part1", part1), ("part2", part2));

    public void Design(string eventName) => _file.Append(("service", "game"), ("name", "design"), ("event", eventName));
}
