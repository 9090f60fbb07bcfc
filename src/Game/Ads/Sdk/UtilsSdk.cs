using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>The SDK's log, connectivity test and typed access to the stored keys of one world (<see cref="Of"/>).</summary>
public sealed class UtilsSdk
{
    public bool isDebugOn;
    public string appRateKey = "QRTAppRatedOrNot";

    private readonly World _world;

    private UtilsSdk(World world) => _world = world;

    public static UtilsSdk Of(World world) => world.Services.GetOrAdd(() => new UtilsSdk(world));

    public void Log(string msg)
    {
        if (isDebugOn) _world.Log.Debug(msg);
    }

    /// <summary>True when the platform reports the network reachable (local area or carrier data); no request is made.</summary>
    public bool isInternetConnected()
    {
        var reach = _world.Services.Network?.Current ?? Reachability.ViaLocalArea;
        return reach == Reachability.ViaLocalArea || reach == Reachability.ViaCarrierData;
    }

    private StoredKeys Keys => _world.Keys;

    public bool getBooleanValue(string name) => Keys.GetInt(name, 0) == 1;

    public void setBooleanValue(string name, bool value) => Keys.SetInt(name, value ? 1 : 0);

    public string getStringValue(string name) => Keys.GetString(name, "");

    public void setStringValue(string name, string value) => Keys.SetString(name, value);

    public int getIntValue(string name) => Keys.GetInt(name, 0);

    public void setIntValue(string name, int value) => Keys.SetInt(name, value);

    public string getAdID(string adName) => Keys.GetString(adName, "");

    public void setAdID(string adName, string adID) => Keys.SetString(adName, adID);

    public bool isRated() => Keys.GetInt(appRateKey, 0) == 1;

    public void setRating() => Keys.SetInt(appRateKey, 1);
}
