using System.Globalization;
using Shiftbot.Engine;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The player's desktop settings: volumes, fullscreen, mouse sensitivity, window size, frame pacing,
/// the look, UI scale and minimap colours, one per world (<see cref="Of"/>). Each lives under a name
/// of its own in the settings file; stored sizes out of range are clamped on read, stored volumes and
/// choices that are not allowed give the default with a log line. Every change is stored at once, applied to the world's audio volume and the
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
    public static readonly SettingLevel Master = new(MasterVolumeKey, DefaultMasterVolume);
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

    /// <summary>True while the music plays at all (its volume above 0).</summary>
    public bool Music => MusicVolume > 0f;
    public bool Fullscreen { get; private set; } = DefaultFullscreen;
    public float MouseSensitivity { get; private set; } = DefaultMouseSensitivity;
    public int WindowWidth { get; private set; } = DefaultWindowWidth;
    public int WindowHeight { get; private set; } = DefaultWindowHeight;
    public int RenderScale { get; private set; } = DefaultRenderScale;

    // ---- desktop play: focus and on-screen controls ----

    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";
    public const string TouchControlsKey = "TouchControls";
    public const bool DefaultPauseOnFocusLoss = true;
    public const TouchControlsMode DefaultTouchControls = TouchControlsMode.Auto;

    /// <summary>A mission opens its pause panel when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; private set; } = DefaultPauseOnFocusLoss;

    /// <summary>When the on-screen stick and pedals are drawn.</summary>
    public TouchControlsMode TouchControls { get; private set; } = DefaultTouchControls;

    public void SetPauseOnFocusLoss(bool on)
    {
        PauseOnFocusLoss = on;
        Commit();
    }

    public void SetTouchControls(TouchControlsMode mode)
    {
        TouchControls = Enum.IsDefined(mode) ? mode : DefaultTouchControls;
        Commit();
    }

    /// <summary>How the touch-controls mode reads in the settings.</summary>
    public static string TouchControlsText(TouchControlsMode mode) => mode switch
    {
        TouchControlsMode.Always => "Always",
        TouchControlsMode.Never => "Never",
        _ => "Auto",
    };

    private void LoadDesktopPlay(SettingsFile keys)
    {
        PauseOnFocusLoss = ReadBool(keys, PauseOnFocusLossKey, DefaultPauseOnFocusLoss);
        int mode = keys.GetInt(TouchControlsKey, (int)DefaultTouchControls);
        TouchControls = Enum.IsDefined((TouchControlsMode)mode) ? (TouchControlsMode)mode : DefaultTouchControls;
    }

    private void SaveDesktopPlay(SettingsFile keys)
    {
        keys.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        keys.SetInt(TouchControlsKey, (int)TouchControls);
    }

    // ---- ----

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
        MasterVolume = Master.Checked(keys.GetFloat(MasterVolumeKey, DefaultMasterVolume), _world.Log);
        LoadMore(keys);
        Fullscreen = ReadBool(keys, FullscreenKey, DefaultFullscreen);
        MouseSensitivity = ReadFloat(keys, MouseSensitivityKey, DefaultMouseSensitivity, MinMouseSensitivity, MaxMouseSensitivity);
        WindowWidth = Math.Clamp(keys.GetInt(WindowWidthKey, DefaultWindowWidth), MinWindowWidth, MaxWindowWidth);
        WindowHeight = Math.Clamp(keys.GetInt(WindowHeightKey, DefaultWindowHeight), MinWindowHeight, MaxWindowHeight);
        RenderScale = ClampRenderScale(_world, keys.GetInt(RenderScaleKey, DefaultRenderScale));
        LoadDesktopPlay(keys);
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
        SaveMore(keys);
        keys.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        keys.SetFloat(MouseSensitivityKey, MouseSensitivity);
        keys.SetInt(WindowWidthKey, WindowWidth);
        keys.SetInt(WindowHeightKey, WindowHeight);
        keys.SetInt(RenderScaleKey, RenderScale);
        SaveDesktopPlay(keys);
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

    /// <summary>Music off (volume 0), or back on at the volume it had before it was turned off.</summary>
    public void SetMusic(bool on)
    {
        if (on == Music) return;
        SetMusicVolume(on ? (_musicBeforeOff > 0f ? _musicBeforeOff : DefaultMusicVolume) : 0f);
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

    /// <summary>Binds a new key to an action (as its first key, or its second with <paramref name="slot"/> 1) and stores it; null when done, else why it was refused.</summary>
    public string? RebindKey(ControlBinding action, Key key, int slot = 0) => Stored(Controls.RebindKey(action, key, slot));

    /// <summary>One action back to the keys and buttons it came with, stored; null when done, else why it was refused.</summary>
    public string? ResetControl(ControlBinding action) => Stored(Controls.ResetAction(action));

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
        // The focus of every screen moves with the menu arrows and clicks with the player's confirm key.
        _world.Ui.NavigationKeys = new UiNavigationKeys(ControlBindings.MenuUp, ControlBindings.MenuDown, ControlBindings.MenuLeft,
            ControlBindings.MenuRight, Controls[ControlBindings.Confirm].Input);
        try { Changed?.Invoke(); }
        catch (Exception ex) { _world.Log.Error($"GameSettings: a change handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    private void ApplyAudio()
    {
        _world.Volume.Master = MasterVolume;
        _world.Volume.Music = MusicVolume;
        _world.Volume.Effects = EffectsVolume;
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

    // ---------------- volumes, frame pacing, look, UI scale and minimap ----------------

    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string InvertYKey = "InvertY";
    public const string UiScaleKey = "UiScale";
    public const string MinimapPaletteKey = "MinimapPalette";

    public const float DefaultMusicVolume = 1f;
    public const float DefaultEffectsVolume = 1f;
    public const bool DefaultVSync = true;
    public const bool DefaultInvertY = false;

    /// <summary>Frames drawn per second at most; 0 is unlimited.</summary>
    public const int Unlimited = 0;

    public static readonly SettingLevel MusicLevel = new(MusicVolumeKey, DefaultMusicVolume);
    public static readonly SettingLevel EffectsLevel = new(EffectsVolumeKey, DefaultEffectsVolume);
    public static readonly SettingChoice<int> FrameCaps = new(FrameCapKey, 60, new[] { 30, 60, 120, 144, Unlimited },
        fps => fps == Unlimited ? "Unlimited" : fps.ToString(CultureInfo.InvariantCulture));
    public static readonly SettingChoice<int> UiScales = new(UiScaleKey, 100, new[] { 100, 125, 150 },
        percent => percent.ToString(CultureInfo.InvariantCulture) + "%");
    public static readonly SettingChoice<string> MinimapPalettes = new(MinimapPaletteKey, Kits.Minimap.MinimapPalette.Standard.Name,
        Kits.Minimap.MinimapPalette.All.Select(p => p.Name).ToArray(), name => name);

    private float _musicBeforeOff = DefaultMusicVolume;

    public float MusicVolume { get; private set; } = DefaultMusicVolume;
    public float EffectsVolume { get; private set; } = DefaultEffectsVolume;
    public bool VSync { get; private set; } = DefaultVSync;
    public int FrameCap { get; private set; } = FrameCaps.Default;
    public bool InvertY { get; private set; } = DefaultInvertY;
    public int UiScale { get; private set; } = UiScales.Default;
    public string MinimapPalette { get; private set; } = MinimapPalettes.Default;

    /// <summary>The minimap's colours for <see cref="MinimapPalette"/>.</summary>
    public Kits.Minimap.MinimapPalette MinimapColours => Kits.Minimap.MinimapPalette.ByName(MinimapPalette) ?? Kits.Minimap.MinimapPalette.Standard;

    public void SetMusicVolume(float volume)
    {
        if (MusicVolume > 0f) _musicBeforeOff = MusicVolume;
        MusicVolume = Math.Clamp(Snap(Finite(volume, MusicVolume)), 0f, 1f);
        ApplyAudio();
        Commit();
    }

    public void SetEffectsVolume(float volume)
    {
        EffectsVolume = Math.Clamp(Snap(Finite(volume, EffectsVolume)), 0f, 1f);
        ApplyAudio();
        Commit();
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        Commit();
    }

    public void SetFrameCap(int fps)
    {
        FrameCap = FrameCaps.Checked(fps, _world.Log);
        Commit();
    }

    public void SetInvertY(bool on)
    {
        InvertY = on;
        Commit();
    }

    /// <summary>The HUD scale the window has room for while a HUD is shown (see <see cref="UiScale"/>), else null.</summary>
    public float? UiScaleInUse { get; set; }

    public void SetUiScale(int percent)
    {
        UiScale = UiScales.Checked(percent, _world.Log);
        Commit();
    }

    public void SetMinimapPalette(string name)
    {
        MinimapPalette = MinimapPalettes.Checked(name, _world.Log);
        Commit();
    }

    private void LoadMore(SettingsFile keys)
    {
        // Builds before the music volume stored the music as on or off only.
        bool musicOn = ReadBool(keys, MusicKey, DefaultMusic);
        float music = keys.HasKey(MusicVolumeKey) ? keys.GetFloat(MusicVolumeKey, DefaultMusicVolume) : musicOn ? DefaultMusicVolume : 0f;
        MusicVolume = MusicLevel.Checked(music, _world.Log);
        EffectsVolume = EffectsLevel.Checked(keys.GetFloat(EffectsVolumeKey, DefaultEffectsVolume), _world.Log);
        VSync = ReadBool(keys, VSyncKey, DefaultVSync);
        FrameCap = FrameCaps.Checked(keys.GetInt(FrameCapKey, FrameCaps.Default), _world.Log);
        InvertY = ReadBool(keys, InvertYKey, DefaultInvertY);
        UiScale = UiScales.Checked(keys.GetInt(UiScaleKey, UiScales.Default), _world.Log);
        MinimapPalette = MinimapPalettes.Checked(keys.GetString(MinimapPaletteKey, MinimapPalettes.Default), _world.Log);
    }

    private void SaveMore(SettingsFile keys)
    {
        keys.SetFloat(MusicVolumeKey, MusicVolume);
        keys.SetFloat(EffectsVolumeKey, EffectsVolume);
        keys.SetInt(VSyncKey, VSync ? 1 : 0);
        keys.SetInt(FrameCapKey, FrameCap);
        keys.SetInt(InvertYKey, InvertY ? 1 : 0);
        keys.SetInt(UiScaleKey, UiScale);
        keys.SetString(MinimapPaletteKey, MinimapPalette);
    }

    private static bool ReadBool(SettingsFile keys, string key, bool fallback) => keys.GetInt(key, fallback ? 1 : 0) != 0;

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    // Steps of 0.1 added many times drift; keep two decimals.
    private static float Snap(float v) => MathF.Round(v * 100f) / 100f;
}
