using System.Numerics;
using Raylib_cs;
using Shiftbot.Engine;
using EKey = Shiftbot.Engine.Key;

namespace Shiftbot.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first connected gamepad into the device layer of the input state each step.
/// Stick Y is turned so that up is positive; triggers count as buttons past half travel.
/// The window polls the devices once per drawn frame (<see cref="Poll"/>): a press seen there
/// counts as held in the next step even when it was released before that step ran, so a tap
/// shorter than a step, or made while no step was due, is never lost. The wheel adds up the same way.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    // Raylib numbers up to four gamepads; the first connected one is used, and a pad plugged in later is found.
    private const int MaxPads = 4;
    private int _pad = -1;
    private static readonly (EKey Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    private static readonly int[] KeyIndexOfRaylib = BuildReverseTable();
    private readonly bool[] _keyPressed = new bool[Keys.Length];
    private readonly bool[] _padPressed = new bool[16];
    private bool _pointerPressed;
    private float _wheel;

    /// <summary>Notes what went down since the previous poll; the window calls it after each drawn frame.</summary>
    public void Poll()
    {
        // The queue holds every press of the frame, also one released again before the poll.
        for (int k = Raylib.GetKeyPressed(), guard = 0; k != 0 && guard < 64; k = Raylib.GetKeyPressed(), guard++)
            if (k >= 0 && k < KeyIndexOfRaylib.Length && KeyIndexOfRaylib[k] >= 0) _keyPressed[KeyIndexOfRaylib[k]] = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pointerPressed = true;
        _wheel += Raylib.GetMouseWheelMove();
        if (!FindPad()) return;
        for (int i = 0; i < Buttons.Length && i < _padPressed.Length; i++)
            if (Raylib.IsGamepadButtonPressed(_pad, Buttons[i].Raylib)) _padPressed[i] = true;
    }

    /// <summary>Keeps the pad in use while it stays connected, else takes the first connected one.</summary>
    private bool FindPad()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return true;
        _pad = -1;
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) { _pad = i; return true; }
        return false;
    }

    private static readonly (PadButton Button, GamepadButton Raylib)[] Buttons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    public void Sample(InputState input, World world)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetDeviceKey(Keys[i].Key, _keyPressed[i] || Raylib.IsKeyDown(Keys[i].Raylib));
            _keyPressed[i] = false;
        }
        input.SetDevicePointer(Raylib.GetMousePosition(), _pointerPressed || Raylib.IsMouseButtonDown(MouseButton.Left));
        _pointerPressed = false;
        input.SetDeviceSecondary(Raylib.IsMouseButtonDown(MouseButton.Right));
        input.Wheel = _wheel;
        _wheel = 0;

        bool pad = FindPad();
        input.GamepadConnected = pad;
        if (!pad)
        {
            for (int i = 0; i < Buttons.Length; i++) input.SetDevicePad(Buttons[i].Button, false);
            input.SetDevicePad(PadButton.LeftTrigger, false);
            input.SetDevicePad(PadButton.RightTrigger, false);
            input.SetDeviceSticks(Vector2.Zero, Vector2.Zero);
            return;
        }
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool pressed = i < _padPressed.Length && _padPressed[i];
            input.SetDevicePad(Buttons[i].Button, pressed || Raylib.IsGamepadButtonDown(_pad, Buttons[i].Raylib));
            if (i < _padPressed.Length) _padPressed[i] = false;
        }
        input.SetDevicePad(PadButton.LeftTrigger, Trigger(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2));
        input.SetDevicePad(PadButton.RightTrigger, Trigger(GamepadAxis.RightTrigger, GamepadButton.RightTrigger2));
        var left = new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightY));
        input.SetDeviceSticks(StickDeadZone.Apply(left), StickDeadZone.Apply(right));
    }

    // Trigger axes rest at −1 and reach +1 fully pressed.
    private bool Trigger(GamepadAxis axis, GamepadButton digital) =>
        Raylib.GetGamepadAxisMovement(_pad, axis) > 0f || Raylib.IsGamepadButtonDown(_pad, digital);

    private static int[] BuildReverseTable()
    {
        int max = 0;
        foreach (var (_, raylib) in Keys) max = Math.Max(max, (int)raylib);
        var table = new int[max + 1];
        Array.Fill(table, -1);
        for (int i = 0; i < Keys.Length; i++) table[(int)Keys[i].Raylib] = i;
        return table;
    }

    private static (EKey, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((EKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down), (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right),
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Tab, KeyboardKey.Tab), (EKey.Backspace, KeyboardKey.Backspace),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.PageUp, KeyboardKey.PageUp), (EKey.PageDown, KeyboardKey.PageDown),
        });
        return list.ToArray();
    }
}
