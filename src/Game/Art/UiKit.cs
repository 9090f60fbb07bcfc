using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// Builds the game's UI pieces with one look: canvases, panels, labels, buttons with icons and
/// key hints. Scene builders read like a description of the screen with it.
/// </summary>
public static class UiKit
{
    public static readonly Color Accent = Color.FromHex("#ff8a1f");
    public static readonly Color AccentDark = Color.FromHex("#c25a00");
    public static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.86f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.24f, 0.92f);
    public static readonly Color Text = new(0.96f, 0.97f, 1f);
    public static readonly Color Muted = new(0.70f, 0.75f, 0.85f);
    public static readonly Color Good = Color.FromHex("#39d98a");
    public static readonly Color Bad = Color.FromHex("#ff4d5e");
    public static readonly Color Glass = new(0.08f, 0.10f, 0.16f, 0.55f);

    /// <summary>
    /// Height kept free at the bottom centre of every screen for the banner strip, with a margin:
    /// nothing the player reads or presses is laid out in it.
    /// </summary>
    public static readonly float BannerStrip = Shiftbot.Kits.Services.HouseAds.BannerSize.Y + 12;

    /// <summary>The clear space the city's HUD keeps around the banner strip, in canvas units.</summary>
    public const float HudBannerMargin = 24;

    /// <summary>Offset that centres a panel in the screen above the banner strip.</summary>
    public static readonly Vector2 AboveBanner = new(0, -BannerStrip / 2);

    public static SceneObject Canvas(World w, string name, int sortOrder = 0)
    {
        var c = w.Create(name);
        c.Add(new Canvas { SortOrder = sortOrder });
        c.Add(RectTransform.Stretch());
        return c;
    }

    /// <summary>A rectangle placed at <paramref name="anchor"/> of its parent (pivot at the same point).</summary>
    public static SceneObject Box(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = w.Create(name, parent);
        o.Add(RectTransform.At(anchor, position, size));
        return o;
    }

    public static SceneObject Card(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = Box(w, name, parent, anchor, position, size);
        o.Add(new UiImage { Color = color ?? Panel, Shape = ImageShape.Rounded, Border = new Color(1, 1, 1, 0.08f) });
        return o;
    }

    /// <summary>The hidden line under a selection screen's cards that says why a card is locked.</summary>
    public static UiText LockedMessage(World w, SceneObject canvas, Vector2 position)
    {
        var card = Card(w, "LockedMessage", canvas, new Vector2(0.5f, 0.5f), position, new Vector2(860, 52), new Color(0.05f, 0.06f, 0.09f, 0.94f));
        card.Get<UiImage>()!.Border = Accent;
        var text = Label(w, "LockedText", card, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 44), "", 26, Text, bold: true);
        card.SetActive(false);
        return text;
    }

    /// <summary>A full-screen dimmer with a centred dialog panel; returns the dimmer (show/hide it) and the panel.</summary>
    public static (SceneObject Root, SceneObject Panel) Dialog(World w, string name, SceneObject parent, Vector2 size, string title, Color? titleColor = null)
    {
        var root = w.Create(name, parent);
        root.Add(RectTransform.Stretch());
        root.Add(new UiImage { Color = new Color(0, 0, 0, 0.55f), Shape = ImageShape.Rectangle });
        var panel = Card(w, name + " panel", root, new Vector2(0.5f, 0.5f), AboveBanner, size);
        Label(w, name + " title", panel, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size.X - 40, 56), title, 44, titleColor ?? Accent, bold: true);
        return (root, panel);
    }

    public static UiText Label(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 24, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = Box(w, name, parent, anchor, position, size);
        return o.Add(new UiText { Text = text, FontSize = fontSize, Color = color ?? Text, Align = align, Bold = bold });
    }

    /// <summary>A text button with an optional key hint, hot key and gamepad button.</summary>
    public static UiButton Button(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Action? onClick = null, Key hotKey = Key.None, PadButton? pad = null, string hint = "", Color? color = null, float fontSize = 26)
    {
        var o = Box(w, name, parent, anchor, position, size);
        o.Add(new UiImage { Color = color ?? Accent, Shape = ImageShape.Rounded });
        var button = o.Add(new UiButton { HotKey = hotKey, PadButton = pad, KeyHint = hint });
        if (onClick != null) button.AddListener(onClick);
        var label = w.Create(name + " label", o);
        label.Add(RectTransform.Stretch());
        label.Add(new UiText { Text = text, FontSize = fontSize, Color = Text, Bold = true });
        return button;
    }

    /// <summary>A round (or square) icon button.</summary>
    public static UiButton IconButton(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, Sprite icon,
        Action? onClick = null, Key hotKey = Key.None, PadButton? pad = null, string hint = "", Color? color = null)
    {
        var o = Box(w, name, parent, anchor, position, new Vector2(size, size));
        o.Add(new UiImage { Color = color ?? Glass, Shape = ImageShape.Circle, Border = new Color(1, 1, 1, 0.35f) });
        var button = o.Add(new UiButton { HotKey = hotKey, PadButton = pad, KeyHint = hint });
        if (onClick != null) button.AddListener(onClick);
        var img = w.Create(name + " icon", o);
        img.Add(RectTransform.Stretch(size * 0.18f));
        img.Add(new UiImage { Sprite = icon, Color = Text, PreserveAspect = true, RaycastTarget = false });
        return button;
    }

    /// <summary>An image showing a sprite.</summary>
    public static UiImage Image(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var o = Box(w, name, parent, anchor, position, size);
        return o.Add(new UiImage { Sprite = sprite, Color = color ?? Color.White, PreserveAspect = true, RaycastTarget = false });
    }

    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
