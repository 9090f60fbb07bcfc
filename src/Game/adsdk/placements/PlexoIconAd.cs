/*
 * Ties an icon ad to its object's visibility: showing the object requests the icon and starts a
 * repeating sequence, and hiding it withdraws the icon and stops the sequence.
 */
using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Facades;

namespace PlexoAdSdk;

/// <summary>Hosts an icon advertisement inside its own object and refreshes it every 8.5 seconds.</summary>
public sealed class PlexoIconAd : Component
{
    public int sceneIndex;

    private Sequence? _refresh;

    protected override void OnShown()
    {
        PlexoAds.Instance?.ShowAdIcon(SceneObject, sceneIndex);
        _refresh = StartSequence(Refresh());
    }

    protected override void OnHidden()
    {
        PlexoAds.Instance?.HideAdIcon(SceneObject, sceneIndex);
        StopSequence(_refresh);
        _refresh = null;
    }

    protected override void OnDestroyed() => PlexoAds.Instance?.HideAdIcon(SceneObject, sceneIndex);

    private IEnumerator Refresh()
    {
        // PlexoAds.Instance is read anew at each step, so without an instance the step is skipped
        // and the loop simply carries on.
        while (true)
        {
            yield return new WaitSeconds(8f);
            PlexoAds.Instance?.HideAdIcon(SceneObject, sceneIndex);
            yield return new WaitSeconds(0.5f);
            PlexoAds.Instance?.ShowAdIcon(SceneObject, sceneIndex);
        }
    }
}
