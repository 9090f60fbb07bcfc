/*
 * Holds the handlers of the main menu and its exit dialog. Each button handler plays the click
 * first, then acts, and all but Continue also log an analytics event. Exit and ButtonNo are a pair
 * that swaps the dialog with the menu objects, and MainMenuEscape calls them too. The object
 * fields are filled by MainMenuScene and may be null, in which case they are skipped.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

/// <summary>The main menu: play, continue, rate, more apps and the exit dialog.</summary>
public sealed class MainMenu_220new : Component
{
    public AudioClip? buttonSound;
    public SceneObject? dialogexit;
    public SceneObject? play;
    public SceneObject? feedback;
    public SceneObject? exitbt;
    public SceneObject? playerobj1;

    protected override void OnStart() => Time.TimeScale = 1f;

    public void Play()
    {
        Click();
        if (PlexoAds.Instance(World) is { } ads) ads.SelectionSceneAds = true;
        // The target is relative to the build order: from the main menu at index 1 this loads
        // index 2, so moving scenes in the build list changes where Play and Continue lead.
        World.Scenes.Load(World.Scenes.ActiveIndex + 1);
        CustomAnalytics.Of(World).logLevelStarted("OnPlay", "MainMenu");
    }

    public void Continue()
    {
        Click();
        World.Scenes.Load(World.Scenes.ActiveIndex + 1);
    }

    public void FeedBack()
    {
        Click();
        // Without an ads instance nothing opens, but the click and the analytics event still
        // happen.
        PlexoAds.Instance(World)?.RateUs();
        CustomAnalytics.Of(World).logLevelStarted("MainMenu", "RateUS");
    }

    public void moreapps()
    {
        Click();
        PlexoAds.Instance(World)?.MoreApps();
        CustomAnalytics.Of(World).logLevelStarted("MainMenu", "More");
    }

    public void Exit()
    {
        Click();
        if (PlexoAds.Instance(World) is { } ads) ads.SelectionSceneAds = true;
        dialogexit?.SetActive(true);
        SetMenuShown(false);
        CustomAnalytics.Of(World).logLevelStarted("OnExit", "MainMenu");
    }

    public void ButtonYes()
    {
        Click();
        World.Quit();
        CustomAnalytics.Of(World).logLevelStarted("OnExit", "Yes");
    }

    public void ButtonNo()
    {
        Click();
        dialogexit?.SetActive(false);
        SetMenuShown(true);
        CustomAnalytics.Of(World).logLevelStarted("OnExit", "No");
    }

    public void adload()
    {
        if (PlexoAds.Instance(World) is { } ads) ads.SelectionSceneAds = true;
    }

    private void SetMenuShown(bool shown)
    {
        // Covers only part of the column; HidesWhileShown on the dialog handles Continue, More
        // apps and the settings button, so a new menu button needs adding to one of the two.
        play?.SetActive(shown);
        feedback?.SetActive(shown);
        exitbt?.SetActive(shown);
        playerobj1?.SetActive(shown);
    }

    private void Click() => MenuClick.Play(this, buttonSound);
}
