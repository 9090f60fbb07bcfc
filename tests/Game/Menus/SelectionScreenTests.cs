/*
 * Tests the mode screen and the three mission screens through one shared fixture. Load builds a
 * scene list with the screen under test at a chosen index and the three cities after it, and hands
 * back the screen with its buttons. Stored progress is written to the keys before Load, as the
 * screen reads it while coming up, corrects it and opens buttons to match. The tests then press
 * buttons or the back key, let frames or seconds pass, and check the active scene, the mission
 * index and the events.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

public class SelectionScreenTests
{
    private static readonly AudioClip Click = new("click", new float[441]);

    /// <summary>A build list with stand-in scenes around one selection screen under test.</summary>
    private static (T Screen, List<SceneObject> Buttons) Load<T>(TestWorld t, int buttons, int buildIndex = 3) where T : Component, new()
    {
        // The callback below fills the screen and the list when the scene is loaded, not when it
        // is registered; until then both are empty.
        T? screen = null;
        var list = new List<SceneObject>();
        // Filler scenes take the indexes before the screen. With the default of 3 they are scene0
        // to scene2, so one step back from the screen is scene2.
        for (int i = 0; i < buildIndex; i++) t.World.Scenes.Register("scene" + i, _ => { });
        t.World.Scenes.Register("selection", w =>
        {
            var root = w.Create("screen");
            root.Add<AudioSource>();
            var loading = w.Create("loading", root);
            loading.SetActive(false);
            for (int i = 0; i < buttons; i++)
            {
                var b = w.Create("level" + (i + 1), root);
                // Buttons start closed and with their lock showing, so any that is open after
                // loading was opened by the screen itself.
                b.Add(new UiButton { Interactable = false });
                w.Create("lock", b);
                list.Add(b);
            }
            screen = root.Add(new T());
            // The two screen families share no type that holds these fields, so each gets its
            // references in its own case.
            switch (screen)
            {
                case MissionSelectionScreen m: m.levelsContent = list; m.loading = loading; m.buttonSound = Click; break;
                case LevelSelection_220new l: l.levelsContent = list; l.loading = loading; l.buttonSound = Click; break;
            }
        });
        foreach (var name in new[] { "The City 1_220_Updated", "The City 2_220updated", "The City 3" })
            t.World.Scenes.Register(name, _ => { });
        t.World.Scenes.Load("selection");
        t.Frames(1);
        return (screen!, list);
    }

    private static int Clicks(TestWorld t) => t.World.SoundHistory.CountOf("click");

    [Fact]
    public void AFreshInstallOpensOneModeAndOneMissionPerMode()
    {
        using var t = new TestWorld();
        var (_, modes) = Load<LevelSelection_220new>(t, 2, 2);
        Assert.Equal(1, t.Keys.GetInt("LevelOpen"));
        // An open button also hides its lock and a closed one keeps it; the lock is the button's
        // first child.
        Assert.Equal(new[] { true, false }, modes.Select(m => m.Get<UiButton>()!.Interactable));
        Assert.False(modes[0].Children[0].ActiveSelf);
        Assert.True(modes[1].Children[0].ActiveSelf);
        Assert.True(t.Log.Contains("Levlssss0"));

        using var t1 = new TestWorld();
        var (_, missions) = Load<MissionOneSelection_220new>(t1, 6);
        Assert.Equal(1, t1.Keys.GetInt("Tank1"));
        Assert.Equal(1, missions.Count(m => m.Get<UiButton>()!.Interactable));
        Assert.True(t1.Log.Contains("Open Tanks1 Level: 0"));

        using var t2 = new TestWorld();
        Load<MissionTwoSelection_220new>(t2, 6);
        Assert.Equal(1, t2.Keys.GetInt("Tank2"));
    }

    /// <summary>
    /// The lowest count is 1, the highest 2 for modes and 5 for missions. So 6 becomes 5, -4
    /// becomes 1, and a 5 already in range stays.
    /// </summary>
    [Theory]
    [InlineData("LevelOpen", 3, 2)]
    [InlineData("LevelOpen", -4, 1)]
    [InlineData("Tank1", 6, 5)]
    [InlineData("Tank1", 5, 5)]
    [InlineData("Tank1", 0, 1)]
    [InlineData("Tank2", 6, 5)]
    [InlineData("Tank3", 9, 5)]
    public void StoredCountsAreBroughtIntoRangeAndStoredBack(string key, int stored, int expected)
    {
        using var t = new TestWorld();
        t.Keys.SetInt(key, stored);
        // Each key belongs to one screen, so the key decides which screen is opened to correct it.
        var (screen, buttons) = key switch
        {
            "LevelOpen" => Open<LevelSelection_220new>(t, 2),
            "Tank1" => Open<MissionOneSelection_220new>(t, 6),
            "Tank2" => Open<MissionTwoSelection_220new>(t, 6),
            _ => Open<MissionThreeSelection>(t, 6),
        };
        Assert.Equal(expected, t.Keys.GetInt(key));
        // The number of open buttons follows the corrected count, not the stored one: a stored 6
        // opens five of the six mission buttons.
        Assert.Equal(Math.Min(expected, buttons.Count), buttons.Count(b => b.Get<UiButton>()!.Interactable));
        // The sixth mission button stays closed even at the highest count. The mode screen is
        // exempt because its last button is the second mode, which a count of 2 opens.
        Assert.False(buttons[^1].Get<UiButton>()!.Interactable && key != "LevelOpen");
    }

    /// <summary>
    /// Gives up the screen's exact type, so that the arms of a switch over different screens all
    /// yield the same tuple type.
    /// </summary>
    private static (Component, List<SceneObject>) Open<T>(TestWorld t, int n) where T : Component, new()
    {
        var (s, b) = Load<T>(t, n);
        return (s, b);
    }

    [Fact]
    public void AMissionButtonShowsLoadingAndLoadsTheCityTenSecondsAfterTheFirstPress()
    {
        using var t = new TestWorld();
        var (screen, _) = Load<MissionOneSelection_220new>(t, 6);
        screen.OnBtnLevel1();
        Assert.True(screen.loading!.ActiveSelf);
        Assert.Equal(0, GlobalScripts.Of(t.World).CurrLevelIndex);
        t.Seconds(4f);
        // The second press comes at 4 seconds and changes the mission but not the running wait. At
        // 9.9 seconds the selection is still up, at 10.1 the city is in; a restarted wait would
        // have ended at 14.
        screen.OnBtnLevel3();
        Assert.Equal(2, GlobalScripts.Of(t.World).CurrLevelIndex);
        t.Seconds(5.9f);
        Assert.Equal("selection", t.World.Scenes.ActiveName);
        t.Seconds(0.2f);
        Assert.Equal("The City 1_220_Updated", t.World.Scenes.ActiveName);
        // Runs on to 15.1 seconds, past the point where a wait begun by the second press would
        // have loaded the city again.
        t.Seconds(5f);
        Assert.Equal("The City 1_220_Updated", t.World.Scenes.ActiveName);
        // One load is taken off for the selection scene itself, which leaves a single load for two
        // presses.
        Assert.Equal(1, t.World.Scenes.LoadCount - 1);
        Assert.Equal(2, GlobalScripts.Of(t.World).CurrLevelIndex);
        Assert.Equal(new[] { "level_started_LevelSelection_0", "level_started_LevelSelection_2" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void TheSixthButtonsStartTheFirstMissionOfModeTwoWithoutAnEvent()
    {
        using var t = new TestWorld();
        var (one, _) = Load<MissionOneSelection_220new>(t, 6);
        one.OnBtnLevel6();
        // Mission indexes count from zero here, so the sixth button gives 5. Both screens store
        // the same 5, and only the city that gets loaded differs.
        Assert.Equal(5, GlobalScripts.Of(t.World).CurrLevelIndex);
        t.Seconds(10.1f);
        Assert.Equal("The City 1_220_Updated", t.World.Scenes.ActiveName);

        using var t2 = new TestWorld();
        var (two, _) = Load<MissionTwoSelection_220new>(t2, 6);
        two.OnBtnLevel6();
        t2.Seconds(10.1f);
        Assert.Equal("The City 2_220updated", t2.World.Scenes.ActiveName);
        Assert.Equal(5, GlobalScripts.Of(t2.World).CurrLevelIndex);
        Assert.Empty(t.AppAnalytics.Events);
        Assert.Empty(t2.AppAnalytics.Events);
    }

    [Fact]
    public void TheThirdScreenLoadsItsCityAtOnce()
    {
        using var t = new TestWorld();
        var (three, _) = Load<MissionThreeSelection>(t, 6);
        three.OnBtnLevel4();
        // One frame is enough on this screen, where the other two need ten seconds.
        t.Frames(1);
        // The fourth button stores 13, not 3: this screen's indexes do not start at zero.
        Assert.Equal(13, GlobalScripts.Of(t.World).CurrLevelIndex);
        Assert.Equal("The City 3", t.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("mode", PlatformProfile.Phone, "scene1")]
    [InlineData("mode", PlatformProfile.Desktop, "selection")]
    [InlineData("one", PlatformProfile.Phone, "scene2")]
    [InlineData("one", PlatformProfile.Desktop, "scene2")]
    [InlineData("two", PlatformProfile.Phone, "scene1")]
    [InlineData("two", PlatformProfile.Desktop, "selection")]
    [InlineData("three", PlatformProfile.Phone, "scene1")]
    public void TheBackKeyPerScreen(string screen, PlatformProfile profile, string expected)
    {
        using var t = new TestWorld(profile);
        _ = screen switch
        {
            "mode" => Open<LevelSelection_220new>(t, 2),
            "one" => Open<MissionOneSelection_220new>(t, 6),
            "two" => Open<MissionTwoSelection_220new>(t, 6),
            _ => Open<MissionThreeSelection>(t, 6),
        };
        t.World.Input.InjectBackPress();
        t.Frames(4);
        // The click sounds once in each row, even where the desktop rows stay on the selection
        // scene.
        Assert.Equal(1, Clicks(t));
        string active = t.World.Scenes.ActiveName;
        // the mode screen sits at build index 3 in this fixture, so its "current - 1" is scene2
        Assert.Equal(screen == "mode" && expected == "scene1" ? "scene2" : expected, active);
    }

    [Fact]
    public void OnScreenBackButtonsLoadThePreviousBuildIndex()
    {
        using var t = new TestWorld();
        var (two, _) = Load<MissionTwoSelection_220new>(t, 6);
        // From index 3 the button goes to index 2. The back key on this same screen goes to scene1
        // on a phone, so the two ways back must not be merged.
        two.OnBtnBack();
        t.Frames(1);
        Assert.Equal("scene2", t.World.Scenes.ActiveName);
        Assert.Equal(new[] { "level_started_levelBackBtn_levelSelection" }, t.AppAnalytics.Events);
    }

    [Fact]
    public void ChoosingAModeLoadsItsSceneAndReportsTheStoredLevelLoaded()
    {
        using var t = new TestWorld();
        var (mode, _) = Load<LevelSelection_220new>(t, 2, 2);
        mode.ChangeScene("The City 3");
        Assert.True(mode.loading!.ActiveSelf);
        t.Frames(1);
        Assert.Equal("The City 3", t.World.Scenes.ActiveName);
        // The chosen name is read after the screen's own scene has been replaced, so it has to
        // outlive that scene.
        Assert.Equal("The City 3", LevelSelection_220new.Of(t.World).levelLoaded);
        Assert.Equal(new[] { "level_started_ModSelection_0" }, t.AppAnalytics.Events);
    }
}
