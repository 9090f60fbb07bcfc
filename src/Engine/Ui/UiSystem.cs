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
    // The window-pixel rectangle each element of _drawOrder is cut to by a mask above it, or null.
    private readonly List<UiRect?> _clips = new();
    private readonly List<UiButton> _candidates = new();
    private UiButton? _pressed;
    private UiButton? _pressedLocked;
    private SceneObject? _focusRoot;
    // The player moved the focus on this screen; until then it follows the screen's default (a card unlocked after the first frame).
    private bool _focusMoved;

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

    /// <summary>The keys that move the focus and click the focused button.</summary>
    public UiNavigationKeys NavigationKeys { get; set; } = UiNavigationKeys.Default;

    /// <summary>The focused button of the topmost navigable screen, or null.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>True from the first navigation key until the pointer is used again: the focus is drawn and the submit key clicks it.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>True in a frame in which a key or gamepad button clicked a button (its hot key, or the submit key on the focus).</summary>
    public bool KeyClickedButton { get; private set; }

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
        _clips.Clear();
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
            Collect(root, 0, Shrink(area, factor), factor, null);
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
    // (in the canvas's own units, which are `factor` times larger than the window's canvas units);
    // clip: the window's canvas-unit rectangle a mask above cuts obj to, or null
    private void Collect(SceneObject obj, int depth, UiRect parentRect, float factor, UiRect? clip)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.Get<RectTransform>();
        var childrenRect = rt != null ? rt.RectIn(parentRect) : Shrink(CanvasRect, factor);
        if (rt != null)
        {
            _drawOrder.Add(new UiElementRef(obj, rt, depth, factor));
            var rect = Grow(childrenRect, factor);
            _drawRects.Add(rect);
            _clips.Add(clip is { } c ? ToScreen(c) : null);
            if (obj.Get<UiMask>() is { Enabled: true }) clip = clip is { } outer ? Intersect(outer, rect) : rect;
        }
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], depth + 1, childrenRect, factor, clip);
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The window-pixel rectangle that a mask cuts element <paramref name="index"/> of the last <see cref="DrawOrder"/> to, or null when none does.</summary>
    public UiRect? ScreenClip(int index) => index >= 0 && index < _clips.Count ? _clips[index] : null;

    /// <summary>A rectangle in canvas units as units of a canvas <paramref name="factor"/> times larger.</summary>
    public static UiRect Shrink(UiRect r, float factor) =>
        factor == 1f ? r : new UiRect(r.X / factor, r.Y / factor, r.Width / factor, r.Height / factor);

    /// <summary>A rectangle in units of a canvas <paramref name="factor"/> times larger as canvas units.</summary>
    public static UiRect Grow(UiRect r, float factor) =>
        factor == 1f ? r : new UiRect(r.X * factor, r.Y * factor, r.Width * factor, r.Height * factor);

    /// <summary>The topmost shown button under a window-pixel point, or null.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        var top = TopButtonAt(point);
        return top is { Interactable: true } ? top : null;
    }

    // The topmost shown button under the point, interactable or not (a locked one says why when clicked).
    private UiButton? TopButtonAt(Vector2 point)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (Modal != null && !IsUnder(e.Object, Modal)) continue;
            if (!ToScreen(_drawRects[i]).Contains(point)) continue;
            if (_clips[i] is { } clip && !clip.Contains(point)) continue;
            var button = e.Object.Get<UiButton>();
            if (button != null && button.Enabled) return button;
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
            if (_clips[i] is { } clip && !clip.Contains(point)) continue;
            if (e.Object.Get<UiButton>() is { Enabled: true }) return true;
            var img = e.Object.Get<UiImage>();
            if (img != null && img.Enabled && img.RaycastTarget && img.Color.A > 0.01f && e.Object.Get<Canvas>() == null) return true;
        }
        return false;
    }

    // Moves the focus of the topmost navigable screen; true when the submit key went to the shown focus.
    private bool Navigate(InputState input)
    {
        var order = DrawOrder();
        SceneObject? root = null;
        UiNavigation? nav = null;
        bool modal = Modal != null && Modal.ActiveInHierarchy;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var n = order[i].Object.Get<UiNavigation>();
            if (n is not { Enabled: true }) continue;
            if (modal && !IsUnder(order[i].Object, Modal!)) continue;
            (root, nav) = (order[i].Object, n);
            break;
        }
        if (root == null && modal) root = Modal;
        if (root != _focusRoot)
        {
            _focusRoot = root;
            Focused = null;
            _focusMoved = false;
        }
        if (root == null || nav is { SelfNavigated: true })
        {
            Focused = null;
            return false;
        }

        _candidates.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].Object.Get<UiButton>() is not { Enabled: true } b || !IsUnder(b.SceneObject, root)) continue;
            var r = ToScreen(_drawRects[i]);
            if (r.Width <= 0 || r.Height <= 0 || _clips[i] is { Width: <= 0 }) continue;
            _candidates.Add(b);
        }
        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;
        if (!_focusMoved) Focused = null;
        Focused ??= FirstFocus(nav);
        if (nav is { Held: true } || Focused == null) return false;

        var keys = NavigationKeys;
        Vector2 direction = keys.Up.WentDown(input) ? new(0, -1) : keys.Down.WentDown(input) ? new(0, 1)
            : keys.Left.WentDown(input) ? new(-1, 0) : keys.Right.WentDown(input) ? new(1, 0) : Vector2.Zero;
        if (direction != Vector2.Zero)
        {
            FocusShown = true;
            Focused = Step(Focused, direction) ?? Focused;
            _focusMoved = true;
            return false;
        }
        if (!keys.Submit.WentDown(input)) return false;
        // Enter before any arrow: a button that has it as its hot key takes it; on a screen without one it clicks the default focus and shows it.
        if (!FocusShown)
        {
            if (nav is { EnterPicksDefault: false } || HasSubmitHotKey()) return false;
            FocusShown = true;
        }
        if (Focused.Interactable)
        {
            Focused.SetHeld(true);
            KeyClickedButton |= Focused.Click();
            Focused.SetHeld(false);
        }
        else Focused.Refuse();
        return true;
    }

    private bool HasSubmitHotKey()
    {
        foreach (var b in _candidates)
            if (TakesSubmit(b)) return true;
        return false;
    }

    // An interactable button whose own hot key or gamepad button is the submit key.
    private bool TakesSubmit(UiButton b) =>
        b.Interactable && ((b.HotKey != Key.None && NavigationKeys.Submit.Has(b.HotKey)) || (b.PadButton is { } p && NavigationKeys.Submit.Has(p)));

    private UiButton? FirstFocus(UiNavigation? nav)
    {
        if (nav?.First is { } first && _candidates.Contains(first)) return first;
        UiButton? best = null;
        foreach (var b in _candidates)
        {
            if (TakesSubmit(b)) return b;
            if (best == null || Before(b, best)) best = b;
        }
        return best;
    }

    // Interactable before locked, the larger before the smaller (a screen's cards before its corner
    // buttons), then reading order: the upper one, then the left one.
    private bool Before(UiButton a, UiButton b)
    {
        if (a.Interactable != b.Interactable) return a.Interactable;
        float areaA = AreaOf(a), areaB = AreaOf(b);
        if (MathF.Abs(areaA - areaB) > 1f) return areaA > areaB;
        var (ra, rb) = (CenterOf(a), CenterOf(b));
        return MathF.Abs(ra.Y - rb.Y) > 1f ? ra.Y < rb.Y : ra.X < rb.X;
    }

    private float AreaOf(UiButton b) => b.SceneObject.Get<RectTransform>() is { } rt && ScreenRect(rt) is var r ? r.Width * r.Height : 0f;

    private Vector2 CenterOf(UiButton b) => b.SceneObject.Get<RectTransform>() is { } rt ? ScreenRect(rt).Center : Vector2.Zero;

    // The nearest button in the direction, counting sideways distance double.
    private UiButton? Step(UiButton from, Vector2 direction)
    {
        var c = CenterOf(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var v = CenterOf(b) - c;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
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
        KeyClickedButton = false;
        bool anyButtons = _world.FindObjectOfType<UiButton>() != null;
        if (!anyButtons) { _pressed = null; return; }

        var top = TopButtonAt(input.PointerPosition);
        var hovered = top is { Interactable: true } ? top : null;
        _world.FindObjectsOfType(_buttons);
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].IsHovered = _buttons[i] == hovered;
        if (input.PointerWentDown)
        {
            _pressed = hovered;
            _pressed?.SetHeld(true);
            _pressedLocked = top is { Interactable: false } ? top : null;
            input.PointerOverUi = IsOverUi(input.PointerPosition);
            FocusShown = false;
            if (top != null) { Focused = top; _focusMoved = true; }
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
        if (input.PointerWentUp && _pressedLocked != null)
        {
            if (_pressedLocked == top) _pressedLocked.Refuse();
            _pressedLocked = null;
        }
        if (_pressed != null && !_pressed.IsActiveAndEnabled) { _pressed.SetHeld(false); _pressed = null; }

        bool submitted = Navigate(input);

        // Hot keys and gamepad buttons click shown, interactable buttons (and hold them while held);
        // the submit key clicks the shown focus instead of the button it is the hot key of.
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            b.IsFocused = FocusShown && b == Focused;
            if (!b.Enabled) continue;
            if (Modal != null && input.BlockedByModal && !IsUnder(b.SceneObject, Modal)) continue;
            bool keyDown = b.HotKey != Key.None && input.WentDown(b.HotKey) && !(submitted && NavigationKeys.Submit.Has(b.HotKey));
            bool padDown = b.PadButton is { } pb && input.WentDown(pb) && !(submitted && NavigationKeys.Submit.Has(pb));
            if (!b.Interactable)
            {
                if (keyDown || padDown) b.Refuse();
                continue;
            }
            bool keyUp = b.HotKey != Key.None && input.WentUp(b.HotKey);
            bool padUp = b.PadButton is { } pu && input.WentUp(pu);
            if (keyDown || padDown)
            {
                b.SetHeld(true);
                KeyClickedButton |= b.Click();
            }
            else if ((keyUp || padUp) && b != _pressed) b.SetHeld(false);
        }
        _buttons.Clear();
    }
}

/// <summary>The keys that step the focus (arrows, d-pad) and click the focused button (Enter, A).</summary>
public sealed record UiNavigationKeys(InputBinding Up, InputBinding Down, InputBinding Left, InputBinding Right, InputBinding Submit)
{
    public static readonly UiNavigationKeys Default = new(
        new InputBinding(new[] { Key.Up }, new[] { PadButton.DPadUp }),
        new InputBinding(new[] { Key.Down }, new[] { PadButton.DPadDown }),
        new InputBinding(new[] { Key.Left }, new[] { PadButton.DPadLeft }),
        new InputBinding(new[] { Key.Right }, new[] { PadButton.DPadRight }),
        new InputBinding(new[] { Key.Enter }, new[] { PadButton.A }));
}

/// <summary>A UI element in draw order, with how much larger its canvas is drawn (the player's UI scale, or 1).</summary>
public readonly record struct UiElementRef(SceneObject Object, RectTransform Rect, int Depth, float Scale = 1f);
