using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.UiKit;
namespace Shiftbot.Game.Settings;

/// <summary>
/// Builds the settings panel on a canvas, in two columns: master and music volume, fullscreen, mouse
/// sensitivity, the render scale and the ad consent on the left; effects volume, vsync, the frame-rate
/// cap, invert Y, UI scale and the minimap colours on the right; the Controls and Back buttons under
/// them, with the controls screen above it. The panel starts hidden; open it through its <see cref="ModalPanel"/>.
/// </summary>
public static class SettingsPanel
{
    public const string Name = "SettingsPanel";

    private static readonly Vector2 PanelSize = new(1210, 600);
    private const float RowWidth = 580;
    private const float ColumnX = 296;
    private const float RowHeight = 54;
    private const float RowPitch = 58;
    private const float FirstRowY = 92;
    private const float LabelWidth = 226;
    private const float ValueX = 310;
    private const float ValueWidth = 196;

    public static SceneObject Build(World w, SceneObject canvas)
    {
        _ = GameSettings.Of(w);
        var (root, panel) = Dialog(w, Name, canvas, PanelSize, "Settings");
        // Nothing of the menu or the mission behind shows through the rows.
        panel.Get<UiImage>()!.Color = Panel.WithAlpha(1f);
        root.SetActive(false);
        root.Add<AudioSource>();
        var modal = root.Add(new ModalPanel { buttonSound = SoundBank.Clip("click") });
        var menu = root.Add(new SettingsMenu { panel = modal });
        // The rows take the arrows themselves.
        root.Add(new UiNavigation { SelfNavigated = true });

        var volume = Row(w, panel, menu, SettingsMenu.RowVolume, "Master volume");
        StepButtons(w, volume, "Volume", menu.VolumeDown, menu.VolumeUp);
        (menu.volumeFill, menu.volumeText) = Bar(w, volume, "Volume");

        var music = Row(w, panel, menu, SettingsMenu.RowMusic, "Music");
        StepButtons(w, music, "Music", menu.MusicDown, menu.MusicUp);
        (menu.musicFill, menu.musicText) = Bar(w, music, "Music");

        var fullscreen = Row(w, panel, menu, SettingsMenu.RowFullscreen, "Fullscreen");
        menu.fullscreenToggle = Toggle(w, fullscreen, "Fullscreen", menu.ToggleFullscreen);
        menu.fullscreenText = menu.fullscreenToggle.SceneObject.GetInChildren<UiText>(includeHidden: true);

        var sensitivity = Row(w, panel, menu, SettingsMenu.RowSensitivity, "Mouse sensitivity");
        StepButtons(w, sensitivity, "Sensitivity", menu.SensitivityDown, menu.SensitivityUp);
        (menu.sensitivityFill, menu.sensitivityText) = Bar(w, sensitivity, "Sensitivity");

        var renderScale = Row(w, panel, menu, SettingsMenu.RowRenderScale, "Render scale");
        StepButtons(w, renderScale, "RenderScale", menu.RenderScaleDown, menu.RenderScaleUp);
        (menu.renderScaleFill, menu.renderScaleText) = Bar(w, renderScale, "RenderScale");

        var consent = Row(w, panel, menu, SettingsMenu.RowConsent, "Ad consent");
        menu.consentToggle = Toggle(w, consent, "Consent", menu.ToggleConsent);
        menu.consentText = menu.consentToggle.SceneObject.GetInChildren<UiText>(includeHidden: true);
        menu.consentNote = Label(w, "ConsentNote", panel, TopLeft, new Vector2(20, FirstRowY + 6 * RowPitch - 4), new Vector2(2 * RowWidth, 26), "", 20, Text);

        BuildRightColumn(w, panel, menu);

        Label(w, "SettingsHint", panel, TopLeft, new Vector2(20, FirstRowY + 6 * RowPitch + 26), new Vector2(2 * RowWidth, 30),
            "Arrows / D-pad: select and change    Enter / A: toggle    Esc / B: back", 19, Muted);

        // The bottom row: the ghost toggle, forgetting the best times, the controls screen and back.
        var ghosts = Button(w, "Ghosts", panel, Bottom, new Vector2(-375, -28), new Vector2(230, 64), "",
            menu.ToggleGhosts, Key.None, null, "", PanelLight);
        menu.ghostsToggle = ghosts;
        menu.ghostsText = Label(w, "Ghosts value", ghosts.SceneObject, Center, Vector2.Zero, new Vector2(230, 64), "", 22, Text, bold: true);
        var forget = Button(w, "ForgetBests", panel, Bottom, new Vector2(-125, -28), new Vector2(230, 64), SettingsMenu.ForgetBestsText,
            menu.ForgetBests, Key.None, null, "", PanelLight, fontSize: 20);
        menu.forgetBestsText = forget.SceneObject.GetInChildren<UiText>(includeHidden: true);
        var controlsButton = Button(w, "Controls", panel, Bottom, new Vector2(125, -28), new Vector2(230, 64), "Controls",
            menu.OpenControls, Key.None, null, "", PanelLight);
        var back = Button(w, "Back", panel, Bottom, new Vector2(375, -28), new Vector2(230, 64), "Back",
            menu.Back, Key.None, null, ControlBindings.KeyName(ControlBindings.Back.Key));
        menu.rowFrames[SettingsMenu.RowGhosts] = ghosts.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowForgetBests] = forget.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowControls] = controlsButton.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowBack] = back.SceneObject.Get<UiImage>();

        var controls = ControlsPanel.Build(w, canvas);
        menu.controls = controls.Get<ModalPanel>();
        return root;
    }

    private static void BuildRightColumn(World w, SceneObject panel, SettingsMenu menu)
    {
        var effects = Row(w, panel, menu, SettingsMenu.RowEffects, "Effects volume");
        StepButtons(w, effects, "Effects", menu.EffectsDown, menu.EffectsUp);
        (menu.effectsFill, menu.effectsText) = Bar(w, effects, "Effects");

        var vsync = Row(w, panel, menu, SettingsMenu.RowVSync, "Vsync");
        menu.vsyncToggle = Toggle(w, vsync, "VSync", menu.ToggleVSync);
        menu.vsyncText = menu.vsyncToggle.SceneObject.GetInChildren<UiText>(includeHidden: true);

        var cap = Row(w, panel, menu, SettingsMenu.RowFrameCap, "Frame-rate cap");
        StepButtons(w, cap, "FrameCap", menu.FrameCapDown, menu.FrameCapUp);
        (menu.frameCapFill, menu.frameCapText) = Bar(w, cap, "FrameCap");

        var invert = Row(w, panel, menu, SettingsMenu.RowInvertY, "Invert look Y");
        menu.invertYToggle = Toggle(w, invert, "InvertY", menu.ToggleInvertY);
        menu.invertYText = menu.invertYToggle.SceneObject.GetInChildren<UiText>(includeHidden: true);

        var uiScale = Row(w, panel, menu, SettingsMenu.RowUiScale, "HUD scale");
        StepButtons(w, uiScale, "UiScale", menu.UiScaleDown, menu.UiScaleUp);
        (menu.uiScaleFill, menu.uiScaleText) = Bar(w, uiScale, "UiScale");

        var minimap = Row(w, panel, menu, SettingsMenu.RowMinimap, "Minimap colours");
        menu.minimapToggle = Toggle(w, minimap, "Minimap", menu.NextMinimapColours);
        menu.minimapText = menu.minimapToggle.SceneObject.GetInChildren<UiText>(includeHidden: true);
    }

    private static SceneObject Row(World w, SceneObject panel, SettingsMenu menu, int index, string title)
    {
        bool left = index < SettingsMenu.LeftColumnRows;
        int line = left ? index : index - SettingsMenu.LeftColumnRows;
        var row = Card(w, "Row " + title, panel, Top, new Vector2(left ? -ColumnX : ColumnX, FirstRowY + line * RowPitch), new Vector2(RowWidth, RowHeight), PanelLight);
        menu.rowFrames[index] = row.Get<UiImage>();
        Label(w, title + " label", row, Left, new Vector2(18, 0), new Vector2(LabelWidth, RowHeight), title, 24, Text, TextAlign.Left, bold: true);
        return row;
    }

    private static void StepButtons(World w, SceneObject row, string name, Action down, Action up)
    {
        Button(w, name + " minus", row, Left, new Vector2(ValueX - 60, 0), new Vector2(52, 50), "-", down, fontSize: 34);
        Button(w, name + " plus", row, Left, new Vector2(ValueX + ValueWidth + 8, 0), new Vector2(52, 50), "+", up, fontSize: 34);
    }

    private static (UiImage Fill, UiText Value) Bar(World w, SceneObject row, string name)
    {
        var track = Card(w, name + " track", row, Left, new Vector2(ValueX, 0), new Vector2(ValueWidth, 40), new Color(0, 0, 0, 0.45f));
        var bar = w.Create(name + " bar", track);
        bar.Add(RectTransform.Stretch(3));
        var fill = bar.Add(new UiImage { Color = Accent, Shape = ImageShape.Rounded, FillMethod = FillMethod.Horizontal, RaycastTarget = false });
        var value = Label(w, name + " value", track, Center, Vector2.Zero, new Vector2(ValueWidth, 40), "", 24, Text, bold: true);
        return (fill, value);
    }

    private static UiButton Toggle(World w, SceneObject row, string name, Action toggle) =>
        Button(w, name + " toggle", row, Left, new Vector2(ValueX - 60, 0), new Vector2(ValueWidth + 120, 50), "", toggle, color: PanelLight);
}
