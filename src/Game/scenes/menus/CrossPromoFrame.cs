using PlexoAdSdk;
using Shiftbot.Engine;

namespace Shiftbot.Game.Scenes.Menus;

/// <summary>
/// The card around the cross-promotion widget: the card, its caption, the widget's close button
/// and its tap area show only while the widget shows an icon, and the next icon (the widget's
/// first child) shows only while it slides in, since our UI does not clip to the card.
/// </summary>
public sealed class CrossPromoFrame : Component
{
    public MiniADdIcon_script? widget;
    public SceneObject? caption;
    public SceneObject? closeButton;

    private UiImage? _card, _icon, _next;
    private UiButton? _tap;

    protected override void OnStart()
    {
        _card = GetComponent<UiImage>();
        _icon = widget?.SceneObject.Get<UiImage>();
        _next = widget?.SceneObject.Children.Count > 0 ? widget.SceneObject.Children[0].Get<UiImage>() : null;
        _tap = widget?.SceneObject.Get<UiButton>();
        Refresh();
    }

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        bool showing = widget != null && widget.SceneObject.ActiveSelf && _icon is { Enabled: true, Sprite: not null };
        if (_card != null) _card.Enabled = showing;
        if (caption != null && caption.ActiveSelf != showing) caption.SetActive(showing);
        bool closable = showing && !widget!.checktransition;
        if (closeButton != null && closeButton.ActiveSelf != closable) closeButton.SetActive(closable);
        if (_tap != null) _tap.Enabled = showing;
        if (_next != null) _next.Enabled = showing && widget!.checktransition && _next.Sprite != null;
    }
}
