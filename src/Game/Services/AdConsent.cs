using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>The player's answer to the ad consent page, as the stored keys keep it.</summary>
public static class AdConsent
{
    public const string Key = "ConsentAd";

    /// <summary>What the withdraw and confirm buttons store; it takes effect at the next start.</summary>
    public static void Store(World world, bool given) => world.Keys.SetInt(Key, given ? 1 : 0);

    /// <summary>True when the player has confirmed the consent page and not withdrawn since.</summary>
    public static bool Given(World world) => world.Keys.GetInt(Key, 0) != 0;
}
