/*
 * Assembles the main menu: the backdrop with the robot, the button column, the sponsored column,
 * the notices, the privacy view and the exit dialog. The MainMenu_220new component is made before
 * the buttons because its methods are their handlers, and it is handed the objects it shows and
 * hides once they exist. The exit dialog is built inactive; the menu's handlers and MainMenuEscape
 * open and close it, and HidesWhileShown reacts by clearing the rest of the column.
 */
using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Art;
using Shiftbot.Game.Forms;
using Shiftbot.Game.Settings;
using static Shiftbot.Game.Art.UiKit;
using static Shiftbot.Game.Settings.BoundUi;

namespace Shiftbot.Game.Menus;

/// <summary>Build index 1: the main menu with the robot turning on its plinth.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Ad placements of this screen share one index.</summary>
    public const int AdIndex = 1;

    public static void Build(World w)
    {
        PlexoAds.EnsureInScene(w);
        var turntable = MenuBackdrop.Build(w, new Color(0.16f, 0.18f, 0.36f), new Color(0.96f, 0.58f, 0.38f));
        // The robot is a child of the turning top, so it turns without a script of its own. The
        // top's world position already includes its 0.6 height above the floor, and RootHeight is
        // added to that.
        var robot = w.Instantiate(RobotModel.Template, turntable.Transform.Position + new Vector3(0, RobotModel.RootHeight, 0),
            MathUtil.Euler(0, 200, 0), turntable);
        robot.Name = "showcase robot";

        var canvas = Canvas(w, "MenuCanvas");
        canvas.Add(new UiNavigation());
        canvas.Add(new BackToMainMenuAd { sceneIndex = AdIndex });
        var screen = w.Create("MainMenu", canvas);
        screen.Add(RectTransform.Stretch());
        // MenuClick looks for the AudioSource on the menu component's own object, so it has to sit
        // on this object beside MainMenu_220new, or the clicks make no sound.
        screen.Add<AudioSource>();

        Label(w, "Title", canvas, TopLeft, new Vector2(64, 34), new Vector2(640, 110), "SHIFTBOT", 96, Accent, TextAlign.Left, bold: true);
        Label(w, "Tagline", canvas, TopLeft, new Vector2(68, 140), new Vector2(640, 40), "Transform. Fly. Take the city.", 28, Muted, TextAlign.Left);

        var column = Box(w, "Buttons", canvas, TopLeft, new Vector2(70, 206), new Vector2(360, 390));
        var menu = screen.Add(new MainMenu_220new { buttonSound = SoundBank.Clip("click") });
        var play = Button(w, "Play", column, TopLeft, new Vector2(0, 0), new Vector2(360, 64), "PLAY", menu.Play, ControlBindings.Confirm, fontSize: 34);
        var resume = Button(w, "Continue", column, TopLeft, new Vector2(0, 76), new Vector2(360, 54), "Continue", menu.Continue, ControlBindings.MenuContinue, PanelLight);
        var rate = Button(w, "RateUs", column, TopLeft, new Vector2(0, 140), new Vector2(360, 54), "Rate us", menu.FeedBack, ControlBindings.MenuRate, PanelLight);
        var more = Button(w, "MoreApps", column, TopLeft, new Vector2(0, 204), new Vector2(360, 54), "More apps", menu.moreapps, ControlBindings.MenuMoreApps, PanelLight);
        var exit = Button(w, "Exit", column, TopLeft, new Vector2(0, 268), new Vector2(360, 54), "Exit", menu.Exit, ControlBindings.MenuExit, PanelLight);

        BuildSponsored(w, canvas);

        var settingsButton = SettingsEntry.AddToMainMenu(w, canvas).SceneObject;
        var settings = settingsButton.Get<RectTransform>()!;
        // Continues the column's step of 64 below Exit (268 + 64 = 332), with the same 360 by 54
        // size as the buttons above.
        settings.AnchoredPosition = new Vector2(0, 332);
        settings.SizeDelta = new Vector2(360, 54);
        Label(w, "Version", canvas, BottomLeft, new Vector2(24, -14), new Vector2(200, 28), "v1.0", 18, Muted, TextAlign.Left);
        // Under the menu column, clear of the banner strip; the terminal says why.
        var notSaving = Label(w, "NotSaving", canvas, TopLeft, new Vector2(70, 600), new Vector2(360, 26), SavingNotice.Text, 20, Bad, TextAlign.Left, bold: true).SceneObject;
        notSaving.SetActive(w.Keys.Saving == false);
        screen.Add(new SavingNotice { notice = notSaving });
        MenuPrivacyView.Build(w, canvas, AdIndex, BottomRight, new Vector2(-24, -20));

        var (dialog, panel) = Dialog(w, "ExitDialog", canvas, new Vector2(560, 280), "Leave Shiftbot?");
        Label(w, "ExitQuestion", panel, Center, new Vector2(0, -10), new Vector2(480, 40), "Your progress is saved.", 26, Muted);
        Button(w, "ExitYes", panel, Bottom, new Vector2(-120, -36), new Vector2(200, 60), "Quit", menu.ButtonYes, ControlBindings.ExitYes, Bad);
        var stay = Button(w, "ExitNo", panel, Bottom, new Vector2(120, -36), new Vector2(200, 60), "Stay", menu.ButtonNo, ControlBindings.ExitNo);
        dialog.Add<ModalWhileShown>();
        // Enter on the dialog as it opens keeps the player in the game.
        dialog.Add(new UiNavigation { First = stay });
        // The dialog is already inactive when HidesWhileShown joins it, since that component's
        // OnShown hides the listed buttons. Keep this order so that the menu starts with its full
        // column.
        dialog.SetActive(false);
        // The menu hides Play, Rate us and Exit; the dialog takes the rest of the column with them.
        dialog.Add(new HidesWhileShown { others = { resume.SceneObject, more.SceneObject, settingsButton } });

        menu.dialogexit = dialog;
        menu.play = play.SceneObject;
        menu.feedback = rate.SceneObject;
        menu.exitbt = exit.SceneObject;
        // The turntable's parent is the plinth, so switching this one object off also removes the
        // turning top, the robot and the plinth light while the dialog is open.
        menu.playerobj1 = turntable.Parent;
        screen.Add(new MainMenuEscape { menu = menu });
        screen.Add(new StoreLinksShown { rateUs = rate.SceneObject, moreApps = more.SceneObject });

    }

    /// <summary>The right-hand column: the cross-promotion card in the corner, the native panel and the icon advertisement.</summary>
    private static void BuildSponsored(World w, SceneObject canvas)
    {
        // The card is as wide as one icon with a margin on both sides: 110 + 2 * 11 = 132. The
        // positions of the widget and the next icon below derive from the same two numbers.
        const float icon = 110, inset = 11;
        var card = Box(w, "CrossPromo", canvas, TopRight, new Vector2(-24, 24), new Vector2(icon + 2 * inset, 158));
        card.Add(new UiImage { Color = Panel, Shape = ImageShape.Rounded, Border = new Color(1, 1, 1, 0.12f), RaycastTarget = false });
        // The icons slide inside the card, never out of it.
        card.Add(new UiMask());

        var widgetObj = Box(w, "MiniADdIcon", card, TopLeft, new Vector2(inset, inset), new Vector2(icon, icon));
        widgetObj.Add(new UiImage { Shape = ImageShape.Rounded });
        var widget = widgetObj.Add(new MiniADdIcon_script { switchadicon = true });
        widgetObj.Add<UiButton>().AddListener(widget.OnMiniaddicon);
        // The next icon waits where the slide will bring it: the widget slides from its rest to x = -width.
        var next = Box(w, "NextIcon", widgetObj, TopLeft, new Vector2(inset + icon, 0), new Vector2(icon, icon));
        // At rest this icon's left edge lies at 11 + 121 = 132 in the card, exactly its right
        // edge, so the mask hides it. When the widget has slid to x = -110, the edge is at -110 +
        // 121 = 11, the place where the widget's own icon rested.
        next.Add(new UiImage { Shape = ImageShape.Rounded, RaycastTarget = false });
        // Must be created after NextIcon: CrossPromoFrame takes the widget's first child as the
        // next icon, so a child placed before it would be switched on and off in its stead.
        var close = MenuPrivacyView.CloseButton(w, "MiniADdIconClose", widgetObj, TopRight, new Vector2(10, -10), 32);
        close.KeyHint = "";
        // CloseButton binds the Back key and pad button by default. Both are cleared here, with
        // the hint, because MainMenuEscape uses Back on this screen for the exit dialog; this
        // cross answers to a click only.
        close.HotKey = Key.None;
        close.PadButton = null;
        close.AddListener(widget.OnCrossbtn);
        var caption = Label(w, "CrossPromoCaption", card, Bottom, new Vector2(0, -8), new Vector2(icon + 2 * inset, 28), "More games", 18, Muted);
        card.Add(new CrossPromoFrame { widget = widget, caption = caption.SceneObject, closeButton = close.SceneObject });

        // The right-hand column is stacked by hand: the card ends at 24 + 158 = 182, this panel
        // runs from 204 to 394, and the icon advertisement starts at 414. Changing one height
        // means moving what stands below it.
        var native = Box(w, "NativeAd", canvas, TopRight, new Vector2(-24, 204), new Vector2(400, 190));
        native.Add(new PlexoNativeAd { sceneIndex = AdIndex });

        var iconAd = Box(w, "IconAd", canvas, TopRight, new Vector2(-24, 414), new Vector2(96, 96));
        iconAd.Add(new PlexoIconAd { sceneIndex = AdIndex });
    }
}
