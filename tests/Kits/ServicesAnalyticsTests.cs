/*
 * Checks that analytics events are appended to a file as one JSON object per line, and that a
 * failing file does not lose them from memory. The app and game writers share one file object, so
 * their lines appear in call order, while the app writer also keeps its own list of event names.
 */
using System.Text.Json;
using Shiftbot.Engine;
using Shiftbot.Kits.Services;

namespace Shiftbot.Kits.Tests;

public class ServicesAnalyticsTests
{
    [Fact]
    public void EveryEventIsOneJsonLineWithATimeStamp()
    {
        using var s = new ServicesWorld();
        var file = JsonLinesFile.InPersistentFolder(s.Persistent, s.Log);
        var app = new JsonLinesAppAnalytics(file);
        var game = new JsonLinesGameAnalytics(file);
        app.LogEvent("level_started_OnPlay_MainMenu");
        // The line break has to be escaped inside the JSON string, or reading the file by lines
        // would split this event in two.
        app.LogEvent("quote \" and\nnewline");
        game.Initialize();
        // A repeated call writes nothing: two app events, one initialize and one progression make
        // four lines.
        game.Initialize();
        game.Progression(ProgressionStatus.Fail, "Mode_1", "Level_3_Fail");

        Assert.Equal(Path.Combine(s.Persistent, "analytics", "events.jsonl"), file.Path);
        var lines = File.ReadAllLines(file.Path);
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(docs, d => Assert.True(DateTime.TryParse(d.GetProperty("ts").GetString(), out _)));
        Assert.Equal(new[] { "level_started_OnPlay_MainMenu", "quote \" and\nnewline", "initialize", "progression" },
            docs.Select(d => d.GetProperty("name").GetString()));
        Assert.Equal("Level_3_Fail", docs[3].GetProperty("part2").GetString());
        Assert.Equal(new[] { "level_started_OnPlay_MainMenu", "quote \" and\nnewline" }, app.RecordedEvents);
    }

    [Fact]
    public void UnwritableFolderIsLoggedOnceAndEventsStillRecorded()
    {
        using var s = new ServicesWorld();
        string blocker = Path.Combine(s.Persistent, "blocker");
        Directory.CreateDirectory(s.Persistent);
        // A plain file now occupies the path of the parent folder, so the folder cannot be created
        // and both writes fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        var app = new JsonLinesAppAnalytics(new JsonLinesFile(Path.Combine(blocker, "events.jsonl"), s.Log));
        app.LogEvent("a");
        app.LogEvent("b");
        Assert.Single(s.Log.Matching("Analytics: cannot write"));
        Assert.Equal(new[] { "a", "b" }, app.RecordedEvents);
    }
}
