/*
 * Plays the first mission of mode 1 from consent to the success panel for every theory case, and
 * takes the focus away only in the timed step the case names. The local function Away makes the
 * interruption and returns the seconds it used up, so the wait that follows is shortened by that
 * much and the step must still end on its usual schedule. A second driver on the same data folder
 * then checks what was stored, so the first has to quit before it opens.
 */
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

/// <summary>The window loses the focus in the middle of something timed and gets it back a few seconds later.</summary>
public sealed class PlaythroughFocusTests : IDisposable
{
    private const string Ui = PlaythroughDriver.MissionUi;
    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("splash")]
    [InlineData("mission loading")]
    [InlineData("transformation")]
    public void TheGameFinishesWhatItWasDoingWhenTheFocusGoesAndComesBack(string during)
    {
        // Stays -1 until Away runs for the named step, so the check near the end fails if the
        // case's name matches none of the calls.
        int mark = -1;
        using (var p = new PlaythroughDriver(_folder.DataDir))
        {
            // Focus lost after `after` seconds of a timed step, back `away` seconds later; the game keeps running meanwhile.
            float Away(string step, float after, float away)
            {
                // A step the case does not name uses no time and its wait runs in full: the splash
                // waits 7.9 s, or 7.9 - (2 + 3) = 2.9 s when interrupted.
                if (step != during) return 0f;
                p.Seconds(after);
                mark = p.LogLines();
                double time = p.World.Time.Time;
                p.World.SendAppPause(true);
                p.Seconds(away);
                Assert.Equal(time + away, p.World.Time.Time, 2);
                Assert.Equal(1f, p.TimeScale);
                p.World.SendAppPause(false);
                return after + away;
            }

            p.GiveConsent();
            float spent = Away("splash", 2f, 3f);
            p.Seconds(7.9f - spent);
            Assert.Equal(0, p.Scene);
            Assert.True(p.Shows("ConsentCanvas/UserSplash"));
            p.Until(() => p.Scene == 1, 0.3f, "the main menu after the splash");

            p.OpenMode(1);
            p.Click("MissionCanvas/Mission1");
            spent = Away("mission loading", 3f, 4f);
            p.Seconds(PlaythroughDriver.MissionLoadingSeconds - 0.1f - spent);
            Assert.Equal(3, p.Scene);
            Assert.True(p.Shows("MissionCanvas/Loading"));
            p.Until(() => p.Scene == 5, 0.3f, "the city after the loading");
            p.Frames(2);

            // Robot to car: the robot takes 6.5 s to turn into the car, the HUD away meanwhile.
            float countdown = p.Timer.timeToCompleteLevel;
            p.Click("HUD/GameControls/Form car");
            Assert.False(p.Shows("HUD/GameControls"));
            spent = Away("transformation", 2f, 2f);
            p.Seconds(6.4f - spent);
            Assert.True(p.Shows("Animrobot"));
            p.Seconds(0.2f);
            Assert.Equal("car", p.Controller.current_obj!.Name);
            Assert.True(p.Controller.current_obj.ActiveInHierarchy);
            Assert.False(p.Shows("Animrobot"));
            Assert.False(p.Shows("robo"));
            Assert.True(p.Shows("HUD/GameControls"));
            // The waits add up to 6.4 + 0.2 = 6.6 s in all cases, because an interruption's 4 s
            // are taken off the first; the countdown has to run on without the focus.
            Assert.Equal(countdown - 6.6f, p.Timer.timeToCompleteLevel, 1);

            // Still a mission to win, in the car.
            p.DestroyTrafficCars(10);
            p.Fire();
            p.Seconds(6.1f);
            Assert.True(p.Shows(Ui + "/success"));
            Assert.Equal(0f, p.TimeScale);

            Assert.Equal(
                new Dictionary<string, object> { ["ConsentAd"] = 1, ["FirstTime"] = 1, ["GameId"] = "shiftbot/", ["LevelOpen"] = 1, ["Tank1"] = 2 },
                p.StoredKeys());
            Assert.True(mark >= 0);
            Assert.Empty(p.Faults(mark));
            p.Quit();
        }

        using var again = new PlaythroughDriver(_folder.DataDir);
        // No frame has been stepped in this second world, so creating it is enough to find
        // FirstTime at 0 instead of 1.
        Assert.Equal(
            new Dictionary<string, object> { ["ConsentAd"] = 1, ["FirstTime"] = 0, ["GameId"] = "shiftbot/", ["LevelOpen"] = 1, ["Tank1"] = 2 },
            again.StoredKeys());
    }
}
