namespace Shiftbot.Engine;

/// <summary>The ad-mediation service: banners, full-screen, native, icon and rewarded advertisements by scene index.</summary>
public interface IAdMediation
{
    void Initialize(bool userConsent);
    void ShowBanner(int sceneIndex);
    void HideBanner();
    void ShowInterstitial(int sceneIndex);
    void ShowNative(SceneObject host, int sceneIndex);
    void HideNative(int sceneIndex);
    void ShowIcon(SceneObject host, int sceneIndex);
    void HideIcon(SceneObject host, int sceneIndex);
    void ShowRewardedVideo(int sceneIndex);
    void LoadRewardedVideo(int sceneIndex);
    bool IsRewardedVideoAvailable(int sceneIndex);
    /// <summary>True when the service's native bridge is present.</summary>
    bool HasNativeBridge { get; }
    string RateAppLink();
    string MoreAppsLink();
}

/// <summary>The app-analytics service: events by name.</summary>
public interface IAppAnalytics
{
    void LogEvent(string name);
}

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus { Start, Fail, Complete }

/// <summary>The game-analytics service: progression and design events.</summary>
public interface IGameAnalytics
{
    void Initialize();
    void Progression(ProgressionStatus status, string part1, string part2);
    void Design(string eventName);
}

/// <summary>A push message as the push service delivers it.</summary>
public sealed record PushMessage(string Sender, IReadOnlyList<KeyValuePair<string, string>> Data, bool NotificationOpened);

/// <summary>Result of the push platform's dependency check.</summary>
public enum PushDependencyStatus { Available, Unavailable }

/// <summary>The push-messaging service: dependency check, registration tokens and messages.</summary>
public interface IPushMessaging
{
    void CheckDependencies(Action<PushDependencyStatus> onResult);
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
}

/// <summary>Whether another app is installed on the device.</summary>
public interface IInstalledApps
{
    /// <summary>Throws when the package is not installed (as the platform's package manager does).</summary>
    void GetPackageInfo(string packageIdentifier, int flags);
}

/// <summary>The native mail compose screen.</summary>
public interface IMailComposer
{
    void SendEmail(string productName, string packageName, string version, string recipient);
}

/// <summary>Opens links with the desktop's opener, for allowed schemes only.</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link; false (and a log line) when refused or failed.</summary>
    bool Open(string url);
}

/// <summary>How the network is reachable.</summary>
public enum Reachability { NotReachable, ViaCarrierData, ViaLocalArea }

/// <summary>Network reachability as the platform reports it (no request is made).</summary>
public interface INetworkReachability
{
    Reachability Current { get; }
}

/// <summary>The services a world reaches; the host fills it with stand-ins, tests with fakes.</summary>
public sealed class ServiceRegistry
{
    public IAdMediation? Ads { get; set; }
    public IAppAnalytics? AppAnalytics { get; set; }
    public IGameAnalytics? GameAnalytics { get; set; }
    public IPushMessaging? Push { get; set; }
    public IInstalledApps? InstalledApps { get; set; }
    public IMailComposer? Mail { get; set; }
    public ILinkOpener? Links { get; set; }
    public INetworkReachability? Network { get; set; }

    private readonly Dictionary<Type, object> _own = new();

    /// <summary>Registers a service of the game's own (one per type; a second registration replaces the first).</summary>
    public void Add<T>(T service) where T : class => _own[typeof(T)] = service;

    /// <summary>The game's own service of type <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Get<T>() where T : class => _own.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// The game's own service of type <typeparamref name="T"/>, made by <paramref name="create"/> and
    /// registered on first use. This is how per-world state is kept: one object per world, never a static.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_own.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        _own[typeof(T)] = made;
        return made;
    }
}
