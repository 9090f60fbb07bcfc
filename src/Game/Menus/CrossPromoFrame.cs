using PlexoAdSdk;
using Shiftbot.Engine;

namespace Shiftbot.Game.Menus;

/// <summary>
/// The card around the cross-promotion widget: the card, its caption and the widget's tap area
/// show only while the widget shows an icon, its close button too except during a slide, and the
/// next icon (the widget's first child) only while it slides in, since our UI does not clip to the card.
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
        bool sliding = showing && widget!.checktransition;
        if (_card != null) _card.Enabled = showing;
        if (caption != null && caption.ActiveSelf != showing) caption.SetActive(showing);
        if (closeButton != null && closeButton.ActiveSelf != (showing && !sliding)) closeButton.SetActive(showing && !sliding);
        if (_tap != null) _tap.Enabled = showing;
        if (_next != null) _next.Enabled = sliding && _next.Sprite != null;
    }
}
