using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The controls screen's logic: shows the player's bindings, waits for a new key or gamepad button
/// after a click on a binding, stores it unless another action of the same form or screen has it
/// (saying which), and resets every binding on request.
/// </summary>
public sealed class ControlsMenu : Component
{
    public const string Hint = "Click a key or button to change it.";
    public const float ListenSeconds = 6f;

    public ModalPanel? panel;
    public UiText? status;
    public List<UiText> keyCells = new();
    public List<UiText> padCells = new();

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPads = Enum.GetValues<PadButton>();

    private int _listening = -1;
    private bool _forPad;
    private double _listenUntil;
    private long _listenFrame;
    private bool _stale = true;
    private Action? _markStale;

    protected override void OnCreated() => GameSettings.Of(World).Controls.Changed += _markStale = () => _stale = true;

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Controls.Changed -= _markStale;
    }

    /// <summary>The row waiting for a new key or button, or −1.</summary>
    public int Listening => _listening;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void OnShown()
    {
        StopListening(Hint);
        Refresh();
    }

    public void ListenForKey(int row) => Listen(row, pad: false);

    public void ListenForPad(int row) => Listen(row, pad: true);

    public void ResetToDefaults()
    {
        panel?.PlayClick();
        Settings.ResetControls();
        StopListening("Every control is back to its default.");
    }

    protected override void OnUpdate()
    {
        if (_stale) Refresh();
        if (_listening < 0 || World.Time.FrameCount == _listenFrame) return;
        var input = World.Input;
        if (World.Time.UnscaledTime > _listenUntil) { StopListening(Hint); return; }
        var action = ControlBindings.All[_listening];
        if (!_forPad)
        {
            foreach (var key in AllKeys)
            {
                if (!input.WentDown(key)) continue;
                if (key == Key.Escape) { StopListening(Hint); return; }
                Finish(Settings.RebindKey(action, key), action);
                return;
            }
        }
        else
        {
            if (input.WentDown(Key.Escape)) { StopListening(Hint); return; }
            foreach (var pad in AllPads)
            {
                if (!input.WentDown(pad)) continue;
                Finish(Settings.RebindPad(action, pad), action);
                return;
            }
        }
    }

    private void Listen(int row, bool pad)
    {
        if (row < 0 || row >= ControlBindings.All.Count) return;
        var action = ControlBindings.All[row];
        if (!ControlBindings.CanRebind(action))
        {
            StopListening(action.Action + " cannot be changed.");
            return;
        }
        panel?.PlayClick();
        _listening = row;
        _forPad = pad;
        _listenFrame = World.Time.FrameCount;
        _listenUntil = World.Time.UnscaledTime + ListenSeconds;
        if (panel != null) panel.holdKeys = true;
        SetStatus(pad ? $"Press a gamepad button for {action.Action} (Esc cancels)." : $"Press a key for {action.Action} (Esc cancels).");
        var cell = pad ? padCells : keyCells;
        if (row < cell.Count) cell[row].Text = "...";
    }

    private void Finish(string? refusal, ControlBinding action)
    {
        StopListening(refusal == null ? $"{action.Action}: {Describe(action)}" : refusal + "; not changed.");
        Refresh();
    }

    private string Describe(ControlBinding action)
    {
        var b = Settings.Controls[action];
        return _forPad ? b.Gamepad : b.Keyboard;
    }

    private void StopListening(string message)
    {
        _listening = -1;
        // The key that ended the wait is not seen again by the panel (Esc would close it).
        if (panel != null)
        {
            panel.holdKeys = false;
            panel.holdKeysUntil = World.Time.FrameCount + 1;
        }
        SetStatus(message);
        Refresh();
    }

    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }

    private void Refresh()
    {
        var controls = Settings.Controls;
        _stale = false;
        for (int i = 0; i < controls.All.Count; i++)
        {
            if (i == _listening) continue;
            if (i < keyCells.Count) keyCells[i].Text = controls.All[i].Keyboard;
            if (i < padCells.Count) padCells[i].Text = controls.All[i].Gamepad;
        }
    }
}
