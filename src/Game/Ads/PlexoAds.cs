using Shiftbot.Engine;

using Shiftbot.Game.Services;

namespace Shiftbot.Game.Ads;

/// <summary>
/// The one door to the ad-mediation service. A single instance is registered; a second one
/// destroys its own object when created. Every operation absorbs the service's failures.
/// </summary>
public sealed class PlexoAds : Component
{
    public const string ObjectName = "PlexoAds";

    private bool _rejected;

    public bool show_MainMenu_Ad;
    public bool SelectionSceneAds;
    public bool userConsent;

    /// <summary>The instance registered in <paramref name="world"/>; searches the loaded scenes when none is registered.</summary>
    public static PlexoAds? Instance(World world) => SingleInstance.Resolve<PlexoAds>(world);

    /// <summary>
    /// Scene set-up: returns the living facade, or places one on a root object that survives
    /// scene loads, so every screen reaches the same instance and its flags.
    /// </summary>
    public static PlexoAds EnsureInScene(World world, bool consent = false)
    {
        var registered = SingleInstance.Registered<PlexoAds>(world);
        if (registered != null && !registered.IsDestroyed && registered.SceneObject != null) return registered;
        var found = world.FindObjectOfType<PlexoAds>();
        if (found != null) return SingleInstance.Register(world, found);
        var obj = world.Create(ObjectName);
        world.SurviveSceneLoads(obj);
        return obj.Add(new PlexoAds { userConsent = consent });
    }

    private World? Host => SceneObject?.World;

    private IAdMediation Ads => Host?.Services.Ads ?? throw new InvalidOperationException("no ad-mediation service");

    protected override void OnCreated()
    {
        try
        {
            var analytics = World.Services.GameAnalytics ?? throw new InvalidOperationException("no game-analytics service");
            analytics.Initialize();
        }
        catch (Exception ex) { Log.Error(ex.Message); }

        _rejected = SingleInstance.Claim(this);
    }

    protected override void OnStart()
    {
        if (_rejected) return;
        Log.Debug("PlexoAds: set up, initialising the ad service");
        initializeAds();
    }

    public void initializeAds()
    {
        try
        {
            Ads.Initialize(userConsent);
            HideBanner();
        }
        catch (Exception ex) { Error(ex); }
    }

    public void HideBanner() => Forward("HideBanner", 0, static (a, _) => a.HideBanner());

    public void ShowSmartBanner(int Scene_Index)
    {
        try
        {
            var ads = Ads;
            ads.HideBanner();
            Debug("ShowSmartBanner");
            ads.ShowBanner(Scene_Index);
        }
        catch (Exception ex) { Error(ex); }
    }

    public void ShowInterstitial(int Scene_Index) => Forward("ShowInterstitial", Scene_Index, static (a, i) => a.ShowInterstitial(i));

    public void ShowNativeAd(SceneObject nativePanel, int Scene_Index) =>
        Forward("ShowNativeAd", (nativePanel, Scene_Index), static (a, s) => a.ShowNative(s.nativePanel, s.Scene_Index));

    public void HideNativeAd(int Scene_Index) => Forward("HideNativeAd", Scene_Index, static (a, i) => a.HideNative(i));

    public void ShowAdIcon(SceneObject adIcon, int Scene_Index) => Forward("ShowAdIcon", (adIcon, Scene_Index), ShowIcon);

    public void HideAdIcon(SceneObject adIcon, int Scene_Index) => Forward("HideAdIcon", (adIcon, Scene_Index), HideIcon);

    public void MoreAppsShowAdIcon(SceneObject adIcon, int Scene_Index) => Forward("MoreAppsShowAdIcon", (adIcon, Scene_Index), ShowIcon);

    public void MoreAppsHideAdIcon(SceneObject adIcon, int Scene_Index) => Forward("MoreAppsHideAdIcon", (adIcon, Scene_Index), HideIcon);

    public void ShowRewardedVideo(int Scene_Index) => Forward("ShowRewardedVideo", Scene_Index, static (a, i) => a.ShowRewardedVideo(i));

    public void LoadRewardedVideo(int Scene_Index) => Forward(null, Scene_Index, static (a, i) => a.LoadRewardedVideo(i));

    private static readonly Action<IAdMediation, (SceneObject Host, int Index)> ShowIcon = static (a, s) => a.ShowIcon(s.Host, s.Index);
    private static readonly Action<IAdMediation, (SceneObject Host, int Index)> HideIcon = static (a, s) => a.HideIcon(s.Host, s.Index);

    /// <summary>Whether a rewarded video is ready; false without the service's native bridge. Does not absorb failures.</summary>
    public bool IsRewardedVideoAvailable(int Scene_Index)
    {
        var ads = Host?.Services.Ads;
        if (ads == null || !ads.HasNativeBridge) return false;
        return ads.IsRewardedVideoAvailable(Scene_Index);
    }

    public void RateUs()
    {
        try
        {
            // The desktop has no store: the app settings name the web page instead.
            string page = Services.AGameUtils.Of(Host!).RATE_US_ADDRESS;
            OpenLink(page.Length > 0 ? page : Ads.RateAppLink());
            Debug("RateUs");
        }
        catch (Exception ex) { Error(ex); }
    }

    public void MoreApps()
    {
        try
        {
            Debug("MoreApps");
            string page = Services.AGameUtils.Of(Host!).MORE_APPS_ADDRESS;
            OpenLink(page.Length > 0 ? page : Ads.MoreAppsLink());
        }
        catch (Exception ex) { Error(ex); }
    }

    private void OpenLink(string link)
    {
        var links = Host?.Services.Links ?? throw new InvalidOperationException("no link opener");
        links.Open(link);
    }

    /// <summary>
    /// Logs, then hands <paramref name="args"/> to <paramref name="call"/>. The calls are static and
    /// take their arguments as a value, so a request made every few seconds costs no garbage.
    /// </summary>
    private void Forward<TArgs>(string? logLine, TArgs args, Action<IAdMediation, TArgs> call)
    {
        try
        {
            if (logLine != null) Debug(logLine);
            call(Ads, args);
        }
        catch (Exception ex) { Error(ex); }
    }

    private void Debug(string text) => Host?.Log.Debug(text);

    private void Error(Exception ex)
    {
        var host = Host;
        if (host != null) host.Log.Error(ex.Message);
        else Console.Error.WriteLine("[error] " + ex.Message);
    }
}
