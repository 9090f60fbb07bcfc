using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace Shiftbot.Game.Menus;

/// <summary>Hands its button's clicks to the ads facade's rate-this-app link.</summary>
public sealed class RateUS : Component
{
    public UiButton? RateUSButton;

    protected override void OnStart()
    {
        RateUSButton = GetComponent<UiButton>();
        var ads = PlexoAds.Instance(World);
        if (RateUSButton != null && ads != null) RateUSButton.AddListener(ads.RateUs);
    }
}
