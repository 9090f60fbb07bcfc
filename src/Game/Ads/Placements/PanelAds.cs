using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>A panel that brings a banner and a full-screen advertisement, and another banner when it goes.</summary>
public sealed class PanelAds : Component
{
    public int PanelAdsIndex;
    public int SmartBannerIndex;

    protected override void OnShown()
    {
        var ads = PlexoAds.Instance(World)!;
        ads.ShowSmartBanner(PanelAdsIndex);
        ads.ShowInterstitial(PanelAdsIndex);
    }

    protected override void OnHidden() => PlexoAds.Instance(World)!.ShowSmartBanner(SmartBannerIndex);
}
