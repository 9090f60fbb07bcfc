/*
 * Stands in for the game's outside services in tests, so that a test can steer what they answer
 * and check what was asked of them. Service calls on the recording fakes pass through one shared
 * Record step, which logs the call as text and then throws if a failure is set. A test sets the
 * answers through properties, runs the game, then reads Calls, Count or the narrower lists. Push
 * events run the other way: the test raises them and the game's handlers receive them.
 */
using Shiftbot.Engine;

namespace Shiftbot.Tests;

/// <summary>Records every call made to a service, as "Operation(arg, ...)".</summary>
public abstract class RecordingFake
{
    public List<string> Calls { get; } = new();

    /// <summary>When set, every call throws this message (to test that failures are absorbed).</summary>
    public string? FailWith { get; set; }

    /// <summary>
    /// Adds the call before throwing, so a failing call still shows in Calls and Count. Fakes
    /// record first, so a set FailWith also skips whatever follows in the method.
    /// </summary>
    protected void Record(string call)
    {
        Calls.Add(call);
        if (FailWith != null) throw new InvalidOperationException(FailWith);
    }

    /// <summary>
    /// Matches by case-sensitive prefix: "ShowBanner(1" counts both ShowBanner(1) and
    /// ShowBanner(12), so close the parenthesis to pin an argument.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

public sealed class FakeAds : RecordingFake, IAdMediation
{
    public bool HasNativeBridge { get; set; } = true;
    public bool RewardedReady { get; set; }
    public string RateLink { get; set; } = "market://details?id=test.app";
    public string MoreLink { get; set; } = "market://search?q=pub:Test";
    /// <summary>
    /// A bool is written capitalised, so the text to match is "Initialize(True)".
    /// </summary>
    public void Initialize(bool userConsent) => Record($"Initialize({userConsent})");
    public void ShowBanner(int sceneIndex) => Record($"ShowBanner({sceneIndex})");
    public void HideBanner() => Record("HideBanner()");
    public void ShowInterstitial(int sceneIndex) => Record($"ShowInterstitial({sceneIndex})");
    public void ShowNative(SceneObject host, int sceneIndex) => Record($"ShowNative({host.Name}, {sceneIndex})");
    public void HideNative(int sceneIndex) => Record($"HideNative({sceneIndex})");
    public void ShowIcon(SceneObject host, int sceneIndex) => Record($"ShowIcon({host.Name}, {sceneIndex})");
    public void HideIcon(SceneObject host, int sceneIndex) => Record($"HideIcon({host.Name}, {sceneIndex})");
    public void ShowRewardedVideo(int sceneIndex) => Record($"ShowRewardedVideo({sceneIndex})");
    public void LoadRewardedVideo(int sceneIndex) => Record($"LoadRewardedVideo({sceneIndex})");
    public bool IsRewardedVideoAvailable(int sceneIndex) { Record($"IsRewardedVideoAvailable({sceneIndex})"); return RewardedReady; }
    public string RateAppLink() { Record("RateAppLink()"); return RateLink; }
    public string MoreAppsLink() { Record("MoreAppsLink()"); return MoreLink; }
}

public sealed class FakeAppAnalytics : RecordingFake, IAppAnalytics
{
    public List<string> Events { get; } = new();
    /// <summary>
    /// With FailWith set, the name reaches Calls but not Events.
    /// </summary>
    public void LogEvent(string name) { Record($"LogEvent({name})"); Events.Add(name); }
}

public sealed class FakeGameAnalytics : RecordingFake, IGameAnalytics
{
    public void Initialize() => Record("Initialize()");
    public void Progression(ProgressionStatus status, string part1, string part2) => Record($"Progression({status}, {part1}, {part2})");
    public void Design(string eventName) => Record($"Design({eventName})");
}

public sealed class FakePush : RecordingFake, IPushMessaging
{
    public PushDependencyStatus Status { get; set; } = PushDependencyStatus.Available;
    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;
    /// <summary>
    /// Answers before returning, on the caller's thread; with FailWith set, onResult is never
    /// called.
    /// </summary>
    public void CheckDependencies(Action<PushDependencyStatus> onResult) { Record("CheckDependencies()"); onResult(Status); }
    public void SendToken(string token) => TokenReceived?.Invoke(token);
    public void Deliver(PushMessage message) => MessageReceived?.Invoke(message);
    /// <summary>
    /// Turns false only once both events have lost their last handler.
    /// </summary>
    public bool HasSubscribers => TokenReceived != null || MessageReceived != null;
}

public sealed class FakeInstalledApps : RecordingFake, IInstalledApps
{
    public HashSet<string> Installed { get; } = new();
    /// <summary>
    /// Returning normally means installed; an absent package is reported by the exception, whose
    /// message carries the identifier.
    /// </summary>
    public void GetPackageInfo(string packageIdentifier, int flags)
    {
        Record($"GetPackageInfo({packageIdentifier}, {flags})");
        if (!Installed.Contains(packageIdentifier)) throw new InvalidOperationException("NameNotFoundException: " + packageIdentifier);
    }
}

public sealed class FakeMail : RecordingFake, IMailComposer
{
    public void SendEmail(string productName, string packageName, string version, string recipient) =>
        Record($"SendEmail({productName}, {packageName}, {version}, {recipient})");
}

public sealed class FakeLinks : RecordingFake, ILinkOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Record($"Open({url})"); Opened.Add(url); return true; }
}

/// <summary>
/// Keeps no call log and cannot be made to fail; a test changes Current to switch the connection
/// state.
/// </summary>
public sealed class FakeNetwork : INetworkReachability
{
    public Reachability Current { get; set; } = Reachability.ViaLocalArea;
}
