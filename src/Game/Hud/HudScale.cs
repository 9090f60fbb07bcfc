using Shiftbot.Engine;
using Shiftbot.Game.Settings;
using Shiftbot.Kits.Services;

namespace Shiftbot.Game.Hud;

/// <summary>
/// Draws the HUD at the player's HUD scale, as far as the window has room for it: above 100 % the
/// HUD's bottom edge rises over the banner strip, and the scale used is the largest, up to the
/// chosen one in steps of 5 %, at which none of <see cref="parts"/> overlaps another, the banner
/// strip or the window's edge. Follows the setting and the window's size as they change.
/// </summary>
public sealed class HudScale : Component
{
    public const float Step = 0.05f;

    /// <summary>The HUD's pieces that must stay apart and inside the window.</summary>
    public List<SceneObject> parts = new();

    private float _chosen = -1f;
    private UiRect _canvasSeen;
    private readonly List<UiRect> _rects = new();

    /// <summary>The scale the HUD is drawn at (1 = 100 %).</summary>
    public float Used { get; private set; } = 1f;

    private Action? _onChange;

    protected override void OnShown()
    {
        _onChange ??= Follow;
        GameSettings.Of(World).Changed += _onChange;
        Follow();
    }

    protected override void OnHidden() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        var settings = GameSettings.Of(World);
        if (_onChange != null) settings.Changed -= _onChange;
        settings.UiScaleInUse = null;
    }

    // The window's size can change without a settings change.
    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        float chosen = GameSettings.Of(World).UiScale / 100f;
        var canvas = World.Ui.CanvasRect;
        if (chosen == _chosen && canvas == _canvasSeen) return;
        (_chosen, _canvasSeen) = (chosen, canvas);
        float f = chosen;
        while (f > 1f + 1e-3f && !Fits(f)) f = MathF.Max(1f, f - Step);
        Apply(f);
    }

    /// <summary>The banner's height in the HUD's units at scale <paramref name="f"/>: the HUD's bottom edge sits on it above 100 %.</summary>
    private static float Inset(float f) => f > 1f ? HouseAds.BannerSize.Y / f : 0f;

    private void Apply(float f)
    {
        Used = f;
        GameSettings.Of(World).UiScaleInUse = f;
        if (GetComponent<Canvas>() is { } c) c.Scale = f;
        if (GetComponent<RectTransform>() is { } rt)
        {
            rt.Pivot = new System.Numerics.Vector2(0.5f, 0f);
            rt.SizeDelta = new System.Numerics.Vector2(0f, -Inset(f));
        }
    }

    private bool Fits(float f)
    {
        var c = World.Ui.CanvasRect;
        var area = new UiRect(0, 0, c.Width / f, c.Height / f - Inset(f));
        var banner = UiSystem.Shrink(new UiRect((c.Width - HouseAds.BannerSize.X) / 2, c.Height - HouseAds.BannerSize.Y, HouseAds.BannerSize.X, HouseAds.BannerSize.Y), f);
        _rects.Clear();
        foreach (var part in parts)
        {
            if (part.IsDestroyed) continue;
            var r = LocalRect(part, area);
            if (r.X < area.X || r.Y < area.Y || r.X + r.Width > area.X + area.Width || r.Y + r.Height > area.Y + area.Height) return false;
            if (Overlap(r, banner)) return false;
            foreach (var other in _rects) if (Overlap(r, other)) return false;
            _rects.Add(r);
        }
        return true;
    }

    /// <summary>Where <paramref name="obj"/> lies in the HUD's units when the HUD's own rectangle is <paramref name="area"/>.</summary>
    private UiRect LocalRect(SceneObject obj, UiRect area)
    {
        if (obj == SceneObject || obj.Parent == null) return area;
        var parent = LocalRect(obj.Parent, area);
        return obj.Get<RectTransform>() is { } rt ? rt.RectIn(parent) : parent;
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
