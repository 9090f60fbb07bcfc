/*
 * Shows a banner on start and asks for a rewarded video when the ads service reports a native
 * bridge. The remaining ad methods pass a scene index to the ads facade and do nothing when it
 * yields no instance.
 */
using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Game.Ads;

/// <summary>Diagnostic panel that drives the ads facade from buttons.</summary>
public sealed class TestAdsScript : Component
{
    public int SceneIndex;
    public int BigSceneIndex;
    public SceneObject? LoadingAd;

    protected override void OnStart()
    {
        Banner();
        try
        {
            var ads = World.Services.Ads;
            if (ads != null && ads.HasNativeBridge) ads.LoadRewardedVideo(SceneIndex);
        }
        catch (Exception ex) { Log.Error(ex.Message); }
    }

    public void Banner() => PlexoAds.Instance(World)?.ShowSmartBanner(SceneIndex);
    public void BigBanner() => PlexoAds.Instance(World)?.ShowSmartBanner(BigSceneIndex);
    public void HideBanner() => PlexoAds.Instance(World)?.HideBanner();
    public void ShowInterstitial() => PlexoAds.Instance(World)?.ShowInterstitial(SceneIndex);
    public void RewardedVideo() => PlexoAds.Instance(World)?.ShowRewardedVideo(SceneIndex);

    public void Reload()
    {
        LoadingAd?.SetActive(true);
        StartSequence(ReloadAfterWait());
    }

    /// <summary>
    /// Waits five seconds, leaving LoadingAd on view, then loads scene 1; SceneIndex only feeds the
    /// ad calls.
    /// </summary>
    private IEnumerator ReloadAfterWait()
    {
        yield return new WaitSeconds(5f);
        World.Scenes.Load(1);
    }
}
