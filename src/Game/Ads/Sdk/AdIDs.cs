using Shiftbot.Engine;

namespace PlexoAdSdk;

/// <summary>The ad identifiers and native-popup texts the SDK read, one set per world (<see cref="Of"/>).</summary>
public sealed class AdIDs
{
    public string? PackageName;
    public string? AppName;
    public string? AppBundleID;
    public bool isShowCustomAd;
    public int NativePopupCount;
    public int LocalNativePopupCount;
    public string? NativeTitle;
    public string? NativeBodyText;
    public string? NativeGameName;
    public string? NativeURL;
    public string? LocalNativeGameName;
    public string? LocalNativeURL;

    /// <summary>The identifiers of <paramref name="world"/>, made on first use.</summary>
    public static AdIDs Of(World world) => world.Services.GetOrAdd(() => new AdIDs());
}
