using System.Collections;
using System.Globalization;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;

namespace PlexoAdSdk;

/// <summary>The SDK's start-up: reads the packaged document, downloads the account and global documents, starts the icon pre-fetch.</summary>
public sealed class Verdantlocal : PlexoNetworkHandlerDelegate
{
    /// <summary>The start-up's progress, kept by the world across scene loads (<see cref="Of"/>).</summary>
    public sealed class Shared
    {
        public XML xmltype = XML.Local;
        public bool onetimecall = true;
        public bool onetimetimer = true;
        public Verdantlocal? Verdantlocal_ins;
        public bool fourthcheck;
        public bool admanagercreated;
    }

    /// <summary>The start-up progress of <paramref name="world"/>, made on first use.</summary>
    public static Shared Of(World world) => world.Services.GetOrAdd(() => new Shared());

    private Shared State => Of(World);
    private VerdantAds VerdantAds => VerdantAds.Of(World);
    private AGameUtils.Shared AGameUtils => Shiftbot.Game.Services.AGameUtils.Of(World);

    public string filePath = "";
    public string result = "";
    public bool firstcheck;
    public bool secondcheck;
    public bool thirdcheck;
    public float time;
    public float scenetime = 10f;
    public string? imagePath;
    public string? loadtextPath;
    public string? tempaddpackage;
    public string? url;
    public string[]? loading_Words;
    public bool NetConnected;

    /// <summary>Optional text that shows the loading tips, one after the other.</summary>
    public UiText? loadingText;

    /// <summary>The loading tip shown last.</summary>
    public string currentLoadingWord = "";

    private int _nextWord;

    private string Prefix => World.Keys.GetString("GameId", "");

    protected override void OnCreated()
    {
        Shiftbot.Game.Services.AGameUtils.EnsureLoaded(World);
        State.Verdantlocal_ins = this;
        try
        {
            if (State.onetimecall)
            {
                filePath = World.Folders.Packaged + "/" + Prefix + "UserDetails.xml";
                State.xmltype = XML.Local;
            }
        }
        catch (Exception)
        {
            Log.Error("XML Not Loaded");
        }
    }

    protected override void OnStart()
    {
        World.Time.TimeScale = 1f;
        time = 0f;
        try
        {
            if (State.onetimecall)
            {
                if (World.Platform.IsPhone) StartSequence(userDetailsXmlPath1());
                else userDetailsXmlPath();
                firstcheck = true;
                secondcheck = true;
                thirdcheck = true;
            }
            onload_textdata();
            onload_disclaimerimage();
            StartSequence(checkInternetConnection(OnProbed));
        }
        catch (Exception)
        {
            Log.Error("Ads Not Initialized");
        }
        State.fourthcheck = true;
    }

    private void OnProbed(bool connected)
    {
        Log.Debug("NET (((((((((((((((((((((((((    = " + (connected ? "True" : "False"));
        NetConnected = connected;
    }

