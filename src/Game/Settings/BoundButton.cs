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
    private bool _stale = true;
    private Action? _markStale;

    protected override void OnCreated() => GameSettings.Of(World).Controls.Changed += _markStale = () => _stale = true;

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Controls.Changed -= _markStale;
    }
    private bool _padHints;

    protected override void OnShown() => Refresh();

    protected override void OnUpdate()
    {
        if (_stale || World.Input.LastUsedGamepad != _padHints) Refresh();
    }

    /// <summary>Takes the binding and the hint over at once.</summary>
    public void Refresh()
    {
        var controls = _controls ??= GameSettings.Of(World).Controls;
        var button = GetComponent<UiButton>();
        if (button == null) return;
        _stale = false;
        _padHints = World.Input.LastUsedGamepad;
        var b = controls[Action];
        button.HotKey = b.Key;
        button.PadButton = b.Pad;
        button.KeyHint = _padHints && b.Pad != null ? b.PadHint : b.KeyHint;
    }
}
