/*
 * Lays out the mode choice in a single pass and leaves the components it places to act afterwards.
 * Build makes the canvas and the screen object that carries LevelSelection_220new and
 * LockedNotice, then one card for each row of Modes, and last the back button, the locked message
 * and the loading panel. The card buttons call into the selection component, so it has to exist
 * before the loop. A further mode needs more than a new row, because position, hot key and icon
 * are chosen by index for two cards.
 */
using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Art;
using static Shiftbot.Game.Art.UiKit;

namespace Shiftbot.Game.Menus;

/// <summary>Build index 2: choose a mode; the second opens when the first mode's last mission is won.</summary>
public static class ModeSelectionScene
{
    public const string Name = "ModeSelection";

    public const int AdIndex = 2;

    private static readonly (string Title, string Place, string Scene, Color Tint)[] Modes =
    {
        ("Mode 1", "Downtown by day", MissionSelectionScene.ModeOneName, Color.FromHex("#2f7dd1")),
        ("Mode 2", "Harbour at dusk", MissionSelectionScene.ModeTwoName, Color.FromHex("#d1642f")),
    };

    public static void Build(World w)
    {
        PlexoAds.EnsureInScene(w);
        MenuBackdrop.BuildQuiet(w, new Color(0.12f, 0.2f, 0.4f), new Color(0.7f, 0.8f, 0.95f));
        var canvas = Canvas(w, "ModeCanvas");
        canvas.Add(new SelectionSceneAds { sceneIndex = AdIndex });
        var screen = w.Create("ModeSelection", canvas);
        screen.Add(RectTransform.Stretch());
        screen.Add<AudioSource>();
        var select = screen.Add(new LevelSelection_220new { buttonSound = SoundBank.Clip("click") });
        canvas.Add(new UiNavigation());
        var locked = screen.Add(new LockedNotice { lockedSound = SoundBank.Clip("locked") });

        Label(w, "Title", canvas, Top, new Vector2(0, 50), new Vector2(900, 80), "CHOOSE A MODE", 60, Text, bold: true);
        for (int i = 0; i < Modes.Length; i++)
        {
            var (title, place, scene, tint) = Modes[i];
            var at = new Vector2(i == 0 ? -230 : 230, 10);
            // Build returns the button not interactable, so a card stays closed until an unlock
            // step opens it. Index 0 gives x -230 and Digit1, index 1 gives x 230 and Digit2.
            var (card, button, lockOverlay) = SelectionCard.Build(w, "Mode" + (i + 1), canvas, at, new Vector2(400, 300), tint, 0.3f,
                i == 0 ? Key.Digit1 : Key.Digit2, (i + 1).ToString());
            // The scene variable is declared inside the loop body, so each listener keeps its own
            // card's scene.
            button.AddListener(() => select.ChangeScene(scene));
            if (i > 0) locked.Add(button, LockedNotice.ModeTwoReason);
            // Parented to the lock overlay, so this text disappears together with it.
            Label(w, "LockText", lockOverlay, Bottom, new Vector2(0, -26), new Vector2(360, 34), "Win Mode 1 to open", 24, Text, bold: true);
            Label(w, "ModeTitle", card, Top, new Vector2(0, 24), new Vector2(360, 60), title, 44, Text, bold: true);
            Label(w, "ModePlace", card, Top, new Vector2(0, 88), new Vector2(360, 36), place, 26, Text);
            Image(w, "ModeIcon", card, Center, new Vector2(0, 38), new Vector2(96, 96), i == 0 ? Icons.Car : Icons.Helicopter, new Color(1, 1, 1, 0.9f));
            // List order matters: UnlockLoop opens entries from the front, so the first mode must
            // be added first.
            select.levelsContent.Add(card);
        }

        IconButton(w, "Back", canvas, TopLeft, new Vector2(30, 30), 72, Icons.Back, select.OnBtnBack, Key.Backspace, null, "Bksp");
        locked.message = LockedMessage(w, canvas, new Vector2(0, 200));
        locked.box = locked.message.SceneObject.Parent;
        select.loading = LoadingOverlay.Build(w, canvas, "Loading", withMission: false).Root;
    }
}
