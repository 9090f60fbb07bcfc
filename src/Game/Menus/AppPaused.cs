using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>Notes when the app goes to the background and logs the time away when it returns.</summary>
public sealed class AppPaused : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public bool FirstTime;

        /// <summary>The wall clock (tests replace it).</summary>
        public Func<DateTime> Clock = () => DateTime.Now;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public bool isPaused;
    public int hour;
    public int mint;
    public int seconds;

    protected override void OnCreated() => World.SurviveSceneLoads(SceneObject);

    protected override void OnAppPause(bool paused)
    {
        int stored = World.Keys.GetInt("FirstTime");
        if (stored == 1) State.FirstTime = false;
        else if (stored == 0)
        {
            State.FirstTime = true;
            if (!paused) World.Keys.SetInt("FirstTime", 1);
        }
        var now = State.Clock();
        if (paused || State.FirstTime)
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
