namespace Shiftbot.Game.Mission;

/// <summary>Process-wide game state shared by the menus and the mission scenes.</summary>
public static class GlobalScripts
{
    /// <summary>Zero-based index of the mission chosen or being played.</summary>
    public static int CurrLevelIndex;

    public static void ResetStatics() => CurrLevelIndex = 0;
}
