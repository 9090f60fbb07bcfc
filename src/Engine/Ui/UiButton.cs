namespace Shiftbot.Engine;

/// <summary>
/// A clickable UI element. The pointer clicks it (press and release over it); its hot key or
/// gamepad button clicks it too. Hover, pressed and disabled states change its look.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _listeners = new();

    // The listeners as an array, made again only when they change: a click calls the listeners as they
    // were at the click, whatever they add or remove, and allocates nothing.
    private Action[]? _snapshot;

    public bool Interactable { get; set; } = true;

    /// <summary>Keyboard key that clicks the button while it is shown.</summary>
    public Key HotKey { get; set; } = Key.None;

    /// <summary>Gamepad button that clicks the button while it is shown.</summary>
    public PadButton? PadButton { get; set; }

    /// <summary>Hint drawn on the button ("1", "Space", "Esc").</summary>
    public string KeyHint { get; set; } = "";

    /// <summary>Held-state consumers (fire while held) read this.</summary>
    public bool IsHeld { get; internal set; }

    public bool IsHovered { get; internal set; }

    /// <summary>The keyboard or gamepad focus is on the button and shown.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Raised when the player tries a button that is not interactable (a locked mission), so the screen can say why.</summary>
    public event Action<UiButton>? Refused;

    internal void Refuse()
    {
        if (!IsActiveAndEnabled) return;
        try { Refused?.Invoke(this); }
        catch (Exception ex) { World.Log.Error($"Exception in refusal handler of {SceneObject.Path}: {ex.Message}"); }
    }

    /// <summary>Called on press (true) and release (false), for buttons that act while held.</summary>
    public event Action<bool>? PressChanged;

    /// <summary>Number of clicks so far.</summary>
    public int ClickCount { get; private set; }

    public void AddListener(Action listener) { _listeners.Add(listener); _snapshot = null; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    /// <summary>Clicks the button as the player would; does nothing when not interactable or hidden.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        var calling = _snapshot ??= _listeners.ToArray();
        foreach (var l in calling)
        {
            try { l(); }
            catch (Exception ex) { World.Log.Error($"Exception in click handler of {SceneObject.Path}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
        return true;
    }

    internal void SetHeld(bool held)
    {
        if (IsHeld == held) return;
        IsHeld = held;
        try { PressChanged?.Invoke(held); }
        catch (Exception ex) { World.Log.Error($"Exception in press handler of {SceneObject.Path}: {ex.Message}"); }
    }
}
