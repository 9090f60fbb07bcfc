using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace Shiftbot.Game.Menus;

/// <summary>Hands its button's clicks to the ads facade's more-apps link.</summary>
public sealed class MoreGames : Component
{
    public UiButton? MoreAppsButton;

    protected override void OnStart()
    {
        MoreAppsButton = GetComponent<UiButton>();
        var ads = PlexoAds.Instance(World);
        if (MoreAppsButton != null && ads != null) MoreAppsButton.AddListener(ads.MoreApps);
    }
}
