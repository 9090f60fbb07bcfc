using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// A second key for a button, from the player's binding for <see cref="Action"/>: the pause panel's
/// Resume also answers the pause key, so the key that opened the panel closes it again. The press
/// that showed the button does not count.
/// </summary>
public sealed class SecondHotKey : Component
{
    public ControlBinding Action { get; set; } = ControlBindings.PauseResume;

    private long _shownFrame;

    protected override void OnShown() => _shownFrame = World.Time.FrameCount;

    protected override void OnUpdate()
    {
        if (World.Time.FrameCount <= _shownFrame) return;
        if (GetComponent<UiButton>() is not { Interactable: true } button) return;
        if (GameSettings.Of(World).Controls[Action].Input.WentDown(World.Input)) button.Click();
    }
}
