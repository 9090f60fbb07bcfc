/*
 * Checks that Canvas.Scale multiplies the world's own UI scale for one canvas and leaves another
 * alone, and that the value is kept from 1 to 2. Screen rectangles, draw order and button hits are
 * compared for the same scene, since all three must agree on the size.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class UiScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 1.25f)]
    [InlineData(1024, 768, 1.5f)]
    public void AScaledCanvasGrowsAndKeepsItsCornersOthersStayAsTheyAre(int width, int height, float userScale)
    {
        using var t = TestWorld.Engine();
        var w = t.World;
        w.Input.ScreenSize = new Vector2(width, height);
        // Builds a canvas with one button box 10 units in from the lower right corner. Only a
        // canvas that follows gets userScale.
        SceneObject Corner(string name, bool follows)
        {
            var canvas = w.Create(name);
            canvas.Add(new Canvas { Scale = follows ? userScale : 1f });
            canvas.Add(RectTransform.Stretch());
            var box = w.Create("box", canvas);
            box.Add(RectTransform.At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50)));
            box.Add(new UiButton());
            return box;
        }
        var scaled = Corner("hud", true);
        var plain = Corner("menu", false);
        // Moves the plain box to the upper left, clear of the scaled one, so the ButtonAt check
        // below has only one box under its point.
        plain.Get<RectTransform>()!.AnchorMin = plain.Get<RectTransform>()!.AnchorMax = plain.Get<RectTransform>()!.Pivot = Vector2.Zero;
        plain.Get<RectTransform>()!.AnchoredPosition = new Vector2(10, 10);
        float k = w.Ui.Scale;

        var r = w.Ui.ScreenRect(scaled.Get<RectTransform>()!);
        Assert.Equal(100 * k * userScale, r.Width, 2);
        Assert.Equal(50 * k * userScale, r.Height, 2);
        // The margin grows with the box: at a userScale of 1.5 the 10 units become 15 * k pixels,
        // still measured from the right edge.
        Assert.Equal(width - 10 * k * userScale, r.X + r.Width, 2);
        Assert.Equal(height - 10 * k * userScale, r.Y + r.Height, 2);
        Assert.Equal(100 * k, w.Ui.ScreenRect(plain.Get<RectTransform>()!).Width, 2);

        var order = w.Ui.DrawOrder();
        Assert.Equal(userScale, order.Single(e => e.Object == scaled).Scale);
        Assert.Equal(1f, order.Single(e => e.Object == plain).Scale);
        // Clicks find the button where it is drawn.
        Assert.Same(scaled.Get<UiButton>(), w.Ui.ButtonAt(new Vector2(r.X + 2, r.Y + 2)));
    }

    /// <summary>
    /// Too small goes up to 1 and too large comes down to 2. NaN fails every ordering comparison,
    /// so it is tested apart, and it ends as 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(9f, 2f)]
    public void ACanvasScaleStaysBetweenOneAndTwo(float asked, float held) =>
        Assert.Equal(held, new Canvas { Scale = asked }.Scale);
}
