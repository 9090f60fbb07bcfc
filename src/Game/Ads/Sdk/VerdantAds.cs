using System.Globalization;
using System.Xml;
using Shiftbot.Engine;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace PlexoAdSdk;

/// <summary>The SDK's parsed configuration and its reading rules, one per world (<see cref="Of"/>).</summary>
public sealed class VerdantAds
{
    /// <summary>Largest "NativePopupCount" accepted; a larger count fails the reading.</summary>
    public const int MaxNativePopupCount = 1000;

    private readonly World _world;

    private VerdantAds(World world) => _world = world;

    /// <summary>The SDK configuration of <paramref name="world"/>, made on first use.</summary>
    public static VerdantAds Of(World world) => world.Services.GetOrAdd(() => new VerdantAds(world));

    /// <summary>Starts the SDK configuration and identifiers of <paramref name="world"/> over, as before any reading.</summary>
    public static VerdantAds Restart(World world)
    {
        world.Services.Add(new AdIDs());
        var fresh = new VerdantAds(world);
        world.Services.Add(fresh);
        return fresh;
    }

    private AdIDs AdIDs => AdIDs.Of(_world);
    private UtilsSdk UtilsSdk => UtilsSdk.Of(_world);
    private Verdantlocal.Shared Verdantlocal => PlexoAdSdk.Verdantlocal.Of(_world);
    private AGameUtils.Shared AGameUtils => Shiftbot.Game.Services.AGameUtils.Of(_world);
    private bool IsPhone => _world.Platform.IsPhone;

    public string Plexo_SDK_Version = "Version 1.10 Updated on 30/11/2019";
    public string? dataObj;
    public bool isDataRead;
    public string? packageName;
    public string PackageA = "", PackageB = "", PackageC = "", PackageD = "", PackageE = "";
    public string PackageF = "", PackageG = "", PackageH = "", PackageI = "", PackageJ = "";
    public string DN = "";
    public string UR = "";
    public string AUR = "";
    public string GUR = "";
    public string[]? arrpackages;
    public List<string> arlist = new();
    public string[]? NativeGameNamePopupList;
    public string[]? NativeGameLinkPopupList;
    public int ScreenOrientation_Landscape = 1;
    public int ScreenOrientation_Portrait = 2;
    public int Current_ScreenOrientation = 1;
    public int isadIDS_loadcounter;
    public SdkXmlElement? xmlObj;
    public bool mLoadBannersbyDefault;
    public string? mFirstAdPlace;
    public string? mFirstInterAdPlace;
    public bool callInterAfterDataRead;
    public IuserInIcentivizedCallback? callbackObj;
    public bool HaltEverything;

    public void setConfig(bool debugMode, string mpackageName, string AppName, string AppBundleVersion, NetworkHandler networkHandObj, int screen_Orientation)
    {
        Current_ScreenOrientation = screen_Orientation;
        _world.Log.Debug("QRT SDK::" + Plexo_SDK_Version);
        HaltEverything = !UtilsSdk.isInternetConnected();
        UtilsSdk.isDebugOn = debugMode;
        if (HaltEverything)
        {
            isadIDS_loadcounter = 1;
            _world.Log.Debug("QRT SDK::Internet not Available. Dont Expect any ads.");
            return;
        }
        networkHandObj.seturl();
        packageName = mpackageName;
        networkHandObj.Package = mpackageName;
        AdIDs.AppName = AppName;
        AdIDs.AppBundleID = AppBundleVersion;
    }

