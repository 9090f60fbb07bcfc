using Shiftbot.Game.Settings;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at, in percent. A fixed setting is
/// used as it is; on auto the scale drops a step soon after frames run long and comes back a step
/// after a longer run of frames on time.
/// </summary>
public sealed class RenderScaleControl
{
    public const int Min = GameSettings.MinRenderScale;
    public const int Max = GameSettings.MaxRenderScale;
    public const int Step = GameSettings.RenderScaleStep;

    /// <summary>The frame time auto aims for.</summary>
    public const double TargetSeconds = 1.0 / 60.0;

    /// <summary>Frames of history auto judges by before it lowers or raises the scale.</summary>
    public const int LowerAfter = 20, RaiseAfter = 180;

    private int _long, _short;

    /// <summary>Percent, or <see cref="GameSettings.AutoRenderScale"/> for auto.</summary>
    public int Setting { get; private set; } = Max;

    /// <summary>The scale in use, in percent.</summary>
    public int Current { get; private set; } = Max;

    public bool Auto => Setting == GameSettings.AutoRenderScale;

    /// <summary>Takes a new setting (held to the settings' range unless it is auto); a fixed one applies at once.</summary>
    public void Set(int percent)
    {
        int setting = percent == GameSettings.AutoRenderScale ? percent : Math.Clamp(percent, Min, Max);
        if (setting == Setting) return;
        Setting = setting;
        _long = _short = 0;
        if (!Auto) Current = setting;
    }

    /// <summary>Feeds the last frame's duration; on auto it may move the scale by a step.</summary>
    public void Frame(double seconds)
    {
        if (!Auto || !double.IsFinite(seconds) || seconds <= 0) return;
        // A frame over 10 % late counts as long; one that keeps the cap (or beats it) as short.
        if (seconds > TargetSeconds * 1.1) { _long++; _short = 0; }
        else if (seconds < TargetSeconds * 1.03) { _short++; _long = Math.Max(0, _long - 1); }
        if (_long >= LowerAfter && Current > Min)
        {
            Current = Math.Max(Min, Current - Step);
            _long = _short = 0;
        }
        else if (_short >= RaiseAfter && Current < Max)
        {
            Current = Math.Min(Max, Current + Step);
            _long = _short = 0;
        }
    }

    /// <summary>The size of the 3D target for a window of the given size: never below one pixel.</summary>
    public static (int Width, int Height) Target(int width, int height, int percent) =>
        (Math.Max(1, (int)MathF.Round(width * percent / 100f)), Math.Max(1, (int)MathF.Round(height * percent / 100f)));
}
