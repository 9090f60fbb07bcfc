/*
 * Runs an endless sequence while shown that turns the first child off after 6 seconds and on again
 * half a second later, skipping either switch when no ad facade is found.
 */
using System.Collections;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;

namespace PlexoAdSdk;

/// <summary>Blinks its first child every 6.5 seconds while shown.</summary>
public sealed class SwapIcon : Component
{
    public int sceneIndex;

    private Sequence? _blink;

    protected override void OnShown() => _blink = StartSequence(Blink());

    protected override void OnHidden()
    {
        StopSequence(_blink);
        _blink = null;
    }

    protected override void OnDestroyed()
    {
        if (PlexoAds.Instance(World) != null) FirstChild()?.SetActive(false);
    }

    /// <summary>
    /// Null when the object has no children, which turns the callers' null-conditional calls into
    /// no-ops.
    /// </summary>
    private SceneObject? FirstChild() => SceneObject.Children.Count > 0 ? SceneObject.Children[0] : null;

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitSeconds(6f);
            if (PlexoAds.Instance(World) != null) FirstChild()?.SetActive(false);
            yield return new WaitSeconds(0.5f);
            if (PlexoAds.Instance(World) != null) FirstChild()?.SetActive(true);
        }
    }
}
