using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>
/// Says why a locked mode or mission cannot be chosen: a try on its card (click, its number key, or
/// Enter on the focus) shows the reason for a few seconds and plays the locked sound.
/// </summary>
public sealed class LockedNotice : Component
{
    public const float ShowSeconds = 2.5f;

    public AudioClip? lockedSound;
    public UiText? message;

    /// <summary>What is shown and hidden with the message (its card); the message's own object when null.</summary>
    public SceneObject? box;

    private SceneObject? Shown => box ?? message?.SceneObject;

    private readonly Dictionary<UiButton, string> _reasons = new();
    private double _hideAt = double.NegativeInfinity;

    /// <summary>The reason shown when <paramref name="card"/> is tried while it is locked.</summary>
    public void Add(UiButton card, string reason)
    {
        _reasons[card] = reason;
        card.Refused += Tell;
    }

    public void Tell(UiButton card)
    {
        if (!_reasons.TryGetValue(card, out var reason)) return;
        GetComponent<AudioSource>()?.PlayOneShot(lockedSound);
        if (message == null) return;
        message.Text = reason;
        Shown?.SetActive(true);
        _hideAt = World.Time.UnscaledTime + ShowSeconds;
    }

    protected override void OnUpdate()
    {
        if (Shown is { ActiveSelf: true } shown && World.Time.UnscaledTime >= _hideAt) shown.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var card in _reasons.Keys) card.Refused -= Tell;
    }

    /// <summary>Why mission <paramref name="number"/> (1 to 6) of a mode is locked.</summary>
    public static string MissionReason(int number) =>
        number >= 6 ? "Mission 6 is not open yet." : $"Mission {number} is locked: win mission {number - 1} to open it.";

    public const string ModeTwoReason = "Mode 2 is locked: win all five missions of Mode 1 to open it.";
}
