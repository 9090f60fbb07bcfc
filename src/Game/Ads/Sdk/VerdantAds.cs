using System.Globalization;
using System.Xml;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;
namespace PlexoAdSdk;

/// <summary>The SDK's parsed configuration and its reading rules (process-wide).</summary>
public static class VerdantAds
{
    /// <summary>Largest "NativePopupCount" accepted; a larger count fails the reading.</summary>
    public const int MaxNativePopupCount = 1000;

    public static string Plexo_SDK_Version = "Version 1.10 Updated on 30/11/2019";
    public static string? dataObj;
    public static bool isDataRead;
    public static string? packageName;
    public static string PackageA = "", PackageB = "", PackageC = "", PackageD = "", PackageE = "";
    public static string PackageF = "", PackageG = "", PackageH = "", PackageI = "", PackageJ = "";
    public static string DN = "";
    public static string UR = "";
    public static string AUR = "";
    public static string GUR = "";
    public static string[]? arrpackages;
    public static List<string> arlist = new();
    public static string[]? NativeGameNamePopupList;
    public static string[]? NativeGameLinkPopupList;
    public static int ScreenOrientation_Landscape = 1;
    public static int ScreenOrientation_Portrait = 2;
    public static int Current_ScreenOrientation = 1;
    public static int isadIDS_loadcounter;
    public static SdkXmlElement? xmlObj;
    public static bool mLoadBannersbyDefault;
    public static string? mFirstAdPlace;
    public static string? mFirstInterAdPlace;
    public static bool callInterAfterDataRead;
    public static IuserInIcentivizedCallback? callbackObj;
    public static bool HaltEverything;

    public static void setConfig(bool debugMode, string mpackageName, string AppName, string AppBundleVersion, NetworkHandler networkHandObj, int screen_Orientation)
    {
        Current_ScreenOrientation = screen_Orientation;
        SdkContext.Debug("QRT SDK::" + Plexo_SDK_Version);
        HaltEverything = !UtilsSdk.isInternetConnected();
        UtilsSdk.isDebugOn = debugMode;
        if (HaltEverything)
        {
            isadIDS_loadcounter = 1;
            SdkContext.Debug("QRT SDK::Internet not Available. Dont Expect any ads.");
            return;
        }
        networkHandObj.seturl();
        packageName = mpackageName;
        networkHandObj.Package = mpackageName;
        AdIDs.AppName = AppName;
        AdIDs.AppBundleID = AppBundleVersion;
    }

    public static void init(string? data)
    {
        if (HaltEverything) return;
        if (data == null)
        {
            isadIDS_loadcounter = 1;
        }
        else
        {
            isadIDS_loadcounter = 2;
            setDataObj(TextCipher.Decipher(data, AGameUtils.Cipher_Passwords));
        }
        SdkContext.Error(isadIDS_loadcounter.ToString(CultureInfo.InvariantCulture));
    }

    public static void setDataObj(string obj)
    {
        if (Verdantlocal.xmltype == XML.Global) isDataRead = false;
        if (HaltEverything) return;
        SdkContext.Error("Setting Data for Parsing.");
        if (isDataRead)
        {
            SdkContext.Error("Data Already Set..:");
            return;
        }
        dataObj = obj;
        isDataRead = true;
        SdkContext.Error("isadIDS_loadcounter  " + isadIDS_loadcounter.ToString(CultureInfo.InvariantCulture));
        ParseJson();
        SdkContext.Error("Successfully Read::::");
    }

    public static void temp_parsingxml(string obj)
    {
        dataObj = obj;
        ParseJson();
    }

    public static void ParseJson()
    {
        try
        {
            xmlObj = SdkXmlElement.Parse(dataObj ?? "");
        }
        catch (XmlException ex)
        {
            SdkContext.Error(ex.Message);
        }
        getIDs();
    }

