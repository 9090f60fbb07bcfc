/*
 * Checks the number work behind the window UI: fill shapes, sprite fitting, line wrapping and
 * stick input. Each test hands fixed values to a static helper and compares the result with
 * figures worked out by hand, so no window or renderer is involved. The fill and fit tests share
 * one rectangle, and the wrapping tests share a measure that makes line widths countable by
 * character.
 */
using System.Numerics;
using Shiftbot.Desktop.Input;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

public class WindowUiGeometryTests
{
    /// <summary>
    /// Right edge 300, bottom edge 130, centre (200, 90) and area 16000; the literals expected
    /// below follow from these.
    /// </summary>
    private static readonly UiRect Box = new(100, 50, 200, 80);

    /// <summary>
    /// Shoelace formula. The modulo joins the last point back to the first, and the absolute value
    /// makes the winding direction irrelevant.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void RadialFillCoversItsShareOfTheRectangle(float fill)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(Box, fill, points);
        // An empty fill has no outline, so the checks that index points[1] and points[n - 1] must
        // not run.
        if (fill <= 0) { Assert.Equal(0, n); return; }
        foreach (var p in points[..n])
        {
            Assert.InRange(p.X, Box.X - 0.01f, Box.X + Box.Width + 0.01f);
            Assert.InRange(p.Y, Box.Y - 0.01f, Box.Y + Box.Height + 0.01f);
        }
        // Starts at twelve o'clock and turns clockwise (toward the right first).
        Assert.Equal(new Vector2(200, 50), points[1]);
        // Below half a turn the sweep has not passed six o'clock, so its end is still right of the
        // centre line x = 200.
        if (fill < 0.5f) Assert.True(points[n - 1].X >= 200);
        // A sweep of equal angles is not an equal share of a rectangle, except at the quarters.
        if (fill is 0.25f or 0.5f or 1f or 1.5f)
            Assert.Equal(Math.Min(fill, 1f) * Box.Width * Box.Height, Area(points[..n]), 1);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(2f, 1f)]
    public void BarFillsGrowFromTheLeftAndFromTheBottom(float fill, float shown)
    {
        var h = FillGeometry.Horizontal(Box, fill);
        Assert.Equal((Box.X, Box.Y, Box.Width * shown, Box.Height), (h.X, h.Y, h.Width, h.Height));
        // The bottom edge stays at 130 while the top moves: a fill of 0.3 gives height 24 and a
        // top at 106. Fills outside 0 to 1 are clamped.
        var v = FillGeometry.Vertical(Box, fill);
        Assert.Equal(Box.Y + Box.Height, v.Y + v.Height, 3);
        Assert.Equal(Box.Height * shown, v.Height, 3);
    }

    [Fact]
    public void PreservedAspectFitsAndCentresTheSprite()
    {
        // The height limits the scale: 80 / 64 = 1.25 gives 80 by 80, and the spare 120 of width
        // is split, so x = 100 + 60.
        var r = FillGeometry.Fit(Box, 64, 64);
        Assert.Equal(new UiRect(160, 50, 80, 80), r);
    }

    /// <summary>
    /// Ten units per character, so a width of 50 holds exactly five.
    /// </summary>
    private static float Mono(ReadOnlySpan<char> s) => s.Length * 10f;

    /// <summary>
    /// A line that exactly fills the width still fits, as "three four" does at 100. Wrapping drops
    /// only the one space it breaks at, which is why "ab " keeps its first. The tail of a split
    /// word shares its line with the next word, as in "kl xy". A trailing newline yields an empty
    /// last line, and a lone \r is no break.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, true, new[] { "short" })]
    [InlineData("one two three four", 100f, true, new[] { "one two", "three four" })]
    [InlineData("one two three four", 95f, false, new[] { "one two three four" })]
    [InlineData("first\nsecond line", 500f, false, new[] { "first", "second line" })]
    [InlineData("abcdefghijkl xy", 50f, true, new[] { "abcde", "fghij", "kl xy" })]
    [InlineData("", 50f, true, new[] { "" })]
    [InlineData("one\r\ntwo\rthree\n", 500f, false, new[] { "one", "two\rthree", "" })]
    [InlineData("ab  cd ef", 40f, true, new[] { "ab ", "cd", "ef" })]
    [InlineData("abcdefghijklmnop qrstuvwx\r\nab cd", 50f, true, new[] { "abcde", "fghij", "klmno", "p", "qrstu", "vwx", "ab cd" })]
    public void TextWrapsAtSpacesBreaksAndInsideLongWords(string text, float width, bool wrap, string[] lines)
    {
        // The stale entry proves that the call clears the list; otherwise an extra empty line
        // would come first.
        var ranges = new List<Range> { 0..0 };
        TextWrap.Lines(text, width, Mono, wrap, ranges);
        Assert.Equal(lines, ranges.Select(r => text[r]));
    }

    [Fact]
    public void WrappingATextAgainAllocatesNothing()
    {
        const string text = "You have 2 minutes to destroy 10 cars\r\nbefore the police arrive at the square";
        var ranges = new List<Range>();
        // Built once before counting, so that creating the delegate is not measured.
        Func<ReadOnlySpan<char>, float> measure = Mono;
        // The first call lets the list grow to its final capacity outside the measurement.
        TextWrap.Lines(text, 120f, measure, true, ranges);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) TextWrap.Lines(text, 120f, measure, true, ranges);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "You have 2", "minutes to", "destroy 10", "cars", "before the", "police", "arrive at", "the square" }, ranges.Select(r => text[r]));
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]           // inside the dead zone
    [InlineData(0.2f, 0f, 0f, 0f)]           // on its edge
    [InlineData(0.6f, 0f, 0.5f, 0f)]         // rescaled: half way out
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.8f, 0.8f, 0.7071f, 0.7071f)] // past full deflection: clamped to length 1
    [InlineData(0f, -1f, 0f, -1f)]
    public void SticksHaveARadialDeadZone(float x, float y, float ex, float ey)
    {
        // With the zone's edge at 0.2, an input of 0.6 becomes (0.6 - 0.2) / (1 - 0.2) = 0.5. The
        // input (0.8, 0.8) is about 1.13 long, so it keeps its direction and is cut to length 1.
        var v = StickDeadZone.Apply(new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}
