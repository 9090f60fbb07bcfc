/*
 * Draws locally made advertisements as UI objects and logs each request as text. Banner and
 * full-screen advertisements hang under one lazily made root canvas, while native panels and icons
 * become children of the host object passed in. Each show method records its request, asks
 * HouseCreatives for the title, line and accent of the scene index, then builds the objects with
 * sprites cached by that index. At most one banner and one full-screen screen are held at a time,
 * since opening one first removes its predecessor. Native panels are tracked by scene index, and
 * icons are found again by name under their host.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Kits.Services;

/// <summary>
/// Ad-mediation stand-in that shows Shiftbot's own advertisements in the window: a banner strip
/// at the bottom, a full-screen interstitial with a close button ("X", Esc, gamepad B) that owns
/// pointer and keys while it is up, a native panel and an icon inside the objects the game hands
/// over, and a rewarded video with a countdown. Its canvas sits on an object that survives scene
/// loads. The latest requests are kept in <see cref="Requests"/>. The icon, which the menus take down
/// and put up again every few seconds, is hidden and shown again rather than rebuilt, so that
/// refresh costs no garbage.
/// </summary>
public sealed class HouseAds : IAdMediation
{
    /// <summary>
    /// Well above the 10 and 5 that the joystick and minimap canvases give themselves.
    /// </summary>
    public const int SortOrder = 1000;
    public const float RewardedSeconds = 5f;
    public const string NativeName = "House Native";
    public const string IconName = "House Icon";

    /// <summary>The banner strip's size in canvas units; it sits at the bottom centre of the screen.</summary>
    public static readonly Vector2 BannerSize = new(728, 90);

    private readonly World _world;
    /// <summary>
    /// Panels by scene index. The value is a list because ShowNative can run several times for one
    /// index, on different hosts, and HideNative takes them all down together.
    /// </summary>
    private readonly Dictionary<int, List<SceneObject>> _natives = new();
    /// <summary>
    /// This and the two caches below are filled on first use and keep their sprites as long as this
    /// object lives. The key is the scene index alone, so the accent of the first request for an
    /// index decides the picture's colour from then on.
    /// </summary>
    private readonly Dictionary<int, Sprite> _strips = new();
    private readonly Dictionary<int, Sprite> _icons = new();
    private readonly Dictionary<int, Sprite> _skylines = new();
    /// <summary>
    /// Made by Root() on first need and made anew if it has been destroyed, so reach it through
    /// Root() and not directly.
    /// </summary>
    private SceneObject? _root;

    public HouseAds(World world, string packageIdentifier = "", string developerName = "Shiftbot Games")
    {
        _world = world;
        PackageIdentifier = packageIdentifier;
        DeveloperName = developerName;
    }

    public string PackageIdentifier { get; set; }
    public string DeveloperName { get; set; }

    /// <summary>How many requests <see cref="Requests"/> keeps; when full, the older half is dropped.</summary>
    public const int KeptRequests = 1024;

    /// <summary>The latest requests (up to <see cref="KeptRequests"/>), as "Operation(arguments)", oldest first.</summary>
    public List<string> Requests { get; } = new(KeptRequests);

    public bool Initialized { get; private set; }
    public bool UserConsent { get; private set; }
    public bool HasNativeBridge => true;

    /// <summary>The banner strip on screen, or null.</summary>
    public SceneObject? Banner { get; private set; }

    /// <summary>The full-screen advertisement on screen (interstitial or rewarded video), or null.</summary>
    public SceneObject? FullScreen => _fullScreen is { ActiveSelf: true, IsDestroyed: false } ? _fullScreen : null;

    /// <summary>
    /// The raw reference, which may point to a screen that was hidden or destroyed elsewhere. The
    /// FullScreen property filters those cases out; CloseFullScreen and the close button work on
    /// this field.
    /// </summary>
    private SceneObject? _fullScreen;

    public void Initialize(bool userConsent)
    {
        Record($"Initialize({userConsent})");
        Initialized = true;
        UserConsent = userConsent;
    }

    public void ShowBanner(int sceneIndex)
    {
        Record($"ShowBanner({sceneIndex})");
        // Clearing the old strip first keeps Banner the only reference needed: whatever it points
        // to is the one strip to remove later.
        RemoveBanner();
        var (title, line, accent) = HouseCreatives.For(sceneIndex);
        var banner = _world.Create("House Banner", Root());
        banner.Add(RectTransform.At(new Vector2(0.5f, 1f), Vector2.Zero, BannerSize));
        banner.Add(new UiImage { Sprite = StripFor(sceneIndex, accent), Shape = ImageShape.Rectangle, RaycastTarget = false });
        AddText(banner, "Title", title, 24, RectTransform.At(new Vector2(0f, 0.5f), new Vector2(104, 0), new Vector2(262, 80), new Vector2(0f, 0.5f)), TextAlign.Left, bold: true, wrap: true);
        AddText(banner, "Line", line, 18, RectTransform.At(new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(334, 80), new Vector2(1f, 0.5f)), TextAlign.Right, wrap: true);
        var icon = _world.Create("Icon", banner);
        icon.Add(RectTransform.At(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(72, 72), new Vector2(0f, 0.5f)));
        icon.Add(new UiImage { Sprite = IconFor(sceneIndex, accent), RaycastTarget = false });
        AddText(banner, "Ad", "AD", 12, RectTransform.At(new Vector2(1f, 0f), new Vector2(-4, 2), new Vector2(30, 16), new Vector2(1f, 0f)), TextAlign.TopRight);
        Banner = banner;
    }

    public void HideBanner()
    {
        Record("HideBanner()");
        RemoveBanner();
    }

    public void ShowInterstitial(int sceneIndex)
    {
        Record($"ShowInterstitial({sceneIndex})");
        var (title, line, accent) = HouseCreatives.For(sceneIndex);
        var screen = OpenFullScreen("House Interstitial");
        var card = Card(screen, title, line, accent, sceneIndex);
        CloseButton(card, screen);
    }

    public void ShowRewardedVideo(int sceneIndex)
    {
        Record($"ShowRewardedVideo({sceneIndex})");
        var (title, line, accent) = HouseCreatives.For(sceneIndex);
        var screen = OpenFullScreen("House Rewarded");
        var card = Card(screen, title, line, accent, sceneIndex);
        var countdown = AddText(card, "Countdown", "", 26, RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(400, 40), new Vector2(0.5f, 1f)), TextAlign.Center, bold: true);
        var close = CloseButton(card, screen);
        // The close button starts hidden and is handed to the countdown component together with
        // the label and the running time, so this method does nothing more with it.
        close.SetActive(false);
        screen.Add(new HouseRewardedCountdown { Label = countdown, Close = close, Seconds = RewardedSeconds });
    }

    public void LoadRewardedVideo(int sceneIndex) => Record($"LoadRewardedVideo({sceneIndex})");

    /// <summary>
    /// Nothing has to be fetched, as the pictures are made in the process. LoadRewardedVideo
    /// therefore only records its call, and the answer here does not depend on it.
    /// </summary>
    public bool IsRewardedVideoAvailable(int sceneIndex)
    {
        Record($"IsRewardedVideoAvailable({sceneIndex})");
        return true;
    }

    public void ShowNative(SceneObject host, int sceneIndex)
    {
        Record($"ShowNative({host.Name}, {sceneIndex})");
        // The request is recorded before this check, so a call with a destroyed host still appears
        // in Requests although no panel is built.
        if (host.IsDestroyed) return;
        var (title, line, accent) = HouseCreatives.For(sceneIndex);
        var panel = _world.Create(NativeName, host);
        panel.Add(RectTransform.Stretch(6));
        panel.Add(new UiImage { Color = new Color(0.08f, 0.09f, 0.11f, 0.92f), Border = accent });
        var picture = _world.Create("Picture", panel);
        // The picture takes the left 45 percent of the panel and the words the rest. The negative
        // SizeDelta makes each part 16 units smaller than its share, which leaves a margin.
        picture.Add(new RectTransform { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(0.45f, 1), SizeDelta = new Vector2(-16, -16) });
        picture.Add(new UiImage { Sprite = SkylineFor(sceneIndex, accent), Shape = ImageShape.Rectangle, RaycastTarget = false });
        var words = _world.Create("Words", panel);
        words.Add(new RectTransform { AnchorMin = new Vector2(0.45f, 0), AnchorMax = new Vector2(1, 1), SizeDelta = new Vector2(-16, -16) });
        AddText(words, "Title", title, 24, new RectTransform { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0.4f), SizeDelta = Vector2.Zero }, TextAlign.Left, bold: true);
        AddText(words, "Line", line, 16, new RectTransform { AnchorMin = new Vector2(0, 0.4f), AnchorMax = new Vector2(1, 1), SizeDelta = Vector2.Zero }, TextAlign.TopLeft, wrap: true);
        // A further call for the same index adds its panel to the existing list and leaves the
        // earlier panels standing.
        if (!_natives.TryGetValue(sceneIndex, out var list)) _natives[sceneIndex] = list = new List<SceneObject>();
        list.Add(panel);
    }

    public void HideNative(int sceneIndex)
    {
        Record($"HideNative({sceneIndex})");
        // Takes the list out of the dictionary in the same step, so a second call, or one for an
        // index that was not shown, ends here. Panels that went away with their host are skipped
        // by Remove.
        if (!_natives.Remove(sceneIndex, out var list)) return;
        foreach (var panel in list) Remove(panel);
    }

    public void ShowIcon(SceneObject host, int sceneIndex)
    {
        // The host's child is the only record of an icon, so the lookup by name tells the three
        // cases apart: no icon yet, one that is showing, and one that is hidden.
        var icon = host.FindChild(IconName);
        var texts = icon?.Get<HouseIcon>();
        // The icon's HouseIcon component supplies the request text once it exists. The text is
        // formatted here only when there is no such component, as on the first showing.
        Record(texts?.ShowText(host, sceneIndex) ?? $"ShowIcon({host.Name}, {sceneIndex})");
        // An icon that is already showing stays as it is, even when this call brings another scene
        // index; it has to be hidden before its picture can change.
        if (host.IsDestroyed || icon is { ActiveSelf: true }) return;
        var (_, _, accent) = HouseCreatives.For(sceneIndex);
        var sprite = IconFor(sceneIndex, accent);
        if (icon == null)
        {
            icon = _world.Create(IconName, host);
            icon.Add(RectTransform.Stretch(0));
            icon.Add(new UiImage { Sprite = sprite, PreserveAspect = true, RaycastTarget = false });
            icon.Add(new HouseIcon());
            // The returned text is dropped, because this request was already recorded above.
            icon.Get<HouseIcon>()!.ShowText(host, sceneIndex);
            return;
        }
        // a hidden icon of an earlier showing comes back, with this index's picture
        icon.Get<UiImage>()!.Sprite = sprite;
        icon.SetActive(true);
    }

    public void HideIcon(SceneObject host, int sceneIndex)
    {
        var icon = host.FindChild(IconName);
        var texts = icon?.Get<HouseIcon>();
        Record(texts?.HideText(host, sceneIndex) ?? $"HideIcon({host.Name}, {sceneIndex})");
        if (icon == null) return;
        // Only an icon that carries HouseIcon is kept hidden for ShowIcon to bring back. Another
        // child with the same name is destroyed.
        if (texts == null) Remove(icon);
        else icon.SetActive(false);
    }

    public string RateAppLink() => "market://details?id=" + PackageIdentifier;

    /// <summary>
    /// Escaping keeps blanks out of the link: "Shiftbot Games" becomes "Shiftbot%20Games".
    /// DesktopLinkOpener refuses a link that contains a blank.
    /// </summary>
    public string MoreAppsLink() => "market://search?q=pub:" + Uri.EscapeDataString(DeveloperName);

    /// <summary>Closes the full-screen advertisement; input stays with it until the end of this frame.</summary>
    public void CloseFullScreen()
    {
        // The field is cleared before anything else, so a repeated call finds null and returns
        // without recording a second "Closed()".
        var screen = _fullScreen;
        _fullScreen = null;
        if (screen == null || screen.IsDestroyed) return;
        Record("Closed()");
        // Hidden but still the modal until the UI notices next frame, so no key reaches the game now.
        screen.SetActive(false);
        _world.Destroy(screen);
    }

    // ---- building blocks ----

    private SceneObject Root()
    {
        if (_root is { IsDestroyed: false }) return _root;
        _root = _world.Create("House Ads");
        // Without this a scene load would take the banner or an open full-screen advertisement
        // down with the scene.
        _world.SurviveSceneLoads(_root);
        _root.Add(new Canvas { SortOrder = SortOrder });
        _root.Add(RectTransform.Stretch());
        return _root;
    }

    private SceneObject OpenFullScreen(string name)
    {
        // The earlier screen has to go before the new one becomes the modal. As callers record
        // their request first, Requests then reads for example "ShowInterstitial(2)" followed by
        // "Closed()".
        CloseFullScreen();
        var screen = _world.Create(name, Root());
        screen.Add(RectTransform.Stretch());
        screen.Add(new UiImage { Color = new Color(0, 0, 0, 0.82f), Shape = ImageShape.Rectangle });
        _fullScreen = screen;
        // Being the modal is what gives the screen hold of pointer and keys, so a full-screen
        // advertisement has to be opened through this method.
        _world.Ui.Modal = screen;
        return screen;
    }

    /// <summary>
    /// Builds the part that interstitial and rewarded video share. Offsets count down from the
    /// card's top edge: the picture covers 24 to 324, the title 336 to 396, and the line starts at
    /// 400.
    /// </summary>
    private SceneObject Card(SceneObject screen, string title, string line, Color accent, int sceneIndex)
    {
        var card = _world.Create("Card", screen);
        card.Add(RectTransform.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 520)));
        card.Add(new UiImage { Color = new Color(0.1f, 0.11f, 0.13f), Border = accent });
        var picture = _world.Create("Picture", card);
        picture.Add(RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(700, 300), new Vector2(0.5f, 0f)));
        picture.Add(new UiImage { Sprite = SkylineFor(sceneIndex, accent), Shape = ImageShape.Rectangle, RaycastTarget = false });
        AddText(card, "Title", title, 48, RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 336), new Vector2(700, 60), new Vector2(0.5f, 0f)), TextAlign.Center, bold: true);
        AddText(card, "Line", line, 22, RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0, 400), new Vector2(680, 60), new Vector2(0.5f, 0f)), TextAlign.Center, wrap: true);
        return card;
    }

    private SceneObject CloseButton(SceneObject card, SceneObject screen)
    {
        var close = _world.Create("Close", card);
        close.Add(RectTransform.At(new Vector2(1f, 0f), new Vector2(-12, 12), new Vector2(56, 56), new Vector2(1f, 0f)));
        close.Add(new UiImage { Color = new Color(0.85f, 0.2f, 0.2f), Shape = ImageShape.Circle });
        var button = close.Add(new UiButton { HotKey = Key.Escape, PadButton = Engine.PadButton.B, KeyHint = "Esc" });
        // The listener remembers the screen it was made for, so a button left from an earlier
        // screen cannot close the one that replaced it.
        button.AddListener(() => { if (_fullScreen == screen) CloseFullScreen(); });
        AddText(close, "X", "X", 30, RectTransform.Stretch(), TextAlign.Center, bold: true);
        return close;
    }

    private SceneObject AddText(SceneObject parent, string name, string text, float size, RectTransform rect, TextAlign align, bool bold = false, bool wrap = false)
    {
        var obj = _world.Create(name, parent);
        obj.Add(rect);
        obj.Add(new UiText { Text = text, FontSize = size, Align = align, Bold = bold, Wrap = wrap });
        return obj;
    }

    private void Record(string request)
    {
        var kept = Requests;
        // Dropping half at once means the remaining entries are shifted once in 512 requests and
        // not on each one. At 1024 entries the oldest 512 go, and the new request becomes number
        // 513. Positions in the list are therefore not lasting.
        if (kept.Count >= KeptRequests) kept.RemoveRange(0, KeptRequests / 2);
        kept.Add(request);
    }

    private void RemoveBanner()
    {
        // Remove tolerates a banner that was destroyed elsewhere, and the property is cleared in
        // either case.
        if (Banner != null) Remove(Banner);
        Banner = null;
    }

    private void Remove(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // With the changed name, a lookup by the usual name, such as FindChild(IconName), does not
        // match an object that is on its way out.
        obj.Name += " (closing)";
        obj.SetActive(false);
        _world.Destroy(obj);
    }

    /// <summary>
    /// Draws the picture only on a miss; the assignment stores the new sprite and returns it in one
    /// expression. IconFor and SkylineFor work the same way.
    /// </summary>
    private Sprite StripFor(int index, Color accent) =>
        _strips.TryGetValue(index, out var sprite) ? sprite : _strips[index] = Sprite.Whole(HouseCreatives.Strip(accent));

    private Sprite IconFor(int index, Color accent) =>
        _icons.TryGetValue(index, out var sprite) ? sprite : _icons[index] = Sprite.Whole(HouseCreatives.RobotIcon(accent));

    /// <summary>
    /// The index also serves as the seed, so the picture is drawn from the accent and the index
    /// together.
    /// </summary>
    private Sprite SkylineFor(int index, Color accent) =>
        _skylines.TryGetValue(index, out var sprite) ? sprite : _skylines[index] = Sprite.Whole(HouseCreatives.Skyline(accent, seed: index));
}
