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
    public static PushMessagingInitial EnsureInScene(World world)
    {
        if (world.FindObjectOfType<PushMessagingInitial>() is { } existing) return existing;
        var host = world.Create(ObjectName);
        world.SurviveSceneLoads(host);
        return host.Add<PushMessagingInitial>();
    }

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

    private void OnMessageReceived(PushMessage message)
    {
        Log.Error("Received a new message from: " + message.Sender);
        Log.Error("Received a new message Data Value: " + ValuesText(message.Data));
        try
        {
            CustomAnalytics.Of(World).logNotificationOpened(message.NotificationOpened ? "Notification_Opened" : "Notification_Received");
        }
        catch (Exception ex) { Log.Error("Push messaging: the analytics service was unusable while receiving a message: " + ex.Message); }
        try
        {
            foreach (var pair in message.Data)
            {
                Log.Error("Received a new message Data Value: " + pair.Value);
                if (!message.NotificationOpened) continue;
                CustomAnalytics.Of(World).logNotificationOpened("Click");
                var links = World.Services.Links ?? throw new InvalidOperationException("no link opener");
                links.Open(pair.Value);
            }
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
