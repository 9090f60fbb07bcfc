/*
 * Runs the controls screen as a small state machine polled once per update. A row index picks the
 * action in ControlBindings.All and its cells in the lists, so these must keep one order, as must
 * the player's bindings that Refresh draws by the same index. Listen opens a wait, OnUpdate takes
 * the first press, and Finish or StopListening ends it. The settings' events only raise flags, and
 * the next update redraws the texts, so handlers never touch the cells themselves.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The controls screen's logic: shows the player's bindings, waits for a new key or gamepad button
/// after a binding cell is chosen (Enter on the focus, or a click), stores it unless another action
/// of the same form or screen has it (saying which), puts the focused row back with Backspace, and
/// resets every binding on request.
/// </summary>
public sealed class ControlsMenu : Component
{
    public const string Hint = "Arrows: choose   Enter or click: change   Bksp: default   Esc: back";
    public const float ListenSeconds = 6f;

    /// <summary>
    /// Set by whoever builds the screen. Each use checks for null or list length, so the logic also
    /// runs with parts of the screen absent.
    /// </summary>
    public ModalPanel? panel;
    public UiText? status;
    public List<UiText> keyCells = new();
    public List<UiText> secondKeyCells = new();
    public List<UiText> padCells = new();

    /// <summary>The row of each binding cell.</summary>
    public Dictionary<UiButton, int> cellRows = new();

    public UiText? focusPauseText;
    public UiText? touchControlsText;

    /// <summary>The panel's focus, held still while a key is awaited.</summary>
    public UiNavigation? navigation;

    /// <summary>
    /// Key.None is left out because it stands for no key. The scan follows the enum's value order,
    /// which decides between two keys that go down in the same frame.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPads = Enum.GetValues<PadButton>();

    private int _listening = -1;
    private bool _forPad;
    private int _slot;
    private double _listenUntil;
    /// <summary>
    /// Frame in which the wait began; OnUpdate reads no input for it during that frame.
    /// </summary>
    private long _listenFrame;
    private bool _stale = true;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added; a new lambda
    /// would not match it.
    /// </summary>
    private Action? _markStale;

    private bool _settingsStale = true;
    private Action? _markSettingsStale;

    protected override void OnCreated()
    {
        GameSettings.Of(World).Controls.Changed += _markStale = () => _stale = true;
        GameSettings.Of(World).Changed += _markSettingsStale = () => _settingsStale = true;
    }

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Controls.Changed -= _markStale;
        if (_markSettingsStale != null) GameSettings.Of(World).Changed -= _markSettingsStale;
    }

    /// <summary>The row waiting for a new key or button, or −1.</summary>
    public int Listening => _listening;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void OnShown()
    {
        StopListening(Hint);
        Refresh();
        ShowPlaySettings();
    }

    public void ListenForKey(int row) => Listen(row, pad: false, 0);

    public void ListenForSecondKey(int row) => Listen(row, pad: false, 1);

    public void ListenForPad(int row) => Listen(row, pad: true, 0);

    /// <summary>
    /// Sets no text itself: the setter stores the value and raises Changed, which marks the play
    /// settings stale for the next update.
    /// </summary>
    public void TogglePauseOnFocusLoss()
    {
        panel?.PlayClick();
        Settings.SetPauseOnFocusLoss(!Settings.PauseOnFocusLoss);
    }

    /// <summary>Auto, always, never, and round again.</summary>
    public void StepTouchControls()
    {
        panel?.PlayClick();
        // Relies on the three modes having the values 0, 1 and 2: from 2 the step gives (2 + 1) %
        // 3 = 0. A fourth mode would never be reached without changing the 3.
        Settings.SetTouchControls((TouchControlsMode)(((int)Settings.TouchControls + 1) % 3));
    }

    public static string FocusPauseText(bool on) => "Pause when the window loses focus: " + (on ? "On" : "Off");

    public static string TouchControlsText(TouchControlsMode mode) => "On-screen stick and pedals: " + GameSettings.TouchControlsText(mode);

    /// <summary>Puts one row back to the keys and buttons it came with.</summary>
    public void ResetRow(int row)
    {
        if (row < 0 || row >= ControlBindings.All.Count) return;
        var action = ControlBindings.All[row];
        if (!ControlBindings.CanRebind(action)) { StopListening(action.Action + " cannot be changed."); return; }
        panel?.PlayClick();
        string? refusal = Settings.ResetControl(action);
        // Reads the binding from the player's controls after the reset, since a refused reset
        // leaves them as they were and the message then carries the reason instead.
        StopListening(refusal == null ? $"{action.Action}: back to {Settings.Controls[action].Keyboard}, {Settings.Controls[action].Gamepad}" : refusal + "; not changed.");
    }

    /// <summary>How slot <paramref name="slot"/> of an action's keys reads in its cell; the menus' arrows take the first cell whole.</summary>
    public static string KeyText(ControlBinding b, int slot)
    {
        if (!ControlBindings.CanRebind(b) && b.Keys.Count > PlayerControls.KeySlots) return slot == 0 ? b.Keyboard : "";
        // Forward (W, Up) reads "W" in slot 0 and "Up" in slot 1; Climb has only R, so its slot 1
        // reads "-".
        return slot < b.Keys.Count ? ControlBindings.KeyName(b.Keys[slot]) : "-";
    }

    public void ResetToDefaults()
    {
        panel?.PlayClick();
        Settings.ResetControls();
        StopListening("Every control is back to its default.");
    }

    protected override void OnUpdate()
    {
        if (_stale) Refresh();
        if (_settingsStale) ShowPlaySettings();
        var input = World.Input;
        if (_listening < 0)
        {
            // Backspace acts only while this panel has the focus, the focus is visible and it
            // rests on a binding cell; the other buttons are not in cellRows.
            if (panel is { HasFocus: true } && World.Ui.FocusShown && input.WentDown(Key.Backspace)
                && World.Ui.Focused is { } focused && cellRows.TryGetValue(focused, out int row))
                ResetRow(row);
            return;
        }
        // The Enter or click that opened the wait may still count as just pressed in this frame,
        // and Enter would then be bound at once.
        if (World.Time.FrameCount == _listenFrame) return;
        // Unscaled time keeps the limit running when the game's time is slowed or stopped.
        if (World.Time.UnscaledTime > _listenUntil) { StopListening(Hint); return; }
        var action = ControlBindings.All[_listening];
        if (!_forPad)
        {
            foreach (var key in AllKeys)
            {
                if (!input.WentDown(key)) continue;
                // Esc is tested before rebinding, so it always cancels and cannot be assigned from
                // this screen.
                if (key == Key.Escape) { StopListening(Hint); return; }
                Finish(Settings.RebindKey(action, key, _slot), action);
                return;
            }
        }
        else
        {
            // Waiting for a button ignores the keyboard except Esc; gamepad B is taken as a
            // binding here, not as a cancel.
            if (input.WentDown(Key.Escape)) { StopListening(Hint); return; }
            foreach (var pad in AllPads)
            {
                if (!input.WentDown(pad)) continue;
                Finish(Settings.RebindPad(action, pad), action);
                return;
            }
        }
    }

    /// <summary>
    /// Opens the wait for one cell. A row out of range is ignored, while a fixed action ends any
    /// wait in progress and says why.
    /// </summary>
    private void Listen(int row, bool pad, int slot)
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
        _slot = slot;
        // Navigation and the panel's keys are held together, so arrows or Enter can be bound
        // without moving the focus or pressing a button. StopListening must release both.
        if (navigation != null) navigation.Held = true;
        _listenFrame = World.Time.FrameCount;
        _listenUntil = World.Time.UnscaledTime + ListenSeconds;
        if (panel != null) panel.holdKeys = true;
        SetStatus(pad ? $"Press a gamepad button for {action.Action} (Esc cancels)." : $"Press a key for {action.Action} (Esc cancels).");
        var cell = pad ? padCells : slot == 1 ? secondKeyCells : keyCells;
        if (row < cell.Count) cell[row].Text = "...";
    }

    /// <summary>
    /// A null refusal means the binding was changed and stored; otherwise the text names the reason
    /// and the old binding stays.
    /// </summary>
    private void Finish(string? refusal, ControlBinding action)
    {
        StopListening(refusal == null ? $"{action.Action}: {Describe(action)}" : refusal + "; not changed.");
        Refresh();
    }

    private string Describe(ControlBinding action)
    {
        // The action passed in comes from the default table, so the current binding has to be
        // looked up in the player's controls.
        var b = Settings.Controls[action];
        return _forPad ? b.Gamepad : b.Keyboard;
    }

    private void StopListening(string message)
    {
        // Cleared before the Refresh below, which skips the waiting row and would otherwise leave
        // "..." in its cell.
        _listening = -1;
        if (navigation != null) navigation.Held = false;
        // The key that ended the wait is not seen again by the panel (Esc would close it).
        if (panel != null)
        {
            panel.holdKeys = false;
            panel.holdKeysUntil = World.Time.FrameCount + 1;
        }
        SetStatus(message);
        Refresh();
    }

    private void ShowPlaySettings()
    {
        _settingsStale = false;
        if (focusPauseText != null) focusPauseText.Text = FocusPauseText(Settings.PauseOnFocusLoss);
        if (touchControlsText != null) touchControlsText.Text = TouchControlsText(Settings.TouchControls);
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
            // Keeps the "..." prompt in place when the bindings change during a wait.
            if (i == _listening) continue;
            if (i < keyCells.Count) keyCells[i].Text = KeyText(controls.All[i], 0);
            if (i < secondKeyCells.Count) secondKeyCells[i].Text = KeyText(controls.All[i], 1);
            if (i < padCells.Count) padCells[i].Text = controls.All[i].Gamepad;
        }
    }
}
