using System.Globalization;
using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>Mission countdown: a time limit per mission index, shown as mm:ss, ending in the time-up dialog.</summary>
public sealed class TimeController : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        /// <summary>The time-up dialog has been raised for this mission.</summary>
        public bool isTimeOver;

        /// <summary>Countdown freeze flag, shared by the in-level components.</summary>
        public bool isGamePaused;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public UiText? timeTM;
    public List<int> timeToCompleteLevels = new(MissionTable.TimeLimitTable);
    public float timeToCompleteLevel;
    public SceneObject? buttonPaused;
    public SceneObject? GameControls;
    public SceneObject? zoomSprite;

    private readonly NumberTexts _clockTexts = new(MissionTable.ClockText);

    private bool _setUp;

    /// <summary>
    /// The intro enables the timer and shows its label in the same frame, before the set-up runs:
    /// the label shows the mission's full limit from that moment, never the placeholder.
    /// </summary>
    protected override void OnCreated() => MissionCamera.Of(World).Use(SceneObject);

    protected override void OnShown()
    {
        if (!_setUp) Show(timeToCompleteLevels[Math.Clamp(GlobalScripts.Of(World).CurrLevelIndex, 0, timeToCompleteLevels.Count - 1)]);
    }

    protected override void OnStart()
    {
        _setUp = true;
        var music = GetComponent<AudioSource>();
        if (music != null) music.Loop = true;
        int index = GlobalScripts.Of(World).CurrLevelIndex;
        if (index < 0 || index >= timeToCompleteLevels.Count)
        {
            int clamped = Math.Clamp(index, 0, timeToCompleteLevels.Count - 1);
            Log.Error($"TimeController: no time limit for mission index {index}; using the limit of index {clamped}");
            index = clamped;
        }
        timeToCompleteLevel = timeToCompleteLevels[index];
        _clockTexts.Warm((int)MathF.Ceiling(MathF.Max(timeToCompleteLevel, 0f)));
        State.isTimeOver = false;
        State.isGamePaused = false;
    }

    protected override void OnUpdate()
    {
        float t = timeToCompleteLevel;

        if (t >= 0f && !State.isGamePaused)
        {
            timeToCompleteLevel = t - Time.DeltaTime;
        }
        if (timeToCompleteLevel < 0f && !State.isTimeOver)
        {
            MissionCamera.Of(World).Get<GameDialogs_220_update>()?.Dia_TimesUp();
            State.isTimeOver = true;
        }

        Show(t);
    }

    /// <summary>Writes the display of a remaining time: whole minutes and seconds, as mm:ss.</summary>
    private void Show(float t)
    {
        int seconds = (int)t % 60;
        int minutes = (int)MathF.Abs(t / 60f);
        if (timeTM != null) timeTM.Text = _clockTexts[minutes * 60 + seconds];
    }

    public void Pasue()
    {
        GetComponent<GameDialogs_220_update>()?.Dia_Paused(true);
        State.isGamePaused = true;
        buttonPaused?.SetActive(false);
        GameControls?.SetActive(false);
        MissionCamera.Of(World).Get<GameDialogs_220_update>()?.ClearUI();
        zoomSprite?.SetActive(false);
        Time.TimeScale = 0f;
    }
}
