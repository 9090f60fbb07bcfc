/*
 * Runs the loading overlay while it is visible: showing it restarts the clock and empties the bar,
 * then each update fills the bar by elapsed time and rewrites the texts only when the current
 * level index changes. The bar measures time against a set duration, not real loading progress.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Menus;

/// <summary>Fills the loading bar over the wait before a mission and names the chosen mission and its target.</summary>
public sealed class LoadingPanel : Component
{
    public UiImage? bar;
    public UiText? title;
    public UiText? detail;
    public float duration = MissionSelectionScreen.LoadDelay;

    private double _shownAt;
    private int _shownLevel = int.MinValue;

    protected override void OnShown()
    {
        _shownAt = Time.Time;
        // Makes the next update write the texts again, even for the same level as last time.
        _shownLevel = int.MinValue;
        if (bar != null) bar.FillAmount = 0f;
    }

    protected override void OnUpdate()
    {
        // A duration of zero or less gives a full bar instead of a division by zero; with 1.5, the
        // bar stands at 0.4 after 0.6 seconds.
        if (bar != null) bar.FillAmount = duration <= 0 ? 1f : Math.Clamp((float)((Time.Time - _shownAt) / duration), 0f, 1f);
        int level = GlobalScripts.Of(World).CurrLevelIndex;
        if (level == _shownLevel) return;
        _shownLevel = level;
        if (title != null) title.Text = "Mission " + (level + 1);
        if (detail != null)
        {
            var target = MissionTable.HitTarget(level);
            var limit = MissionTable.TimeLimit(level);
            detail.Text = (target is int t ? "Destroy " + t + " traffic cars" : "Free play")
                          + (limit is int s ? "  ·  " + MissionTable.ClockText(s) + " on the clock" : "");
        }
    }
}
