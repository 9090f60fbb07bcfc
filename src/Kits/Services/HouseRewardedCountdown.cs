/*
 * Turns a fixed end time into a label countdown, checked on each update until it finishes once and
 * activates the close object. Label and Close are optional; time runs out without them.
 */
using System.Globalization;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>Counts a house rewarded video down in unscaled time, then offers its close button.</summary>
public sealed class HouseRewardedCountdown : Component
{
    private double _end;
    private int _shown = -1;

    public SceneObject? Label { get; set; }
    public SceneObject? Close { get; set; }
    public float Seconds { get; set; } = 5f;

    /// <summary>True once the countdown has run out.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Seconds is read only here, so changing it later does not move the end.
    /// </summary>
    protected override void OnCreated() => _end = Time.UnscaledTime + Seconds;

    protected override void OnUpdate()
    {
        if (Finished) return;
        double left = _end - Time.UnscaledTime;
        var text = Label?.Get<UiText>();
        if (left <= 0)
        {
            Finished = true;
            if (text != null) text.Text = "Thanks for watching!";
            Close?.SetActive(true);
            return;
        }
        // Rounding up shows 5 for 4.2 seconds left and never 0, as left is positive here.
        int whole = (int)Math.Ceiling(left);
        // Text is rebuilt only when the number changes; _shown stays untouched without a label, so
        // one attached late is filled on the next update.
        if (whole != _shown && text != null)
        {
            _shown = whole;
            text.Text = "Reward in " + whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
