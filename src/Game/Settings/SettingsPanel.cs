/*
 * Builds the panel's object tree once and wires it to a SettingsMenu, which does the work from
 * then on. Build creates the hidden dialog first, then the ModalPanel and the menu, because the
 * rows need the menu's methods as their click handlers. StepRow and ToggleRow both start from Row,
 * which places the card and registers its frame, and then hand back the widgets that Build stores
 * in the menu's fields. Values and toggle texts stay empty here until the menu's Refresh fills
 * them. The caller gets the root and opens it through its ModalPanel.
 */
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
    /// <summary>
    /// Distance of each column from the middle. The columns are 2 × 296 = 592 apart, so cards 580
    /// wide leave a gap of 12.
    /// </summary>
    private const float ColumnX = 296;
    private const float RowHeight = 54;
    /// <summary>
    /// Row height plus a gap of 4. Six rows from FirstRowY end at 92 + 5 × 58 + 54 = 436, where the
    /// consent note begins.
    /// </summary>
    private const float RowPitch = 58;
    private const float FirstRowY = 92;
    private const float LabelWidth = 226;
    /// <summary>
    /// Left edge of the value bar within a row. The label ends at 18 + 226 = 244 and the minus
    /// button starts at 250, so a wider label would run into it.
    /// </summary>
    private const float ValueX = 310;
    private const float ValueWidth = 196;

    public static SceneObject Build(World w, SceneObject canvas)
    {
        // The result is not needed; the call has the world's settings in place before the menu
        // subscribes to them.
        _ = GameSettings.Of(w);
        // The root carries the components and is what gets shown or hidden; the rows and buttons
        // go on the inner panel.
        var (root, panel) = Dialog(w, Name, canvas, PanelSize, "Settings");
        // Nothing of the menu or the mission behind shows through the rows.
        panel.Get<UiImage>()!.Color = Panel.WithAlpha(1f);
        root.SetActive(false);
        root.Add<AudioSource>();
        var modal = root.Add(new ModalPanel { buttonSound = SoundBank.Clip("click") });
        // The menu uses the modal for its focus test, its click sound and closing.
        var menu = root.Add(new SettingsMenu { panel = modal });
        // The rows take the arrows themselves.
        root.Add(new UiNavigation { SelfNavigated = true });

        (menu.volumeFill, menu.volumeText) = StepRow(w, panel, menu, SettingsMenu.RowVolume, "Master volume", "Volume", menu.VolumeDown, menu.VolumeUp);
        (menu.musicFill, menu.musicText) = StepRow(w, panel, menu, SettingsMenu.RowMusic, "Music", "Music", menu.MusicDown, menu.MusicUp);
        (menu.fullscreenToggle, menu.fullscreenText) = ToggleRow(w, panel, menu, SettingsMenu.RowFullscreen, "Fullscreen", "Fullscreen", menu.ToggleFullscreen);
        (menu.sensitivityFill, menu.sensitivityText) = StepRow(w, panel, menu, SettingsMenu.RowSensitivity, "Mouse sensitivity", "Sensitivity", menu.SensitivityDown, menu.SensitivityUp);
        (menu.renderScaleFill, menu.renderScaleText) = StepRow(w, panel, menu, SettingsMenu.RowRenderScale, "Render scale", "RenderScale", menu.RenderScaleDown, menu.RenderScaleUp);
        (menu.consentToggle, menu.consentText) = ToggleRow(w, panel, menu, SettingsMenu.RowConsent, "Ad consent", "Consent", menu.ToggleConsent);
        // Placed at 92 + 6 × 58 - 4 = 436, right under the sixth row, and as wide as both columns
        // together. A seventh row in a column would cover it.
        menu.consentNote = Label(w, "ConsentNote", panel, TopLeft, new Vector2(20, FirstRowY + 6 * RowPitch - 4), new Vector2(2 * RowWidth, 26), "", 20, Text);

        (menu.effectsFill, menu.effectsText) = StepRow(w, panel, menu, SettingsMenu.RowEffects, "Effects volume", "Effects", menu.EffectsDown, menu.EffectsUp);
        (menu.vsyncToggle, menu.vsyncText) = ToggleRow(w, panel, menu, SettingsMenu.RowVSync, "Vsync", "VSync", menu.ToggleVSync);
        (menu.frameCapFill, menu.frameCapText) = StepRow(w, panel, menu, SettingsMenu.RowFrameCap, "Frame-rate cap", "FrameCap", menu.FrameCapDown, menu.FrameCapUp);
        (menu.invertYToggle, menu.invertYText) = ToggleRow(w, panel, menu, SettingsMenu.RowInvertY, "Invert look Y", "InvertY", menu.ToggleInvertY);
        (menu.uiScaleFill, menu.uiScaleText) = StepRow(w, panel, menu, SettingsMenu.RowUiScale, "HUD scale", "UiScale", menu.UiScaleDown, menu.UiScaleUp);
        (menu.minimapToggle, menu.minimapText) = ToggleRow(w, panel, menu, SettingsMenu.RowMinimap, "Minimap colours", "Minimap", menu.NextMinimapColours);

        // Starts at 466, 4 below the end of the note, which is 26 high.
        Label(w, "SettingsHint", panel, TopLeft, new Vector2(20, FirstRowY + 6 * RowPitch + 26), new Vector2(2 * RowWidth, 30),
            "Arrows / D-pad: select and change    Enter / A: toggle    Esc / B: back", 19, Muted);

        // The bottom row: the ghost toggle, forgetting the best times, the controls screen and back.
        var ghosts = Button(w, "Ghosts", panel, Bottom, new Vector2(-375, -28), new Vector2(230, 64), "",
            menu.ToggleGhosts, Key.None, null, "", PanelLight);
        // The ghost button has an empty caption; the label made next carries its On or Off text.
        // The four bottom buttons stand 250 apart and are 230 wide, which leaves gaps of 20. They
        // have no key of their own and are reached through the menu's selection.
        menu.ghostsToggle = ghosts;
        menu.ghostsText = Label(w, "Ghosts value", ghosts.SceneObject, Center, Vector2.Zero, new Vector2(230, 64), "", 22, Text, bold: true);
        var forget = Button(w, "ForgetBests", panel, Bottom, new Vector2(-125, -28), new Vector2(230, 64), SettingsMenu.ForgetBestsText,
            menu.ForgetBests, Key.None, null, "", PanelLight, fontSize: 20);
        // The root is already inactive at this point, so the search has to include hidden objects
        // to find the caption. The menu rewrites it while asking for the second press.
        menu.forgetBestsText = forget.SceneObject.GetInChildren<UiText>(includeHidden: true);
        var controlsButton = Button(w, "Controls", panel, Bottom, new Vector2(125, -28), new Vector2(230, 64), "Controls",
            menu.OpenControls, Key.None, null, "", PanelLight);
        // The key name is only displayed as a hint; the button itself is given Key.None.
        var back = Button(w, "Back", panel, Bottom, new Vector2(375, -28), new Vector2(230, 64), "Back",
            menu.Back, Key.None, null, ControlBindings.KeyName(ControlBindings.Back.Key));
        // These buttons do not go through Row, which registers the frames of the other rows, so it
        // is done here. Without it, Select would move onto them with nothing lit.
        menu.rowFrames[SettingsMenu.RowGhosts] = ghosts.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowForgetBests] = forget.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowControls] = controlsButton.SceneObject.Get<UiImage>();
        menu.rowFrames[SettingsMenu.RowBack] = back.SceneObject.Get<UiImage>();

        // Built on the canvas beside the root, not inside it, and after it, so that it can lie
        // above this panel.
        var controls = ControlsPanel.Build(w, canvas);
        menu.controls = controls.Get<ModalPanel>();
        return root;
    }

    /// <summary>A row stepped with − and +, its value shown on a bar.</summary>
    private static (UiImage Fill, UiText Value) StepRow(World w, SceneObject panel, SettingsMenu menu, int index, string title, string name, Action down, Action up)
    {
        // The index decides both the place of the card and the frame that Select lights, so it
        // must be the row's own constant.
        var row = Row(w, panel, menu, index, title);
        StepButtons(w, row, name, down, up);
        return Bar(w, row, name);
    }

    /// <summary>A row pressed to flip or cycle, its value shown on the button.</summary>
    private static (UiButton Toggle, UiText? Value) ToggleRow(World w, SceneObject panel, SettingsMenu menu, int index, string title, string name, Action toggle)
    {
        var row = Row(w, panel, menu, index, title);
        var button = Toggle(w, row, name, toggle);
        // Looks for the button's text while the panel is hidden, hence includeHidden. It may be
        // null, which ShowToggle accepts.
        return (button, button.SceneObject.GetInChildren<UiText>(includeHidden: true));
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
        // Minus covers 250 to 302 and plus 514 to 566, each 8 away from the bar at 310 to 506.
        Button(w, name + " minus", row, Left, new Vector2(ValueX - 60, 0), new Vector2(52, 50), "-", down, fontSize: 34);
        Button(w, name + " plus", row, Left, new Vector2(ValueX + ValueWidth + 8, 0), new Vector2(52, 50), "+", up, fontSize: 34);
    }

    private static (UiImage Fill, UiText Value) Bar(World w, SceneObject row, string name)
    {
        var track = Card(w, name + " track", row, Left, new Vector2(ValueX, 0), new Vector2(ValueWidth, 40), new Color(0, 0, 0, 0.45f));
        var bar = w.Create(name + " bar", track);
        bar.Add(RectTransform.Stretch(3));
        // The menu sets FillAmount from 0 to 1 to show the value. The fill takes no pointer hits,
        // as it is only a display.
        var fill = bar.Add(new UiImage { Color = Accent, Shape = ImageShape.Rounded, FillMethod = FillMethod.Horizontal, RaycastTarget = false });
        // A child of the track, not of the fill bar, and created after it, so the text lies over
        // the bar.
        var value = Label(w, name + " value", track, Center, Vector2.Zero, new Vector2(ValueWidth, 40), "", 24, Text, bold: true);
        return (fill, value);
    }

    /// <summary>
    /// Starts where the minus button would and is 196 + 120 = 316 wide, so it ends at 566 like the
    /// plus button and both kinds of row line up.
    /// </summary>
    private static UiButton Toggle(World w, SceneObject row, string name, Action toggle) =>
        Button(w, name + " toggle", row, Left, new Vector2(ValueX - 60, 0), new Vector2(ValueWidth + 120, 50), "", toggle, color: PanelLight);
}
