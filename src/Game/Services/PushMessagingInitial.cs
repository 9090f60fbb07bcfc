using Shiftbot.Engine;

namespace Shiftbot.Game.Services;

/// <summary>
/// Connects the game to the push service: reports received and opened notifications and opens
/// the links an opened notification carries. Message data is outside input: links go through
/// the link opener, which opens only its allowed schemes.
/// </summary>
public sealed class PushMessagingInitial : Component
{
    /// <summary>Name of the object that carries the component for the whole run.</summary>
    public const string ObjectName = "PushMessagingInitial";

    /// <summary>Places the component once, on an object that survives scene loads; a later call keeps the first one.</summary>
    public static PushMessagingInitial EnsureInScene(World world) => RunWide.Ensure<PushMessagingInitial>(world, ObjectName);

    private IPushMessaging? _push;
    private bool _subscribed;

    protected override void OnStart()
    {
        _push = World.Services.Push;
        if (_push == null)
        {
            Log.Error("Push messaging: no push service; notifications stay off");
            return;
        }
        try { _push.CheckDependencies(OnDependencies); }
        catch (Exception ex) { Log.Error("Push messaging: dependency check failed: " + ex.Message); }
    }

    private void OnDependencies(PushDependencyStatus status)
    {
        if (IsDestroyed || _push == null) return;
        if (status != PushDependencyStatus.Available)
        {
            Log.Error("Push messaging: the push platform is not usable");
            Log.Error("Push messaging: dependency status " + status);
            return;
        }
        _push.TokenReceived += OnTokenReceived;
        _push.MessageReceived += OnMessageReceived;
        _subscribed = true;
        Log.Error("Push messaging: the push platform is ready");
    }

    protected override void OnDestroyed()
    {
        if (!_subscribed || _push == null) return;
        _push.TokenReceived -= OnTokenReceived;
        _push.MessageReceived -= OnMessageReceived;
        _subscribed = false;
    }

    private void OnTokenReceived(string token) => Log.Debug("Push messaging: received a registration token");

    /// <summary>Most links one opened notification opens: its first value that opens.</summary>
    public const int MaxLinksPerMessage = 1;

    /// <summary>Values of one notification tried as links before the rest are passed over.</summary>
    public const int MaxLinkTries = 4;

    private void OnMessageReceived(PushMessage message)
    {
        Log.Error("Received a new message from: " + Log.Escape(message.Sender));
        Log.Error("Received a new message Data Value: " + Log.Escape(ValuesText(message.Data)));
        try
        {
            CustomAnalytics.Of(World).logNotificationOpened(message.NotificationOpened ? "Notification_Opened" : "Notification_Received");
        }
        catch (Exception ex) { Log.Error("Push messaging: the analytics service was unusable while receiving a message: " + ex.Message); }
        try
        {
            int opened = 0, tried = 0;
            foreach (var pair in message.Data)
            {
                Log.Error("Received a new message Data Value: " + Log.Escape(pair.Value));
                if (!message.NotificationOpened) continue;
                if (opened >= MaxLinksPerMessage || tried >= MaxLinkTries) continue;
                CustomAnalytics.Of(World).logNotificationOpened("Click");
                var links = World.Services.Links ?? throw new InvalidOperationException("no link opener");
                tried++;
                if (links.Open(pair.Value)) opened++;
            }
            int passed = message.NotificationOpened ? message.Data.Count - tried : 0;
            if (passed > 0) Log.Error($"Push messaging: a notification opens one link; {passed} more of its values were not opened");
        }
        catch (Exception ex)
        {
            Log.Error("OnMessageReceived Failed");
            Log.Debug("Push messaging: " + ex.Message);
        }
    }

    private static string ValuesText(IReadOnlyList<KeyValuePair<string, string>> data)
    {
        var values = new string[data.Count];
        for (int i = 0; i < data.Count; i++) values[i] = data[i].Value;
        return "[" + string.Join(", ", values) + "]";
    }
}
