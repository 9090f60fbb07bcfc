/*
 * Gives components such as PlexoIconAd one static access point for ad calls, which take the
 * hosting object, a scene index or both where needed.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Facades;

/// <summary>The one door to the ad-mediation service. (API stub: the facade fills the behaviour.)</summary>
public sealed class PlexoAds : Component
{
    private static PlexoAds? _instance;

    public bool show_MainMenu_Ad;
    public bool SelectionSceneAds;
    public bool userConsent;

    /// <summary>
    /// Can be null, so callers use the null-conditional operator.
    /// </summary>
    public static PlexoAds? Instance => _instance;

    public void HideBanner() { }
    public void ShowSmartBanner(int Scene_Index) { }
    public void ShowInterstitial(int Scene_Index) { }
    public void ShowNativeAd(SceneObject nativePanel, int Scene_Index) { }
    public void HideNativeAd(int Scene_Index) { }
    public void ShowAdIcon(SceneObject adIcon, int Scene_Index) { }
    public void HideAdIcon(SceneObject adIcon, int Scene_Index) { }
    public void RateUs() { }
    public void MoreApps() { }

    /// <summary>
    /// Drops only the static reference; the public flags belong to the instance and keep their
    /// values.
    /// </summary>
    public static void ResetStatics() => _instance = null;
}
