using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// A UI element's rectangle, laid out inside its parent's rectangle in canvas units (the canvas
/// is 1280×720 units scaled to the window). Coordinates grow right and down; anchor (0,0) is the
/// parent's top-left corner, (1,1) its bottom-right.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle placed at the anchor, (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span (the full size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors the element to a fixed point of its parent with a size.</summary>
    public static RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        Pivot = pivot ?? anchor,
        AnchoredPosition = position,
        SizeDelta = size,
    };

    /// <summary>Stretches the element over its parent with an inset margin.</summary>
    public static RectTransform Stretch(float margin = 0) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        Pivot = new(0.5f, 0.5f),
        SizeDelta = new(-2 * margin, -2 * margin),
    };

    /// <summary>The rectangle in canvas units: x, y of the top-left corner, width, height.</summary>
    public UiRect Rect
    {
        get
        {
            float factor = World.Ui.ScaleOf(SceneObject);
            return UiSystem.Grow(RectInCanvas(factor), factor);
        }
    }

    // The rectangle in the units of its canvas (factor times larger than canvas units when the canvas follows the UI scale).
    private UiRect RectInCanvas(float factor)
    {
        var parent = SceneObject.Parent?.Get<RectTransform>();
        return RectIn(parent != null ? parent.RectInCanvas(factor) : UiSystem.Shrink(World.Ui.CanvasRect, factor));
    }

    /// <summary>The rectangle laid out in a parent rectangle <paramref name="p"/> (its parent's, or the canvas's when the parent has none).</summary>
    public UiRect RectIn(UiRect p)
    {
        var aMin = new Vector2(p.X + p.Width * AnchorMin.X, p.Y + p.Height * AnchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * AnchorMax.X, p.Y + p.Height * AnchorMax.Y);
        var size = aMax - aMin + SizeDelta;
        var anchorPoint = Vector2.Lerp(aMin, aMax, Pivot);
        var pivotPos = anchorPoint + AnchoredPosition;
        var topLeft = pivotPos - size * Pivot;
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>Width of the rectangle in canvas units.</summary>
    public float Width => Rect.Width;
}

/// <summary>An axis-aligned rectangle (top-left corner and size).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
