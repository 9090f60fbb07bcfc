using System.Globalization;

namespace Shiftbot.Game.Mission;

/// <summary>What each mission asks for: the number of traffic cars to destroy and the time allowed.</summary>
public static class MissionTable
{
    private static readonly int[] HitTargets = { 10, 15, 20, 25, 30, 20, 25, 30, 35, 40 };
    private static readonly int[] TimeLimits = { 400, 400, 350, 300, 300, 300, 300, 300, 300, 300, 200, 200, 20 };

    /// <summary>Cars to destroy in mission <paramref name="index"/>, or null outside 0..9.</summary>
    public static int? HitTarget(int index) => index >= 0 && index < HitTargets.Length ? HitTargets[index] : null;

    /// <summary>Seconds allowed for mission <paramref name="index"/>, or null outside 0..12.</summary>
    public static int? TimeLimit(int index) => index >= 0 && index < TimeLimits.Length ? TimeLimits[index] : null;

    /// <summary>
    /// A time in whole seconds as the mission clock shows it: "0" and the minutes, a colon, two-digit
    /// seconds ("06:40"). The loading panel and the mission cards show the limits the same way.
    /// </summary>
    public static string ClockText(int totalSeconds)
    {
        int minutes = totalSeconds / 60, seconds = totalSeconds % 60;
        return "0" + minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + (seconds <= 9 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The limits table in mission order.</summary>
    public static IReadOnlyList<int> TimeLimitTable => TimeLimits;
}
