using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// A setting that holds one of a fixed list of values, declared once: its name in the settings file,
/// its default and the values in the order the Settings screen steps through them. A stored value
/// outside the list reads as the default, with one log line.
/// </summary>
public sealed record SettingChoice<T>(string Key, T Default, IReadOnlyList<T> Values, Func<T, string> Text) where T : notnull
{
    /// <summary>The value one step down (−1) or up (+1) from <paramref name="current"/>, held at the ends.</summary>
    public T Step(T current, int direction)
    {
        int at = IndexOf(current);
        if (at < 0) return Default;
        return Values[Math.Clamp(at + Math.Sign(direction), 0, Values.Count - 1)];
    }

    /// <summary>The value one step down (−1) or up (+1) from <paramref name="current"/>, round the ends of the list.</summary>
    public T Cycle(T current, int direction)
    {
        int at = Math.Max(0, IndexOf(current));
        return Values[(at + (direction < 0 ? Values.Count - 1 : 1)) % Values.Count];
    }

    public bool Allows(T value) => IndexOf(value) >= 0;

    /// <summary>Share of the way along the list, 0 at the first value, 1 at the last (for the bar).</summary>
    public float Share(T value) => Values.Count <= 1 ? 1f : Math.Max(0, IndexOf(value)) / (float)(Values.Count - 1);

    /// <summary>The value, or the default with a log line when it is not one of <see cref="Values"/>.</summary>
    public T Checked(T value, Log log)
    {
        if (Allows(value)) return value;
        log.Error($"Settings: {Key} holds {value}, which is not one of {string.Join(", ", Values.Select(Text))}; the default {Text(Default)} is used");
        return Default;
    }

    private int IndexOf(T value)
    {
        for (int i = 0; i < Values.Count; i++) if (EqualityComparer<T>.Default.Equals(Values[i], value)) return i;
        return -1;
    }
}

/// <summary>
/// A level from 0 to 100 % in steps of 10 % (the volumes), declared once with its name in the
/// settings file and its default. A stored level outside 0–100 % reads as the default, with one log line.
/// </summary>
public sealed record SettingLevel(string Key, float Default)
{
    public const float Step = 0.1f;

    /// <summary>The level one step down or up, held to 0–100 %, on a whole step.</summary>
    public static float Next(float current, int direction) =>
        Math.Clamp((MathF.Round(current * 10f) + Math.Sign(direction)) / 10f, 0f, 1f);

    /// <summary>The level, or the default with a log line when it is not a number from 0 to 1.</summary>
    public float Checked(float value, Log log)
    {
        if (float.IsFinite(value) && value >= 0f && value <= 1f) return value;
        log.Error($"Settings: {Key} holds {value}, outside 0-100%; the default {GameSettings.VolumeText(Default)} is used");
        return Default;
    }
}
