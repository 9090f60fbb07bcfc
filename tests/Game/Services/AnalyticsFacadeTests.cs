using Shiftbot.Engine;
using Shiftbot.Game.Services;
namespace Shiftbot.Game.Tests;

public class AnalyticsFacadeTests
{
    [Fact]
    public void LevelStartedSendsTheJoinedNameAndWritesThreeLines()
    {
        using var t = new TestWorld();
        CustomAnalytics.logLevelStarted("OnPlay", "MainMenu");
        Assert.Equal(new[] { "level_started_OnPlay_MainMenu" }, t.AppAnalytics.Events);
        Assert.Equal(new[] { "level  OnPlay", "Analytics: level_startedOnPlay_MainMenu", "Analytics: logLevelStarted:OnPlay:MainMenu" },
            t.Log.Tail(3).Select(l => l.Text));
    }

    public static TheoryData<Action, string> BlankCases => new()
    {
        { () => CustomAnalytics.logLevelFailed("Mission One", "3"), "level_failed_Mission_One_3" },
        { () => CustomAnalytics.logLevelFailed("World A", "Mission One", "3"), "level_failed_Mission_One_3" },
        { () => CustomAnalytics.logLevelCompleted("Mission One", "3"), "level_completed_Mission_One_3" },
        { () => CustomAnalytics.logLevelCompleted("World A", "Mission One", "3"), "level_completed_Mission_One_3" },
        { () => CustomAnalytics.logLevelStarted("World A", "Mission One", "3"), "level_started_Mission_One_3" },
        { () => CustomAnalytics.logLevelStarted("Mission One", "3"), "level_started_Mission One_3" },
        { () => CustomAnalytics.logNotificationOpened("Click"), "Open_Click" },
        { () => CustomAnalytics.logDesignEvent("Shop Opened Twice"), "Shop_Opened_Twice" },
    };

    [Theory]
    [MemberData(nameof(BlankCases))]
    public void BlanksAreReplacedExceptInTheTwoArgumentLevelStarted(Action call, string sent)
    {
        using var t = new TestWorld();
        call();
        Assert.Equal(new[] { sent }, t.AppAnalytics.Events);
        Assert.True(t.Log.Contains("Analytics: "));
    }

    [Fact]
    public void FailedLevelWithAWorldLogsBothLines()
    {
        using var t = new TestWorld();
        CustomAnalytics.logLevelFailed("Mode 1", "Mission One", "3");
        Assert.Equal(new[] { "Analytics: level_failed_Mission_One_3", "Analytics: logLevelFailed:Mode 1:Mission_One:3" },
            t.Log.Tail(2).Select(l => l.Text));
    }

    [Fact]
    public void FailingServiceIsReportedOncePerCallAndTheGameGoesOn()
    {
        using var t = new TestWorld();
        t.AppAnalytics.FailWith = "disk full";
        CustomAnalytics.logLevelStarted("Pause", "0");
        CustomAnalytics.logLevelFailed("Fail", "0");
        var errors = t.Log.Matching("Analytics: Error in Analytics: ");
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal(("Analytics: Error in Analytics: disk full", LogLevel.Error), (e.Text, e.Level)));
        Assert.False(t.Log.Contains("Analytics: level_startedPause_0"));
    }

    [Fact]
    public void MissingLevelTextFailsTheNormalisingFormsOnly()
    {
        using var t = new TestWorld();
        CustomAnalytics.logLevelFailed(null!, "1");
        CustomAnalytics.logLevelCompleted(null!, "1");
        Assert.Empty(t.AppAnalytics.Events);
        Assert.Equal(2, t.Log.Matching("Analytics: Error in Analytics: ").Count);

        CustomAnalytics.logLevelStarted(null!, "1");
        Assert.Equal(new[] { "level_started__1" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void UnboundFacadeDropsEventsWithoutFailing()
    {
        using var t = new TestWorld();
        CustomAnalytics.Bind(null);
        CustomAnalytics.logLevelStarted("Pause", "0");
        CustomAnalytics.logNotificationOpened("Click");
        Assert.Empty(t.AppAnalytics.Calls);
    }

    [Fact]
    public void ProgressionGoesToTheGameAnalyticsService()
    {
        using var t = new TestWorld();
        CustomAnalytics.ProgressionStart("1", "3");
        CustomAnalytics.ProgressionFail("1", "3");
        CustomAnalytics.ProgressionComplete("2", "4");
        CustomAnalytics.DesignEvent("Shop");
        Assert.Equal(new[]
        {
            "Progression(Start, Mode_1, Level_3_Start)", "Progression(Fail, Mode_1, Level_3_Fail)",
            "Progression(Complete, Mode_2, Level_4_Complete)", "Design(Shop)",
        }, t.GameAnalytics.Calls);
    }
}
