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
    public static bool isGameOver;
    public static bool NitroControler = true;
    public static bool zooming;
    public static int IndexZoom;
    public static int noOfbullets;
    public static int noOfmissiles;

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
    private static readonly NumberTexts RecordedTexts = new(n => "Time recorded: " + n.ToString(CultureInfo.InvariantCulture) + " Sec");

    public static void ResetStatics()
    {
        isGameOver = false;
        NitroControler = true;
        zooming = false;
        IndexZoom = 0;
        noOfbullets = 0;
        noOfmissiles = 0;
    }

    private static string LevelNo => GlobalScripts.CurrLevelIndex.ToString(CultureInfo.InvariantCulture);

    private AudioSource? Sound => GetComponent<AudioSource>();

    private void PlayOnce(AudioClip? clip) => Sound?.PlayOneShot(clip);

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        isGameOver = false;
        // the recorded time counts up through the whole mission: its texts are made now, not at its 256th second
        RecordedTexts.Warm(MissionTable.TimeLimit(GlobalScripts.CurrLevelIndex) ?? 0);
        diaCalled = false;
        NitroControler = true;
        zooming = false;
        IndexZoom = 0;
        noOfbullets = maxBullets;
        noOfmissiles = maxMissiles;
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
                finalTime.Text = RecordedTexts[timeGame];
            }
        }

        // A full-screen advertisement that is up owns the back key.
        if (World.Input.BackWentDown && !World.Input.BlockedByModal)
        {
            PlayOnce(buttonSound);
            if (!startmission.again)
            {
                TimeController.isGamePaused = true;
                btn_Paused?.SetActive(false);
                Dia_Paused(true);
                Time.TimeScale = 0f;
                startmission.again = true;
                GameControls?.SetActive(false);
            }
        }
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
        NitroControler = false;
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
        startmission.again = true;
        timebg?.SetActive(false);
        paused?.SetActive(a);
        vehiclecanvas?.SetActive(a);
        if (a)
        {
            ClearUI();
            CustomAnalytics.logLevelStarted("Pause", LevelNo);
            ScheduleTimescale();
        }
    }

    public void Btn_Resume()
    {
        Time.TimeScale = 1f;
        PlayOnce(buttonSound);
        Dia_Paused(false);
        btn_Paused?.SetActive(true);
        TimeController.isGamePaused = false;
        startmission.again = false;
        ShowUI();
        World.FindWithTag("MainCamera")?.Get<AudioSource>()?.Play();
        CustomAnalytics.logLevelStarted("Btn_Resume", LevelNo);
    }

    // ---- outcomes ----

    public void Dia_Success()
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        var keys = World.Keys;
        int k = GlobalScripts.CurrLevelIndex;
        Log.Debug("misionsucess");
        Log.Debug("Tank2" + keys.GetInt("Tank2", 0).ToString(CultureInfo.InvariantCulture));
        Log.Debug("CurrLevelIndex" + k.ToString(CultureInfo.InvariantCulture));
        if (diaCalled) return;

        startmission.again = true;
        diaCalled = true;
        isGameOver = true;
        ClearUI();
        TimeController.isGamePaused = true;

        PlayOnce(lvlComplete);
        success?.SetActive(true);
        ShowAdd();
        CustomAnalytics.logLevelCompleted("Success", LevelNo);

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
        isGameOver = true;
        TimeController.isGamePaused = true;

        PlayOnce(lvlfail);
        timebg?.SetActive(false);
        GameControls?.SetActive(false);
        failed?.SetActive(true);
        ShowAdd();
        CustomAnalytics.logLevelFailed("Fail", LevelNo);

        startmission.again = true;
        btn_Paused?.SetActive(false);
        timebg?.SetActive(false);
        ScheduleTimescale();
    }

    public void Dia_TimesUp()
    {
        vehiclecanvas?.SetActive(false);
        GameControls?.SetActive(false);
        StopAllSequences();
        startmission.again = true;

        PlayOnce(lvlfail);
        TimeController.isGamePaused = true;
        ScheduleTimescale();

        timesup?.SetActive(true);
        GameControls?.SetActive(false);
        timebg?.SetActive(false);
        btn_Paused?.SetActive(false);
        ClearUI();
        CustomAnalytics.logLevelFailed("Fail", LevelNo);
    }

    public void Dia_GameOver()
    {
        startmission.again = true;
        TimeController.isGamePaused = true;
        gameover?.SetActive(true);
        ShowAdd();
        ClearUI();
    }

    // ---- leaving ----

    public void Btn_Main()
    {
        var ads = PlexoAds.Instance;
        if (ads != null) ads.show_MainMenu_Ad = true;
        else Log.Error("Btn_Main: no ads facade in the scene");
        PlayOnce(buttonSound);
        World.Scenes.Load(1);
        CustomAnalytics.logLevelStarted("Btn_Main", LevelNo);
    }

    public void Btn_Restart()
    {
        PlayOnce(buttonSound);
        Time.TimeScale = 1f;
        World.Scenes.Load(World.Scenes.ActiveIndex);
        CustomAnalytics.logLevelStarted("Btn_Restart", LevelNo);
    }

    public void Btn_Next()
    {
        PlayOnce(buttonSound);
        GlobalScripts.CurrLevelIndex += 1;
        if (GlobalScripts.CurrLevelIndex >= 9) GlobalScripts.CurrLevelIndex = 0;
        World.Scenes.Load(World.Scenes.ActiveIndex);
        CustomAnalytics.logLevelStarted("Btn_Next", LevelNo);
    }
}
