/*
 * Builds the main menu in one pass: backdrop, title, button column, exit dialog, settings entry
 * and version label. One MainMenu_220new component handles the clicks of the column and the
 * dialog; it is created before the buttons, which bind to its methods, and receives references to
 * the finished objects afterwards. The two static hooks run inside Build, so they must be set
 * before it is called.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Menus.Settings;
using Shiftbot.Game.Scenes.Ui;
using static Shiftbot.Game.Scenes.Ui.UiKit;

namespace Shiftbot.Game.Scenes.Menus;

/// <summary>Build index 1: the main menu with the robot turning on its plinth.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Hooks the later subsystems add to the screen (showcase model, ad placements, settings).</summary>
    public static Action<World, SceneObject>? Showcase;
    public static Action<World, SceneObject>? Extras;

    public static void Build(World w)
    {
        var turntable = MenuBackdrop.Build(w, new Color(0.16f, 0.18f, 0.36f), new Color(0.96f, 0.58f, 0.38f));
        // The hook gets the turning top, so a model parented to it turns along.
        Showcase?.Invoke(w, turntable);

        var canvas = Canvas(w, "MenuCanvas");
        var screen = w.Create("MainMenu", canvas);
        screen.Add(RectTransform.Stretch());
        screen.Add<AudioSource>();

        Label(w, "Title", canvas, TopLeft, new Vector2(70, 60), new Vector2(640, 110), "SHIFTBOT", 96, Accent, TextAlign.Left, bold: true);
        Label(w, "Tagline", canvas, TopLeft, new Vector2(74, 162), new Vector2(640, 40), "Transform. Fly. Take the city.", 28, Muted, TextAlign.Left);

        var column = Box(w, "Buttons", canvas, Left, new Vector2(70, 70), new Vector2(360, 420));
        var menu = screen.Add(new MainMenu_220new { buttonSound = SoundBank.Clip("click") });
        // Offsets run down from the column's top: Play is 72 high, so Continue at 88 leaves a gap
        // of 16; the 56-high buttons then repeat every 68, a gap of 12.
        var play = Button(w, "Play", column, TopLeft, new Vector2(0, 0), new Vector2(360, 72), "PLAY", menu.Play, Key.Enter, PadButton.A, "Enter", fontSize: 34);
        var cont = Button(w, "Continue", column, TopLeft, new Vector2(0, 88), new Vector2(360, 56), "Continue", menu.Continue, Key.C, PadButton.X, "C", PanelLight);
        var rate = Button(w, "RateUs", column, TopLeft, new Vector2(0, 156), new Vector2(360, 56), "Rate us", menu.FeedBack, Key.R, null, "R", PanelLight);
        var more = Button(w, "MoreApps", column, TopLeft, new Vector2(0, 224), new Vector2(360, 56), "More apps", menu.moreapps, Key.M, null, "M", PanelLight);
        var exit = Button(w, "Exit", column, TopLeft, new Vector2(0, 292), new Vector2(360, 56), "Exit", menu.Exit, Key.Q, null, "Q", PanelLight);
        // These two need no further wiring, unlike play, rate and exit, which are handed to the
        // menu below.
        _ = cont; _ = more;

        var (dialog, panel) = Dialog(w, "ExitDialog", canvas, new Vector2(560, 280), "Leave Shiftbot?");
        Label(w, "ExitQuestion", panel, Center, new Vector2(0, -10), new Vector2(480, 40), "Your progress is saved.", 26, Muted);
        Button(w, "ExitYes", panel, Bottom, new Vector2(-120, -36), new Vector2(200, 60), "Quit", menu.ButtonYes, Key.Y, PadButton.A, "Y", Bad);
        Button(w, "ExitNo", panel, Bottom, new Vector2(120, -36), new Vector2(200, 60), "Stay", menu.ButtonNo, Key.N, PadButton.B, "N");
        // The dialog starts hidden, once its contents are in place.
        dialog.SetActive(false);

        menu.dialogexit = dialog;
        menu.play = play.SceneObject;
        menu.feedback = rate.SceneObject;
        menu.exitbt = exit.SceneObject;
        // The turning top's parent is the plinth, so the menu holds the whole stand with its
        // light, not just the top.
        menu.playerobj1 = turntable.Parent;

        SettingsEntry.AddToMainMenu(w, canvas);
        Label(w, "Version", canvas, BottomRight, new Vector2(-24, -16), new Vector2(300, 28), "v1.0", 18, Muted, TextAlign.Right);
        // Runs last, so the hook finds the canvas with everything above already on it.
        Extras?.Invoke(w, canvas);
    }
}
