using System.Globalization;
using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The player's desktop settings: volume, music, fullscreen, mouse sensitivity and window size, one
/// per world (<see cref="Of"/>). Each lives under a name of its own in the settings file; stored values out of range
/// are clamped on read. Every change is stored at once, applied to the world's audio volume and the
/// window, and raises <see cref="Changed"/> for whoever shows or follows the settings.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicKey = "Music";
    public const string FullscreenKey = "Fullscreen";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string RenderScaleKey = "RenderScale";

    public const float DefaultMasterVolume = 0.8f;
    public const bool DefaultMusic = true;
    public const bool DefaultFullscreen = false;
    public const float DefaultMouseSensitivity = 1f;
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>The 3D scene's share of the window's resolution in percent; <see cref="AutoRenderScale"/> lets the renderer choose.</summary>
    public const int DefaultRenderScale = 100;
    public const int AutoRenderScale = 0;
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    /// <summary>Step of the render scale's − and + buttons, and of the automatic scale.</summary>
    public const int RenderScaleStep = 10;

    public const float MinMouseSensitivity = 0.2f;
    public const float MaxMouseSensitivity = 3f;
    public const int MinWindowWidth = 640;
    public const int MaxWindowWidth = 7680;
    public const int MinWindowHeight = 360;
    public const int MaxWindowHeight = 4320;

    /// <summary>Step of the − and + buttons for the volume (10 %) and the sensitivity.</summary>
    public const float VolumeStep = 0.1f;
    public const float SensitivityStep = 0.1f;

    private readonly World _world;

    private GameSettings(World world) => _world = world;

    /// <summary>The settings of <paramref name="world"/>: registered on it and read from its settings file on first use.</summary>
    public static GameSettings Of(World world)
    {
        var settings = world.Services.Get<GameSettings>();
        if (settings != null) return settings;
        settings = new GameSettings(world);
        world.Services.Add(settings);
        settings.Load();
        return settings;
    }

    public float MasterVolume { get; private set; } = DefaultMasterVolume;
    public bool Music { get; private set; } = DefaultMusic;
    public bool Fullscreen { get; private set; } = DefaultFullscreen;
    public float MouseSensitivity { get; private set; } = DefaultMouseSensitivity;
    public int WindowWidth { get; private set; } = DefaultWindowWidth;
    public int WindowHeight { get; private set; } = DefaultWindowHeight;
    public int RenderScale { get; private set; } = DefaultRenderScale;

    /// <summary>The player's key and gamepad bindings.</summary>
    public PlayerControls Controls { get; } = new();

    /// <summary>Goes up by one on every load and change (before <see cref="Changed"/> is raised).</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every load and change.</summary>
    public event Action? Changed;

    /// <summary>The game window, when the host has one; null headless.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>Reads every setting from the settings file and applies the audio and fullscreen ones.</summary>
    public void Load()
    {
        var keys = _world.Settings;
        MasterVolume = ReadFloat(keys, MasterVolumeKey, DefaultMasterVolume, 0f, 1f);
        Music = ReadBool(keys, MusicKey, DefaultMusic);
        Fullscreen = ReadBool(keys, FullscreenKey, DefaultFullscreen);
        MouseSensitivity = ReadFloat(keys, MouseSensitivityKey, DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity);
        WindowWidth = Math.Clamp(keys.GetInt(WindowWidthKey, DefaultWindowWidth), MinWindowWidth, MaxWindowWidth);
        WindowHeight = Math.Clamp(keys.GetInt(WindowHeightKey, DefaultWindowHeight), MinWindowHeight, MaxWindowHeight);
        RenderScale = ClampRenderScale(_world, keys.GetInt(RenderScaleKey, DefaultRenderScale));
        Controls.Load(keys, _world.Log);
        ApplyAudio();
        if (Window is { } window && window.Fullscreen != Fullscreen) window.Fullscreen = Fullscreen;
        Bump();
    }

    /// <summary>Writes every setting to the settings file (the windowed size is taken from the window when it has one).</summary>
    public void Save()
    {
        RememberWindowedSize();
        var keys = _world.Settings;
        keys.SetFloat(MasterVolumeKey, MasterVolume);
        keys.SetInt(MusicKey, Music ? 1 : 0);
        keys.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        keys.SetFloat(MouseSensitivityKey, MouseSensitivity);
        keys.SetInt(WindowWidthKey, WindowWidth);
        keys.SetInt(WindowHeightKey, WindowHeight);
        keys.SetInt(RenderScaleKey, RenderScale);
        Controls.Save(keys);
    }

    /// <summary>Sets the render scale in percent (50–100, or <see cref="AutoRenderScale"/>); other values are clamped and logged.</summary>
    public void SetRenderScale(int percent)
    {
        RenderScale = ClampRenderScale(_world, percent);
        Commit();
    }

    /// <summary>A render scale in range: auto stays auto, anything else is held to 50–100 % with a log line when it was outside.</summary>
    public static int ClampRenderScale(World world, int percent)
    {
        if (percent == AutoRenderScale) return percent;
        int clamped = Math.Clamp(percent, MinRenderScale, MaxRenderScale);
        if (clamped != percent) world.Log.Failure($"GameSettings: render scale {percent}% is outside {MinRenderScale}-{MaxRenderScale}%, using {clamped}%");
        return clamped;
    }

    /// <summary>The render scale as shown: "75%" or "Auto".</summary>
    public static string RenderScaleText(int percent) =>
        percent == AutoRenderScale ? "Auto" : percent.ToString(CultureInfo.InvariantCulture) + "%";

    public void SetMasterVolume(float volume)
    {
        MasterVolume = Math.Clamp(Snap(Finite(volume, MasterVolume)), 0f, 1f);
        ApplyAudio();
        Commit();
    }

    public void SetMusic(bool on)
    {
        Music = on;
        ApplyAudio();
        Commit();
    }

    public void SetFullscreen(bool on)
    {
        // The windowed size is kept from before the switch, so leaving fullscreen restores it.
        RememberWindowedSize();
        Fullscreen = on;
        if (Window is { } window && window.Fullscreen != on) window.Fullscreen = on;
        Commit();
    }

    public void ToggleFullscreen() => SetFullscreen(!Fullscreen);

    public void SetMouseSensitivity(float sensitivity)
    {
        MouseSensitivity = Math.Clamp(Snap(Finite(sensitivity, MouseSensitivity)), MinMouseSensitivity, MaxMouseSensitivity);
        Commit();
    }

    /// <summary>Binds a new key to an action and stores it; null when done, else why it was refused.</summary>
    public string? RebindKey(ControlBinding action, Key key) => Stored(Controls.RebindKey(action, key));

    /// <summary>Binds a new gamepad button to an action and stores it; null when done, else why it was refused.</summary>
    public string? RebindPad(ControlBinding action, PadButton pad) => Stored(Controls.RebindPad(action, pad));

    /// <summary>Every binding back to its default, stored.</summary>
    public void ResetControls()
    {
        Controls.Reset();
        Commit();
    }

    private string? Stored(string? refusal)
    {
        if (refusal == null) Commit();
        return refusal;
    }

    /// <summary>Records the windowed size (the host calls it when the player resizes the window).</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Clamp(width, MinWindowWidth, MaxWindowWidth);
        WindowHeight = Math.Clamp(height, MinWindowHeight, MaxWindowHeight);
        Commit();
    }

    /// <summary>The volume as a whole percentage, "80%".</summary>
    public static string VolumeText(float volume) =>
        ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The sensitivity with one decimal, "1.0x".</summary>
    public static string SensitivityText(float sensitivity) =>
        sensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x";

    private void Commit()
    {
        Save();
        Bump();
    }

    private void Bump()
    {
        Version++;
        try { Changed?.Invoke(); }
        catch (Exception ex) { _world.Log.Error($"GameSettings: a change handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    private void ApplyAudio()
    {
        _world.Volume.Master = MasterVolume;
        _world.Volume.Music = Music ? 1f : 0f;
        // Sources already playing hear the new volume at once.
        foreach (var source in _world.FindObjectsOfType<AudioSource>()) source.Volume = source.Volume;
    }

    private void RememberWindowedSize()
    {
        if (Window is not { Fullscreen: false } window) return;
        var (w, h) = window.Size;
        if (w <= 0 || h <= 0) return;
        WindowWidth = Math.Clamp(w, MinWindowWidth, MaxWindowWidth);
        WindowHeight = Math.Clamp(h, MinWindowHeight, MaxWindowHeight);
    }

    private static float ReadFloat(SettingsFile keys, string key, float fallback, float min, float max)
    {
        float v = keys.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
    }

    private static bool ReadBool(SettingsFile keys, string key, bool fallback) => keys.GetInt(key, fallback ? 1 : 0) != 0;

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    // Steps of 0.1 added many times drift; keep two decimals.
    private static float Snap(float v) => MathF.Round(v * 100f) / 100f;
}
