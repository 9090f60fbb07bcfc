using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>One action of the controls table: what it does, where it is used, its keys and gamepad buttons, and how they read.</summary>
public sealed record ControlBinding(string Id, string Action, ControlScope Scope, IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Pads,
    string Keyboard, string Gamepad)
{
    /// <summary>The first key (the one a hot-key button takes).</summary>
    public Key Key => Keys.Count > 0 ? Keys[0] : Key.None;

    /// <summary>The first gamepad button, or null when the action has none.</summary>
    public PadButton? Pad => Pads.Count > 0 ? Pads[0] : null;

    /// <summary>The hint a button shows for its key (named once: a change of device in play makes no new text).</summary>
    public string KeyHint
    {
        get
        {
            var key = Key;
            if (_keyHint is { } h && h.Key == key) return h.Hint;
            string hint = key == Key.None ? "" : ControlBindings.KeyName(key);
            _keyHint = (key, hint);
            return hint;
        }
    }

    /// <summary>The hint a button shows for its gamepad button (named once, as the key's).</summary>
    public string PadHint
    {
        get
        {
            var pad = Pad;
            if (_padHint is { } h && h.Pad == pad) return h.Hint;
            string hint = pad is { } p ? ControlBindings.PadName(p) : "";
            _padHint = (pad, hint);
            return hint;
        }
    }

    private (Key Key, string Hint)? _keyHint;
    private (PadButton? Pad, string Hint)? _padHint;

    private InputBinding? _input;

    /// <summary>The keys and buttons as the input system reads them (made once, also for a copy with other keys).</summary>
    public InputBinding Input =>
        _input is { } input && ReferenceEquals(input.Keys, Keys) && ReferenceEquals(input.Pads, Pads) ? input : _input = new InputBinding(Keys, Pads);
}
