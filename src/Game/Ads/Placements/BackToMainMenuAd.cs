using Shiftbot.Engine;
using Shiftbot.Game.Ads;
namespace PlexoAdSdk;

/// <summary>Main menu: a full-screen advertisement on coming back from a mission, never on the first showing.</summary>
public sealed class BackToMainMenuAd : Component
{
    public static bool isBack;

    public int sceneIndex;

    public static void ResetStatics() => isBack = false;

    protected override void OnShown()
    {
        var ads = PlexoAds.Instance(World)!;
        if (isBack && ads.show_MainMenu_Ad) ads.ShowInterstitial(sceneIndex);
        ads.show_MainMenu_Ad = false;
        ads.ShowSmartBanner(sceneIndex);
        isBack = true;
    }
}
