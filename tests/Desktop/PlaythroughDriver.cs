using Shiftbot.Engine;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Host;
using Shiftbot.Game.Mission;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// Plays the real game headless the way a player does: the world the hosts create on a data folder,
/// 1/60 s frames, and clicks on the buttons the scenes put on screen, found by path. A full-screen
/// advertisement in the way is closed first, as a player would have to.
/// </summary>
public sealed class PlaythroughDriver : IDisposable
{
    public const float Step = 1f / 60f;

    public PlaythroughDriver(string dataDir)
    {
        DataDir = dataDir;
        World = GameHost.Create((new DesktopOptions { Headless = true, DataDir = dataDir, NoServer = true }).HostOptions());
    }

    private bool _closed;

    public World World { get; }
    public string DataDir { get; }

    public int Scene => World.Scenes.ActiveIndex;
    public float TimeScale => World.Time.TimeScale;

    /// <summary>The app-analytics events so far, oldest first.</summary>
    public IReadOnlyList<string> Events => ((IRecordedEvents)World.Services.AppAnalytics!).RecordedEvents;

    public int Key(string name) => World.Keys.GetInt(name, 0);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Step);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of frames.</summary>
    public void Until(Func<bool> done, float maxSeconds, string what)
    {
        int limit = (int)(maxSeconds * 60f);
        for (int i = 0; i < limit; i++)
        {
            if (done()) return;
            World.Step(Step);
        }
        if (!done()) throw new Xunit.Sdk.XunitException($"{what}: not after {maxSeconds} s (scene {Scene} '{World.Scenes.ActiveName}')");
    }

    /// <summary>
    /// Steps frames until something the game loads off the main thread (a packaged image) is in,
    /// giving the loader a moment of real time between frames, as the window's frame cap does.
    /// </summary>
    public void UntilLoaded(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new Xunit.Sdk.XunitException($"{what}: not loaded after 20 s");
            World.Step(Step);
            Thread.Sleep(2);
        }
    }

    /// <summary>Shown on screen: the object at that name or path is active.</summary>
    public bool Shows(string path) => World.Find(path) != null;

    public UiButton Button(string path)
    {
        var obj = World.Find(path) ?? throw new Xunit.Sdk.XunitException($"no button '{path}' on screen in scene {Scene} '{World.Scenes.ActiveName}'");
        return obj.Get<UiButton>() ?? throw new Xunit.Sdk.XunitException($"'{path}' is not a button");
    }

    public bool Interactable(string path) => Button(path).Interactable;

    /// <summary>Clicks a button on screen and lets one frame pass.</summary>
    public void Click(string path)
    {
        if (!UnderAdvertisement(Button(path).SceneObject)) CloseAdvertisement();
        var button = Button(path);
        if (!button.Click()) throw new Xunit.Sdk.XunitException($"button '{path}' did not take the click (interactable {button.Interactable})");
        Frames(1);
    }

    private bool UnderAdvertisement(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == World.Ui.Modal) return true;
        return false;
    }

    /// <summary>Closes a full-screen advertisement that is up, through its close button.</summary>
    public void CloseAdvertisement()
    {
        var modal = World.Ui.Modal;
        if (modal == null || !modal.ActiveInHierarchy) return;
        var close = modal.FindDescendant("Close")?.Get<UiButton>();
        Until(() => close?.IsActiveAndEnabled == true, 10f, "the advertisement's close button");
        close!.Click();
        Frames(2);
    }

    /// <summary>A key held for one frame and released in the next.</summary>
    public void Tap(Key key)
    {
        World.Input.InjectKey(key, true);
        Frames(1);
        World.Input.InjectKey(key, false);
        Frames(1);
    }

    // ---------------- the game's own screens ----------------

    public const string MissionUi = "Mission UI";

    public TimeController Timer => World.FindWithTag("MainCamera")!.Get<TimeController>()!;
    public RoboTransformControler Controller => World.FindWithTag("controls")!.Get<RoboTransformControler>()!;

    /// <summary>Consent on a first start: tick, OK; the splash then runs its 8 seconds into the main menu.</summary>
    public void GiveConsent()
    {
        UntilLoaded(() => Shows("ConsentCanvas/ConsentPage"), "the consent page");
        Click("ConsentCanvas/ConsentPage/TickButton");
        Click("ConsentCanvas/ConsentTicked/OkButton");
    }

    /// <summary>Main menu → Play → the mode's card → the mission selection screen.</summary>
    public void OpenMode(int mode)
    {
        if (Scene != 1) throw new Xunit.Sdk.XunitException($"expected the main menu, in scene {Scene}");
        Click("MenuCanvas/Buttons/Play");
        Click("ModeCanvas/Mode" + mode);
    }

    /// <summary>
    /// Presses a mission card and waits out the loading panel; in the harbour city, which opens on
    /// its mission dialog, presses Start. True when there was a mission dialog to start from.
    /// </summary>
    public bool StartMission(int card)
    {
        int selection = Scene;
        Click("MissionCanvas/Mission" + card);
        if (!Shows("MissionCanvas/Loading")) throw new Xunit.Sdk.XunitException("the loading panel did not show");
        Seconds(MissionLoadingSeconds - 0.1f);
        if (Scene != selection) throw new Xunit.Sdk.XunitException("the city came before the loading was over");
        Until(() => World.Scenes.ActiveName.StartsWith("The City", StringComparison.Ordinal), 0.2f, "the city scene");
        Frames(1);
        bool dialog = Shows(MissionUi + "/DialogMission/Buttons/btn_Start");
        if (dialog) Click(MissionUi + "/DialogMission/Buttons/btn_Start");
        Frames(1);
        return dialog;
    }

    public const float MissionLoadingSeconds = 10f;

    /// <summary>Destroys active traffic cars through the hit handler on the "controls" object, as a rocket's contact does.</summary>
    public void DestroyTrafficCars(int count)
    {
        var hits = World.FindWithTag("controls")!.Get<RocketColisionChecker>()!;
        var cars = World.FindAllWithTag("TrafficCar");
        if (cars.Count < count) throw new Xunit.Sdk.XunitException($"only {cars.Count} traffic cars about for {count} hits");
        for (int i = 0; i < count; i++) hits.show_damgaecar(cars[i]);
    }

    /// <summary>One rocket from the fire button on the HUD.</summary>
    public void Fire() => Click("HUD/GameControls/RocketFire");

    /// <summary>Lines in the log file so far (a mark for <see cref="Faults"/>).</summary>
    public int LogLines() => ReadLog().Count;

    /// <summary>
    /// Error lines of the log file from line <paramref name="from"/> on that report a failure: an
    /// exception the engine caught, or a step that failed. (The ad SDK writes its progress at error
    /// level; those lines are no failures.)
    /// </summary>
    public List<string> Faults(int from = 0)
    {
        var lines = ReadLog();
        var faults = new List<string>();
        for (int i = from; i < lines.Count; i++)
        {
            string line = lines[i];
            if (!line.Contains("[error] ", StringComparison.Ordinal)) continue;
            if (line.Contains("Exception", StringComparison.Ordinal) || line.Contains("failed", StringComparison.OrdinalIgnoreCase))
                faults.Add(line);
        }
        return faults;
    }

    private List<string> ReadLog()
    {
        using var stream = new FileStream(Path.Combine(DataDir, GameHost.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>The stored keys as the store holds them now.</summary>
    public Dictionary<string, object> StoredKeys() => World.Keys.All().ToDictionary(k => k.Key, k => k.Value);

    /// <summary>Tells the game it quits, as the hosts do at the end of a run, and closes the world.</summary>
    public void Quit()
    {
        if (_closed) return;
        World.SendAppQuit();
        Dispose();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        World.Dispose();
    }
}
