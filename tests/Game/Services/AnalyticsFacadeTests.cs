/*
 * Checks how CustomAnalytics turns its calls into event names, log lines and service calls. The
 * level, notification and design log methods end in the AppAnalytics service, the progression
 * methods and DesignEvent in GameAnalytics, and the test world records both. Names are joined with
 * underscores, and blanks become underscores except in one form. A failing service or a missing
 * text is caught and logged, so the caller carries on.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Tests;

public class AnalyticsFacadeTests
{
    [Fact]
    public void LevelStartedSendsTheJoinedNameAndWritesThreeLines()
    {
        using var t = new TestWorld();
        CustomAnalytics.Of(t.World).logLevelStarted("OnPlay", "MainMenu");
        Assert.Equal(new[] { "level_started_OnPlay_MainMenu" }, t.AppAnalytics.Events);
        // The second line has no underscore between level_started and OnPlay, unlike the event
        // that was sent, so the log text is built separately from the event name.
        Assert.Equal(new[] { "level  OnPlay", "Analytics: level_startedOnPlay_MainMenu", "Analytics: logLevelStarted:OnPlay:MainMenu" },
            t.Log.Tail(3).Select(l => l.Text));
    }

    /// <summary>
    /// The forms that take a world name leave it out of the event, so "World A" appears in no
    /// expected name. The two-argument logLevelStarted is the exception on blanks: it sends
    /// "Mission One" unchanged.
    /// </summary>
    public static TheoryData<Action<CustomAnalytics>, string> BlankCases => new()
    {
        { a => a.logLevelFailed("Mission One", "3"), "level_failed_Mission_One_3" },
        { a => a.logLevelFailed("World A", "Mission One", "3"), "level_failed_Mission_One_3" },
        { a => a.logLevelCompleted("Mission One", "3"), "level_completed_Mission_One_3" },
        { a => a.logLevelCompleted("World A", "Mission One", "3"), "level_completed_Mission_One_3" },
        { a => a.logLevelStarted("World A", "Mission One", "3"), "level_started_Mission_One_3" },
        { a => a.logLevelStarted("Mission One", "3"), "level_started_Mission One_3" },
        { a => a.logNotificationOpened("Click"), "Open_Click" },
        { a => a.logDesignEvent("Shop Opened Twice"), "Shop_Opened_Twice" },
    };

    [Theory]
    [MemberData(nameof(BlankCases))]
    public void BlanksAreReplacedExceptInTheTwoArgumentLevelStarted(Action<CustomAnalytics> call, string sent)
    {
        using var t = new TestWorld();
        call(CustomAnalytics.Of(t.World));
        Assert.Equal(new[] { sent }, t.AppAnalytics.Events);
        Assert.True(t.Log.Contains("Analytics: "));
    }

    [Fact]
    public void FailedLevelWithAWorldLogsBothLines()
    {
        using var t = new TestWorld();
        CustomAnalytics.Of(t.World).logLevelFailed("Mode 1", "Mission One", "3");
        // The world that is missing from the event is kept in the second log line, and there "Mode
        // 1" keeps its blank while the mission name has been normalised.
        Assert.Equal(new[] { "Analytics: level_failed_Mission_One_3", "Analytics: logLevelFailed:Mode 1:Mission_One:3" },
            t.Log.Tail(2).Select(l => l.Text));
    }

    [Fact]
    public void FailingServiceIsReportedOncePerCallAndTheGameGoesOn()
    {
        using var t = new TestWorld();
        // With FailWith set, the service fails on the calls that follow. Neither call below may
        // throw into the test.
        t.AppAnalytics.FailWith = "disk full";
        CustomAnalytics.Of(t.World).logLevelStarted("Pause", "0");
        CustomAnalytics.Of(t.World).logLevelFailed("Fail", "0");
        var errors = t.Log.Matching("Analytics: Error in Analytics: ");
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal(("Analytics: Error in Analytics: disk full", LogLevel.Error), (e.Text, e.Level)));
        // The success line is written only after the send has worked, so a failed send must not
        // leave it behind.
        Assert.False(t.Log.Contains("Analytics: level_startedPause_0"));
    }

    [Fact]
    public void MissingLevelTextFailsTheNormalisingFormsOnly()
    {
        using var t = new TestWorld();
        // Replacing blanks needs a real string, so null fails before anything is sent and ends as
        // a logged error.
        CustomAnalytics.Of(t.World).logLevelFailed(null!, "1");
        CustomAnalytics.Of(t.World).logLevelCompleted(null!, "1");
        Assert.Empty(t.AppAnalytics.Events);
        Assert.Equal(2, t.Log.Matching("Analytics: Error in Analytics: ").Count);

        // This form only joins its parts, and null joins as nothing, which leaves two underscores
        // in a row: level_started__1.
        CustomAnalytics.Of(t.World).logLevelStarted(null!, "1");
        Assert.Equal(new[] { "level_started__1" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void EventsOfAnotherWorldNeverReachThisOne()
    {
        using var t = new TestWorld();
        // Two worlds live side by side here. The facade is looked up per world, so a statically
        // shared service would make the first world's call list non-empty.
        using var other = new TestWorld();
        CustomAnalytics.Of(other.World).logLevelStarted("Pause", "0");
        CustomAnalytics.Of(other.World).logNotificationOpened("Click");
        Assert.Empty(t.AppAnalytics.Calls);
        Assert.Equal(2, other.AppAnalytics.Events.Count);
    }

    [Fact]
    public void ProgressionGoesToTheGameAnalyticsService()
    {
        using var t = new TestWorld();
        CustomAnalytics.Of(t.World).ProgressionStart("1", "3");
        CustomAnalytics.Of(t.World).ProgressionFail("1", "3");
        CustomAnalytics.Of(t.World).ProgressionComplete("2", "4");
        CustomAnalytics.Of(t.World).DesignEvent("Shop");
        // The mode gets the prefix Mode_, and the level gets Level_ in front and the kind of
        // progression behind: ("1", "3") on start becomes Mode_1 and Level_3_Start.
        Assert.Equal(new[]
        {
            "Progression(Start, Mode_1, Level_3_Start)", "Progression(Fail, Mode_1, Level_3_Fail)",
            "Progression(Complete, Mode_2, Level_4_Complete)", "Design(Shop)",
        }, t.GameAnalytics.Calls);
    }
}
