using Shiftbot.Engine;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

/// <summary>The mode selection screen: opens the mission selection of the chosen mode.</summary>
public sealed class LevelSelection_220new : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public string levelLoaded = "";
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public AudioClip? buttonSound;
    public SceneObject? loading;
    public List<SceneObject> levelsContent = new();
    public int levelOpen;

    protected override void OnCreated()
    {
        Log.Debug("Levlssss" + World.Keys.GetInt("LevelOpen"));
        levelOpen = UnlockLoop.Clamp(World.Keys, "LevelOpen", 1, 2);
        Log.Debug(levelOpen.ToString());
    }

    protected override void OnUpdate()
    {
        if (World.Input.BackWentUp)
        {
            Click();
            // On the desktop Esc and pad B go back as the phone's back key does.
            if (World.Platform.IsPhone || World.Input.BackKeyWentUp) World.Scenes.Load(World.Scenes.ActiveIndex - 1);
        }
        UnlockLoop.Apply(levelsContent, levelOpen);
    }

    public void OnBtnBack()
    {
        Click();
        World.Scenes.Load(World.Scenes.ActiveIndex - 1);
    }

    public void ChangeScene(string sceneName)
    {
        Click();
        OnLoading();
        State.levelLoaded = sceneName;
        World.Scenes.Load(sceneName);
        CustomAnalytics.Of(World).logLevelStarted("ModSelection", World.Keys.GetInt("levelLoaded").ToString());
    }

    public void OnLoading() => loading?.SetActive(true);

    private void Click() => MenuClick.Play(this, buttonSound);
}
