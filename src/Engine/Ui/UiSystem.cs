using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Lays out canvases from the 1280×720 reference, hit-tests the pointer against buttons
/// (topmost first) and delivers clicks, held states and hot keys. A modal overlay, when set,
/// owns pointer and keys.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 Reference = new(1280, 720);
    private readonly World _world;
    private readonly List<UiElementRef> _drawOrder = new();
    // The canvas-unit rectangle of each element of _drawOrder, laid out once per walk from its parent's.
    private readonly List<UiRect> _drawRects = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiButton> _buttons = new();
    private UiButton? _pressed;

    internal UiSystem(World world) => _world = world;

    /// <summary>Scale from canvas units to window pixels.</summary>
    public float Scale
    {
        get
        {
            var s = _world.Input.ScreenSize;
            return MathF.Max(0.01f, MathF.Min(s.X / Reference.X, s.Y / Reference.Y));
        }
    }

    /// <summary>How much larger than other canvases the canvas holding <paramref name="obj"/> is drawn (its outermost canvas's <see cref="Canvas.Scale"/>).</summary>
    public float ScaleOf(SceneObject obj)
    {
        float factor = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.Get<Canvas>() is { IsDestroyed: false } c) factor = c.Scale;
        return factor;
    }

    /// <summary>The canvas rectangle in canvas units (the window's size divided by the scale).</summary>
    public UiRect CanvasRect
    {
        get
        {
            var s = _world.Input.ScreenSize / Scale;
            return new UiRect(0, 0, s.X, s.Y);
        }
    }

    /// <summary>An object under which a modal overlay lives; while set, only its buttons take input.</summary>
    public SceneObject? Modal { get; set; }

    /// <summary>Window-pixel rectangle of a UI element.</summary>
    public UiRect ScreenRect(RectTransform rt) => ToScreen(rt.Rect);

    private UiRect ToScreen(UiRect r)
    {
        float k = Scale;
        return new UiRect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    /// <summary>Shown UI elements in draw order (canvases by sort order, then depth first).</summary>
    public IReadOnlyList<UiElementRef> DrawOrder()
    {
        _drawOrder.Clear();
        _drawRects.Clear();
        _world.FindObjectsOfType(_canvases);
        // Stable: canvases of equal sort order keep their creation order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            // A canvas inside another canvas is drawn as part of the outer one.
            var root = _canvases[i].SceneObject;
            if (HasCanvasAncestor(root)) continue;
            float factor = _canvases[i].Scale;
            var area = root.Parent?.Get<RectTransform>()?.Rect ?? CanvasRect;
            Collect(root, 0, Shrink(area, factor), factor);
        }
        _canvases.Clear();
        return _drawOrder;
    }

    private static bool HasCanvasAncestor(SceneObject obj)
    {
        for (var p = obj.Parent; p != null; p = p.Parent)
            if (p.Get<Canvas>() is { IsDestroyed: false }) return true;
        return false;
    }

    // parentRect: the rectangle obj is laid out in (its parent's, or the canvas's when the parent has none)
    // (in the canvas's own units, which are `factor` times larger than the window's canvas units)
    private void Collect(SceneObject obj, int depth, UiRect parentRect, float factor)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.Get<RectTransform>();
        var childrenRect = rt != null ? rt.RectIn(parentRect) : Shrink(CanvasRect, factor);
        if (rt != null)
        {
            _drawOrder.Add(new UiElementRef(obj, rt, depth, factor));
            _drawRects.Add(Grow(childrenRect, factor));
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], depth + 1, childrenRect, factor);
    }

    /// <summary>A rectangle in canvas units as units of a canvas <paramref name="factor"/> times larger.</summary>
    public static UiRect Shrink(UiRect r, float factor) =>
        factor == 1f ? r : new UiRect(r.X / factor, r.Y / factor, r.Width / factor, r.Height / factor);

    /// <summary>A rectangle in units of a canvas <paramref name="factor"/> times larger as canvas units.</summary>
    public static UiRect Grow(UiRect r, float factor) =>
        factor == 1f ? r : new UiRect(r.X * factor, r.Y * factor, r.Width * factor, r.Height * factor);

    /// <summary>The topmost shown button under a window-pixel point, or null.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (Modal != null && !IsUnder(e.Object, Modal)) continue;
            if (!ToScreen(_drawRects[i]).Contains(point)) continue;
            var button = e.Object.Get<UiButton>();
            if (button != null && button.Enabled) return button.Interactable ? button : null;
            var img = e.Object.Get<UiImage>();
            if (img != null && img.Enabled && img.RaycastTarget && img.Color.A > 0.01f && e.Object.Get<Canvas>() == null) return null;
        }
        return null;
    }

    /// <summary>True when a shown raycast-target UI element lies under the point.</summary>
    public bool IsOverUi(Vector2 point)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!ToScreen(_drawRects[i]).Contains(point)) continue;
            if (e.Object.Get<UiButton>() is { Enabled: true }) return true;
            var img = e.Object.Get<UiImage>();
            if (img != null && img.Enabled && img.RaycastTarget && img.Color.A > 0.01f && e.Object.Get<Canvas>() == null) return true;
        }
        return false;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    internal void ProcessPointer()
    {
        var input = _world.Input;
        input.BlockedByModal = Modal != null && Modal.ActiveInHierarchy;
        if (Modal != null && !Modal.ActiveInHierarchy) { Modal = null; input.BlockedByModal = false; }
        if (input.BlockedByModal && input.BackWentDown) input.SwallowBackRelease();
        bool anyButtons = _world.FindObjectOfType<UiButton>() != null;
        if (!anyButtons) { _pressed = null; return; }

        var hovered = ButtonAt(input.PointerPosition);
        _world.FindObjectsOfType(_buttons);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].IsHovered = _buttons[i] == hovered;
        if (input.PointerWentDown)
        {
            _pressed = hovered;
            _pressed?.SetHeld(true);
            input.PointerOverUi = IsOverUi(input.PointerPosition);
        }
        else if (input.PointerHeld)
        {
            input.PointerOverUi = _pressed != null || IsOverUi(input.PointerPosition);
        }
        if (input.PointerWentUp && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            p.SetHeld(false);
            if (p == hovered) p.Click();
        }
        if (_pressed != null && !_pressed.IsActiveAndEnabled) { _pressed.SetHeld(false); _pressed = null; }

        // Hot keys and gamepad buttons click shown, interactable buttons (and hold them while held).
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.Enabled || !b.Interactable) continue;
            if (Modal != null && input.BlockedByModal && !IsUnder(b.SceneObject, Modal)) continue;
            bool keyDown = b.HotKey != Key.None && input.WentDown(b.HotKey);
            bool padDown = b.PadButton is { } pb && input.WentDown(pb);
            bool keyUp = b.HotKey != Key.None && input.WentUp(b.HotKey);
            bool padUp = b.PadButton is { } pu && input.WentUp(pu);
            if (keyDown || padDown) { b.SetHeld(true); b.Click(); }
            else if ((keyUp || padUp) && b != _pressed) b.SetHeld(false);
        }
        _buttons.Clear();
    }
}

/// <summary>A UI element in draw order, with how much larger its canvas is drawn (the player's UI scale, or 1).</summary>
public readonly record struct UiElementRef(SceneObject Object, RectTransform Rect, int Depth, float Scale = 1f);
