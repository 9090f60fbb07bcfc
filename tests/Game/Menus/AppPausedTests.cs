/*
 * Sends pause, resume and quit events to the watcher and checks what it keeps under FirstTime and
 * what it logs. Start puts the watcher into a fresh world, and At swaps its clock before an event,
 * so each event happens at a chosen time.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public class AppPausedTests
{
    private static (TestWorld, AppPaused) Start()
    {
        var t = new TestWorld();
        AppPaused? watcher = null;
        t.LoadScene(w => watcher = w.Create("watcher").Add<AppPaused>());
        return (t, watcher!);
    }

    private static void At(TestWorld t, int h, int m, int s) => AppPaused.Of(t.World).Clock = () => new DateTime(2026, 1, 1, h, m, s);

    [Fact]
    public void TheFirstCycleIsOnlyRecordedThenResumesLogTheTimeAwayFieldByField()
    {
        var (t, watcher) = Start();
        using (t)
        {
            At(t, 9, 0, 0); t.World.SendAppPause(true);
            At(t, 9, 5, 0); t.World.SendAppPause(false);
            Assert.Equal(1, t.Keys.GetInt("FirstTime"));
            Assert.Empty(t.Log.Matching("resume: "));
            At(t, 10, 59, 50); t.World.SendAppPause(true);
            Assert.True(watcher.isPaused);
            At(t, 11, 0, 5); t.World.SendAppPause(false);
            // Hours and minutes are subtracted separately, with no borrowing: from 10:59:50 to
            // 11:00:05 gives 11 - 10 = 1 and 0 - 59 = -59, though only 15 seconds passed.
            Assert.Equal("resume: 1:-59:5", t.Log.Matching("resume: ").Single().Text);
            At(t, 12, 0, 30); t.World.SendAppPause(true);
            At(t, 12, 0, 40); t.World.SendAppPause(false);
            Assert.Equal("resume: 0:0:10", t.Log.Matching("resume: ").Last().Text);
        }
    }

    [Fact]
    public void QuitClearsTheFirstTimeKeyAndTheWatcherSurvivesSceneLoads()
    {
        var (t, watcher) = Start();
        using (t)
        {
            t.World.SendAppPause(true);
            t.World.SendAppPause(false);
            t.World.Scenes.Register("other", _ => { });
            t.World.Scenes.Load("other");
            t.Frames(1);
            // The watcher belongs to the scene loaded in Start, so being alive here shows that it
            // outlives that scene.
            Assert.False(watcher.IsDestroyed);
            t.World.SendAppQuit();
            Assert.Equal(0, t.Keys.GetInt("FirstTime"));
        }
    }
}
