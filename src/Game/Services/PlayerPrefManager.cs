using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>Reward balances in the stored keys; a single instance under the same rule as the ads facade.</summary>
public sealed class PlayerPrefManager : Component
{
    private bool _rejected;

    /// <summary>The manager registered in <paramref name="world"/>; searches the loaded scenes when none is registered.</summary>
    public static PlayerPrefManager? Instance(World world) => SingleInstance.Resolve<PlayerPrefManager>(world);

    private StoredKeys Keys => SceneObject?.World.Keys ?? throw new InvalidOperationException("no stored keys");

    protected override void OnCreated() => _rejected = SingleInstance.Claim(this);

    protected override void OnStart()
    {
        if (!_rejected) Log.Debug("initialized PlayerPrefManager");
    }

    public void SetGameCoins(int coins) => Add("Coins", coins);
    public void SetGameDiamonds(int diamond) => Add("Diamonds", diamond);
    public void SetGameGems(int Gems) => Add("Gems", Gems);

    public void SetGameReward(int coins, int diamond, int Gems)
    {
        SetGameCoins(coins);
        SetGameDiamonds(diamond);
        SetGameGems(Gems);
    }

    public int GetGameCoins() => Keys.GetInt("Coins", 0);
    public int GetGameDiamonds() => Keys.GetInt("Diamonds", 0);
    public int GetGameGems() => Keys.GetInt("Gems", 0);

    private void Add(string key, int amount)
    {
        var keys = Keys;
        keys.SetInt(key, keys.GetInt(key, 0) + amount);
    }
}
