/*
 * Asks the ad facade for an icon when shown, then runs a sequence that hides it after 8 seconds
 * and requests it again half a second later, until hiding stops the loop.
 */
using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Hosts an icon advertisement inside its own object and refreshes it every 8.5 seconds.</summary>
public sealed class PlexoIconAd : Component
{
    public int sceneIndex;

    /// <summary>
    /// Both waits are kept in fields so the endless loop reuses them instead of allocating new ones
    /// each round.
    /// </summary>
    private readonly WaitSeconds _shown = new(8f);
    private readonly WaitSeconds _gap = new(0.5f);
    private Sequence? _refresh;

    protected override void OnShown()
    {
        PlexoAds.Instance(World)?.ShowAdIcon(SceneObject, sceneIndex);
        _refresh = StartSequence(Refresh());
    }

    protected override void OnHidden()
    {
        PlexoAds.Instance(World)?.HideAdIcon(SceneObject, sceneIndex);
        // Stopping the loop keeps it from requesting the icon again after the hide above.
        StopSequence(_refresh);
        _refresh = null;
    }

    protected override void OnDestroyed() => PlexoAds.Instance(World)?.HideAdIcon(SceneObject, sceneIndex);

    private IEnumerator Refresh()
    {
        while (true)
        {
            yield return _shown;
            PlexoAds.Instance(World)?.HideAdIcon(SceneObject, sceneIndex);
            yield return _gap;
            PlexoAds.Instance(World)?.ShowAdIcon(SceneObject, sceneIndex);
        }
    }
}
