namespace Shiftbot.Game.Core;

// Temporary surface; lands from the mission branch.
public static class GlobalScripts
{
    public static int CurrLevelIndex;
    public static void ResetStatics() => CurrLevelIndex = 0;
}
