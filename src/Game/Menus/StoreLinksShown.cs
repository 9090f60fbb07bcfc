using Shiftbot.Engine;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Menus;

/// <summary>
/// Hides "Rate us" and "More apps" while the app settings name no web page for them: on the desktop
/// there is no store to open instead. It runs after the menu, which shows the buttons again when the
/// exit dialog closes. The start-up reads the app settings before the menu comes.
/// </summary>
public sealed class StoreLinksShown : Component
{
    public SceneObject? rateUs;
    public SceneObject? moreApps;

    protected override void OnLateUpdate()
    {
        if (AGameUtils.Of(World).RATE_US_ADDRESS.Length == 0) rateUs?.SetActive(false);
        if (AGameUtils.Of(World).MORE_APPS_ADDRESS.Length == 0) moreApps?.SetActive(false);
    }
}
