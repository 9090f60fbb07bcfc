using Shiftbot.Engine;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

/// <summary>
/// What the three mission selection screens share: the stored count of open missions, the unlock
/// loop, the loading panel and the mission buttons, which set the mission index and load the
/// mode's city.
/// </summary>
public abstract class MissionSelectionScreen : Component
{
    public const float LoadDelay = 10f;

    public SceneObject? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public List<SceneObject> levelsContent = new();

    private Action? _waitloading;

    /// <summary>The stored key counting this screen's open missions.</summary>
    protected abstract string OpenKey { get; }

    /// <summary>The first words of the log line written on entry.</summary>
    protected abstract string LogPrefix { get; }

    /// <summary>The city scene the missions of this screen play in.</summary>
    public abstract string CityScene { get; }

    /// <summary>What the device back key does beyond the click.</summary>
    protected abstract void BackKeyAction();

    protected override void OnCreated()
    {
        _waitloading = waitloading;
        Log.Debug(LogPrefix + World.Keys.GetInt(OpenKey));
        levelOpen = UnlockLoop.Clamp(World.Keys, OpenKey, 4, 5);
    }

    protected override void OnUpdate()
    {
        UnlockLoop.Apply(levelsContent, levelOpen);
        if (World.Input.BackWentUp)
        {
            Click();
            BackKeyAction();
        }
    }

    public virtual void OnBtnBack()
    {
        Click();
        World.Scenes.Load(World.Scenes.ActiveIndex - 1);
        CustomAnalytics.Of(World).logLevelStarted("levelBackBtn", "levelSelection");
    }

    public void OnLoading() => loading?.SetActive(true);

    public void waitloading() => World.Scenes.Load(CityScene);

    /// <summary>A mission button: click, loading panel, index, optional analytics, the city after the delay.</summary>
    protected void ChooseMission(int index, bool report)
    {
        Click();
        OnLoading();
        GlobalScripts.Of(World).CurrLevelIndex = index;
        if (report) CustomAnalytics.Of(World).logLevelStarted("LevelSelection", index.ToString());
        Invoke(_waitloading!, LoadDelay);
    }

    protected void Click() => MenuClick.Play(this, buttonSound);
}