    public void init(string? data)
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
        _world.Log.Error(isadIDS_loadcounter.ToString(CultureInfo.InvariantCulture));
    }

    public void setDataObj(string obj)
    {
        if (Verdantlocal.xmltype == XML.Global) isDataRead = false;
        if (HaltEverything) return;
        _world.Log.Error("Setting Data for Parsing.");
        if (isDataRead)
        {
            _world.Log.Error("Data Already Set..:");
            return;
        }
        dataObj = obj;
        isDataRead = true;
        _world.Log.Error("isadIDS_loadcounter  " + isadIDS_loadcounter.ToString(CultureInfo.InvariantCulture));
        ParseJson();
        _world.Log.Error("Successfully Read::::");
    }

    public void temp_parsingxml(string obj)
    {
        dataObj = obj;
        ParseJson();
    }

    public void ParseJson()
    {
        try
        {
            xmlObj = SdkXmlElement.Parse(dataObj ?? "");
        }
        catch (XmlException ex)
        {
            _world.Log.Error(ex.Message);
        }
        getIDs();
    }

    public void getIDs()
    {
        _world.Log.Error(Verdantlocal.xmltype switch
        {
            XML.AGlobal => "]]]]]]]]]]]]]]]]]]]]]]]]]   AACCOOUUNNTT ]]]]]]]]]]]]]]]]]]]]]]]]]]",
            XML.Local => "]]]]]]]]]]]]]]]]]]]]]]]]]]LLLOOOCCCAALLLL]]]]]]]]]]]]]]]]]]]]]]]]]]",
            _ => "]]]]]]]]]]]]]]]]]]]]]]]]]]GGGLLLOOOBBBAAALLLL]]]]]]]]]]]]]]]]]]]]]]]]]]",
        });
        if (xmlObj == null) throw new InvalidOperationException("No configuration document has been read.");

        foreach (var ids in xmlObj.ChildrenNamed("IDs"))
        {
            _world.Log.Debug("NativeGameLinkPopupList    - - - - -XML AGlobal - - - - - - ");
            int n = ReadCount(ids);
            AdIDs.NativePopupCount = n;
            _world.Log.Debug("AdIDs.NativePopupCount = " + n.ToString(CultureInfo.InvariantCulture));
            arrpackages = new string[n];

            if (IsPhone)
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
                _world.Log.Error("Else Android AdIcon");
            }

            if (Verdantlocal.xmltype is XML.Local or XML.Global)
            {
                AGameUtils.MORE_APPS_DN = Required(ids, "DN");
                UR = Required(ids, "UR");
                AUR = Required(ids, "AUR");
            }
            if (Verdantlocal.xmltype == XML.Global) _world.Log.Error("Globalxml type complete");

            if (Verdantlocal.xmltype == XML.Local)
            {
                _world.Log.Error("XML Type Changed Local to AGlobal");
                Verdantlocal.xmltype = XML.AGlobal;
            }
            else if (Verdantlocal.xmltype == XML.AGlobal && isadIDS_loadcounter != 0)
            {
                Verdantlocal.xmltype = XML.Global;
                isadIDS_loadcounter = 0;
                _world.Log.Error("Acount type complete");
            }
        }
    }

    private int ReadCount(SdkXmlElement ids)
    {
        var text = ids.Attribute("NativePopupCount");
        if (text == null) return 0;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new FormatException($"NativePopupCount '{text}' is not a decimal integer.");
        if (n < 0 || n > MaxNativePopupCount)
            throw new FormatException($"NativePopupCount {n} is out of range (0 to {MaxNativePopupCount}).");
        return n;
    }

    private string Required(SdkXmlElement ids, string name) =>
        ids.Attribute(name) ?? throw new FormatException($"The IDs element has no \"{name}\" attribute.");

    /// <summary>The package identifier of an icon address: its last segment without the extension, or null.</summary>
    public string? GetProductName(string? getstringname)
    {
        _world.Log.Error("getstringname     " + getstringname);
        if (getstringname == null || !getstringname.Contains('/') || !getstringname.Contains('.')) return null;
        var segment = getstringname[(getstringname.LastIndexOf('/') + 1)..];
        int dot = segment.LastIndexOf('.');
        if (dot < 0) throw new FormatException($"The icon address '{getstringname}' has no extension in its last segment.");
        return segment[..dot];
    }

    public bool isapppresent(string appname)
    {
        if (!IsPhone) return false;
        var apps = _world.Services.InstalledApps;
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

    public string? getaddsurlpackage()
    {
        try
        {
            int index = _world.Random.Range(0, AdIDs.NativePopupCount);
            return arrpackages![index];
        }
        catch (Exception)
        {
            return null;
        }
    }

    public string getUniqueID()
    {
        var now = DateTime.Now;
        string built = (now.Ticks / 10000).ToString(CultureInfo.InvariantCulture)
            + DateTime.UtcNow.ToString("HH:mm dd MMMM,yyyy", CultureInfo.CurrentCulture);
        if (UtilsSdk.getStringValue("getUniqueIDs") == "") UtilsSdk.setStringValue("getUniqueIDs", built);
        var stored = UtilsSdk.getStringValue("getUniqueIDs");
        return stored == "" ? built : stored;
    }

    public void readDataLocally() { }

    /// <summary>Unscrambles an ad identifier: two padding characters at each end, the rest reversed.</summary>
    public string decryptID(string val)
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
}
