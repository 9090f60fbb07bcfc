using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>Reward balances in the stored keys; a single instance under the same rule as the ads facade.</summary>
public sealed class PlayerPrefManager : Component
{
    private static PlayerPrefManager? _instance;
    private static World? _world;
    private bool _rejected;

    public static PlayerPrefManager? Instance
    {
        get => SingleInstance.Resolve(ref _instance, _world);
    }

    /// <summary>The world searched by <see cref="Instance"/> before any manager was created.</summary>
    public static void Bind(World world) => _world = world;

    public static void ResetStatics()
    {
        _instance = null;
        _world = null;
    }

    private StoredKeys Keys => (SceneObject?.World ?? _world)?.Keys ?? throw new InvalidOperationException("no stored keys");

    protected override void OnCreated()
    {
        _world = World;
        _rejected = SingleInstance.Claim(ref _instance, this);
    }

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