    protected override void OnUpdate()
    {
        if (!State.onetimetimer) return;
        if (time > scenetime)
        {
            State.onetimetimer = false;
            State.onetimecall = false;
            return;
        }
        time += Time.DeltaTime;

        if (State.onetimecall && State.xmltype == XML.Global)
        {
            if (!string.IsNullOrEmpty(VerdantAds.UR) && thirdcheck)
            {
                thirdcheck = false;
                StartDownload();
            }
            int code = VerdantAds.isadIDS_loadcounter;
            Log.Error("VerdantAds.isadIDS_loadcounter   " + code.ToString(CultureInfo.InvariantCulture));
            if (code == 1 && secondcheck)
            {
                State.onetimecall = false;
                secondcheck = false;
                Log.Error("LoadAdIcon VerdantAds.isadIDS_loadcounter  loadstart_upads " + code.ToString(CultureInfo.InvariantCulture));
                StartPrefetch();
            }
            else if (code == 2 && secondcheck)
            {
                State.onetimecall = false;
                secondcheck = false;
                Log.Error("LoadAdIcon Call loadAddsicon ");
                StartPrefetch();
                Log.Error("VerdantAds.isadIDS_loadcounter 2 loadstart_upads " + code.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (State.onetimecall && State.xmltype == XML.AGlobal && !string.IsNullOrEmpty(VerdantAds.AUR))
        {
            if (firstcheck)
            {
                firstcheck = false;
                StartDownload();
            }
            else if (VerdantAds.isadIDS_loadcounter == 1 && secondcheck)
            {
                State.onetimecall = false;
                secondcheck = false;
            }
        }
    }

    private void StartDownload()
    {
        World.ScreenSleepTimeout = -1;
        VerdantAds.setConfig(false, AGameUtils.PACKAGE_NAME, AGameUtils.PRODUCT_NAME, "1", new NetworkHandler(this), VerdantAds.ScreenOrientation_Landscape);
    }

    private void StartPrefetch()
    {
        var host = World.Find("LoadAdIcon");
        host?.Get<LoadAdIcon>()?.loadAddsicon();
    }

    public override void NetworkCallSuccess(string data)
    {
        Log.Error("NetworkCallSuccess");
        try
        {
            VerdantAds.init(data);
        }
        catch (Exception ex)
        {
            Log.Error("Ads Not Initialized");
            Log.Debug("Ads Not Initialized: " + ex.Message);
        }
    }

    public override void NetworkCallFailure(string errorMsg)
    {
        try
        {
            VerdantAds.init(null);
        }
        catch (Exception ex)
        {
            Log.Error("Ads Not Initialized");
            Log.Debug("Ads Not Initialized: " + ex.Message);
        }
    }

    public void setnextscentimer(float settime) => scenetime += settime;

    public void ShowNativeAd() { }

    public void HideNativeAd() { }

    public void userDetailsXmlPath()
    {
        try
        {
            result = LocalFiles.ReadAllText(filePath);
            result = TextCipher.Decipher(result, AGameUtils.Cipher_Passwords);
            VerdantAds.temp_parsingxml(result);
        }
        catch (Exception ex)
        {
            Log.Error("Ads Not Initialized");
            Log.Debug("Ads Not Initialized: " + ex.Message);
        }
    }

    public IEnumerator userDetailsXmlPath1()
    {
        var request = World.Web.Get(filePath, WebResultKind.Text);
        yield return new WaitUntilDone(request);
        if (request.Error != null)
        {
            Log.Debug("filenotfound");
            yield break;
        }
        try
        {
            result = request.Text;
            result = TextCipher.Decipher(result, AGameUtils.Cipher_Passwords);
            VerdantAds.temp_parsingxml(result);
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    public void onload_textdata()
    {
        loadtextPath = World.Platform.IsPhone
            ? World.Folders.Packaged + "/" + Prefix + "LoadText.txt"
            : "file:///" + World.Folders.Packaged + "/LoadText.txt";
        StartSequence(loaddata_TextData());
    }

    public IEnumerator loaddata_TextData()
    {
        var request = World.Web.Get(loadtextPath ?? "", WebResultKind.Text);
        yield return new WaitUntilDone(request);
        if (request.Error != null)
        {
            Log.Debug("filenotfound" + request.Error);
            yield break;
        }
        try
        {
            // One tip per line feed. A file saved with CR LF line ends would leave a carriage return at
            // the end of every tip, which the loading panel would draw as a stray glyph: it is dropped.
            loading_Words = TextCipher.Decipher(request.Text, AGameUtils.Cipher_Passwords).Split('\n').Select(w => w.TrimEnd('\r')).ToArray();
        }
        catch (TextCipherException ex)
        {
            Log.Error("Loading texts not deciphered: " + ex.Message);
            yield break;
        }
        InvokeRepeating(loadstrings, 1f, 2f);
    }

    /// <summary>Shows the next loading tip.</summary>
    public void loadstrings()
    {
        if (loading_Words == null || loading_Words.Length == 0) return;
        currentLoadingWord = loading_Words[_nextWord % loading_Words.Length];
        _nextWord = (_nextWord + 1) % loading_Words.Length;
        if (loadingText != null) loadingText.Text = currentLoadingWord;
    }

    public void onload_disclaimerimage()
    {
        imagePath = (World.Platform.IsPhone ? "" : "file:///") + World.Folders.Packaged + "/" + Prefix + "Disclaimer.png";
        StartSequence(loadsplash_Image());
    }

    public IEnumerator loadsplash_Image()
    {
        var request = World.Web.Get(imagePath ?? "", WebResultKind.Bytes);
        yield return new WaitUntilDone(request);
        loadsplash_Image1(request);
    }

    public void loadsplash_Image1(WebRequest request)
    {
        var texture = new Texture(512, 512);
        if (request.Error != null)
        {
            Log.Debug("filenotfound" + request.Error);
            return;
        }
        try
        {
            texture.LoadImage(request.Bytes);
        }
        catch (InvalidDataException ex)
        {
            Log.Error("Disclaimer image not decoded: " + ex.Message);
        }
    }

    public IEnumerator checkInternetConnection(Action<bool> callback)
    {
        var request = World.Web.Get(AGameUtils.ConnectivityProbe, WebResultKind.Bytes);
        yield return new WaitUntilDone(request);
        callback(request.Error == null);
    }
}
