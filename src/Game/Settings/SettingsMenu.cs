/*
 * Drives the settings panel through a loop of input, stored setting and redraw. Keys or button
 * handlers end in Change or Activate, which write to GameSettings, AdConsent or GhostSetting
 * rather than to the widgets. The Changed event of GameSettings only sets a stale flag, and the
 * next OnUpdate calls Refresh, which copies the current values into the widgets. Consent and
 * ghosts are kept outside GameSettings, so their cases call Refresh themselves. SettingsPanel
 * creates the widgets and assigns the public fields.
 */
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Settings;

/// <summary>
/// The settings panel's rows: master volume, music volume (Enter turns it off and on), fullscreen,
/// mouse sensitivity, the render scale (50–100 % in steps of 10, then Auto), the ad consent
/// (withdrawn or given again; the consent page shows at the next start while it is withdrawn); then
/// effects volume, vsync, the frame-rate cap, invert Y, UI scale and the minimap colours; then
/// the Controls and Back buttons. Arrows or the D-pad select a row and change it, Enter or A toggles
/// or presses it; the mouse uses the − and + buttons. Every change is stored and applied at once.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>
    /// The row numbers are used as indexes into rowFrames and as the order in which up and down
    /// walk the panel. 0 to 5 stand in the left column, 6 to 11 in the right one and 12 to 15 are
    /// the buttons along the bottom, so renumbering a row also moves it.
    /// </summary>
    public const int RowVolume = 0;
    public const int RowMusic = 1;
    public const int RowFullscreen = 2;
    public const int RowSensitivity = 3;
    public const int RowRenderScale = 4;
    public const int RowConsent = 5;
    public const int RowEffects = 6;
    public const int RowVSync = 7;
    public const int RowFrameCap = 8;
    public const int RowInvertY = 9;
    public const int RowUiScale = 10;
    public const int RowMinimap = 11;
    public const int RowGhosts = 12;
    public const int RowForgetBests = 13;
    public const int RowControls = 14;
    public const int RowBack = 15;
    /// <summary>
    /// One more than the last row number; it sizes rowFrames and sets where the selection wraps, so
    /// it must grow with a new row.
    /// </summary>
    public const int RowCount = 16;

    /// <summary>Rows of the left column; the rest stand in the right one.</summary>
    public const int LeftColumnRows = 6;

    public const string ConsentGivenText = "Given";
    public const string ConsentWithdrawnText = "Withdrawn";
    public const string WithdrawnNote = "Consent withdrawn: the consent page shows at the next start.";
    public const string GivenNote = "Consent given. Withdraw it here at any time.";
    public const string GhostsOnText = "Ghost: On";
    public const string GhostsOffText = "Ghost: Off";
    public const string ForgetBestsText = "Forget best times";
    public const string ForgetBestsConfirmText = "Press again to forget";
    public const string BestsForgottenText = "Best times forgotten";
    /// <summary>Seconds the second press of "Forget best times" has to come in.</summary>
    public const float ForgetConfirmSeconds = 3f;

    /// <summary>
    /// The widgets and panels are assigned from outside after the component is added. Each may be
    /// null, and the code checks before using it, so a menu with fewer widgets still works.
    /// </summary>
    public ModalPanel? panel;
    public ModalPanel? controls;
    public UiImage? volumeFill;
    public UiText? volumeText;
    public UiImage? musicFill;
    public UiImage? sensitivityFill;
    public UiText? sensitivityText;
    public UiImage? renderScaleFill;
    public UiText? renderScaleText;
    public UiText? musicText;
    public UiButton? fullscreenToggle;
    public UiText? fullscreenText;
    public UiButton? consentToggle;
    public UiText? consentText;
    public UiText? consentNote;
    public UiImage? effectsFill;
    public UiText? effectsText;
    public UiButton? vsyncToggle;
    public UiText? vsyncText;
    public UiImage? frameCapFill;
    public UiText? frameCapText;
    public UiButton? invertYToggle;
    public UiText? invertYText;
    public UiImage? uiScaleFill;
    public UiText? uiScaleText;
    public UiButton? minimapToggle;
    public UiText? minimapText;
    public UiButton? ghostsToggle;
    public UiText? ghostsText;
    public UiText? forgetBestsText;

    /// <summary>The frame of each row, lit when the row is selected.</summary>
    public UiImage?[] rowFrames = new UiImage?[RowCount];

    /// <summary>
    /// Starts true so that the first update fills the widgets even if no setting has changed yet.
    /// </summary>
    private bool _stale = true;
    /// <summary>
    /// The handler is kept because unsubscribing needs the same delegate that was subscribed; a new
    /// lambda would not match.
    /// </summary>
    private Action? _markStale;

    /// <summary>
    /// The assignment runs first, so one delegate is both stored and subscribed. It only sets a
    /// flag, so several changes in one frame cost one Refresh.
    /// </summary>
    protected override void OnCreated() => GameSettings.Of(World).Changed += _markStale = () => _stale = true;

    protected override void OnDestroyed()
    {
        if (_markStale != null) GameSettings.Of(World).Changed -= _markStale;
    }
    /// <summary>
    /// The consent last drawn, or null before the first Refresh. Null keeps that first drawing from
    /// counting as a change.
    /// </summary>
    private bool? _shownConsent;
    private int _selected;
    /// <summary>
    /// Time until which a second press confirms. Negative infinity means not armed: every clock
    /// reading is later, so the next press asks first.
    /// </summary>
    private double _forgetArmedUntil = double.NegativeInfinity;

    private static readonly Color FrameIdle = new(1, 1, 1, 0.08f);

    public int Selected => _selected;

    private GameSettings Settings => GameSettings.Of(World);

    protected override void OnShown()
    {
        // Each showing starts at the top row, and the widgets are filled at once instead of at the
        // next update.
        Select(RowVolume);
        Refresh();
    }

    protected override void OnUpdate()
    {
        // Consent can change without the Changed event of GameSettings, so it is compared with the
        // drawn value on every update.
        if (_stale || _shownConsent != AdConsent.Given(World)) Refresh();
        // Runs before the focus test, so the question also expires while another panel has the
        // focus. The first condition skips the unarmed state; without it the caption would be
        // reset on every update and BestsForgottenText would vanish at once.
        if (_forgetArmedUntil > double.NegativeInfinity && Time.UnscaledTime > _forgetArmedUntil)
        {
            _forgetArmedUntil = double.NegativeInfinity;
            if (forgetBestsText != null) forgetBestsText.Text = ForgetBestsText;
        }
        // Past this point only the focused panel reacts, so keys meant for the controls screen do
        // not also move these rows.
        if (panel == null || !panel.HasFocus) return;
        var input = World.Input;
        // Adding RowCount - 1 steps back without going negative: from row 0, (0 + 15) % 16 is 15,
        // and going down from 15 gives 0. The else chain allows one action per update. Confirm is
        // looked up in the player's controls each time, so a rebinding counts immediately.
        if (ControlBindings.MenuUp.WentDown(input)) Select((_selected + RowCount - 1) % RowCount);
        else if (ControlBindings.MenuDown.WentDown(input)) Select((_selected + 1) % RowCount);
        else if (ControlBindings.MenuLeft.WentDown(input)) Change(_selected, -1);
        else if (ControlBindings.MenuRight.WentDown(input)) Change(_selected, +1);
        else if (Settings.Controls[ControlBindings.Confirm].Input.WentDown(input)) Activate(_selected);
    }

    public void Select(int row)
    {
        // A row out of range is clamped, not wrapped: -1 selects 0 and 20 selects 15. Rows without
        // a frame are skipped in the loop.
        _selected = Math.Clamp(row, 0, RowCount - 1);
        for (int i = 0; i < rowFrames.Length; i++)
            if (rowFrames[i] is { } frame) frame.Border = i == _selected ? UiKit.Accent : FrameIdle;
    }

    /// <summary>Steps a row down (−1) or up (+1); toggles flip either way.</summary>
    public void Change(int row, int direction)
    {
        // Volume and sensitivity are passed on as plain sums; no limit is applied here.
        switch (row)
        {
            case RowVolume: Click(); Settings.SetMasterVolume(Settings.MasterVolume + direction * GameSettings.VolumeStep); break;
            case RowMusic: Click(); Settings.SetMusicVolume(SettingLevel.Next(Settings.MusicVolume, direction)); break;
            case RowFullscreen: Click(); Settings.SetFullscreen(!Settings.Fullscreen); break;
            case RowSensitivity: Click(); Settings.SetMouseSensitivity(Settings.MouseSensitivity + direction * GameSettings.SensitivityStep); break;
            case RowRenderScale: Click(); Settings.SetRenderScale(StepRenderScale(Settings.RenderScale, direction)); break;
            case RowConsent:
                Click();
                // Stores the opposite of the current consent, then redraws directly so that the
                // note changes with the press.
                AdConsent.Store(World, !AdConsent.Given(World));
                Refresh();
                break;
            // Forget, Controls and Back have no case in ChangeMore either, so left and right do
            // nothing on them.
            default: ChangeMore(row, direction); break;
        }
    }

    /// <summary>Enter or A on a row: toggles flip, Controls opens the controls screen, Back closes.</summary>
    public void Activate(int row)
    {
        // Stepped rows such as the volumes have no case, so Enter leaves them alone. Music is the
        // exception: Enter flips its on/off switch, while left and right step its volume.
        switch (row)
        {
            case RowMusic: Click(); Settings.SetMusic(!Settings.Music); break;
            case RowFullscreen:
            case RowConsent:
            case RowVSync:
            case RowInvertY:
            case RowMinimap:
            // The shared +1 matters only to the minimap row, which moves one palette forward; the
            // other toggles ignore the direction.
            case RowGhosts: Change(row, +1); break;
            case RowForgetBests: ForgetBests(); break;
            case RowControls: OpenControls(); break;
            case RowBack: Back(); break;
        }
    }

    // ---- buttons ----

    public void VolumeDown() { Select(RowVolume); Change(RowVolume, -1); }
    /// <summary>
    /// Each handler selects its row before changing it, so the highlight follows the mouse and the
    /// keys carry on from the clicked row.
    /// </summary>
    public void VolumeUp() { Select(RowVolume); Change(RowVolume, +1); }
    public void MusicDown() { Select(RowMusic); Change(RowMusic, -1); }
    public void MusicUp() { Select(RowMusic); Change(RowMusic, +1); }
    public void ToggleFullscreen() { Select(RowFullscreen); Change(RowFullscreen, +1); }
    public void SensitivityDown() { Select(RowSensitivity); Change(RowSensitivity, -1); }
    public void SensitivityUp() { Select(RowSensitivity); Change(RowSensitivity, +1); }
    public void RenderScaleDown() { Select(RowRenderScale); Change(RowRenderScale, -1); }
    public void RenderScaleUp() { Select(RowRenderScale); Change(RowRenderScale, +1); }
    public void ToggleConsent() { Select(RowConsent); Change(RowConsent, +1); }

    public void ToggleGhosts() { Select(RowGhosts); Change(RowGhosts, +1); }

    /// <summary>
    /// The first press asks for a second one within <see cref="ForgetConfirmSeconds"/>; the second
    /// forgets every best time and ghost.
    /// </summary>
    public void ForgetBests()
    {
        Select(RowForgetBests);
        Click();
        double now = Time.UnscaledTime;
        // A press at 10 s arms until 13 s. A second at 12 s, or at exactly 13 s, confirms; one at
        // 13.5 s is too late and arms again until 16.5 s.
        if (now > _forgetArmedUntil)
        {
            _forgetArmedUntil = now + ForgetConfirmSeconds;
            if (forgetBestsText != null) forgetBestsText.Text = ForgetBestsConfirmText;
            return;
        }
        // Disarmed before the request goes out, so a third press asks again. The menu deletes
        // nothing itself; it raises the request for whoever listens. The new caption then stays
        // until the next press.
        _forgetArmedUntil = double.NegativeInfinity;
        SettingsRequests.Of(World).RaiseForgetBests();
        if (forgetBestsText != null) forgetBestsText.Text = BestsForgottenText;
    }

    public void OpenControls()
    {
        Select(RowControls);
        controls?.OpenWithClick();
    }

    public void Back() => panel?.CloseWithClick();

    /// <summary>The next render scale a step down or up: 50 % … 100 %, then Auto at the top.</summary>
    public static int StepRenderScale(int percent, int direction)
    {
        // Auto is a special value outside the percent scale, so it is handled before any
        // arithmetic: down from it gives the maximum, up keeps it.
        const int step = GameSettings.RenderScaleStep;
        if (percent == GameSettings.AutoRenderScale)
            return direction < 0 ? GameSettings.MaxRenderScale : GameSettings.AutoRenderScale;
        // Only the sign of the direction counts, so one call moves at most one step. With 50 to
        // 100 in tens, 100 up gives 110, which becomes Auto, and 50 down gives 40, which is raised
        // back to 50.
        int next = percent + Math.Sign(direction) * step;
        if (next > GameSettings.MaxRenderScale) return GameSettings.AutoRenderScale;
        return Math.Max(GameSettings.MinRenderScale, next);
    }

    private void Click() => panel?.PlayClick();

    private void Refresh()
    {
        // Cleared before the values are read, so a change that arrives while the widgets are being
        // filled leads to another Refresh.
        _stale = false;
        float volume = Settings.MasterVolume;
        float sensitivity = Settings.MouseSensitivity;
        if (volumeFill != null) volumeFill.FillAmount = volume;
        if (volumeText != null) volumeText.Text = GameSettings.VolumeText(volume);
        if (musicFill != null) musicFill.FillAmount = Settings.MusicVolume;
        // With music off the text says so, while the bar keeps showing the stored volume that will
        // return.
        if (musicText != null) musicText.Text = Settings.Music ? GameSettings.VolumeText(Settings.MusicVolume) : "Off";
        // Maps the allowed range onto the bar: the minimum gives 0, the midpoint 0.5 and the
        // maximum 1.
        if (sensitivityFill != null)
            sensitivityFill.FillAmount = (sensitivity - GameSettings.MinMouseSensitivity) / (GameSettings.MaxMouseSensitivity - GameSettings.MinMouseSensitivity);
        if (sensitivityText != null) sensitivityText.Text = GameSettings.SensitivityText(sensitivity);
        int scale = Settings.RenderScale;
        // The share is taken from zero, not from the minimum, so 50 of 100 shows a half-full bar.
        // Auto fills it completely.
        if (renderScaleFill != null)
            renderScaleFill.FillAmount = scale == GameSettings.AutoRenderScale ? 1f : scale / (float)GameSettings.MaxRenderScale;
        if (renderScaleText != null) renderScaleText.Text = GameSettings.RenderScaleText(scale);
        ShowToggle(fullscreenToggle, fullscreenText, Settings.Fullscreen);
        bool consent = AdConsent.Given(World);
        // Must be worked out before _shownConsent is overwritten on the next line, or it would be
        // false every time.
        bool changed = _shownConsent != null && _shownConsent != consent;
        _shownConsent = consent;
        ShowToggle(consentToggle, consentText, consent, ConsentGivenText, ConsentWithdrawnText);
        // The withdrawn note stays as long as consent is missing. The given note appears only on
        // the Refresh that sees the switch; the next one, for example after a volume step, clears
        // it.
        if (consentNote != null) consentNote.Text = !consent ? WithdrawnNote : changed ? GivenNote : "";
        RefreshMore();
    }

    // ---- effects volume, frame pacing, look, UI scale and minimap ----

    public void EffectsDown() { Select(RowEffects); Change(RowEffects, -1); }
    public void EffectsUp() { Select(RowEffects); Change(RowEffects, +1); }
    public void ToggleVSync() { Select(RowVSync); Change(RowVSync, +1); }
    public void FrameCapDown() { Select(RowFrameCap); Change(RowFrameCap, -1); }
    public void FrameCapUp() { Select(RowFrameCap); Change(RowFrameCap, +1); }
    public void ToggleInvertY() { Select(RowInvertY); Change(RowInvertY, +1); }
    public void UiScaleDown() { Select(RowUiScale); Change(RowUiScale, -1); }
    public void UiScaleUp() { Select(RowUiScale); Change(RowUiScale, +1); }
    public void NextMinimapColours() { Select(RowMinimap); Change(RowMinimap, +1); }

    /// <summary>
    /// Continues the switch in Change for the later rows; a row without a case is ignored without a
    /// click.
    /// </summary>
    private void ChangeMore(int row, int direction)
    {
        var s = Settings;
        switch (row)
        {
            case RowEffects: Click(); s.SetEffectsVolume(SettingLevel.Next(s.EffectsVolume, direction)); break;
            case RowVSync: Click(); s.SetVSync(!s.VSync); break;
            case RowFrameCap: Click(); s.SetFrameCap(GameSettings.FrameCaps.Step(s.FrameCap, direction)); break;
            case RowInvertY: Click(); s.SetInvertY(!s.InvertY); break;
            case RowUiScale: Click(); s.SetUiScale(GameSettings.UiScales.Step(s.UiScale, direction)); break;
            case RowGhosts:
                Click();
                // OnUpdate polls the consent but not this setting, so the Refresh that follows is
                // what brings the button up to date.
                GhostSetting.Set(World, !GhostSetting.On(World));
                Refresh();
                break;
            case RowMinimap:
                Click();
                // Two palettes: either direction is the other one; with more, the list wraps round.
                s.SetMinimapPalette(GameSettings.MinimapPalettes.Cycle(s.MinimapPalette, direction));
                break;
        }
    }

    /// <summary>"125%", or in play when the window has room for less, "125%, 110% fits".</summary>
    private string UiScaleShown(int chosen)
    {
        string text = GameSettings.UiScales.Text(chosen);
        if (Settings.UiScaleInUse is not { } inUse) return text;
        // Converts the factor to whole percent before comparing: 1.1 in use with 125 chosen gives
        // "125%, 110% fits", while 1.2499 rounds to 125 and adds nothing. Without a scale in use,
        // only the chosen one is shown.
        int used = (int)MathF.Round(inUse * 100f);
        return used < chosen ? $"{text}, {used}% fits" : text;
    }

    private void RefreshMore()
    {
        var s = Settings;
        if (effectsFill != null) effectsFill.FillAmount = s.EffectsVolume;
        if (effectsText != null) effectsText.Text = GameSettings.VolumeText(s.EffectsVolume);
        ShowToggle(vsyncToggle, vsyncText, s.VSync);
        if (frameCapFill != null) frameCapFill.FillAmount = GameSettings.FrameCaps.Share(s.FrameCap);
        if (frameCapText != null) frameCapText.Text = GameSettings.FrameCaps.Text(s.FrameCap);
        ShowToggle(invertYToggle, invertYText, s.InvertY);
        if (uiScaleFill != null) uiScaleFill.FillAmount = GameSettings.UiScales.Share(s.UiScale);
        if (uiScaleText != null) uiScaleText.Text = UiScaleShown(s.UiScale);
        ShowToggle(ghostsToggle, ghostsText, GhostSetting.On(World), GhostsOnText, GhostsOffText);
        // The palette's name is passed as both texts, so the button names it either way. The on
        // state only picks the colour: lit for any palette but the default.
        ShowToggle(minimapToggle, minimapText, s.MinimapPalette != GameSettings.MinimapPalettes.Default, s.MinimapPalette, s.MinimapPalette);
    }

    private static void ShowToggle(UiButton? button, UiText? text, bool on, string onText = "On", string offText = "Off")
    {
        if (text != null) text.Text = on ? onText : offText;
        // The colour goes on the button's own image; a missing button or image is skipped.
        if (button?.SceneObject.Get<UiImage>() is { } image) image.Color = on ? UiKit.Good : UiKit.PanelLight;
    }
}
