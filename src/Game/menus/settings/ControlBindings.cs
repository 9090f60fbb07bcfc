/*
 * Defines the bindings as static fields and gathers them into All, which ControlsPanel turns into
 * rows. Of fills in the display text from the keys and buttons through KeyName and PadName unless
 * the caller supplies its own. Static fields are initialised from top to bottom, so every binding
 * BuildAll uses must be declared above All; one placed below it would still be null when the list
 * is made.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Scenes.Hud;

namespace Shiftbot.Game.Menus.Settings;

/// <summary>
/// Every keyboard and gamepad binding of the game in one list: the controls screen is built from
/// it, the settings entry takes its hot keys from it, and the form buttons come from the city HUD.
/// </summary>
public static class ControlBindings
{
    /// <summary>
    /// The stick is not a PadButton, so the pad list is empty and Pad is null, while the text still
    /// names the stick.
    /// </summary>
    public static readonly ControlBinding Move = new("Move / steer",
        new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right }, Array.Empty<PadButton>(),
        "W A S D, arrows", "Left stick");

    public static readonly ControlBinding Rocket = Of("Fire rocket", new[] { Key.F }, new[] { PadButton.X });
    public static readonly ControlBinding Weapon = Of("Fire weapon (hold)", new[] { Key.Space }, new[] { PadButton.RightShoulder });
    public static readonly ControlBinding SwitchWeapon = Of("Switch weapon", new[] { Key.Q }, new[] { PadButton.Y });
    public static readonly ControlBinding TakeOffLand = Of("Take off / land", new[] { Key.E }, new[] { PadButton.A });
    /// <summary>
    /// Order matters: ControlBinding.Key and Pad take the first entry, here P and Start. The screen
    /// shows both, as "P or Esc".
    /// </summary>
    public static readonly ControlBinding Pause = Of("Pause", new[] { Key.P, Key.Escape }, new[] { PadButton.Start, PadButton.B });
    public static readonly ControlBinding Back = Of("Back / close", new[] { Key.Escape }, new[] { PadButton.B });
    public static readonly ControlBinding Settings = Of("Settings (menus, pause)", new[] { Key.S }, new[] { PadButton.Back });
    /// <summary>
    /// Without the two given texts this row would read "Up or Down or Left or Right".
    /// </summary>
    public static readonly ControlBinding MenuSelect = Of("Menus: select, change",
        new[] { Key.Up, Key.Down, Key.Left, Key.Right }, new[] { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight },
        "Arrows", "D-pad");
    public static readonly ControlBinding MenuConfirm = Of("Menus: confirm", new[] { Key.Enter }, new[] { PadButton.A });
    public static readonly ControlBinding Fullscreen = Of("Fullscreen", new[] { Key.F11 }, Array.Empty<PadButton>());

    /// <summary>The rows of the controls screen, in order.</summary>
    public static readonly IReadOnlyList<ControlBinding> All = BuildAll();

    /// <summary>
    /// Form rows follow Move in the order of CityHud.FormButtons, and the remaining ten come after
    /// them in screen order, which differs from the declaration order.
    /// </summary>
    private static ControlBinding[] BuildAll()
    {
        var list = new List<ControlBinding> { Move };
        foreach (var (form, key, pad) in CityHud.FormButtons)
            list.Add(Of(FormTitle(form) + " form", new[] { key }, new[] { pad }));
        list.AddRange(new[] { Rocket, Weapon, SwitchWeapon, TakeOffLand, Pause, Back, Settings, Fullscreen, MenuSelect, MenuConfirm });
        return list.ToArray();
    }

    private static ControlBinding Of(string action, Key[] keys, PadButton[] pads, string? keyboard = null, string? gamepad = null) =>
        new(action, keys, pads, keyboard ?? Join(keys, KeyName), gamepad ?? Join(pads, PadName));

    /// <summary>
    /// An empty list reads "-", as in the gamepad column for Fullscreen.
    /// </summary>
    private static string Join<T>(T[] items, Func<T, string> name) =>
        items.Length == 0 ? "-" : string.Join(" or ", items.Select(name));

    /// <summary>
    /// An unknown form name is returned unchanged.
    /// </summary>
    public static string FormTitle(string form) => form switch
    {
        "robo" => "Robot",
        "car" => "Car",
        "bike" => "Bike",
        "helicopter" => "Helicopter",
        "plane" => "Plane",
        _ => form,
    };

    /// <summary>
    /// Digits are worked out by offset, so Digit3 becomes '0' + 3 = "3"; this needs Digit0 to
    /// Digit9 to be consecutive. Left and right Shift or Ctrl read the same.
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons not listed, such as A or X, show their enum name.
    /// </summary>
    public static string PadName(PadButton pad) => pad switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Back => "View",
        PadButton.Start => "Start",
        PadButton.LeftStick => "Left stick press",
        PadButton.RightStick => "Right stick press",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => pad.ToString(),
    };
}
