/*
 * Hides the banner while its object is shown and asks for it again, with this sceneIndex, once
 * hidden.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace Shiftbot.Game.Menus;

public sealed class PrivacyPolicyAd : Component
{
    public int sceneIndex;

    protected override void OnShown()
    {
        // Zero counts as not set; it is only logged, and the banner is still hidden.
        if (sceneIndex == 0) Log.Error("Add Scene Index in PrivacyPolicyAd");
        Facade("hide the banner")?.HideBanner();
    }

    protected override void OnHidden() => Facade("show the banner")?.ShowSmartBanner(sceneIndex);

    private PlexoAds? Facade(string what)
    {
        var ads = PlexoAds.Instance(World);
        if (ads == null) Log.Error($"PrivacyPolicyAd: no ads facade to {what}");
        return ads;
    }
}
