using System.Collections;
using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>How the window's focus changed just before a step.</summary>
public enum FocusChange : byte { None, Lost, Regained }

/// <summary>
/// The player's input in one step, as a recording holds it: keys and pad buttons held, pointer,
/// wheel, sticks, the back key, the window size, a focus change before the step, the real time,
/// and which downloads completed in it (their timing comes from outside too).
/// </summary>
public sealed class InputFrame
{
    public BitArray Keys { get; } = new(InputState.KeySlots);
    public uint Pad { get; set; }
    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }
    public bool SecondaryHeld { get; set; }
    public float Wheel { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public bool GamepadConnected { get; set; }
    public bool BackPulse { get; set; }
    public Vector2 ScreenSize { get; set; }
    public FocusChange Focus { get; set; }
    public double RealTime { get; set; }

    /// <summary>Serials of the web requests that completed in this step.</summary>
    public List<int> Deliveries { get; } = new();
}
