using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Settings;

/// <summary>
/// Builds the controls screen on a canvas: every action with its two keyboard keys and its gamepad
/// binding, one row per entry of <see cref="ControlBindings.All"/> in two columns. A binding cell
/// chosen with the arrows and Enter, or clicked, waits for the new key or button
/// (<see cref="ControlsMenu"/>); Backspace on a cell puts its row back, "Reset to defaults" all rows.
/// Starts hidden and opaque over the settings; Back, Esc and gamepad B close it (not while it waits for a key).
/// </summary>
public static class ControlsPanel
{
    public const string Name = "ControlsPanel";

    public const float RowHeight = 24;
    private const float TableTop = 84;
    private const float ColumnWidth = 496, ColumnGap = 20, Margin = 20;
    private const float ActionWidth = 186, KeyWidth = 68, KeyboardWidth = 2 * KeyWidth + CellGap, GamepadWidth = 160, CellGap = 5;
    private const float FontSize = 17;

    private const float PlayRowHeight = 48;

    public static int RowsPerColumn => (ControlBindings.All.Count + 1) / 2;

    public static SceneObject Build(World w, SceneObject canvas)
    {
        var bindings = ControlBindings.All;
        var size = new Vector2(2 * ColumnWidth + ColumnGap + 2 * Margin, TableTop + (RowsPerColumn + 1) * RowHeight + 120 + PlayRowHeight);
        var (root, panel) = Dialog(w, Name, canvas, size, "Controls");
        root.SetActive(false);
        root.Add<AudioSource>();
        var modal = root.Add(new ModalPanel { buttonSound = SoundBank.Clip("click"), confirmCloses = true });
        // Enter closes the screen until the arrows choose a binding.
        var navigation = root.Add(new UiNavigation { EnterPicksDefault = false });
        var menu = root.Add(new ControlsMenu { panel = modal, navigation = navigation });
        // Nothing of the settings panel below shows through.
        panel.Get<UiImage>()!.Color = Panel.WithAlpha(1f);

        for (int c = 0; c < 2; c++)
            Header(w, panel, "Header " + c, Margin + c * (ColumnWidth + ColumnGap));
        for (int i = 0; i < bindings.Count; i++)
        {
            int column = i / RowsPerColumn, line = i % RowsPerColumn;
            float x = Margin + column * (ColumnWidth + ColumnGap), y = TableTop + (line + 1) * RowHeight;
            if (line % 2 == 0) Card(w, "Stripe " + i, panel, TopLeft, new Vector2(x - 6, y), new Vector2(ColumnWidth + 12, RowHeight),
                new Color(1, 1, 1, 0.05f)).Get<UiImage>()!.RaycastTarget = false;
            var row = Box(w, "Row " + i, panel, TopLeft, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight));
            var b = bindings[i];
            Label(w, "Action", row, TopLeft, Vector2.Zero, new Vector2(ActionWidth, RowHeight), b.Action, FontSize, Text, TextAlign.Left);
            int index = i;
            menu.keyCells.Add(Cell(w, menu, index, row, "Keyboard", ActionWidth + CellGap, KeyWidth, ControlsMenu.KeyText(b, 0), () => menu.ListenForKey(index)));
            menu.secondKeyCells.Add(Cell(w, menu, index, row, "Keyboard 2", ActionWidth + KeyWidth + 2 * CellGap, KeyWidth, ControlsMenu.KeyText(b, 1),
                () => menu.ListenForSecondKey(index)));
            menu.padCells.Add(Cell(w, menu, index, row, "Gamepad", ActionWidth + KeyboardWidth + 2 * CellGap, GamepadWidth, b.Gamepad, () => menu.ListenForPad(index)));
        }

        navigation.First = menu.cellRows.Keys.FirstOrDefault();
        float statusY = TableTop + (RowsPerColumn + 1) * RowHeight + 8;
        menu.status = Label(w, "Status", panel, TopLeft, new Vector2(Margin, statusY), new Vector2(size.X - 2 * Margin, 28),
            ControlsMenu.Hint, 19, Muted);
        // How play answers the desktop: pausing when the window loses the focus, and when the stick and pedals show.
        float playY = statusY + 34;
        float half = (size.X - 2 * Margin - 20) / 2;
        var focusPause = Button(w, "FocusPause", panel, TopLeft, new Vector2(Margin, playY), new Vector2(half, 40), "",
            menu.TogglePauseOnFocusLoss, fontSize: 20, color: PanelLight);
        var touch = Button(w, "TouchControls", panel, TopLeft, new Vector2(Margin + half + 20, playY), new Vector2(half, 40), "",
            menu.StepTouchControls, fontSize: 20, color: PanelLight);
        menu.focusPauseText = focusPause.SceneObject.GetInChildren<UiText>(includeHidden: true);
        menu.touchControlsText = touch.SceneObject.GetInChildren<UiText>(includeHidden: true);
        Button(w, "Reset", panel, Bottom, new Vector2(-130, -20), new Vector2(230, 56), "Reset to defaults", menu.ResetToDefaults, fontSize: 22, color: PanelLight);
        Button(w, "Back", panel, Bottom, new Vector2(130, -20), new Vector2(230, 56), "Back", modal.CloseWithClick, Key.None, null,
            ControlBindings.KeyName(ControlBindings.Back.Key));
        return root;
    }

    private static void Header(World w, SceneObject panel, string name, float x)
    {
        var row = Box(w, name, panel, TopLeft, new Vector2(x, TableTop), new Vector2(ColumnWidth, RowHeight));
        Label(w, "Action", row, TopLeft, Vector2.Zero, new Vector2(ActionWidth, RowHeight), "Action", FontSize, Muted, TextAlign.Left, true);
        Label(w, "Keyboard", row, TopLeft, new Vector2(ActionWidth + CellGap, 0), new Vector2(KeyboardWidth, RowHeight), "Keyboard", FontSize, Muted, TextAlign.Left, true);
        Label(w, "Gamepad", row, TopLeft, new Vector2(ActionWidth + KeyboardWidth + 2 * CellGap, 0), new Vector2(GamepadWidth, RowHeight), "Gamepad", FontSize, Muted, TextAlign.Left, true);
    }

    // A binding cell: its text is the binding, a click waits for the new one.
    private static UiText Cell(World w, ControlsMenu menu, int index, SceneObject row, string name, float x, float width, string text, Action onClick)
    {
        var o = Box(w, name, row, TopLeft, new Vector2(x, 1), new Vector2(width, RowHeight - 2));
        o.Add(new UiImage { Color = new Color(1, 1, 1, 0.06f), Shape = ImageShape.Rounded });
        var button = o.Add(new UiButton());
        button.AddListener(onClick);
        menu.cellRows[button] = index;
        return Label(w, name + " text", o, TopLeft, new Vector2(6, 0), new Vector2(width - 8, RowHeight - 2), text, FontSize, Accent, TextAlign.Left, true);
    }
}
