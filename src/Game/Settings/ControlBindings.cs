using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// Every keyboard and gamepad binding of the game in one table: the HUD, the mission panels, the
/// settings entry and the controls screen take their keys from it, and the vehicles drive by it.
/// Two actions that can be used in the same form or screen never share a key or a button.
/// </summary>
public static class ControlBindings
{
    private static readonly Key[] NoKeys = Array.Empty<Key>();
    private static readonly PadButton[] NoPads = Array.Empty<PadButton>();

    // Moving: the stick (or these keys) walks, steers and flies; the car and bike read them as pedals and steering.
    public static readonly ControlBinding Forward = Of("forward", "Forward / throttle", ControlScope.Forms,
        new[] { Key.W, Key.Up }, new[] { PadButton.RightTrigger }, gamepad: "Left stick up or RT");
    public static readonly ControlBinding Backward = Of("backward", "Back / brake", ControlScope.Forms,
        new[] { Key.S, Key.Down }, new[] { PadButton.LeftTrigger }, gamepad: "Left stick down or LT");
    public static readonly ControlBinding Left = Of("left", "Turn left", ControlScope.Forms, new[] { Key.A, Key.Left }, NoPads, gamepad: "Left stick left");
    public static readonly ControlBinding Right = Of("right", "Turn right", ControlScope.Forms, new[] { Key.D, Key.Right }, NoPads, gamepad: "Left stick right");
    // In flight the forward and back keys only fly on and stop; these two raise and lower the form,
    // as the stick does when pushed up and down.
    public static readonly ControlBinding Climb = Of("climb", "Climb (in flight)", ControlScope.Forms, new[] { Key.R }, NoPads, gamepad: "Left stick up");
    public static readonly ControlBinding Descend = Of("descend", "Descend (in flight)", ControlScope.Forms, new[] { Key.C }, NoPads, gamepad: "Left stick down");
    public static readonly ControlBinding Handbrake = Of("handbrake", "Handbrake (car, bike)", ControlScope.Driving,
        new[] { Key.LeftShift }, new[] { PadButton.RightStick });

    // Play.
    /// <summary>The calls of the five forms, in the forms' order (robot, car, bike, helicopter, plane), by form name.</summary>
    public static readonly IReadOnlyList<ControlBinding> Forms = new[]
    {
        FormCall("robo", "Robot", Key.Digit1, PadButton.DPadUp),
        FormCall("car", "Car", Key.Digit2, PadButton.DPadRight),
        FormCall("bike", "Bike", Key.Digit3, PadButton.DPadDown),
        FormCall("helicopter", "Helicopter", Key.Digit4, PadButton.DPadLeft),
        FormCall("plane", "Plane", Key.Digit5, PadButton.LeftShoulder),
    };
    public static readonly ControlBinding Rocket = Of("rocket", "Fire rocket", ControlScope.Forms, new[] { Key.F }, new[] { PadButton.X });
    public static readonly ControlBinding Weapon = Of("weapon", "Fire weapon (hold)", ControlScope.Forms, new[] { Key.Space }, new[] { PadButton.RightShoulder });
    public static readonly ControlBinding SwitchWeapon = Of("switchweapon", "Switch weapon", ControlScope.Forms, new[] { Key.Q }, new[] { PadButton.Y });
    public static readonly ControlBinding TakeOffLand = Of("takeoff", "Take off / land", ControlScope.Forms, new[] { Key.E }, new[] { PadButton.A });
    public static readonly ControlBinding Pause = Of("pause", "Pause", ControlScope.Forms, new[] { Key.P, Key.Escape }, new[] { PadButton.Start, PadButton.B });

    // Mission panels.
    public static readonly ControlBinding Confirm = Of("confirm", "Confirm (menus, panels)", ControlScope.Dialogs | ControlScope.Menus | ControlScope.Settings,
        new[] { Key.Enter }, new[] { PadButton.A });
    public static readonly ControlBinding Restart = Of("restart", "Panels: restart", ControlScope.Pause | ControlScope.Success, new[] { Key.R }, new[] { PadButton.X });
    // The key that pauses also resumes, on the pause panel only.
    public static readonly ControlBinding PauseResume = Of("pause.resume", "Pause: resume", ControlScope.Pause, new[] { Key.P }, new[] { PadButton.Start });
    public static readonly ControlBinding PauseMainMenu = Of("pause.mainmenu", "Pause: main menu", ControlScope.Pause, new[] { Key.M }, new[] { PadButton.Y });
    // After an outcome Esc and pad B are the locked back key, so they cannot leave the mission too.
    public static readonly ControlBinding OutcomeMainMenu = Of("outcome.mainmenu", "Mission over: main menu", ControlScope.Success | ControlScope.Failure,
        new[] { Key.M }, new[] { PadButton.Y });
    public static readonly ControlBinding Decline = Of("decline", "Offers: no thanks", ControlScope.Offer, new[] { Key.Backspace }, new[] { PadButton.B });

