using System.Collections;
using System.Globalization;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Mission;

/// <summary>
/// In-level dialogs and outcome of a mission scene: pause and resume, success, failure, time up
/// and game over, the progress keys, the dialog buttons, the play-time clock and the HUD groups.
/// </summary>
public sealed class GameDialogs_220_update : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public bool isGameOver;

        public bool NitroControler = true;

        public bool zooming;

        public int IndexZoom;

        public int noOfbullets;

        public int noOfmissiles;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    // HUD groups
    public SceneObject? GameControls;
    public SceneObject? btn_Paused;
    public SceneObject? timebg;
    public SceneObject? vehiclecanvas;

    // Panels
    public SceneObject? DirectionPanal;
    public SceneObject? DialogMission;
    public SceneObject? success;
    public SceneObject? failed;
    public SceneObject? timesup;
    public SceneObject? gameover;
    public SceneObject? paused;
    public SceneObject? DiagetHealth;
    public SceneObject? GetMoreNitros;
    public SceneObject? zoomSprite;

    public AudioClip? lvlComplete;
    public AudioClip? lvlfail;
    public AudioClip? buttonSound;
    public bool diaCalled;
    public UiText? finalTime;
    public float mtime;
    public int timeGame;
    public int maxBullets;
    public int maxMissiles;
    public float fovTemp;

    private int _shownTimeGame = -1;

    /// <summary>Raised once when the mission is won, after the progress is stored.</summary>
    public event Action? Succeeded;
    private readonly NumberTexts _recordedTexts = new(n => "Time recorded: " + n.ToString(CultureInfo.InvariantCulture) + " Sec");

    private string LevelNo => GlobalScripts.Of(World).CurrLevelIndex.ToString(CultureInfo.InvariantCulture);

    private AudioSource? Sound => GetComponent<AudioSource>();

    private void PlayOnce(AudioClip? clip) => Sound?.PlayOneShot(clip);

    protected override void OnCreated() => MissionCamera.Of(World).Use(SceneObject);

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        State.isGameOver = false;
        // the recorded time counts up through the whole mission: its texts are made now, not at its 256th second
        _recordedTexts.Warm(MissionTable.TimeLimit(GlobalScripts.Of(World).CurrLevelIndex) ?? 0);
        diaCalled = false;
        State.NitroControler = true;
        State.zooming = false;
        State.IndexZoom = 0;
        State.noOfbullets = maxBullets;
        State.noOfmissiles = maxMissiles;
        fovTemp = GetComponent<Camera>()?.FieldOfView ?? 60f;
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale != 0f)
        {
            mtime += Time.DeltaTime;
            timeGame = (int)mtime;
            if (finalTime != null && timeGame != _shownTimeGame)
            {
                _shownTimeGame = timeGame;
                finalTime.Text = _recordedTexts[timeGame];
            }
        }

        // A full-screen advertisement that is up owns the back key.
        if (DesktopKeys()) return;
        if (World.Input.BackWentDown && !World.Input.BlockedByModal)
        {
            PlayOnce(buttonSound);
            if (!startmission.Of(World).again)
            {
                TimeController.Of(World).isGamePaused = true;
                btn_Paused?.SetActive(false);
                Dia_Paused(true);
                Time.TimeScale = 0f;
                startmission.Of(World).again = true;
                GameControls?.SetActive(false);
            }
        }
    }

    // ---- desktop keys and focus ----

    private bool _pauseWhenPossible;

    /// <summary>In play: the HUD is up with its pause button, no panel is, and game time runs.</summary>
    public bool InPlay => Up(btn_Paused) && !PanelUp && !State.isGameOver && Time.TimeScale != 0f
        && !Up(DirectionPanal) && !Up(DialogMission) && !Up(DiagetHealth) && !Up(GetMoreNitros);

    // The pause keys (Esc, P, pad Start and B) open the pause panel in play whatever the back-key lock,
    // and the back keys (Esc, pad B) resume from it; on every other panel Esc and B stay the back key.
    // The device's own back press is not a key here and keeps the lock. True when a key was taken.
    private bool DesktopKeys()
    {
        var input = World.Input;
        // A press that an overlay or a button took (Esc closing an advertisement) is not also a pause.
        if (input.BlockedByModal || World.Ui.KeyClickedButton) return false;
        var controls = Settings.GameSettings.Of(World).Controls;
        if (_pauseWhenPossible && InPlay)
        {
            _pauseWhenPossible = false;
            PauseFromDesktop();
            return true;
        }
        if (InPlay && controls[Settings.ControlBindings.Pause].Input.WentDown(input))
        {
            PauseFromDesktop();
            return true;
        }
        if (Up(paused) && !Up(success) && !Up(failed) && !Up(timesup) && !Up(gameover)
            && controls[Settings.ControlBindings.Back].Input.WentDown(input))
        {
            Btn_Resume();
            return true;
        }
        return false;
    }

    private void PauseFromDesktop()
    {
        var timer = GetComponent<TimeController>();
        if (timer != null) timer.Pasue();
        else
        {
            Dia_Paused(true);
            TimeController.Of(World).isGamePaused = true;
            Time.TimeScale = 0f;
        }
    }

    // Leaving the window in play opens the pause panel (at once, or when a transformation gives the HUD back).
    protected override void OnAppPause(bool paused)
    {
        if (!paused)
        {
            _pauseWhenPossible = false;
            return;
        }
        if (!Settings.GameSettings.Of(World).PauseOnFocusLoss || PanelUp || State.isGameOver) return;
        if (InPlay) PauseFromDesktop();
        else _pauseWhenPossible = true;
    }

    /// <summary>True while the pause panel or an outcome panel (success, failed, time up, game over) is up.</summary>
    public bool PanelUp => Up(paused) || Up(success) || Up(failed) || Up(timesup) || Up(gameover);

    private static bool Up(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    // ---- HUD ----

    public void ClearUI()
    {
        GameControls?.SetActive(false);
        btn_Paused?.SetActive(false);
        timebg?.SetActive(false);
        vehiclecanvas?.SetActive(false);
    }

    public void ShowUI()
    {
        btn_Paused?.SetActive(true);
        timebg?.SetActive(true);
        GameControls?.SetActive(true);
    }

    // ---- small operations ----

    public void PlayGame()
    {
        DirectionPanal?.SetActive(false);
        DialogMission?.SetActive(true);
    }

    public void ShowAdd() => btn_Paused?.SetActive(false);

    public void timescale() => Time.TimeScale = 0f;

    private void ScheduleTimescale() => Invoke(timescale, 0f);

    public void GameResume()
    {
        PlayOnce(buttonSound);
        GetMoreNitros?.SetActive(false);
        btn_Paused?.SetActive(true);
        DiagetHealth?.SetActive(false);
        timebg?.SetActive(true);
        ShowUI();
        GameControls?.SetActive(true);
        zoomSprite?.SetActive(true);
    }

    public void Nitrocross()
    {
        PlayOnce(buttonSound);
        GetMoreNitros?.SetActive(false);
        State.NitroControler = false;
        GameResume();
    }

    public void cross()
    {
        PlayOnce(buttonSound);
        DiagetHealth?.SetActive(false);
        Dia_Failed();
    }

    public void InnerView() { }

    public void TimeNormilization(float delay) => StartSequence(TimeNormilizationSteps(delay));

    private IEnumerator TimeNormilizationSteps(float delay)
    {
        Log.Debug("Corotuine called");
        Time.TimeScale = 1f;
        yield return new WaitSeconds(delay);
        Log.Debug("Corotuine Ended");
        Time.TimeScale = 1f;
        var camera = GetComponent<Camera>();
        if (camera != null) camera.Enabled = true;
        ShowUI();
    }

    // ---- pause ----

    public void Dia_Paused(bool a)
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        PlayOnce(buttonSound);
        startmission.Of(World).again = true;
        timebg?.SetActive(false);
        paused?.SetActive(a);
        vehiclecanvas?.SetActive(a);
        if (a)
        {
            ClearUI();
            CustomAnalytics.Of(World).logLevelStarted("Pause", LevelNo);
            ScheduleTimescale();
        }
    }

    public void Btn_Resume()
    {
        Time.TimeScale = 1f;
        PlayOnce(buttonSound);
        Dia_Paused(false);
        btn_Paused?.SetActive(true);
        TimeController.Of(World).isGamePaused = false;
        startmission.Of(World).again = false;
        ShowUI();
        MissionCamera.Of(World).Get<AudioSource>()?.Play();
        CustomAnalytics.Of(World).logLevelStarted("Btn_Resume", LevelNo);
    }

    // ---- outcomes ----

    public void Dia_Success()
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        var keys = World.Keys;
        int k = GlobalScripts.Of(World).CurrLevelIndex;
        Log.Debug("misionsucess");
        Log.Debug("Tank2" + keys.GetInt("Tank2", 0).ToString(CultureInfo.InvariantCulture));
        Log.Debug("CurrLevelIndex" + k.ToString(CultureInfo.InvariantCulture));
        if (diaCalled) return;

        startmission.Of(World).again = true;
        diaCalled = true;
        State.isGameOver = true;
        ClearUI();
        TimeController.Of(World).isGamePaused = true;

        PlayOnce(lvlComplete);
        success?.SetActive(true);
        ShowAdd();
        CustomAnalytics.Of(World).logLevelCompleted("Success", LevelNo);

        MissionProgress.ApplySuccess(k, keys, Log);
        Succeeded?.Invoke();

        timebg?.SetActive(false);
        btn_Paused?.SetActive(false);
        GameControls?.SetActive(false);
        Log.Debug(keys.GetInt("Cash", 0).ToString(CultureInfo.InvariantCulture));
        ScheduleTimescale();
    }

    public void Dia_Failed()
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        Log.Debug("misionfail");
        if (diaCalled) return;

        diaCalled = true;
        State.isGameOver = true;
        TimeController.Of(World).isGamePaused = true;

        PlayOnce(lvlfail);
        timebg?.SetActive(false);
        GameControls?.SetActive(false);
        failed?.SetActive(true);
        ShowAdd();
        CustomAnalytics.Of(World).logLevelFailed("Fail", LevelNo);

        startmission.Of(World).again = true;
        btn_Paused?.SetActive(false);
        timebg?.SetActive(false);
        ScheduleTimescale();
    }

    public void Dia_TimesUp()
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        StopAllSequences();
        startmission.Of(World).again = true;

        PlayOnce(lvlfail);
        TimeController.Of(World).isGamePaused = true;
        ScheduleTimescale();

        timesup?.SetActive(true);
        GameControls?.SetActive(false);
        timebg?.SetActive(false);
        btn_Paused?.SetActive(false);
        ClearUI();
        CustomAnalytics.Of(World).logLevelFailed("Fail", LevelNo);
    }

    public void Dia_GameOver()
    {
        startmission.Of(World).again = true;
        TimeController.Of(World).isGamePaused = true;
        gameover?.SetActive(true);
        ShowAdd();
        ClearUI();
    }

    // ---- leaving ----

    public void Btn_Main()
    {
        var ads = PlexoAds.Instance(World);
        if (ads != null) ads.show_MainMenu_Ad = true;
        else Log.Error("Btn_Main: no ads facade in the scene");
        PlayOnce(buttonSound);
        World.Scenes.Load(1);
        CustomAnalytics.Of(World).logLevelStarted("Btn_Main", LevelNo);
    }

    public void Btn_Restart()
    {
        PlayOnce(buttonSound);
        Time.TimeScale = 1f;
        World.Scenes.Load(World.Scenes.ActiveIndex);
        CustomAnalytics.Of(World).logLevelStarted("Btn_Restart", LevelNo);
    }

    public void Btn_Next()
    {
        PlayOnce(buttonSound);
        GlobalScripts.Of(World).CurrLevelIndex += 1;
        if (GlobalScripts.Of(World).CurrLevelIndex >= 9) GlobalScripts.Of(World).CurrLevelIndex = 0;
        World.Scenes.Load(World.Scenes.ActiveIndex);
        CustomAnalytics.Of(World).logLevelStarted("Btn_Next", LevelNo);
    }
}
