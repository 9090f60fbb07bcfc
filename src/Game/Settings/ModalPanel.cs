using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// A panel shown over a screen that owns the input while it is up: it is the UI modal (only its
/// buttons take clicks and hot keys, and the screen behind sees the back key as taken), the back
/// key closes it, and closing hands the modal back to the panel that had it. A panel ignores the
/// keys of the frame in which it got the input, so one press never acts twice.
/// </summary>
public sealed class ModalPanel : Component
{
    public AudioClip? buttonSound;

    /// <summary>Enter / gamepad A close the panel too (for panels whose only button is Back).</summary>
    public bool confirmCloses;

    /// <summary>While set, and up to frame <see cref="holdKeysUntil"/>, the back key does not close the panel (a screen is waiting for a key).</summary>
    public bool holdKeys;
    public long holdKeysUntil = -1;

    private SceneObject? _previous;
    private long _focusFrame = -1;

    public event Action? Opened;
    public event Action? Closed;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>True when the panel is up, on top, and did not get the input in this very frame.</summary>
    public bool HasFocus => SceneObject.ActiveInHierarchy && World.Ui.Modal == SceneObject && World.Time.FrameCount != _focusFrame;

    public void Open()
    {
        if (IsOpen && World.Ui.Modal == SceneObject) return;
        if (World.Ui.Modal != SceneObject) _previous = World.Ui.Modal;
        SceneObject.SetActive(true);
        World.Ui.Modal = SceneObject;
        _focusFrame = World.Time.FrameCount;
        Opened?.Invoke();
    }

    /// <summary>Opens the panel with the menu click.</summary>
    public void OpenWithClick()
    {
        Open();
        PlayClick();
    }

    public void Close()
    {
        if (!IsOpen) return;
        SceneObject.SetActive(false);
        if (World.Ui.Modal == SceneObject)
        {
            var previous = _previous is { IsDestroyed: false, ActiveInHierarchy: true } ? _previous : null;
            World.Ui.Modal = previous;
            previous?.Get<ModalPanel>()?.TakeFocus();
        }
        _previous = null;
        Closed?.Invoke();
    }

    public void CloseWithClick()
    {
        PlayClick();
        Close();
    }

    public void PlayClick() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);

    private void TakeFocus() => _focusFrame = World.Time.FrameCount;

    protected override void OnUpdate()
    {
        // An overlay that came and went on top (a full-screen advertisement) may have cleared the modal.
        if (World.Ui.Modal == null) { World.Ui.Modal = SceneObject; TakeFocus(); }
        if (!HasFocus || holdKeys || World.Time.FrameCount <= holdKeysUntil) return;
        var input = World.Input;
        // While a focus is shown Enter clicks it instead.
        bool confirm = confirmCloses && !World.Ui.FocusShown && GameSettings.Of(World).Controls[ControlBindings.Confirm].Input.WentDown(input);
        if (input.BackWentDown || confirm) CloseWithClick();
    }
}
