using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>The SDK's log, connectivity test and typed access to the stored keys.</summary>
public static class UtilsSdk
{
    public static bool isDebugOn;
    public static string appRateKey = "QRTAppRatedOrNot";

    public static void Log(string msg)
    {
        if (isDebugOn) SdkContext.Debug(msg);
    }

    /// <summary>True when the platform reports the network reachable (local area or carrier data); no request is made.</summary>
    public static bool isInternetConnected()
    {
        var reach = SdkContext.Current?.Services.Network?.Current ?? Reachability.ViaLocalArea;
        return reach == Reachability.ViaLocalArea || reach == Reachability.ViaCarrierData;
    }

    private static StoredKeys Keys =>
        SdkContext.Current?.Keys ?? throw new InvalidOperationException("The ad SDK has no world attached.");

    public static bool getBooleanValue(string name) => Keys.GetInt(name, 0) == 1;

    public static void setBooleanValue(string name, bool value) => Keys.SetInt(name, value ? 1 : 0);

    public static string getStringValue(string name) => Keys.GetString(name, "");

    public static void setStringValue(string name, string value) => Keys.SetString(name, value);

    public static int getIntValue(string name) => Keys.GetInt(name, 0);

    public static void setIntValue(string name, int value) => Keys.SetInt(name, value);

    public static string getAdID(string adName) => Keys.GetString(adName, "");

    public static void setAdID(string adName, string adID) => Keys.SetString(adName, adID);

    public static bool isRated() => Keys.GetInt(appRateKey, 0) == 1;

    public static void setRating() => Keys.SetInt(appRateKey, 1);

    public static void ResetStatics()
    {
        isDebugOn = false;
        appRateKey = "QRTAppRatedOrNot";
    }
}
