using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>Receives the result of a <see cref="NetworkHandler"/> and hosts its waiting sequence.</summary>
public abstract class PlexoNetworkHandlerDelegate : Component
{
    public abstract void NetworkCallFailure(string errorMsg);

    public abstract void NetworkCallSuccess(string data);
}
