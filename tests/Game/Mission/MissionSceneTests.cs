/*
 * Holds the mission scene shared by the mission tests, and tests of that scene as a whole.
 * MissionRig registers the scene in its constructor, Load starts it, and Build creates the objects
 * anew on every load and stores them in the rig's properties. After a reload the properties
 * therefore point to the new objects, and a reference kept from before is stale. The tests below
 * check the wiring done by MissionUi and drive the panels by key, back press and gamepad.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests;

/// <summary>Which intro a test mission scene carries.</summary>
public enum MissionIntro { None, StartGame, StartMission }

/// <summary>
/// A small mission scene: the camera object with timer, dialogs, follow camera and music, the HUD
/// groups, the mission UI and one intro, placed at a chosen build index after a main menu at 1.
/// </summary>
public sealed class MissionRig
{
    /// <summary>
    /// The scene is loaded by this name, and tests compare it with ActiveName to see that the
    /// mission was not left.
    /// </summary>
    public const string SceneName = "mission";

    /// <summary>
    /// Registers scenes but loads nothing, so a test can still set up the world before it calls
    /// Load.
    /// </summary>
    public MissionRig(TestWorld t, int buildIndex = 2, MissionIntro intro = MissionIntro.StartGame, MissionUiOptions? ui = null)
    {
        T = t;
        Intro = intro;
        UiOptions = ui;
        var scenes = t.World.Scenes;
        // Count is the index the next scene will get. With buildIndex 2 and an empty list this
        // adds filler 0 and the main menu at 1, and the mission follows at 2. If the list is
        // already longer than buildIndex, nothing is added and the mission lands further back.
        while (scenes.BuildList.Count < buildIndex)
        {
            int i = scenes.BuildList.Count;
            scenes.Register(i == 1 ? "main menu" : "filler " + i, w => PlexoAds.EnsureInScene(w));
        }
        scenes.Register(SceneName, Build);
    }

    public TestWorld T { get; }
    public MissionIntro Intro { get; }
    public MissionUiOptions? UiOptions { get; }
    /// <summary>
    /// Sounds counts plays by clip name, so these names have to stay different from each other.
    /// </summary>
    public AudioClip Click { get; } = Clip("click");
    public AudioClip Complete { get; } = Clip("complete");
    public AudioClip Fail { get; } = Clip("fail");
    public AudioClip MusicClip { get; } = Clip("music", 44100);

    /// <summary>
    /// This and the following object properties are null until the first Load and are replaced on
    /// each later build.
    /// </summary>
    public SceneObject Camera { get; private set; } = null!;
    public GameDialogs_220_update Dialogs { get; private set; } = null!;
    public TimeController Timer { get; private set; } = null!;
    public SmoothFollow Follow { get; private set; } = null!;
    public AudioSource Music { get; private set; } = null!;
    public SceneObject Controls { get; private set; } = null!;
    public SceneObject Vehicle { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject IntroObject { get; private set; } = null!;
    public MissionUiObjects Ui { get; private set; } = null!;
    /// <summary>
    /// Tells a reload from staying put: 1 after Load, 2 once the scene has been loaded again.
    /// </summary>
    public int Builds { get; private set; }

    public static AudioClip Clip(string name, int samples = 441) => new(name, new float[samples]);

    /// <summary>Loads the mission scene and runs its first frame.</summary>
    public MissionRig Load()
    {
        T.World.Scenes.Load(SceneName);
        // Tests rely on this frame, as they read the scene, and even the finished Start_game
        // hand-over, straight after Load.
        T.Frames(1);
        return this;
    }

    /// <summary>
    /// Counts over the world's sound history, which a resume or reload does not reset here, so
    /// tests that need a difference take a count beforehand.
    /// </summary>
    public int Sounds(AudioClip clip) => T.World.SoundHistory.CountOf(clip.Name);

    public void PressBack(int frames = 2)
    {
        T.World.Input.InjectBackPress();
        T.Frames(frames);
    }

    /// <summary>
    /// Press and release get a frame each, so one call is a complete tap and moves the game on by
    /// two frames.
    /// </summary>
    public void TapKey(Key key)
    {
        T.World.Input.InjectKey(key, true);
        T.Frames(1);
        T.World.Input.InjectKey(key, false);
        T.Frames(1);
    }

    /// <summary>
    /// The order matters: the UI builder takes the camera object with its components and both
    /// control groups, and the intro needs the finished UI and the player.
    /// </summary>
    private void Build(World w)
    {
        Builds++;
        PlexoAds.EnsureInScene(w);
        Player = w.Create("robo");
        Camera = w.Create("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Add(new Camera());
        Music = Camera.Add(new AudioSource { Clip = MusicClip, IsMusic = true });
        Follow = Camera.Add(new SmoothFollow());
        // Follow camera and timer start disabled; switching them on is the job of the intro.
        Follow.Enabled = false;
        Timer = Camera.Add(new TimeController());
        Timer.Enabled = false;
        Dialogs = Camera.Add(new GameDialogs_220_update { buttonSound = Click, lvlComplete = Complete, lvlfail = Fail });

        Controls = w.Create("GameControls");
        Controls.Add(new Canvas());
        Vehicle = w.Create("vehiclecanvas");
        Vehicle.Add(new Canvas());
        Vehicle.SetActive(false);

        Ui = MissionUi.Build(w, Camera, Controls, Vehicle, UiOptions);
        IntroObject = w.Create("Intro");
        // Start_game takes the player's transform and startmission the player object. With None
        // the Intro object stays empty and nothing starts the timer.
        switch (Intro)
        {
            case MissionIntro.StartGame:
                Ui.UseIntro(IntroObject.Add(new Start_game()), Player.Transform);
                break;
            case MissionIntro.StartMission:
                // Gives the start button's click a source of its own, whose one-shot count the
                // intro test reads.
                IntroObject.Add(new AudioSource());
                Ui.UseIntro(IntroObject.Add(new startmission { btnsound = Click }), Player);
                break;
        }
    }
}

public class MissionSceneTests
{
    [Fact]
    public void BuilderWiresEveryPanelAndLabelIntoTheDialogsAndTheTimer()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        var d = rig.Dialogs;
        var ui = rig.Ui;
        // Assert.Same compares references: the dialogs must hold the very objects that the builder
        // made, or they would show and hide something else.
        Assert.Same(ui.paused, d.paused);
        Assert.Same(ui.success, d.success);
        Assert.Same(ui.failed, d.failed);
        Assert.Same(ui.timesup, d.timesup);
        Assert.Same(ui.gameover, d.gameover);
        Assert.Same(ui.DiagetHealth, d.DiagetHealth);
        Assert.Same(ui.GetMoreNitros, d.GetMoreNitros);
        Assert.Same(ui.finalTime, d.finalTime);
        Assert.Same(ui.timebg, d.timebg);
        Assert.Same(ui.btn_Paused, d.btn_Paused);
        Assert.Same(rig.Controls, d.GameControls);
        Assert.Same(rig.Vehicle, d.vehiclecanvas);
        Assert.Same(ui.timeTM, rig.Timer.timeTM);
        Assert.Same(ui.btn_Paused, rig.Timer.buttonPaused);
        foreach (var panel in new[] { ui.paused, ui.success, ui.failed, ui.timesup, ui.gameover, ui.DiagetHealth, ui.GetMoreNitros })
        {
            Assert.False(panel.ActiveSelf);
            var rect = panel.Get<RectTransform>()!.Rect;
            Assert.Equal(640f, rect.Center.X, 1);
            // Panels are centred across a width of 1280 and in the height that remains of 720 once
            // the banner strip is taken off. The last argument compares to one decimal place.
            Assert.Equal((720f - Shiftbot.Game.Art.UiKit.BannerStrip) / 2, rect.Center.Y, 1);
        }
        Assert.Equal(new[] { "Paused", "Mission Complete", "Mission Failed", "Time's Up", "Game Over" },
            new[] { ui.paused, ui.success, ui.failed, ui.timesup, ui.gameover }.Select(p => p.FindChild("Title")!.Get<UiText>()!.Text));
        // A button without a key hint would fail here, so a newly added button needs one too.
        Assert.All(ui.Buttons.Values, b => Assert.NotEqual("", b.KeyHint));
    }

    [Fact]
    public void PauseKeyPausesAndEnterResumesThroughThePanelButtons()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        t.Frames(2);
        Assert.True(rig.Ui.btn_Paused.ActiveInHierarchy);

        // P works through the HUD's pause button, which is why the test first makes sure that the
        // button is visible.
        rig.TapKey(Key.P);
        Assert.True(rig.Ui.paused.ActiveInHierarchy);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.True(TimeController.Of(rig.T.World).isGamePaused);
        Assert.False(rig.Ui.btn_Paused.ActiveInHierarchy);
        Assert.False(rig.Controls.ActiveSelf);

        rig.TapKey(Key.Enter);
        Assert.False(rig.Ui.paused.ActiveInHierarchy);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.False(TimeController.Of(rig.T.World).isGamePaused);
        Assert.True(rig.Ui.btn_Paused.ActiveInHierarchy);
        Assert.True(rig.Controls.ActiveSelf);
    }

    [Fact]
    public void OutcomePanelButtonsLeaveTheScene()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = 3;
        rig.Dialogs.Dia_Success();
        t.Frames(1);
        // Enter on the success panel acts as Next: the index goes from 3 to 4 and the same scene
        // is built a second time.
        rig.TapKey(Key.Enter);
        Assert.Equal(4, GlobalScripts.Of(rig.T.World).CurrLevelIndex);
        Assert.Equal(2, rig.Builds);
        Assert.Equal(MissionRig.SceneName, t.World.Scenes.ActiveName);

        // rig.Dialogs belongs to the second build, whose outcome is still open, so this failure is
        // accepted although the first build ended in success.
        rig.Dialogs.Dia_Failed();
        t.Frames(1);
        rig.TapKey(Key.M);
        Assert.Equal(1, t.World.Scenes.ActiveIndex);
        Assert.True(PlexoAds.Instance(t.World)!.show_MainMenu_Ad);
    }

    [Theory]
    [InlineData("success")]
    [InlineData("timesup")]
    [InlineData("failed")]
    [InlineData("gameover")]
    public void TheLockedBackKeyLeavesAnOutcomePanelWhereItIs(string outcome)
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t).Load();
        GlobalScripts.Of(rig.T.World).CurrLevelIndex = 0;
        // The case names double as the names of the panel objects looked up below, so they must
        // match those children of Root. The last arm serves gameover.
        Action raise = outcome switch
        {
            "success" => rig.Dialogs.Dia_Success,
            "timesup" => rig.Dialogs.Dia_TimesUp,
            "failed" => rig.Dialogs.Dia_Failed,
            _ => rig.Dialogs.Dia_GameOver,
        };
        raise();
        t.Frames(2);
        var panel = rig.Ui.Root.FindChild(outcome)!;
        // Tries the three ways to go back, which are Escape, the back press and gamepad B. None
        // may leave the scene or open the pause panel over the outcome.
        rig.TapKey(Key.Escape);
        rig.PressBack();
        t.World.Input.InjectPad(PadButton.B, true);
        t.Frames(1);
        t.World.Input.InjectPad(PadButton.B, false);
        t.Frames(2);
        Assert.Equal(MissionRig.SceneName, t.World.Scenes.ActiveName);
        Assert.Equal(1, rig.Builds);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(rig.Ui.paused.ActiveSelf);
    }

    [Fact]
    public void OutcomePanelsCarryTheirAdvertisementWhenTheSceneAsksForIt()
    {
        using var t = new TestWorld();
        var rig = new MissionRig(t, ui: new MissionUiOptions { PanelAdsIndex = 7, SmartBannerIndex = 2 }).Load();
        // Drops the calls made while the scene loaded, so that the list below holds those of the
        // outcome alone.
        t.Ads.Calls.Clear();
        rig.Dialogs.Dia_TimesUp();
        // The panel uses PanelAdsIndex, 7, and not the smart banner's 2. The order counts as well:
        // the old banner is hidden before the new one is shown.
        Assert.Equal(new[] { "HideBanner()", "ShowBanner(7)", "ShowInterstitial(7)" }, t.Ads.Calls);
    }
}
