/*
 * Tests the main menu component by itself, in a small hand-built scene instead of the real one.
 * Load registers three scenes in order, builds the menu with its objects and sound, and returns
 * the component once the scene is up. The tests then call its button methods directly and check
 * the ads flag, the analytics events, the active scene and the time scale.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Menus;

namespace Shiftbot.Game.Tests;

public class MainMenuTests
{
    private static MainMenu_220new Load(TestWorld t)
    {
        // Stays null until the scene's build callback runs during Load, so it may only be returned
        // after the frame below.
        MainMenu_220new? menu = null;
        t.World.Scenes.Register("consent", _ => { });
        t.World.Scenes.Register("menu", w =>
        {
            var root = w.Create("menu");
            root.Add<AudioSource>();
            var dialog = w.Create("dialogexit", root);
            dialog.SetActive(false);
            menu = root.Add(new MainMenu_220new
            {
                buttonSound = new AudioClip("click", new float[441]),
                dialogexit = dialog,
                play = w.Create("play", root),
                feedback = w.Create("feedback", root),
                exitbt = w.Create("exit", root),
                playerobj1 = w.Create("showcase", root),
            });
            PlexoAds.EnsureInScene(w);
        });
        // Registered straight after the menu, which puts it at the next build index; this is the
        // scene that Play and Continue are expected to reach.
        t.World.Scenes.Register("modes", _ => { });
        t.World.Scenes.Load("menu");
        t.Frames(1);
        return menu!;
    }

    [Fact]
    public void PlayArmsTheSelectionAdAndReportsContinueDoesNeither()
    {
        using var t = new TestWorld();
        var menu = Load(t);
        menu.Continue();
        Assert.False(PlexoAds.Instance(t.World)!.SelectionSceneAds);
        Assert.Empty(t.AppAnalytics.Events);
        // The scene change is checked one frame after the call, while the flag and the events are
        // checked at once.
        t.Frames(1);
        Assert.Equal("modes", t.World.Scenes.ActiveName);

        // A second world is used because the first has already left the menu, and its flag and
        // event list would carry over into the Play checks.
        using var t2 = new TestWorld();
        var menu2 = Load(t2);
        menu2.Play();
        Assert.True(PlexoAds.Instance(t2.World)!.SelectionSceneAds);
        Assert.Equal(new[] { "level_started_OnPlay_MainMenu" }, t2.AppAnalytics.Events);
        t2.Frames(1);
        Assert.Equal("modes", t2.World.Scenes.ActiveName);
        Assert.Equal(1, t2.World.SoundHistory.CountOf("click"));
    }

    [Fact]
    public void TheExitDialogTogglesTheMenuAndLeavesTheFlagSet()
    {
        using var t = new TestWorld();
        var menu = Load(t);
        menu.Exit();
        Assert.True(menu.dialogexit!.ActiveSelf);
        Assert.All(new[] { menu.play, menu.feedback, menu.exitbt, menu.playerobj1 }, o => Assert.False(o!.ActiveSelf));
        menu.ButtonNo();
        Assert.False(menu.dialogexit.ActiveSelf);
        Assert.All(new[] { menu.play, menu.feedback, menu.exitbt, menu.playerobj1 }, o => Assert.True(o!.ActiveSelf));
        // The flag is still set after No: closing the dialog brings the menu objects back but does
        // not undo the ad request.
        Assert.True(PlexoAds.Instance(t.World)!.SelectionSceneAds);
        menu.ButtonYes();
        Assert.True(t.World.QuitRequested);
        Assert.Equal(new[] { "level_started_OnExit_MainMenu", "level_started_OnExit_No", "level_started_OnExit_Yes" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void TheMenuRestoresNormalSpeed()
    {
        using var t = new TestWorld();
        // Stands for arriving from a paused mission, where time is stopped; loading the menu has
        // to set the scale back to 1.
        t.World.Time.TimeScale = 0f;
        Load(t);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }
}
