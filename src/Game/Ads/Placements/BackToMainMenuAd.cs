using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Main menu: a full-screen advertisement on coming back from a mission, never on the first showing.</summary>
public sealed class BackToMainMenuAd : Component
{
    /// <summary>The state the instances of this component share in one world, kept across scene loads.</summary>
    public sealed class Shared
    {
        public bool isBack;
    }

    /// <summary>The shared state of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);

    public int sceneIndex;

    protected override void OnShown()
    {
        var ads = PlexoAds.Instance(World)!;
        if (State.isBack && ads.show_MainMenu_Ad) ads.ShowInterstitial(sceneIndex);
        ads.show_MainMenu_Ad = false;
        ads.ShowSmartBanner(sceneIndex);
        State.isBack = true;
    }
}
