using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>Game state shared by the menus and the mission scenes of one world (<see cref="Of"/>), kept across scene loads.</summary>
public sealed class GlobalScripts
{
    /// <summary>Zero-based index of the mission chosen or being played.</summary>
    public int CurrLevelIndex;

    /// <summary>The state of <paramref name="world"/>, made on first use.</summary>
    public static GlobalScripts Of(World world) => world.Services.GetOrAdd(() => new GlobalScripts());
}
