using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Notes when the app goes to the background and logs the time away when it returns.</summary>
public sealed class AppPaused : Component
{
    public bool isPaused;
    public int hour;
    public int mint;
    public int seconds;

    public static bool FirstTime;

    /// <summary>The wall clock (tests replace it).</summary>
    public static Func<DateTime> Clock = () => DateTime.Now;

    public static void ResetStatics()
    {
        FirstTime = false;
        Clock = () => DateTime.Now;
    }

    protected override void OnCreated() => World.SurviveSceneLoads(SceneObject);

    protected override void OnAppPause(bool paused)
    {
        int stored = World.Keys.GetInt("FirstTime");
        if (stored == 1) FirstTime = false;
        else if (stored == 0)
        {
            FirstTime = true;
            if (!paused) World.Keys.SetInt("FirstTime", 1);
        }
        var now = Clock();
        if (paused || FirstTime)
        {
            hour = now.Hour;
            mint = now.Minute;
            seconds = now.Second;
        }
        else
        {
            hour = now.Hour - hour;
            mint = now.Minute - mint;
            seconds = now.Second - seconds;
            if (seconds < 0) seconds = now.Second;
            Log.Debug("resume: " + hour + ":" + mint + ":" + seconds);
        }
        isPaused = paused;
    }

    protected override void OnAppQuit() => World.Keys.SetInt("FirstTime", 0);
}
