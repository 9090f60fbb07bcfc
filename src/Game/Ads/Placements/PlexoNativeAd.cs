using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Hosts a native advertisement inside its own object while shown.</summary>
public sealed class PlexoNativeAd : Component
{
    public int sceneIndex;

    protected override void OnShown() => PlexoAds.Instance(World)?.ShowNativeAd(SceneObject, sceneIndex);

    protected override void OnHidden() => PlexoAds.Instance(World)?.HideNativeAd(sceneIndex);
}
