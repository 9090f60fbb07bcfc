using System.Numerics;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Services;
using Shiftbot.Game.Settings;

namespace Shiftbot.Game.Menus;

/// <summary>Build index 0: the advertising-consent page, the splash, the ad SDK's start-up and the privacy view.</summary>
public static class ConsentScene
{
    public const string Name = "ConsentSplash";

    private static readonly Color Backdrop = Color.FromHex("10172e");
    private static readonly Color ButtonFace = Color.FromHex("2a3a6e");

    public static void Build(World world)
    {
        PlexoAds.EnsureInScene(world);
        var camera = world.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Add<Camera>();

        world.Create("GameId").Add(new GameId { gameid = ConsentLayout.GameIdPrefix });
        var sdk = world.Create("Verdantlocal").Add<Verdantlocal>();
        // The pre-fetcher survives scene loads; a second visit keeps the first one.
        if (world.FindIncludingHidden("LoadAdIcon")?.Get<LoadAdIcon>() == null) world.Create("LoadAdIcon").Add<LoadAdIcon>();
        // One watcher of the app going to the background and coming back, for the whole run.
        if (world.FindObjectOfType<AppPaused>() == null) world.Create("AppPaused").Add<AppPaused>();
        PushMessagingInitial.EnsureInScene(world);

        var canvas = world.Create("ConsentCanvas");
        canvas.Add<Canvas>();
        canvas.Add(RectTransform.Stretch());
        canvas.Add(new UiNavigation());

        var background = world.Create("Background", canvas);
        background.Add(RectTransform.Stretch());
        background.Add(new UiImage { Color = Backdrop, Shape = ImageShape.Rectangle, RaycastTarget = false });

        var splash = world.Create("UserSplash", canvas);
        splash.Add(RectTransform.Stretch());
        splash.Add(new UiImage { Shape = ImageShape.Rectangle, RaycastTarget = false }).Enabled = false;
        var tip = world.Create("LoadingTip", splash);
        // On the night sky under the splash's title: the bottom strip is the banner's.
        tip.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 262), new Vector2(1100, 40)));
        sdk.loadingText = tip.Add(new UiText { FontSize = 22, Color = Color.FromHex("e6e9f2") });

        var controller = world.Create("ConsentController").Add<AdsConsentFirstController>();

        var page = Page(world, canvas, "ConsentPage");
        var ticked = Page(world, canvas, "ConsentTicked");

        // The page stays shown under the ticked overlay, so its buttons carry the keys (one press, one
        // action) and the overlay's buttons only repeat the hints where the overlay covers the page's.
        var tick = Overlay(world, page, "TickButton", ConsentLayout.TickBox, () =>
        {
            if (ticked.ActiveSelf) controller.On_Untickbutton();
            else controller.On_tickbutton();
        });
        Keys(tick, ControlBindings.ConsentTick);
        Keys(Overlay(world, page, "OkButton", ConsentLayout.OkButton, controller.On_consentokbutton), ControlBindings.Confirm);

        Overlay(world, ticked, "UntickButton", ConsentLayout.TickBox, controller.On_Untickbutton).KeyHint = ControlBindings.ConsentTick.KeyHint;
        Overlay(world, ticked, "OkButton", ConsentLayout.OkButton, controller.On_consentokbutton).KeyHint = ControlBindings.Confirm.KeyHint;

        controller.consentad_untickpanel = page;
        controller.consenttad_tickpanel = ticked;
        controller.UserSplash = splash;

        var (privacyButton, privacyView) = BuildPrivacy(world, canvas);
        privacyButton.Add(new ShownWhileAsking { splash = splash, view = privacyView });
    }

    private static SceneObject Page(World world, SceneObject canvas, string name)
    {
        var page = world.Create(name, canvas);
        page.Add(RectTransform.Stretch());
        page.Add(new UiImage { Shape = ImageShape.Rectangle }).Enabled = false;
        page.SetActive(false);
        return page;
    }

    private static void Keys(UiButton button, ControlBinding binding)
    {
        button.HotKey = binding.Key;
        button.PadButton = binding.Pad;
        button.KeyHint = binding.KeyHint;
    }

    /// <summary>An invisible button over a spot of the page image, anchored in proportion so it follows the stretched image.</summary>
    private static UiButton Overlay(World world, SceneObject page, string name, UiRect spot, Action onClick)
    {
        var obj = world.Create(name, page);
        obj.Add(new RectTransform
        {
            AnchorMin = new Vector2(spot.X / ConsentLayout.PageWidth, spot.Y / ConsentLayout.PageHeight),
            AnchorMax = new Vector2((spot.X + spot.Width) / ConsentLayout.PageWidth, (spot.Y + spot.Height) / ConsentLayout.PageHeight),
            SizeDelta = Vector2.Zero,
        });
        obj.Add(new UiImage { Color = Color.Clear, Shape = ImageShape.Rectangle });
        var button = obj.Add<UiButton>();
        button.AddListener(onClick);
        return button;
    }

    /// <summary>The privacy notice on the consent page: its open button and its view.</summary>
    private static (SceneObject Button, SceneObject View) BuildPrivacy(World world, SceneObject canvas)
    {
        var openButton = world.Create("PrivacyButton", canvas);
        // In the strip under the page's card (the card ends 38 image pixels above the bottom).
        openButton.Add(RectTransform.At(new Vector2(1, 1), new Vector2(-16, -3), new Vector2(220, 32)));
        openButton.Add(new UiImage { Color = ButtonFace.WithAlpha(0.9f) });
        var open = openButton.Add(new UiButton());
        Keys(open, ControlBindings.MenuPrivacy);
        Label(world, openButton, "Privacy notice", 20);

        var view = world.Create("PrivacyView", canvas);
        view.Add(RectTransform.Stretch(40));
        view.Add(new UiImage { Color = Color.FromHex("0b0f1ef2") });
        // No banner is up while the page asks for consent, so the view has none to hide or hand back;
        // while it is open it owns the keys, so Enter and Space do not answer the page behind it.
        view.Add<ModalWhileShown>();
        var scroll = view.Add<ScrollText>();

        var shown = world.Create("PrivacyText", view);
        shown.Add(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-80, -150), AnchoredPosition = new Vector2(0, -10) });
        scroll.view = shown.Add(new UiText { FontSize = 20, Align = TextAlign.TopLeft, Color = Color.FromHex("e6e9f2"), Outline = false });

        var sourceObj = world.Create("PrivacyTextSource", view);
        sourceObj.Add(RectTransform.Stretch());
        var source = sourceObj.Add<UiText>();
        sourceObj.SetActive(false);
        scroll.source = source;

        var up = ViewButton(world, view, "ScrollUp", new Vector2(-150, -20), "Up", ControlBindings.ScrollUp);
        up.AddListener(scroll.ScrollUp);
        var down = ViewButton(world, view, "ScrollDown", new Vector2(-20, -20), "Down", ControlBindings.ScrollDown);
        down.AddListener(scroll.ScrollDown);

        // Inside the view, so the view's hold on the keys leaves Esc to it.
        var cross = world.Create("CloseButton", view);
        cross.Add(RectTransform.At(new Vector2(1, 0), new Vector2(-12, 12), new Vector2(56, 56)));
        cross.Add(new UiImage { Color = Color.FromHex("c0392b"), Shape = ImageShape.Circle });
        var close = cross.Add(new UiButton());
        Keys(close, ControlBindings.Back);
        Label(world, cross, "X", 28);
        view.SetActive(false);

        var loader = world.Create("PrivacyLoader", canvas);
        loader.Add(new Privacy_PolicyUIText { privacyUI = { source } });
        var policy = loader.Add(new privacypolicy { scrollview = view, crossbt = cross, privacyButton = openButton });
        open.AddListener(policy.OnPrivacyButtonClicked);
        close.AddListener(policy.OnExitButtonClicked);
        return (openButton, view);
    }

    private static UiButton ViewButton(World world, SceneObject view, string name, Vector2 position, string text, ControlBinding binding)
    {
        var obj = world.Create(name, view);
        obj.Add(RectTransform.At(new Vector2(1, 1), position, new Vector2(120, 44)));
        obj.Add(new UiImage { Color = ButtonFace });
        var button = obj.Add(new UiButton());
        Keys(button, binding);
        Label(world, obj, text, 20);
        return button;
    }

    private static void Label(World world, SceneObject parent, string text, float size)
    {
        var label = world.Create("Label", parent);
        label.Add(RectTransform.Stretch());
        label.Add(new UiText { Text = text, FontSize = size });
    }
}
