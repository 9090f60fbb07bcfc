using Shiftbot.Engine;

namespace Shiftbot.Kits.Joystick;

/// <summary>What an axis of the stick does to its target object.</summary>
public enum AxisAction { None, LocalTranslate, WorldTranslate, Rotate }

/// <summary>An axis of the target that a stick axis moves.</summary>
public enum Axis { X, Y, Z }

/// <summary>A stick's name and axis values, as the global events deliver them.</summary>
public readonly record struct JoystickEvent(string Name, float AxisX, float AxisY);

/// <summary>
/// An on-screen stick moved by pointer drag, keys and the gamepad's left stick; axes in −1..1.
/// In direct mode its axes move a target object. Raises global moved and released events.
/// (API stub: the kit fills the behaviour.)
/// </summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>Raised every frame the stick is off centre.</summary>
    public static event Action<JoystickEvent>? Moved;

    /// <summary>Raised when the stick returns to centre.</summary>
    public static event Action<JoystickEvent>? Released;

    public string JoystickName { get; set; } = "playerjoystick";
    public float AxisX { get; internal set; }
    public float AxisY { get; internal set; }

    /// <summary>The object the axes move in direct mode.</summary>
    public Transform? Target { get; set; }

    public AxisAction VerticalAction { get; set; } = AxisAction.LocalTranslate;
    public Axis VerticalAxis { get; set; } = Axis.Z;
    public float VerticalSpeed { get; set; } = 20f;

    public AxisAction HorizontalAction { get; set; } = AxisAction.Rotate;
    public Axis HorizontalAxis { get; set; } = Axis.Y;
    public float HorizontalSpeed { get; set; } = 90f;

    internal static void RaiseMoved(JoystickEvent e) => Moved?.Invoke(e);
    internal static void RaiseReleased(JoystickEvent e) => Released?.Invoke(e);

    public static void ResetStatics() { Moved = null; Released = null; }
}
