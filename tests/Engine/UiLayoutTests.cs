/*
 * Checks the rectangles that anchors, pivots and stretching produce, the scale from canvas units
 * to window pixels, and the order in which elements are drawn. Canvas and Element build the small
 * trees. Rect gives canvas units measured from the top-left corner with Y down, while ScreenRect
 * gives pixels. The expected numbers assume a canvas of 1280×720 units.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Returns the transform that was passed in, now attached, so a test can read its Rect or reach
    /// its object.
    /// </summary>
    private static RectTransform Element(World w, SceneObject parent, RectTransform rt, string name = "e")
    {
        var o = w.Create(name, parent);
        return o.Add(rt);
    }

    private static SceneObject Canvas(World w, int order = 0, string name = "canvas")
    {
        var c = w.Create(name);
        c.Add(new Canvas { SortOrder = order });
        return c;
    }

    /// <summary>
    /// With the pivot at the anchor, the element's matching corner or centre goes there.
    /// Bottom-right: 1280 - 10 - 100 = 1170 and 720 - 20 - 50 = 650. Centre: 640 - 50 = 590 and 360
    /// - 25 = 335.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, 10f, 20f)]          // top-left, pivot top-left
    [InlineData(1f, 1f, -10f, -20f, 1170f, 650f)]     // bottom-right, pivot bottom-right
    [InlineData(0.5f, 0.5f, 0f, 0f, 590f, 335f)]      // centre
    [InlineData(1f, 0f, 0f, 0f, 1180f, 0f)]           // top-right corner
    [InlineData(0f, 1f, 0f, 0f, 0f, 670f)]            // bottom-left corner
    public void AnchoredElementWithItsPivotAtTheAnchor(float ax, float ay, float px, float py, float x, float y)
    {
        using var t = TestWorld.Engine();
        var canvas = Canvas(t.World);
        var rt = Element(t.World, canvas, RectTransform.At(new Vector2(ax, ay), new Vector2(px, py), new Vector2(100, 50)));
        Assert.Equal(new UiRect(x, y, 100, 50), rt.Rect);
    }

    [Fact]
    public void PivotStretchAndNesting()
    {
        using var t = TestWorld.Engine();
        var canvas = Canvas(t.World);
        var centred = Element(t.World, canvas, RectTransform.At(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 20), pivot: new Vector2(0.5f, 0.5f)));
        // The explicit pivot puts the middle at (100, 100), so the corner is half the size back:
        // 100 - 20 = 80 and 100 - 10 = 90.
        Assert.Equal(new UiRect(80, 90, 40, 20), centred.Rect);

        var panel = Element(t.World, canvas, RectTransform.Stretch(10), "panel");
        // A margin of 10 on each side takes 20 off both dimensions.
        Assert.Equal(new UiRect(10, 10, 1260, 700), panel.Rect);

        var inner = Element(t.World, panel.SceneObject, RectTransform.At(new Vector2(1, 0), Vector2.Zero, new Vector2(60, 30)), "inner");
        // Anchored in the panel, not the canvas: the panel's right edge is at 1270, and 1270 - 60
        // = 1210.
        Assert.Equal(new UiRect(1210, 10, 60, 30), inner.Rect);

        // Anchors that span the width make SizeDelta.X a change to the parent's width: 1260 - 20 =
        // 1240, centred by the pivot, so it starts at 20. The height isn't stretched, so 40 is the
        // real size, and the bar rests on the panel's bottom edge: 710 - 40 = 670.
        var bar = Element(t.World, panel.SceneObject, new RectTransform
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = new Vector2(-20, 40),
        }, "bar");
        Assert.Equal(new UiRect(20, 670, 1240, 40), bar.Rect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 2560×720 that is min(2, 1) =
    /// 1, so extra width gives more canvas room instead of bigger elements.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(1280, 1440, 1f)]
    public void CanvasScalesWithTheWindow(float w, float h, float scale)
    {
        using var t = TestWorld.Engine();
        t.World.Input.ScreenSize = new Vector2(w, h);
        var canvas = Canvas(t.World);
        var corner = Element(t.World, canvas, RectTransform.At(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50)));
        var full = Element(t.World, canvas, RectTransform.Stretch());

        Assert.Equal(scale, t.World.Ui.Scale, 4);
        // The stretched element covers the window; the anchored one keeps its size in canvas units at the corner.
        var fullPx = t.World.Ui.ScreenRect(full);
        Assert.Equal((0f, 0f, w, h), (fullPx.X, fullPx.Y, fullPx.Width, fullPx.Height));
        var cornerPx = t.World.Ui.ScreenRect(corner);
        // The element's far corner must meet the window's corner at any scale; at 1.5 it is 150
        // pixels wide and starts at 1770.
        Assert.Equal(w, cornerPx.X + cornerPx.Width, 2);
        Assert.Equal(h, cornerPx.Y + cornerPx.Height, 2);
        Assert.Equal(100 * scale, cornerPx.Width, 2);
    }

    [Fact]
    public void DrawOrderFollowsSortOrderThenCreationThenDepth()
    {
        using var t = TestWorld.Engine();
        var w = t.World;
        // Created out of drawing order, so only SortOrder can put back first and top last. The two
        // middle canvases tie and fall back on creation order.
        var top = Canvas(w, 5, "top");
        var back = Canvas(w, -1, "back");
        var mid1 = Canvas(w, 0, "mid1");
        var mid2 = Canvas(w, 0, "mid2");
        foreach (var c in new[] { top, back, mid1, mid2 }) c.Add(RectTransform.Stretch());
        var panel = Element(w, mid1, RectTransform.Stretch(), "panel");
        Element(w, panel.SceneObject, RectTransform.Stretch(), "label");
        Element(w, mid1, RectTransform.Stretch(), "hidden").SceneObject.SetActive(false);
        // A canvas inside another is drawn with its parent, at depth 1, and not as a root of its
        // own.
        var nested = w.Create("nested", mid2);
        nested.Add(new Canvas());
        nested.Add(RectTransform.Stretch());

        var order = w.Ui.DrawOrder().Select(e => $"{e.Object.Name}:{e.Depth}").ToList();
        // Parents come before their children, so children are drawn on top. The hidden element is
        // absent.
        Assert.Equal(new[] { "back:0", "mid1:0", "panel:1", "label:2", "mid2:0", "nested:1", "top:0" }, order);
    }
}