    // Menus and settings.
    public static readonly ControlBinding Back = Of("back", "Back / close", ControlScope.Menus | ControlScope.Pause | ControlScope.Settings,
        new[] { Key.Escape }, new[] { PadButton.B });
    public static readonly ControlBinding Settings = Of("settings", "Settings (menus, pause)", ControlScope.Menus | ControlScope.Pause,
        new[] { Key.S }, new[] { PadButton.Back });
    public static readonly ControlBinding MenuSelect = Of("menu.select", "Menus: select, change", ControlScope.Menus | ControlScope.Settings,
        new[] { Key.Up, Key.Down, Key.Left, Key.Right }, new[] { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight },
        "Arrows", "D-pad");
    // The main menu's shortcuts: shown on their buttons, not in the controls screen, and not rebound.
    public static readonly ControlBinding MenuContinue = Of("menu.continue", "Main menu: continue", ControlScope.Menus, new[] { Key.C }, new[] { PadButton.X });
    public static readonly ControlBinding MenuRate = Of("menu.rate", "Main menu: rate us", ControlScope.Menus, new[] { Key.R }, NoPads);
    public static readonly ControlBinding MenuMoreApps = Of("menu.moreapps", "Main menu: more apps", ControlScope.Menus, new[] { Key.M }, NoPads);
    public static readonly ControlBinding MenuExit = Of("menu.exit", "Main menu: exit", ControlScope.Menus, new[] { Key.Q }, NoPads);
    public static readonly ControlBinding MenuPrivacy = Of("menu.privacy", "Main menu: privacy", ControlScope.Menus, new[] { Key.P }, NoPads);
    public static readonly ControlBinding ScrollUp = Of("scroll.up", "Long texts: page up", ControlScope.Menus, new[] { Key.PageUp }, NoPads);
    public static readonly ControlBinding ScrollDown = Of("scroll.down", "Long texts: page down", ControlScope.Menus, new[] { Key.PageDown }, NoPads);
    public static readonly ControlBinding ConsentTick = Of("consent.tick", "Consent: tick or untick the box", ControlScope.Menus, new[] { Key.Space }, new[] { PadButton.Y });
    public static readonly ControlBinding ExitYes = Of("exit.yes", "Leave: quit", ControlScope.ExitDialog, new[] { Key.Y }, new[] { PadButton.A });
    public static readonly ControlBinding ExitNo = Of("exit.no", "Leave: stay", ControlScope.ExitDialog, new[] { Key.N }, new[] { PadButton.B });

    /// <summary>The shortcuts that are not rows of the controls screen; they share its conflict rule.</summary>
    public static readonly IReadOnlyList<ControlBinding> MenuShortcuts = new[] { MenuContinue, MenuRate, MenuMoreApps, MenuExit, MenuPrivacy, ScrollUp, ScrollDown, ConsentTick, ExitYes, ExitNo };

    /// <summary>The four directions of <see cref="MenuSelect"/>, as the menus read them.</summary>
    public static readonly InputBinding MenuUp = Direction(0), MenuDown = Direction(1), MenuLeft = Direction(2), MenuRight = Direction(3);

    public static readonly ControlBinding Fullscreen = Of("fullscreen", "Fullscreen", ControlScope.Everywhere, new[] { Key.F11 }, NoPads);
    public static readonly ControlBinding Screenshot = Of("screenshot", "Screenshot", ControlScope.Everywhere, new[] { Key.F12 }, NoPads);

    /// <summary>The rows of the controls screen, in order.</summary>
    public static readonly IReadOnlyList<ControlBinding> All = new[] { Forward, Backward, Left, Right, Handbrake }
        .Concat(Forms)
        .Concat(new[] { Rocket, Weapon, SwitchWeapon, TakeOffLand, Climb, Descend, Pause, Confirm, PauseResume, Restart, PauseMainMenu, OutcomeMainMenu, Decline,
            Back, Settings, Fullscreen, Screenshot, MenuSelect })
        .ToArray();

    /// <summary>The binding that calls the form <paramref name="form"/> ("robo", "car" ...).</summary>
    public static ControlBinding Form(string form)
    {
        string id = FormPrefix + form;
        foreach (var b in Forms)
            if (b.Id == id) return b;
        throw new ArgumentException($"no form is called '{form}'", nameof(form));
    }

    private const string FormPrefix = "form.";

    private static ControlBinding FormCall(string form, string title, Key key, PadButton pad) =>
        Of(FormPrefix + form, title + " form", ControlScope.Forms, new[] { key }, new[] { pad });

    /// <summary>The conflict rule: true when two actions are usable in one form or screen and share a key or a gamepad button.</summary>
    public static bool Clash(ControlBinding a, ControlBinding b) =>
        (a.Scope & b.Scope) != 0 && (a.Keys.Intersect(b.Keys).Any() || a.Pads.Intersect(b.Pads).Any());

    /// <summary>Pairs of actions that <see cref="Clash"/>, with what they share.</summary>
    public static IEnumerable<string> Conflicts(IReadOnlyList<ControlBinding> table)
    {
        for (int i = 0; i < table.Count; i++)
            for (int j = i + 1; j < table.Count; j++)
            {
                var (a, b) = (table[i], table[j]);
                if (!Clash(a, b)) continue;
                foreach (var k in a.Keys.Intersect(b.Keys)) yield return $"{a.Action} and {b.Action} share the key {KeyName(k)}";
                foreach (var p in a.Pads.Intersect(b.Pads)) yield return $"{a.Action} and {b.Action} share the button {PadName(p)}";
            }
    }

    /// <summary>False for the back key (the platform's own) and the menus' arrows; every other action can be rebound.</summary>
    public static bool CanRebind(ControlBinding action) => action.Id != Back.Id && action.Id != MenuSelect.Id;

    /// <summary>How a list of keys or buttons reads in the controls screen ("P or Esc").</summary>
    public static string Describe<T>(IReadOnlyList<T> items, Func<T, string> name) =>
        items.Count == 0 ? "-" : string.Join(" or ", items.Select(name));

    private static InputBinding Direction(int i) => new(new[] { MenuSelect.Keys[i] }, new[] { MenuSelect.Pads[i] });

    private static ControlBinding Of(string id, string action, ControlScope scope, Key[] keys, PadButton[] pads, string? keyboard = null, string? gamepad = null) =>
        new(id, action, scope, keys, pads, keyboard ?? Describe(keys, KeyName), gamepad ?? Describe(pads, PadName));

    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        _ => key.ToString(),
    };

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
