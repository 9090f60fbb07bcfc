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

    /// <summary>The limits table in mission order.</summary>
    public static IReadOnlyList<int> TimeLimitTable => TimeLimits;
}
