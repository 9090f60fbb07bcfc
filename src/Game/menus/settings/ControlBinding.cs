using Shiftbot.Engine;

namespace Shiftbot.Game.Menus.Settings;

/// <summary>One action of the controls table: what it does, its keys and gamepad buttons, and how they read.</summary>
public sealed record ControlBinding(string Action, IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Pads, string Keyboard, string Gamepad)
{
    /// <summary>The first key (the one a hot-key button takes).</summary>
    public Key Key => Keys.Count > 0 ? Keys[0] : Key.None;

    /// <summary>The first gamepad button, or null when the action has none.</summary>
    public PadButton? Pad => Pads.Count > 0 ? Pads[0] : null;
}
