using Shiftbot.Engine;
using Shiftbot.Kits.Joystick;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The player's own bindings: the table of <see cref="ControlBindings"/> with the keys and buttons the
/// player chose. A new key or button is refused when another action of the same form or screen has it.
/// Kept by the settings (<see cref="GameSettings.Controls"/>) under one stored key per action and device.
/// </summary>
public sealed class PlayerControls
{
    public const string KeysPrefix = "Keys.";
    public const string PadsPrefix = "Pads.";

    private readonly Dictionary<string, ControlBinding> _byId = new(StringComparer.Ordinal);
    private ControlBinding[] _all = Array.Empty<ControlBinding>();

    internal PlayerControls() => Reset();

    /// <summary>Every action with its current keys, in the order of the controls screen.</summary>
    public IReadOnlyList<ControlBinding> All => _all;

    /// <summary>Raised after every load and change of the bindings: the screens and vehicles that show or use them follow.</summary>
    public event Action? Changed;

    /// <summary>The keys the car and the bike drive by.</summary>
    public DriveBindings Driving { get; private set; } = DriveBindings.None;

    /// <summary>The keys that push the movement stick.</summary>
    public StickKeys Stick { get; private set; } = StickKeys.None;

    /// <summary>The keys that push the movement stick while the form flies: climb and descend instead of forward and back.</summary>
    public StickKeys FlightStick { get; private set; } = StickKeys.None;

    /// <summary>The current binding of <paramref name="action"/> (one of the <see cref="ControlBindings"/> rows).</summary>
    public ControlBinding this[ControlBinding action] => _byId.TryGetValue(action.Id, out var b) ? b : action;

    /// <summary>The number of keys an action can hold ("W or Up").</summary>
    public const int KeySlots = 2;

    /// <summary>
    /// Binds <paramref name="key"/> to the action in place of its first key (slot 0) or its second
    /// (slot 1, added when it has only one); the other key stays. Null when done, else why not.
    /// </summary>
    public string? RebindKey(ControlBinding action, Key key, int slot = 0)
    {
        var current = this[action];
        if (!ControlBindings.CanRebind(action)) return current.Action + " cannot be changed";
        if (key == Key.None) return "no key";
        if (slot < 0 || slot >= KeySlots) return "no such key slot";
        var keys = current.Keys.Take(KeySlots).ToList();
        int other = keys.IndexOf(key);
        if (other >= 0 && other != Math.Min(slot, keys.Count)) return ControlBindings.KeyName(key) + " is already a key of " + current.Action;
        if (slot < keys.Count) keys[slot] = key;
        else keys.Add(key);
        var list = keys.ToArray();
        return Apply(current with { Keys = list, Keyboard = ControlBindings.Describe(list, ControlBindings.KeyName) }, ControlBindings.KeyName(key));
    }

    /// <summary>One action back to the keys and buttons it came with; null when done, else why not.</summary>
    public string? ResetAction(ControlBinding action)
    {
        var current = this[action];
        var fresh = ControlBindings.All.FirstOrDefault(b => b.Id == action.Id);
        if (fresh == null) return "no such action";
        if (current.Keys.SequenceEqual(fresh.Keys) && current.Pads.SequenceEqual(fresh.Pads)) return null;
        return Apply(fresh, "its default");
    }

    /// <summary>Binds <paramref name="pad"/> to the action instead of its buttons; null when done, else why not.</summary>
    public string? RebindPad(ControlBinding action, PadButton pad)
    {
        var current = this[action];
        if (!ControlBindings.CanRebind(action)) return current.Action + " cannot be changed";
        return Apply(current with { Pads = new[] { pad }, Gamepad = ControlBindings.PadName(pad) }, ControlBindings.PadName(pad));
    }

    /// <summary>Every action back to the keys and buttons it came with.</summary>
    public void Reset()
    {
        _byId.Clear();
        foreach (var b in ControlBindings.All) _byId[b.Id] = b;
        OnChanged();
    }

    internal void Load(SettingsFile keys, Log log)
    {
        _byId.Clear();
        foreach (var b in ControlBindings.All)
        {
            var read = b;
            if (ControlBindings.CanRebind(b))
            {
                if (Parse<Key>(keys.GetString(KeysPrefix + b.Id, ""), log, b.Id) is { } k && k.Length > 0 && !k.Contains(Key.None))
                    read = read with { Keys = k, Keyboard = ControlBindings.Describe(k, ControlBindings.KeyName) };
                if (Parse<PadButton>(keys.GetString(PadsPrefix + b.Id, ""), log, b.Id) is { } p && p.Length > 0)
                    read = read with { Pads = p, Gamepad = ControlBindings.Describe(p, ControlBindings.PadName) };
            }
            _byId[b.Id] = read;
        }
        // A stored table that conflicts (edited by hand, or older rules) falls back to the defaults.
        Rebuild();
        foreach (var conflict in ControlBindings.Conflicts(_all))
        {
            log.Error("Settings: stored bindings conflict (" + conflict + "); using the default bindings");
            Reset();
            return;
        }
        OnChanged();
    }

    internal void Save(SettingsFile keys)
    {
        // Only what the player changed is stored, so a later default reaches everything else.
        for (int i = 0; i < _all.Length; i++)
        {
            var (b, d) = (_all[i], ControlBindings.All[i]);
            Store(keys, KeysPrefix + b.Id, b.Keys.SequenceEqual(d.Keys) ? null : string.Join(" ", b.Keys));
            Store(keys, PadsPrefix + b.Id, b.Pads.SequenceEqual(d.Pads) ? null : string.Join(" ", b.Pads));
        }
    }

    private static void Store(SettingsFile keys, string key, string? value)
    {
        if (value != null) keys.SetString(key, value);
        else if (keys.HasKey(key)) keys.DeleteKey(key);
    }

    private string? Apply(ControlBinding candidate, string what)
    {
        foreach (var other in _all)
        {
            // The table has no conflict before the change, so a clash is the new key or button's.
            if (other.Id != candidate.Id && ControlBindings.Clash(candidate, other))
                return what + " is already used by " + other.Action;
        }
        _byId[candidate.Id] = candidate;
        OnChanged();
        return null;
    }

    private void Rebuild()
    {
        var list = new ControlBinding[ControlBindings.All.Count];
        for (int i = 0; i < list.Length; i++) list[i] = _byId[ControlBindings.All[i].Id];
        _all = list;
    }

    private void OnChanged()
    {
        Rebuild();
        Driving = new DriveBindings(this[ControlBindings.Forward].Input, this[ControlBindings.Backward].Input,
            this[ControlBindings.Left].Input, this[ControlBindings.Right].Input, this[ControlBindings.Handbrake].Input);
        Stick = new StickKeys(this[ControlBindings.Forward].Input, this[ControlBindings.Backward].Input,
            this[ControlBindings.Left].Input, this[ControlBindings.Right].Input);
        FlightStick = new StickKeys(this[ControlBindings.Climb].Input, this[ControlBindings.Descend].Input,
            this[ControlBindings.Left].Input, this[ControlBindings.Right].Input);
        Changed?.Invoke();
    }

    private static T[]? Parse<T>(string text, Log log, string id) where T : struct, Enum
    {
        if (text.Length == 0) return null;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var list = new T[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Enum.TryParse(parts[i], ignoreCase: false, out list[i]) || !Enum.IsDefined(list[i]))
            {
                log.Error($"Settings: unknown {typeof(T).Name} '{parts[i]}' for the action '{id}'; keeping its default");
                return null;
            }
        }
        return list;
    }
}
