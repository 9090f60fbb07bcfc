using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Shows the banner of its index when its object is shown.</summary>
public sealed class ShowSmartBanner : Component
{
    public int sceneIndex;

    protected override void OnShown() => PlexoAds.Instance(World)!.ShowSmartBanner(sceneIndex);
}