    public static void getIDs()
    {
        SdkContext.Error(Verdantlocal.xmltype switch
        {
            XML.AGlobal => "]]]]]]]]]]]]]]]]]]]]]]]]]   AACCOOUUNNTT ]]]]]]]]]]]]]]]]]]]]]]]]]]",
            XML.Local => "]]]]]]]]]]]]]]]]]]]]]]]]]]LLLOOOCCCAALLLL]]]]]]]]]]]]]]]]]]]]]]]]]]",
            _ => "]]]]]]]]]]]]]]]]]]]]]]]]]]GGGLLLOOOBBBAAALLLL]]]]]]]]]]]]]]]]]]]]]]]]]]",
        });
        if (xmlObj == null) throw new InvalidOperationException("No configuration document has been read.");

        foreach (var ids in xmlObj.ChildrenNamed("IDs"))
        {
            SdkContext.Debug("NativeGameLinkPopupList    - - - - -XML AGlobal - - - - - - ");
            int n = ReadCount(ids);
            AdIDs.NativePopupCount = n;
            SdkContext.Debug("AdIDs.NativePopupCount = " + n.ToString(CultureInfo.InvariantCulture));
            arrpackages = new string[n];

            if (SdkContext.IsPhone)
            {
                arlist.Clear();
                for (int i = 1; i <= n; i++)
                {
                    var address = ids.Attribute("Package" + i.ToString(CultureInfo.InvariantCulture));
                    if (address == null) continue;
                    GUR = address;
                    var id = GetProductName(GUR);
                    if (id != null && !isapppresent(id)) arlist.Add(GUR);
                }
            }
            else
            {
                SdkContext.Error("Else Android AdIcon");
            }

            if (Verdantlocal.xmltype is XML.Local or XML.Global)
            {
                AGameUtils.MORE_APPS_DN = Required(ids, "DN");
                UR = Required(ids, "UR");
                AUR = Required(ids, "AUR");
            }
            if (Verdantlocal.xmltype == XML.Global) SdkContext.Error("Globalxml type complete");

            if (Verdantlocal.xmltype == XML.Local)
            {
                SdkContext.Error("XML Type Changed Local to AGlobal");
                Verdantlocal.xmltype = XML.AGlobal;
            }
            else if (Verdantlocal.xmltype == XML.AGlobal && isadIDS_loadcounter != 0)
            {
                Verdantlocal.xmltype = XML.Global;
                isadIDS_loadcounter = 0;
                SdkContext.Error("Acount type complete");
            }
        }
    }

    private static int ReadCount(SdkXmlElement ids)
    {
        var text = ids.Attribute("NativePopupCount");
        if (text == null) return 0;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"NativePopupCount '{text}' is not a decimal integer.");
        if (n < 0 || n > MaxNativePopupCount)
            throw new FormatException($"NativePopupCount {n} is out of range (0 to {MaxNativePopupCount}).");
        return n;
    }

    private static string Required(SdkXmlElement ids, string name) =>
        ids.Attribute(name) ?? throw new FormatException($"The IDs element has no \"{name}\" attribute.");

    /// <summary>The package identifier of an icon address: its last segment without the extension, or null.</summary>
    public static string? GetProductName(string? getstringname)
    {
        SdkContext.Error("getstringname     " + getstringname);
        if (getstringname == null || !getstringname.Contains('/') || !getstringname.Contains('.')) return null;
        var segment = getstringname[(getstringname.LastIndexOf('/') + 1)..];
        int dot = segment.LastIndexOf('.');
        if (dot < 0) throw new FormatException($"The icon address '{getstringname}' has no extension in its last segment.");
        return segment[..dot];
    }

    public static bool isapppresent(string appname)
    {
        if (!SdkContext.IsPhone) return false;
        var apps = SdkContext.Current?.Services.InstalledApps;
        if (apps == null) return false;
        try
        {
            apps.GetPackageInfo(appname, 0);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static string? getaddsurlpackage()
    {
        try
        {
            var world = SdkContext.Current ?? throw new InvalidOperationException("no world");
            int index = world.Random.Range(0, AdIDs.NativePopupCount);
            return arrpackages![index];
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static string getUniqueID()
    {
        var now = DateTime.Now;
        string built = (now.Ticks / 10000).ToString(CultureInfo.InvariantCulture)
            + DateTime.UtcNow.ToString("HH:mm dd MMMM,yyyy", CultureInfo.CurrentCulture);
        if (UtilsSdk.getStringValue("getUniqueIDs") == "") UtilsSdk.setStringValue("getUniqueIDs", built);
        var stored = UtilsSdk.getStringValue("getUniqueIDs");
        return stored == "" ? built : stored;
    }

    public static void readDataLocally() { }

    /// <summary>Unscrambles an ad identifier: two padding characters at each end, the rest reversed.</summary>
    public static string decryptID(string val)
    {
        if (val == null || val.Length < 4)
        {
            UtilsSdk.Log("Unable to Decrypt ID. Please verify the Encrypted IDs.");
            return "";
        }
        var inner = val.AsSpan(2, val.Length - 4).ToArray();
        Array.Reverse(inner);
        return new string(inner);
    }

    public static void ResetStatics()
    {
        Plexo_SDK_Version = "Version 1.10 Updated on 30/11/2019";
        dataObj = null; isDataRead = false; packageName = null;
        PackageA = PackageB = PackageC = PackageD = PackageE = "";
        PackageF = PackageG = PackageH = PackageI = PackageJ = "";
        DN = ""; UR = ""; AUR = ""; GUR = "";
        arrpackages = null; arlist = new List<string>();
        NativeGameNamePopupList = null; NativeGameLinkPopupList = null;
        ScreenOrientation_Landscape = 1; ScreenOrientation_Portrait = 2; Current_ScreenOrientation = 1;
        isadIDS_loadcounter = 0; xmlObj = null;
        mLoadBannersbyDefault = false; mFirstAdPlace = null; mFirstInterAdPlace = null; callInterAfterDataRead = false;
        callbackObj = null; HaltEverything = false;
    }
}
