namespace Shiftbot.Engine;

/// <summary>A service that keeps the names of the events it was sent (snapshots read them).</summary>
public interface IRecordedEvents
{
    IReadOnlyList<string> RecordedEvents { get; }
}
