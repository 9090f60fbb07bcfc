using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>Polls the push inbox about once a second of unscaled time, on the main thread.</summary>
public sealed class PushInboxPoller : Component
{
    private double _next;

    public InboxPushMessaging? Inbox { get; set; }

    public float Interval { get; set; } = 1f;

    protected override void OnUpdate()
    {
        if (Inbox == null || Time.UnscaledTime < _next) return;
        _next = Time.UnscaledTime + Interval;
        Inbox.Poll();
    }
}
