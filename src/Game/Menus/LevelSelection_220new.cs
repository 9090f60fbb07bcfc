using Shiftbot.Engine;
using Shiftbot.Game.Services;
namespace Shiftbot.Game.Menus;

/// <summary>The mode selection screen: opens the mission selection of the chosen mode.</summary>
public sealed class LevelSelection_220new : Component
{
    public AudioClip? buttonSound;
    public SceneObject? loading;
    public List<SceneObject> levelsContent = new();
    public int levelOpen;

    public static string levelLoaded = "";

    public static void ResetStatics() => levelLoaded = "";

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
            if (World.Platform.IsPhone) World.Scenes.Load(World.Scenes.ActiveIndex - 1);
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
        levelLoaded = sceneName;
        World.Scenes.Load(sceneName);
        CustomAnalytics.Of(World).logLevelStarted("ModSelection", World.Keys.GetInt("levelLoaded").ToString());
    }

    public void OnLoading() => loading?.SetActive(true);

    private void Click() => MenuClick.Play(this, buttonSound);
}
