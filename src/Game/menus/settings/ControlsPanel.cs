/*
 * Build creates the dialog, adds a ModalPanel that handles closing, then lays out a header and one
 * row per binding through Cells. The height follows from the number of bindings, so new entries
 * need no layout change here. It returns the hidden root, which the caller has to activate.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Scenes;
using static Shiftbot.Game.Scenes.Ui.UiKit;

namespace Shiftbot.Game.Menus.Settings;

/// <summary>
/// Builds the controls screen on a canvas: a table of every action with its keyboard and gamepad
/// binding, one row per entry of <see cref="ControlBindings.All"/>. Starts hidden; Back, Esc,
/// gamepad B, Enter and A close it.
/// </summary>
public static class ControlsPanel
{
    public const string Name = "ControlsPanel";

    private const float RowHeight = 28;
    private const float TableTop = 96;
    /// <summary>
    /// Each column ends 10 units before the next: 40 + 370 = 410 and 420 + 260 = 680. The last ends
    /// at 940, leaving 40 of the 980 width.
    /// </summary>
    private const float ActionX = 40, KeyboardX = 420, GamepadX = 690;
    private const float ActionWidth = 370, KeyboardWidth = 260, GamepadWidth = 250;

    public static SceneObject Build(World w, SceneObject canvas)
    {
        var bindings = ControlBindings.All;
        // The extra row is the header. Sixteen bindings give 96 + 17 × 28 + 110 = 682; the final
        // 110 makes room for the 60-high Back button and its offset of 24.
        var size = new Vector2(980, TableTop + (bindings.Count + 1) * RowHeight + 110);
        var (root, panel) = Dialog(w, Name, canvas, size, "Controls");
        root.SetActive(false);
        root.Add<AudioSource>();
        var modal = root.Add(new ModalPanel { buttonSound = SoundBank.Clip("click"), confirmCloses = true });

        Cells(w, panel, "Header", TableTop, "Action", "Keyboard", "Gamepad", Muted, bold: true);
        for (int i = 0; i < bindings.Count; i++)
        {
            float y = TableTop + (i + 1) * RowHeight;
            // Shades even rows only. The stripe is decoration, so it is kept from taking pointer
            // input.
            if (i % 2 == 0) Card(w, "Stripe " + i, panel, TopLeft, new Vector2(ActionX - 12, y), new Vector2(size.X - 2 * (ActionX - 12), RowHeight),
                new Color(1, 1, 1, 0.05f)).Get<UiImage>()!.RaycastTarget = false;
            var b = bindings[i];
            Cells(w, panel, "Row " + i, y, b.Action, b.Keyboard, b.Gamepad, Text, bold: false);
        }

        // Gets Key.None, so the button has no hot key of its own; "Esc" is only the hint shown on
        // it.
        Button(w, "Back", panel, Bottom, new Vector2(0, -24), new Vector2(230, 60), "Back", modal.CloseWithClick, Key.None, null,
            ControlBindings.KeyName(ControlBindings.Back.Key));
        return root;
    }

    /// <summary>
    /// The bold flag marks the header, which uses one colour throughout. In other rows the two
    /// binding columns are bold and take the accent colour.
    /// </summary>
    private static void Cells(World w, SceneObject panel, string name, float y, string action, string keyboard, string gamepad, Color color, bool bold)
    {
        var row = Box(w, name, panel, TopLeft, new Vector2(0, y), new Vector2(panel.Get<RectTransform>()!.SizeDelta.X, RowHeight));
        Label(w, "Action", row, TopLeft, new Vector2(ActionX, 0), new Vector2(ActionWidth, RowHeight), action, 21, color, TextAlign.Left, bold);
        Label(w, "Keyboard", row, TopLeft, new Vector2(KeyboardX, 0), new Vector2(KeyboardWidth, RowHeight), keyboard, 21, bold ? color : Accent, TextAlign.Left, true);
        Label(w, "Gamepad", row, TopLeft, new Vector2(GamepadX, 0), new Vector2(GamepadWidth, RowHeight), gamepad, 21, bold ? color : Accent, TextAlign.Left, true);
    }
}
