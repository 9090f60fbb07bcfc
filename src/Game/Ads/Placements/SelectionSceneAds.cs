using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Selection screens: the full-screen advertisement the main menu asked for, then the banner.</summary>
public sealed class SelectionSceneAds : Component
{
    public int sceneIndex;

    protected override void OnShown()
    {
        var ads = PlexoAds.Instance(World)!;
        if (ads.SelectionSceneAds) ads.ShowInterstitial(sceneIndex);
        ads.SelectionSceneAds = false;
        ads.ShowSmartBanner(sceneIndex);
    }
}
