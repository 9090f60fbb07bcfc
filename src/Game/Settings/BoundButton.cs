using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// Keeps a button's hot key, gamepad button and key hint on the player's binding for an action, and
/// shows the gamepad button as the hint while the player last used the gamepad.
/// </summary>
public sealed class BoundButton : Component
{
    public ControlBinding Action { get; set; } = ControlBindings.Confirm;

    private PlayerControls? _controls;
    private int _version = -1;
    private bool _padHints;

    protected override void OnShown() => Refresh();

    protected override void OnUpdate()
    {
        var controls = _controls ??= GameSettings.Of(World).Controls;
        if (controls.Version != _version || World.Input.LastUsedGamepad != _padHints) Refresh();
    }

    /// <summary>Takes the binding and the hint over at once.</summary>
    public void Refresh()
    {
        var controls = _controls ??= GameSettings.Of(World).Controls;
        var button = GetComponent<UiButton>();
        if (button == null) return;
        _version = controls.Version;
        _padHints = World.Input.LastUsedGamepad;
        var b = controls[Action];
        button.HotKey = b.Key;
        button.PadButton = b.Pad;
        button.KeyHint = _padHints && b.Pad != null ? b.PadHint : b.KeyHint;
    }
}
