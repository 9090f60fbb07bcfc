using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.Settings;
using static Shiftbot.Game.Art.UiKit;
using static Shiftbot.Game.Settings.BoundUi;

namespace Shiftbot.Game.Menus;

/// <summary>
/// The privacy notice of a menu: a "Privacy" button and the view it opens (the packaged privacy
/// text, paged, with a close button). The banner gives way while the view is open.
/// </summary>
public static class MenuPrivacyView
{
    public static privacypolicy Build(World w, SceneObject canvas, int sceneIndex, Vector2 buttonAnchor, Vector2 buttonPosition)
    {
        var open = Button(w, "Privacy", canvas, buttonAnchor, buttonPosition, new Vector2(170, 48), "Privacy",
            null, ControlBindings.MenuPrivacy, PanelLight, 22);

        var view = w.Create("PrivacyView", canvas);
        view.Add(RectTransform.Stretch());
        view.Add(new UiImage { Color = new Color(0, 0, 0, 0.6f), Shape = ImageShape.Rectangle });
        view.Add<ModalWhileShown>();
        view.Add(new PrivacyPolicyAd { sceneIndex = sceneIndex });
        var scroll = view.Add(new ScrollText { linesPerPage = 18, charsPerLine = 104 });

        var panel = Card(w, "PrivacyPanel", view, Center, Vector2.Zero, new Vector2(1120, 640), new Color(0.05f, 0.07f, 0.11f, 0.97f));
        Label(w, "PrivacyTitle", panel, TopLeft, new Vector2(40, 24), new Vector2(800, 56), "Privacy", 44, Accent, TextAlign.Left, bold: true);
        var page = w.Create("PrivacyText", panel);
        page.Add(RectTransform.At(TopLeft, new Vector2(40, 96), new Vector2(1040, 460)));
        scroll.view = page.Add(new UiText { FontSize = 20, Align = TextAlign.TopLeft, Color = Text, Outline = false });

        // The loaded text lands here; the page above shows it one screen at a time.
        var source = w.Create("PrivacyTextSource", panel);
        source.Add(RectTransform.Stretch());
        scroll.source = source.Add<UiText>();
        source.SetActive(false);

        Button(w, "ScrollUp", panel, BottomRight, new Vector2(-176, -24), new Vector2(130, 48), "Up", scroll.ScrollUp,
            ControlBindings.ScrollUp, PanelLight, 22);
        Button(w, "ScrollDown", panel, BottomRight, new Vector2(-32, -24), new Vector2(130, 48), "Down", scroll.ScrollDown,
            ControlBindings.ScrollDown, PanelLight, 22);

        var cross = CloseButton(w, "PrivacyClose", panel, TopRight, new Vector2(-24, 24), 56);
        view.SetActive(false);

        // The text loads the first time the view opens (or is copied from the consent screen's load).
        view.Add(new Privacy_PolicyUIText { privacyUI = { scroll.source } });
        var policy = view.Add(new privacypolicy { scrollview = view, crossbt = cross.SceneObject, privacyButton = open.SceneObject });
        open.AddListener(policy.OnPrivacyButtonClicked);
        cross.AddListener(policy.OnExitButtonClicked);
        return policy;
    }

    /// <summary>A round red "X" button (Esc, gamepad B).</summary>
    public static UiButton CloseButton(World w, string name, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var o = Box(w, name, parent, anchor, position, new Vector2(size, size));
        o.Add(new UiImage { Color = Bad, Shape = ImageShape.Circle, Border = new Color(1, 1, 1, 0.5f) });
        var button = o.Add(new UiButton { HotKey = ControlBindings.Back.Key, PadButton = ControlBindings.Back.Pad, KeyHint = ControlBindings.Back.KeyHint });
        Label(w, name + " label", o, Center, Vector2.Zero, new Vector2(size, size), "X", size * 0.5f, Text, bold: true);
        return button;
    }
}
