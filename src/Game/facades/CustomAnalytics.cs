namespace Shiftbot.Game.Facades;

// Temporary surface; the analytics facade lands from the mission branch.
public static class CustomAnalytics
{
    public static readonly List<string> Sent = new();
    public static void logLevelStarted(string level, string levelNo) => Sent.Add("level_started_" + level + "_" + levelNo);
    public static void ResetStatics() => Sent.Clear();
}
