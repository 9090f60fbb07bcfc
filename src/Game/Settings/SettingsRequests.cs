using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// What the settings screen asks of the features above it, in one world (<see cref="Of"/>): the game
/// host wires each request to its owner, so the settings know nothing of those features.
/// </summary>
public sealed class SettingsRequests
{
    public static SettingsRequests Of(World world) => world.Services.GetOrAdd(() => new SettingsRequests());

    /// <summary>Raised when the player confirms forgetting the best times.</summary>
    public event Action? ForgetBests;

    public void RaiseForgetBests() => ForgetBests?.Invoke();
}
