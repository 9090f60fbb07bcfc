using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Banner for the time a loading panel is up.</summary>
public sealed class LoadingAd : Component
{
    public int sceneIndex;

    protected override void OnShown() => PlexoAds.Instance(World)!.ShowSmartBanner(sceneIndex);

    protected override void OnHidden() => PlexoAds.Instance(World)!.HideBanner();

    protected override void OnDestroyed() => PlexoAds.Instance(World)!.HideBanner();
}
