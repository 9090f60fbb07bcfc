using System.Diagnostics;
using System.Text.Json;
using Shiftbot.Engine;
using Xunit.Abstractions;

namespace Shiftbot.Desktop.Tests;

/// <summary>One player's whole game, from a first start on an empty data folder to a second start on the same one.</summary>
public sealed class PlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private const string CityOne = "The City 1_220_Updated";
    private const string CityTwo = "The City 2_220updated";
    private const string Ui = PlaythroughDriver.MissionUi;
    private static readonly int[] Targets = { 10, 15, 20, 25, 30, 20, 25, 30, 35, 40 };

    private readonly TestWorld _folder = TestWorld.Host();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ANewPlayerWinsBothModesAndFindsTheProgressKeptAfterARestart()
    {
        var clock = Stopwatch.StartNew();
        var p = new PlaythroughDriver(_folder.DataDir);
        try
        {
            FirstStart(p);

            // Mode 1: five missions in turn; the third runs out of time once and is restarted.
            for (int card = 1; card <= 5; card++)
            {
                int index = card - 1, mark = p.Events.Count;
                ChooseMode(p, 1, modesOpen: 1);
                CheckCards(p, "Tank1", open: card);
                var expected = new List<string> { "level_started_OnPlay_MainMenu", "level_started_ModSelection_0", "level_started_LevelSelection_" + index };

                Assert.False(p.StartMission(card));
                Assert.Equal(CityOne, p.World.Scenes.ActiveName);
                if (card == 3)
                {
                    LoseOnTime(p, index, "Tank1");
                    expected.AddRange(["level_failed_Fail_2", "level_started_Btn_Restart_2"]);
                }
                Win(p, index);
                Assert.Equal(index < 4 ? card + 1 : 6, p.Key("Tank1"));
                Assert.Equal(index < 4 ? 1 : 2, p.Key("LevelOpen"));
                BackToMenu(p, Ui + "/success/Buttons/MainMenu");
                expected.AddRange(["level_completed_Success_" + index, "level_started_Btn_Main_" + index]);
                Assert.Equal(expected, p.Events.Skip(mark));
            }

            // The first mode's list now shows five open missions; its back button leads to the modes, where mode 2 is open.
            int before = p.Events.Count;
            ChooseMode(p, 1, modesOpen: 2);
            CheckCards(p, "Tank1", open: 5);
            p.Click("MissionCanvas/Back");
            Assert.Equal(2, p.Scene);
            Assert.True(p.Interactable("ModeCanvas/Mode2"));
            p.Click("ModeCanvas/Mode2");
            Assert.Equal(4, p.Scene);
            Assert.Equal(
                ["level_started_OnPlay_MainMenu", "level_started_ModSelection_0", "level_started_levelBackBtn_levelSelection", "level_started_ModSelection_0"],
                p.Events.Skip(before));

            // Mode 2: five missions; the second is left once through the pause menu.
            for (int card = 1; card <= 5; card++)
            {
                int index = card + 4, mark = p.Events.Count;
                var expected = new List<string>();
                if (card > 1)
                {
                    ChooseMode(p, 2, modesOpen: 2);
                    expected.AddRange(["level_started_OnPlay_MainMenu", "level_started_ModSelection_0"]);
                }
                CheckCards(p, "Tank2", open: card);
                if (card == 2)
                {
                    Assert.True(p.StartMission(card));
                    LeaveThroughPause(p, "Tank2");
                    ChooseMode(p, 2, modesOpen: 2);
                    CheckCards(p, "Tank2", open: 2);
                    expected.AddRange(["level_started_LevelSelection_6", "level_started_Pause_6", "level_started_Btn_Main_6",
                        "level_started_OnPlay_MainMenu", "level_started_ModSelection_0"]);
                }
                expected.Add("level_started_LevelSelection_" + index);

                Assert.True(p.StartMission(card));
                Assert.Equal(CityTwo, p.World.Scenes.ActiveName);
                Win(p, index);
                Assert.Equal(index < 9 ? card + 1 : 6, p.Key("Tank2"));
                Assert.Equal(index < 9 ? 2 : 3, p.Key("LevelOpen"));
                Assert.Equal(5, p.Key("Tank1"));
                BackToMenu(p, Ui + "/success/Buttons/MainMenu");
                expected.AddRange(["level_completed_Success_" + index, "level_started_Btn_Main_" + index]);
                Assert.Equal(expected, p.Events.Skip(mark));
            }

            // Both modes won: "LevelOpen" is stored as 3 and the mode screen brings it back to 2.
            Assert.Equal(3, p.Key("LevelOpen"));
            p.Click("MenuCanvas/Buttons/Play");
            Assert.Equal(2, p.Key("LevelOpen"));
            Assert.True(p.Interactable("ModeCanvas/Mode1") && p.Interactable("ModeCanvas/Mode2"));

            Assert.Empty(p.Faults());
            Assert.Equal(p.Events, AppEventsInFile());
            p.Quit();
        }
        finally
        {
            p.Dispose();
        }

        // A second start on the same folder: no consent page, the splash, the progress as it was left.
        using var again = new PlaythroughDriver(_folder.DataDir);
        Assert.Equal(1, again.Key("ConsentAd"));
        Assert.Equal(2, again.Key("LevelOpen"));
        Assert.Equal(5, again.Key("Tank1"));
        Assert.Equal(6, again.Key("Tank2"));
        again.Frames(1);
        for (int i = 0; i < 7.9f * 60; i++)
        {
            Assert.False(again.Shows("ConsentCanvas/ConsentPage"), "the consent page came back");
            again.Frames(1);
        }
        Assert.Equal(0, again.Scene);
        Assert.True(again.Shows("ConsentCanvas/UserSplash"));
        again.Until(() => again.Scene == 1, 0.3f, "the main menu after the splash");
        ChooseMode(again, 2, modesOpen: 2);
        CheckCards(again, "Tank2", open: 5);
        Assert.Equal(["level_started_OnPlay_MainMenu", "level_started_ModSelection_0"], again.Events);
        Assert.Empty(again.Faults());

        output.WriteLine($"play-through: {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>A fresh folder: the consent page once its picture is in, tick, OK, the splash for 8 s, the main menu.</summary>
    private static void FirstStart(PlaythroughDriver p)
    {
        p.UntilLoaded(() => p.Shows("ConsentCanvas/ConsentPage"), "the consent page");
        Assert.False(p.Shows("ConsentCanvas/ConsentTicked"));
        Assert.Equal(0, p.Key("ConsentAd"));
        p.Click("ConsentCanvas/ConsentPage/TickButton");
        Assert.True(p.Shows("ConsentCanvas/ConsentTicked"));
        p.Click("ConsentCanvas/ConsentTicked/OkButton");
        Assert.Equal(1, p.Key("ConsentAd"));
        Assert.True(p.Shows("ConsentCanvas/UserSplash"));
        Assert.False(p.Shows("ConsentCanvas/ConsentPage"));

        p.Seconds(7.9f);
        Assert.Equal(0, p.Scene);
        p.Until(() => p.Scene == 1, 0.3f, "the main menu after the splash");
        p.Frames(1);
        Assert.Equal(1f, p.TimeScale);
        Assert.Empty(p.Events);
    }

    /// <summary>Main menu → Play → the mode screen, checked → the mode's mission list.</summary>
    private static void ChooseMode(PlaythroughDriver p, int mode, int modesOpen)
    {
        Assert.Equal(1, p.Scene);
        p.Click("MenuCanvas/Buttons/Play");
        Assert.Equal(2, p.Scene);
        Assert.Equal(modesOpen, p.Key("LevelOpen"));
        Assert.Equal([true, modesOpen >= 2], [p.Interactable("ModeCanvas/Mode1"), p.Interactable("ModeCanvas/Mode2")]);
        Assert.Equal(modesOpen < 2, p.Shows("ModeCanvas/Mode2/Lock"));
        p.Click("ModeCanvas/Mode" + mode);
        Assert.Equal(mode == 1 ? 3 : 4, p.Scene);
    }

    /// <summary>The stored count of open missions and the cards that show it: open ones press, locked ones carry the lock.</summary>
    private static void CheckCards(PlaythroughDriver p, string key, int open)
    {
        Assert.Equal(open, p.Key(key));
        var expected = Enumerable.Range(1, 6).Select(i => i <= open ? "open" : "locked").ToArray();
        var shown = Enumerable.Range(1, 6).Select(i =>
            (p.Interactable($"MissionCanvas/Mission{i}"), p.Shows($"MissionCanvas/Mission{i}/Lock")) switch
            {
                (true, false) => "open",
                (false, true) => "locked",
                var other => other.ToString(),
            }).ToArray();
        Assert.Equal(expected, shown);
    }

    /// <summary>The mission's number of cars destroyed, one rocket; the counter refresh 6 s after the shot declares the win.</summary>
    private static void Win(PlaythroughDriver p, int index)
    {
        int target = Targets[index];
        Assert.Equal(target, p.Controller.totalcarhit);
        Assert.Equal("Level " + (index + 1), p.Controller.leveltext!.Text);
        Assert.Equal(1f, p.TimeScale);

        p.DestroyTrafficCars(target);
        p.Fire();
        p.Seconds(5.9f);
        Assert.False(p.Shows(Ui + "/success"), "success before the counter refresh");
        p.Frames(8);
        Assert.True(p.Shows(Ui + "/success"));
        Assert.False(p.Shows(Ui + "/btn_Paused"));
        Assert.Equal($"{target}/{target}", p.Controller.TotalCarstext!.Text);
        Assert.Equal(0f, p.TimeScale);
        Assert.StartsWith("Time recorded: ", p.World.Find(Ui + "/success/finalTime")!.Get<UiText>()!.Text);
    }

    /// <summary>The countdown, set two seconds from its end on the real timer, runs out; Restart plays the mission again from a full clock.</summary>
    private static void LoseOnTime(PlaythroughDriver p, int index, string key)
    {
        int open = p.Key(key);
        var timer = p.Timer;
        float limit = timer.timeToCompleteLevels[index];
        timer.timeToCompleteLevel = 2f;
        p.Seconds(1.9f);
        Assert.False(p.Shows(Ui + "/timesup"));
        p.Seconds(0.3f);
        Assert.True(p.Shows(Ui + "/timesup"));
        Assert.False(p.Shows(Ui + "/success"));
        Assert.Equal(0f, p.TimeScale);
        Assert.Equal(open, p.Key(key));

        p.Click(Ui + "/timesup/Buttons/Restart");
        p.Frames(1);
        Assert.Equal(1f, p.TimeScale);
        Assert.False(p.Shows(Ui + "/timesup"));
        Assert.NotSame(timer, p.Timer);
        Assert.InRange(p.Timer.timeToCompleteLevel, limit - 0.5f, limit);
        Assert.Equal("Level " + (index + 1), p.Controller.leveltext!.Text);
    }

    /// <summary>P pauses (the countdown stops), the pause panel's Main Menu leaves; nothing is stored.</summary>
    private static void LeaveThroughPause(PlaythroughDriver p, string key)
    {
        int open = p.Key(key);
        p.Seconds(1f);
        p.Tap(Key.P);
        Assert.True(p.Shows(Ui + "/paused"));
        Assert.Equal(0f, p.TimeScale);
        float left = p.Timer.timeToCompleteLevel;
        p.Seconds(1f);
        Assert.Equal(left, p.Timer.timeToCompleteLevel);
        BackToMenu(p, Ui + "/paused/Buttons/MainMenu");
        Assert.Equal(open, p.Key(key));
    }

    /// <summary>A dialog's Main Menu button: the main menu, running again at full speed.</summary>
    private static void BackToMenu(PlaythroughDriver p, string button)
    {
        p.Click(button);
        p.Frames(1);
        Assert.Equal(1, p.Scene);
        Assert.Equal(1f, p.TimeScale);
        p.CloseAdvertisement();
    }

    /// <summary>The app-analytics events in the stand-in's file, in order.</summary>
    private List<string> AppEventsInFile()
    {
        var names = new List<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(_folder.DataDir, "analytics", "events.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("service").GetString() == "app") names.Add(root.GetProperty("name").GetString()!);
        }
        return names;
    }
}
