/*
 * Maps one action to its keys and pad buttons by scanning both lists, keys first, and asking the
 * given InputState about each entry; it holds no press state itself, so empty lists answer false.
 */
namespace Shiftbot.Engine;

/// <summary>The keys and gamepad buttons that trigger one action; any of them counts.</summary>
public sealed class InputBinding
{
    public InputBinding(IReadOnlyList<Key> keys, IReadOnlyList<PadButton> pads)
    {
        // Keeps the caller's lists without copying, so later changes to them change this binding.
        Keys = keys;
        Pads = pads;
    }

    /// <summary>A binding that nothing triggers.</summary>
    public static readonly InputBinding None = new(Array.Empty<Key>(), Array.Empty<PadButton>());

    public IReadOnlyList<Key> Keys { get; }
    public IReadOnlyList<PadButton> Pads { get; }

    public bool Has(Key key)
    {
        for (int i = 0; i < Keys.Count; i++) if (Keys[i] == key) return true;
        return false;
    }

    public bool Has(PadButton pad)
    {
        for (int i = 0; i < Pads.Count; i++) if (Pads[i] == pad) return true;
        return false;
    }

    public bool IsHeld(InputState input)
    {
        for (int i = 0; i < Keys.Count; i++) if (input.IsHeld(Keys[i])) return true;
        for (int i = 0; i < Pads.Count; i++) if (input.IsHeld(Pads[i])) return true;
        return false;
    }

    /// <summary>
    /// Tests each input's own edge, not the action's: with two keys bound, pressing the second
    /// while the first stays held returns true again, though IsHeld never dropped.
    /// </summary>
    public bool WentDown(InputState input)
    {
        for (int i = 0; i < Keys.Count; i++) if (input.WentDown(Keys[i])) return true;
        for (int i = 0; i < Pads.Count; i++) if (input.WentDown(Pads[i])) return true;
        return false;
    }
}
