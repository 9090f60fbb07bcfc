/*
 * Draws shapes and text into an RGBA byte array held in memory and can make a smaller copy of it.
 * Each shape method supplies a bounding box and an inside test; the private Fill samples that test
 * across the pixels of the box and passes the share of hits to Blend, which mixes the colour in.
 * Text is built from FillRect calls, one for each lit font pixel. Clear and VerticalGradient
 * overwrite pixels, alpha included, so a background must be laid down before the shapes. The
 * drawing methods share one array, so call order decides what lies on top.
 */
namespace Shiftbot.Tools.Imaging;

/// <summary>
/// An RGBA image with simple drawing: rectangles, rounded rectangles, circles, polygons, lines and
/// bitmap text, blended over what is there. Edges are smoothed with 4×4 samples per pixel.
/// </summary>
public sealed class RgbaImage : ICanvas
{
    /// <summary>
    /// Samples along each axis of a pixel. Coverage moves in steps of 1/16, and the cost of filling
    /// grows with the square of this value.
    /// </summary>
    private const int Samples = 4;

    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is zeroed, so the image starts as fully transparent black.
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Needs x and y inside the image, because the index is computed from both: x equal to Width
    /// would land on the first pixel of the next row.
    /// </summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Blends a colour over one pixel with an extra coverage 0..1.</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        // The cast to uint turns negative coordinates into huge values, so one comparison per axis
        // rejects both sides. Shapes may therefore reach past the image edge.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f) return;
        float a = c.A / 255f * Math.Min(coverage, 1f);
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        // Source-over blending with colours stored unmultiplied by alpha. Half-covered opaque
        // white over opaque black gives a = 0.5, outA = 1 and channels of 128; over a transparent
        // pixel it keeps pure white with alpha 128.
        float outA = a + da * (1 - a);
        // Leaves the pixel alone when both alphas are zero, which also avoids dividing by zero
        // below.
        if (outA <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = Pixels[i + k];
            Pixels[i + k] = (byte)MathF.Round((src * a + dst * da * (1 - a)) / outA);
        }
        Pixels[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    /// <summary>
    /// The image made smaller to <paramref name="width"/>×<paramref name="height"/>: each new pixel
    /// is the coverage-weighted mean of the pixels under it, colour weighted by alpha, so edges
    /// stay smooth and transparent pixels lend no colour.
    /// </summary>
    public RgbaImage Downscaled(int width, int height)
    {
        // Equal sizes pass; a larger, zero or negative size throws.
        if (width > Width || height > Height || width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "only smaller");
        var small = new RgbaImage(width, height);
        // Source pixels per new pixel, often fractional. Going from 3 wide to 2 gives 1.5, so new
        // pixel 0 takes source pixel 0 whole and half of pixel 1, and new pixel 1 takes the other
        // half and pixel 2.
        double sx = (double)Width / width, sy = (double)Height / height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int v = (int)(y * sy); v < Math.Min(Height, (int)Math.Ceiling((y + 1) * sy)); v++)
                {
                    // Height of the overlap between source row v and the new pixel's span, at most
                    // 1. The width is found the same way below, and their product is the overlap
                    // area.
                    double wy = Math.Min(v + 1, (y + 1) * sy) - Math.Max(v, y * sy);
                    for (int u = (int)(x * sx); u < Math.Min(Width, (int)Math.Ceiling((x + 1) * sx)); u++)
                    {
                        double w = wy * (Math.Min(u + 1, (x + 1) * sx) - Math.Max(u, x * sx));
                        int i = (v * Width + u) * 4;
                        // Alpha times area weights the colour sums, while alpha itself is averaged
                        // over area alone.
                        double pa = Pixels[i + 3] * w;
                        r += Pixels[i] * pa; g += Pixels[i + 1] * pa; b += Pixels[i + 2] * pa;
                        a += pa;
                        area += w;
                    }
                }
                int o = (y * width + x) * 4;
                // With no alpha under it, the new pixel keeps its zeroed colour and the division
                // by a is skipped.
                if (a > 0)
                {
                    small.Pixels[o] = (byte)Math.Round(r / a);
                    small.Pixels[o + 1] = (byte)Math.Round(g / a);
                    small.Pixels[o + 2] = (byte)Math.Round(b / a);
                }
                small.Pixels[o + 3] = (byte)Math.Round(a / area);
            }
        }
        return small;
    }

    public void Clear(Rgba c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
    }

    /// <summary>A vertical gradient over the whole image.</summary>
    public void VerticalGradient(Rgba top, Rgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row exactly t = 1; a one-row image uses the
            // top colour instead of computing 0/0.
            var c = Rgba.Lerp(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
            }
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive, so rectangles that touch never both claim a
    /// sample.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, Rgba c) =>
        Fill(x, y, x + w, y + h, c, (px, py) => px >= x && px < x + w && py >= y && py < y + h);

    public void FillRoundedRect(float x, float y, float w, float h, float r, Rgba c)
    {
        // Caps the radius at half the shorter side: 100 by 20 with r = 15 uses 10. Without the
        // cap, Math.Clamp below would get a minimum above its maximum and throw.
        r = Math.Min(r, Math.Min(w, h) / 2);
        Fill(x, y, x + w, y + h, c, (px, py) =>
        {
            if (px < x || px >= x + w || py < y || py >= y + h) return false;
            // Finds the nearest point of the inner rectangle that joins the corner centres.
            // Samples along the straight sides are within r of it, so only the corners are cut.
            float cx = Math.Clamp(px, x + r, x + w - r);
            float cy = Math.Clamp(py, y + r, y + h - r);
            float dx = px - cx, dy = py - cy;
            return dx * dx + dy * dy <= r * r;
        });
    }

    /// <summary>
    /// Keeps samples inside the outer shape but outside one inset by the thickness. Once the inset
    /// leaves no width or height, InRounded returns false for it and the whole shape is filled.
    /// </summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float r, float thickness, Rgba c)
    {
        float ri = Math.Max(0, r - thickness);
        Fill(x, y, x + w, y + h, c, (px, py) =>
            InRounded(px, py, x, y, w, h, r) &&
            !InRounded(px, py, x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness, ri));
    }

    private static bool InRounded(float px, float py, float x, float y, float w, float h, float r)
    {
        if (w <= 0 || h <= 0 || px < x || px >= x + w || py < y || py >= y + h) return false;
        r = Math.Min(r, Math.Min(w, h) / 2);
        float cx = Math.Clamp(px, x + r, x + w - r);
        float cy = Math.Clamp(py, y + r, y + h - r);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= r * r;
    }

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        Fill(cx - r, cy - r, cx + r, cy + r, c, (px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r);

    /// <summary>
    /// Compares squared distances, so no square root is needed: r = 10 and thickness 3 keep values
    /// from 49 to 100.
    /// </summary>
    public void FillRing(float cx, float cy, float r, float thickness, Rgba c)
    {
        float ri = r - thickness;
        Fill(cx - r, cy - r, cx + r, cy + r, c, (px, py) =>
        {
            float d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d <= r * r && d >= ri * ri;
        });
    }

    /// <summary>Fills a polygon (even-odd rule) given as x0, y0, x1, y1, ...</summary>
    public void FillPolygon(Rgba c, params float[] xy)
    {
        // Finds the bounding box for Fill. Coordinates must come in pairs, as an odd count reads
        // past the end of the array and throws.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2)
        {
            minX = Math.Min(minX, xy[i]); maxX = Math.Max(maxX, xy[i]);
            minY = Math.Min(minY, xy[i + 1]); maxY = Math.Max(maxY, xy[i + 1]);
        }
        Fill(minX, minY, maxX, maxY, c, (px, py) => InPolygon(xy, px, py));
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c)
    {
        float r = thickness / 2;
        float dx = x1 - x0, dy = y1 - y0;
        float len2 = dx * dx + dy * dy;
        Fill(Math.Min(x0, x1) - r, Math.Min(y0, y1) - r, Math.Max(x0, x1) + r, Math.Max(y0, y1) + r, c, (px, py) =>
        {
            // Position of the nearest point on the segment, from 0 at the start to 1 at the end.
            // Clamping it gives the round ends, and a zero-length line becomes a dot as wide as
            // the thickness.
            float t = len2 == 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
            float qx = x0 + t * dx - px, qy = y0 + t * dy - py;
            return qx * qx + qy * qy <= r * r;
        });
    }

    /// <summary>Draws bitmap text with its top-left corner at (x, y), each font pixel <paramref name="scale"/> pixels wide.</summary>
    public void Text(float x, float y, string text, int scale, Rgba c)
    {
        float cx = x;
        foreach (char ch in text)
        {
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                    if (PixelFont.IsLit(ch, col, row))
                        FillRect(cx + col * scale, y + row * scale, scale, scale, c);
            // Moves on by the same step for every character, including one with no lit pixels.
            cx += PixelFont.Advance * scale;
        }
    }

    /// <summary>Text centred horizontally on <paramref name="centerX"/>.</summary>
    public void TextCentered(float centerX, float y, string text, int scale, Rgba c) =>
        Text(centerX - PixelFont.Measure(text) * scale / 2f, y, text, scale, c);

    /// <summary>Text with a soft drop shadow.</summary>
    public void TextShadowed(float x, float y, string text, int scale, Rgba c, Rgba shadow)
    {
        // The shadow goes first so the text covers it. Its offset is half a font pixel but at
        // least 1: scale 1 gives 1, scale 4 gives 2.
        Text(x + Math.Max(1, scale / 2f), y + Math.Max(1, scale / 2f), text, scale, shadow);
        Text(x, y, text, scale, c);
    }

    private void Fill(float x0, float y0, float x1, float y1, Rgba c, Func<float, float, bool> inside)
    {
        // Clips the box to the image, so off-screen parts cost nothing. Rounding outward may
        // include an extra row or column, whose samples simply miss.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int py = iy0; py <= iy1; py++)
            for (int px = ix0; px <= ix1; px++)
            {
                int hits = 0;
                // Samples sit at the centres of the sub-cells, at 0.125, 0.375, 0.625 and 0.875 of
                // the pixel.
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
                if (hits > 0) Blend(px, py, c, hits / (float)(Samples * Samples));
            }
    }

    private static bool InPolygon(float[] xy, float px, float py)
    {
        bool inside = false;
        int n = xy.Length / 2;
        // j trails i and starts at the last vertex, so the closing edge is tested without
        // repeating the first point.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
            // Toggles for each edge crossed to the right of the point; an odd count means inside.
            // The first test drops horizontal edges before the division by yj - yi, and its strict
            // comparison counts a vertex shared by two edges consistently.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
