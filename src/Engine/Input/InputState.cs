using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Input as sampled at the start of a frame: keys and gamepad buttons down, held and released
/// in this frame, the pointer (in window pixels, origin top-left), the gamepad sticks, and the
/// device back key (Escape or gamepad B). The host's backend writes the device layer; scripts
/// and tests write the injected layer; a key is held when either layer holds it.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _deviceKeys = new bool[KeyCount];
    private readonly bool[] _injectedKeys = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prevHeld = new bool[KeyCount];
    private readonly bool[] _devicePad = new bool[PadCount];
    private readonly bool[] _injectedPad = new bool[PadCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _prevPadHeld = new bool[PadCount];
    private bool _devicePointer, _injectedPointer, _pointerHeld, _prevPointer;
    private Vector2 _devicePointerPos, _injectedPointerPos;
    private bool _pointerInjectedLast;
    private Vector2 _deviceLeftStick, _injectedLeftStick, _deviceRightStick, _injectedRightStick;
    private bool _deviceSecondary, _injectedSecondary;
    private bool _backPulse;

    /// <summary>Window size in pixels (1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WentDown(Key key) => _held[(int)key] && !_prevHeld[(int)key];
    public bool WentUp(Key key) => !_held[(int)key] && _prevHeld[(int)key];

    public bool IsHeld(PadButton b) => _padHeld[(int)b];
    public bool WentDown(PadButton b) => _padHeld[(int)b] && !_prevPadHeld[(int)b];
    public bool WentUp(PadButton b) => !_padHeld[(int)b] && _prevPadHeld[(int)b];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _pointerHeld;
    public bool PointerWentDown => _pointerHeld && !_prevPointer;
    public bool PointerWentUp => !_pointerHeld && _prevPointer;

    /// <summary>The secondary pointer button (the mouse's right button) is held.</summary>
    public bool SecondaryHeld { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float Wheel { get; set; }

    /// <summary>Left stick, each axis in −1..1 (+Y is up/forward), with the device and injected layers added and clamped.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Right stick, each axis in −1..1.</summary>
    public Vector2 RightStick { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>The device back key went down this frame (Escape, gamepad B, or an injected press).</summary>
    public bool BackWentDown => WentDown(Key.Escape) || WentDown(PadButton.B) || _backPulse;

    /// <summary>The back key was released this frame as a key (Escape or gamepad B), not as the device's own back press.</summary>
    public bool BackKeyWentUp => (WentUp(Key.Escape) || WentUp(PadButton.B)) && !_backSwallowed;

    /// <summary>The device back key was released this frame.</summary>
    public bool BackWentUp => (WentUp(Key.Escape) || WentUp(PadButton.B) || _backPulseUp) && !_backSwallowed;

    // A back press that a modal overlay took (closing a full-screen advertisement, say) must not
    // reach the screen behind it when the key comes up again.
    private bool _swallowNextBackUp;
    private bool _backSwallowed;

    /// <summary>Keeps the release of the current back press from being seen as the back key.</summary>
    internal void SwallowBackRelease() => _swallowNextBackUp = true;

    private bool _backPulseUp;
    private bool _backPending;

    /// <summary>Set by the UI system when a button has consumed the pointer this frame.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Set by the UI system while a modal overlay (a full-screen advertisement) owns pointer and keys.</summary>
    public bool BlockedByModal { get; internal set; }

    // ---- device layer (host backends) ----
    public void SetDeviceKey(Key key, bool held) => _deviceKeys[(int)key] = held;
    public void SetDevicePad(PadButton b, bool held) => _devicePad[(int)b] = held;
    public void SetDevicePointer(Vector2 position, bool held)
    {
        if (position != _devicePointerPos) _pointerInjectedLast = false;
        _devicePointerPos = position;
        _devicePointer = held;
    }
    public void SetDeviceSticks(Vector2 left, Vector2 right) { _deviceLeftStick = left; _deviceRightStick = right; }
    public void SetDeviceSecondary(bool held) => _deviceSecondary = held;

    // ---- injected layer (scripts, tests) ----
    public void InjectKey(Key key, bool held) => _injectedKeys[(int)key] = held;
    public void InjectPad(PadButton b, bool held) => _injectedPad[(int)b] = held;
    public void InjectPointer(Vector2 position, bool held)
    {
        _injectedPointerPos = position;
        _injectedPointer = held;
        _pointerInjectedLast = true;
    }
    public void InjectLeftStick(Vector2 value) => _injectedLeftStick = value;
    public void InjectRightStick(Vector2 value) => _injectedRightStick = value;
    public void InjectSecondary(bool held) => _injectedSecondary = held;

    /// <summary>Presses and releases the device back key: down in the next frame, up in the one after.</summary>
    public void InjectBackPress() => _backPending = true;

    /// <summary>Releases every injected key, button, stick and the pointer.</summary>
    public void ClearInjected()
    {
        Array.Clear(_injectedKeys);
        Array.Clear(_injectedPad);
        _injectedPointer = false;
        _injectedLeftStick = Vector2.Zero;
        _injectedRightStick = Vector2.Zero;
        _injectedSecondary = false;
    }

    // ---- recording and replay ----

    /// <summary>Copies this step's combined input (devices and injected layer) into <paramref name="frame"/>.</summary>
    public void Capture(InputFrame frame)
    {
        frame.Keys.SetAll(false);
        for (int i = 0; i < _held.Length; i++) if (_held[i]) frame.Keys[i] = true;
        frame.Pad = 0;
        for (int i = 0; i < _padHeld.Length; i++) if (_padHeld[i]) frame.Pad |= (uint)(1 << i);
        frame.Pointer = PointerPosition;
        frame.PointerHeld = _pointerHeld;
        frame.SecondaryHeld = SecondaryHeld;
        frame.Wheel = Wheel;
        frame.LeftStick = LeftStick;
        frame.RightStick = RightStick;
        frame.GamepadConnected = GamepadConnected;
        frame.BackPulse = _backPulse;
        frame.ScreenSize = ScreenSize;
    }

    /// <summary>Writes a recorded step into the device layer (a replay's input backend calls it while sampling).</summary>
    public void Apply(InputFrame frame)
    {
        for (int i = 0; i < _deviceKeys.Length; i++) _deviceKeys[i] = i < frame.Keys.Length && frame.Keys[i];
        for (int i = 0; i < _devicePad.Length; i++) _devicePad[i] = (frame.Pad & (1u << i)) != 0;
        _devicePointerPos = frame.Pointer;
        _devicePointer = frame.PointerHeld;
        _deviceSecondary = frame.SecondaryHeld;
        _pointerInjectedLast = false;
        Wheel = frame.Wheel;
        _deviceLeftStick = frame.LeftStick;
        _deviceRightStick = frame.RightStick;
        GamepadConnected = frame.GamepadConnected;
        if (frame.BackPulse) _backPulse = true;
        ScreenSize = frame.ScreenSize;
    }

    /// <summary>Number of keys and pad buttons a recorded step holds.</summary>
    public static int KeySlots => KeyCount;
    public static int PadSlots => PadCount;

    internal void BeginFrame()
    {
        Array.Copy(_held, _prevHeld, _held.Length);
        Array.Copy(_padHeld, _prevPadHeld, _padHeld.Length);
        _prevPointer = _pointerHeld;
        _backPulseUp = _backPulse;
        _backPulse = _backPending;
        _backPending = false;
        Wheel = 0;
        PointerOverUi = false;
    }

    /// <summary>Combines the device and injected layers; the world calls it after the backend sampled.</summary>
    internal void Combine()
    {
        CombineLayers();
        bool rawUp = WentUp(Key.Escape) || WentUp(PadButton.B) || _backPulseUp;
        _backSwallowed = rawUp && _swallowNextBackUp;
        if (rawUp) _swallowNextBackUp = false;
    }

    private void CombineLayers()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _deviceKeys[i] || _injectedKeys[i];
        for (int i = 0; i < _padHeld.Length; i++) _padHeld[i] = _devicePad[i] || _injectedPad[i];
        _pointerHeld = _devicePointer || _injectedPointer;
        var pos = _pointerInjectedLast ? _injectedPointerPos : _devicePointerPos;
        PointerDelta = pos - PointerPosition;
        PointerPosition = pos;
        LeftStick = Vector2.Clamp(_deviceLeftStick + _injectedLeftStick, -Vector2.One, Vector2.One);
        RightStick = Vector2.Clamp(_deviceRightStick + _injectedRightStick, -Vector2.One, Vector2.One);
        SecondaryHeld = _deviceSecondary || _injectedSecondary;
        NoteLastDevice();
    }

    private const float StickUse = 0.5f;

    /// <summary>True from the step in which a gamepad button or stick was used until a key or the pointer is used again.</summary>
    public bool LastUsedGamepad { get; private set; }

    /// <summary>True from the step in which the pointer was pressed until a key, a gamepad button or a stick is used.</summary>
    public bool LastUsedPointer { get; private set; }

    private void NoteLastDevice()
    {
        for (int i = 0; i < _held.Length; i++) if (_held[i] && !_prevHeld[i]) { LastUsedGamepad = false; LastUsedPointer = false; return; }
        if (_pointerHeld && !_prevPointer) { LastUsedGamepad = false; LastUsedPointer = true; return; }
        for (int i = 0; i < _padHeld.Length; i++) if (_padHeld[i] && !_prevPadHeld[i]) { LastUsedGamepad = true; LastUsedPointer = false; return; }
        if (LeftStick.Length() > StickUse || RightStick.Length() > StickUse) { LastUsedGamepad = true; LastUsedPointer = false; }
    }
}
