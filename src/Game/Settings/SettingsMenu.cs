using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;
namespace Shiftbot.Game.Settings;

/// <summary>
/// The settings panel's rows: master volume, music, fullscreen, mouse sensitivity, the render
/// scale (50–100 % in steps of 10, then Auto), the ad consent
/// (withdrawn or given again; the consent page shows at the next start while it is withdrawn), then
/// the Controls and Back buttons. Arrows or the D-pad select a row and change it, Enter or A toggles
/// or presses it; the mouse uses the − and + buttons. Every change is stored at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const int RowVolume = 0;
    public const int RowMusic = 1;
    public const int RowFullscreen = 2;
    public const int RowSensitivity = 3;
    public const int RowRenderScale = 4;
    public const int RowConsent = 5;
    public const int RowControls = 6;
    public const int RowBack = 7;
    public const int RowCount = 8;

    public const string ConsentGivenText = "Given";
    public const string ConsentWithdrawnText = "Withdrawn";
    public const string WithdrawnNote = "Consent withdrawn: the consent page shows at the next start.";
    public const string GivenNote = "Consent given. Withdraw it here at any time.";

    public ModalPanel? panel;
    public ModalPanel? controls;
    public UiImage? volumeFill;
    public UiText? volumeText;
    public UiImage? sensitivityFill;
    public UiText? sensitivityText;
    public UiImage? renderScaleFill;
    public UiText? renderScaleText;
    public UiButton? musicToggle;
    public UiText? musicText;
    public UiButton? fullscreenToggle;
    public UiText? fullscreenText;
    public UiButton? consentToggle;
    public UiText? consentText;
    public UiText? consentNote;

    /// <summary>The frame of each row, lit when the row is selected.</summary>
    public UiImage?[] rowFrames = new UiImage?[RowCount];

    private bool _stale = true;
    private Action? _markStale;

    protected override void OnCreated() => GameSettings.Of(World).Changed += _markStale = () => _stale = true;

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Changed -= _markStale;
    }
    private bool? _shownConsent;
    private int _selected;

    private static readonly Color FrameIdle = new(1, 1, 1, 0.08f);

    public int Selected => _selected;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void OnShown()
    {
        Select(RowVolume);
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (_stale || _shownConsent != AdConsent.Given(World)) Refresh();
        if (panel == null || !panel.HasFocus) return;
        var input = World.Input;
        if (ControlBindings.MenuUp.WentDown(input)) Select((_selected + RowCount - 1) % RowCount);
        else if (ControlBindings.MenuDown.WentDown(input)) Select((_selected + 1) % RowCount);
        else if (ControlBindings.MenuLeft.WentDown(input)) Change(_selected, -1);
        else if (ControlBindings.MenuRight.WentDown(input)) Change(_selected, +1);
        else if (Settings.Controls[ControlBindings.Confirm].Input.WentDown(input)) Activate(_selected);
    }

    public void Select(int row)
    {
        _selected = Math.Clamp(row, 0, RowCount - 1);
        for (int i = 0; i < rowFrames.Length; i++)
            if (rowFrames[i] is { } frame) frame.Border = i == _selected ? UiKit.Accent : FrameIdle;
    }

    /// <summary>Steps a row down (−1) or up (+1); toggles flip either way.</summary>
    public void Change(int row, int direction)
    {
        switch (row)
        {
            case RowVolume: Click(); Settings.SetMasterVolume(Settings.MasterVolume + direction * GameSettings.VolumeStep); break;
            case RowMusic: Click(); Settings.SetMusic(!Settings.Music); break;
            case RowFullscreen: Click(); Settings.SetFullscreen(!Settings.Fullscreen); break;
            case RowSensitivity: Click(); Settings.SetMouseSensitivity(Settings.MouseSensitivity + direction * GameSettings.SensitivityStep); break;
            case RowRenderScale: Click(); Settings.SetRenderScale(StepRenderScale(Settings.RenderScale, direction)); break;
            case RowConsent:
                Click();
                AdConsent.Store(World, !AdConsent.Given(World));
                Refresh();
                break;
        }
    }

    /// <summary>Enter or A on a row: toggles flip, Controls opens the controls screen, Back closes.</summary>
    public void Activate(int row)
    {
        switch (row)
        {
            case RowMusic:
            case RowFullscreen:
            case RowConsent: Change(row, +1); break;
            case RowControls: OpenControls(); break;
            case RowBack: Back(); break;
        }
    }

    // ---- buttons ----

    public void VolumeDown() { Select(RowVolume); Change(RowVolume, -1); }
    public void VolumeUp() { Select(RowVolume); Change(RowVolume, +1); }
    public void ToggleMusic() { Select(RowMusic); Change(RowMusic, +1); }
    public void ToggleFullscreen() { Select(RowFullscreen); Change(RowFullscreen, +1); }
    public void SensitivityDown() { Select(RowSensitivity); Change(RowSensitivity, -1); }
    public void SensitivityUp() { Select(RowSensitivity); Change(RowSensitivity, +1); }
    public void RenderScaleDown() { Select(RowRenderScale); Change(RowRenderScale, -1); }
    public void RenderScaleUp() { Select(RowRenderScale); Change(RowRenderScale, +1); }
    public void ToggleConsent() { Select(RowConsent); Change(RowConsent, +1); }

    public void OpenControls()
    {
        Select(RowControls);
        controls?.OpenWithClick();
    }

    public void Back() => panel?.CloseWithClick();

    /// <summary>The next render scale a step down or up: 50 % … 100 %, then Auto at the top.</summary>
    public static int StepRenderScale(int percent, int direction)
    {
        const int step = GameSettings.RenderScaleStep;
        if (percent == GameSettings.AutoRenderScale)
            return direction < 0 ? GameSettings.MaxRenderScale : GameSettings.AutoRenderScale;
        int next = percent + Math.Sign(direction) * step;
        if (next > GameSettings.MaxRenderScale) return GameSettings.AutoRenderScale;
        return Math.Max(GameSettings.MinRenderScale, next);
    }

    private void Click() => panel?.PlayClick();

    private void Refresh()
    {
        _stale = false;
        float volume = Settings.MasterVolume;
        float sensitivity = Settings.MouseSensitivity;
        if (volumeFill != null) volumeFill.FillAmount = volume;
        if (volumeText != null) volumeText.Text = GameSettings.VolumeText(volume);
        if (sensitivityFill != null)
            sensitivityFill.FillAmount = (sensitivity - GameSettings.MinMouseSensitivity) / (GameSettings.MaxMouseSensitivity - GameSettings.MinMouseSensitivity);
        if (sensitivityText != null) sensitivityText.Text = GameSettings.SensitivityText(sensitivity);
        int scale = Settings.RenderScale;
        if (renderScaleFill != null)
            renderScaleFill.FillAmount = scale == GameSettings.AutoRenderScale ? 1f : scale / (float)GameSettings.MaxRenderScale;
        if (renderScaleText != null) renderScaleText.Text = GameSettings.RenderScaleText(scale);
        ShowToggle(musicToggle, musicText, Settings.Music);
        ShowToggle(fullscreenToggle, fullscreenText, Settings.Fullscreen);
        bool consent = AdConsent.Given(World);
        bool changed = _shownConsent != null && _shownConsent != consent;
        _shownConsent = consent;
        ShowToggle(consentToggle, consentText, consent, ConsentGivenText, ConsentWithdrawnText);
        if (consentNote != null) consentNote.Text = !consent ? WithdrawnNote : changed ? GivenNote : "";
    }

    private static void ShowToggle(UiButton? button, UiText? text, bool on, string onText = "On", string offText = "Off")
    {
        if (text != null) text.Text = on ? onText : offText;
        if (button?.SceneObject.Get<UiImage>() is { } image) image.Color = on ? UiKit.Good : UiKit.PanelLight;
    }
}
