namespace PlexoAdSdk;

public static class AdIDs
{
    public static string? PackageName;
    public static string? AppName;
    public static string? AppBundleID;
    public static bool isShowCustomAd;
    public static int NativePopupCount;
    public static int LocalNativePopupCount;
    public static string? NativeTitle;
    public static string? NativeBodyText;
    public static string? NativeGameName;
    public static string? NativeURL;
    public static string? LocalNativeGameName;
    public static string? LocalNativeURL;

    public static void ResetStatics()
    {
        PackageName = null; AppName = null; AppBundleID = null; isShowCustomAd = false;
        NativePopupCount = 0; LocalNativePopupCount = 0;
        NativeTitle = null; NativeBodyText = null; NativeGameName = null; NativeURL = null;
        LocalNativeGameName = null; LocalNativeURL = null;
    }
}
