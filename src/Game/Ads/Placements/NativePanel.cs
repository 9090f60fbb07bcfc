using System.Collections;
using System.Globalization;
using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>A native advertisement panel whose close button appears after 5 seconds.</summary>
public sealed class NativePanel : Component
{
    public SceneObject? Cross;

    protected override void OnShown() => StartSequence(ShowCross());

    protected override void OnHidden() => Cross?.SetActive(false);

    private IEnumerator ShowCross()
    {
        yield return new WaitSeconds(5f);
        Cross?.SetActive(true);
        try
        {
            World.Services.AppAnalytics?.LogEvent("NativeAd_OnScene" + World.Scenes.ActiveIndex.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception)
        {
            // an analytics failure leaves the panel as it is
        }
    }
}
