/*
 * Rasterises shapes on a square canvas held as four float arrays, one per channel. Each shape
 * method turns its geometry into an inside test and passes it to Fill, which blends the colour
 * over what is already there, so later calls cover earlier ones. Shape calls return the painter
 * for chaining, and ToTexture or ToSprite ends the chain by converting the result to bytes.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>
/// Paints simple anti-aliased shapes into a texture (4×4 supersampling per pixel): the HUD's and
/// menus' icons are drawn with it at start-up.
/// </summary>
public sealed class IconPainter
{
    /// <summary>
    /// Colour here is premultiplied by alpha, row by row from y = 0; ToTexture divides it out
    /// again.
    /// </summary>
    private readonly float[] _r, _g, _b, _a;

    public IconPainter(int size)
    {
        Size = size;
        _r = new float[size * size];
        _g = new float[size * size];
        _b = new float[size * size];
        _a = new float[size * size];
    }

    public int Size { get; }

    /// <summary>Fills the shape described by <paramref name="inside"/> (coordinates 0..1, y down).</summary>
    public IconPainter Fill(Func<Vector2, bool> inside, Color color)
    {
        const int ss = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        if (inside(new Vector2((x + (sx + 0.5f) / ss) / Size, (y + (sy + 0.5f) / ss) / Size))) hits++;
                if (hits == 0) continue;
                // An opaque shape hitting 8 of 16 samples gives cover 0.5; white on an empty pixel
                // then stores colour 0.5 and alpha 0.5.
                float cover = hits / (float)(ss * ss) * color.A;
                int i = y * Size + x;
                _r[i] = _r[i] * (1 - cover) + color.R * cover;
                _g[i] = _g[i] * (1 - cover) + color.G * cover;
                _b[i] = _b[i] * (1 - cover) + color.B * cover;
                _a[i] = _a[i] + cover * (1 - _a[i]);
            }
        return this;
    }

    public IconPainter Rect(float x0, float y0, float x1, float y1, Color c) =>
        Fill(p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1, c);

    public IconPainter RoundRect(float x0, float y0, float x1, float y1, float r, Color c) =>
        Fill(p =>
        {
            // Finds the nearest point of the rectangle shrunk by r, so only the corners are cut.
            // Math.Clamp throws if r exceeds half of either side.
            float cx = Math.Clamp(p.X, x0 + r, x1 - r), cy = Math.Clamp(p.Y, y0 + r, y1 - r);
            return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;
        }, c);

    public IconPainter Circle(float cx, float cy, float radius, Color c) =>
        Fill(p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius, c);

    /// <summary>
    /// The width is measured inward from radius: 0.34 with width 0.09 fills 0.25 to 0.34.
    /// </summary>
    public IconPainter Ring(float cx, float cy, float radius, float width, Color c) =>
        Fill(p => { float d = Vector2.Distance(p, new Vector2(cx, cy)); return d <= radius && d >= radius - width; }, c);

    /// <summary>Fills a polygon given as x, y pairs (even-odd rule).</summary>
    public IconPainter Polygon(Color c, params float[] xy)
    {
        int n = xy.Length / 2;
        return Fill(p =>
        {
            bool inside = false;
            // Starting j at the last vertex closes the outline, so callers need not repeat the
            // first point.
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                // Counts edges crossed to the right of the point. The first test skips horizontal
                // edges, which would divide by zero, and counts a shared vertex consistently.
                if ((yi > p.Y) != (yj > p.Y) && p.X < (xj - xi) * (p.Y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, c);
    }

    /// <summary>A thick line segment with round ends.</summary>
    public IconPainter Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a dot
        // of diameter width.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        return Fill(p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.DistanceSquared(p, a + ab * t) <= width * width / 4;
        }, c);
    }

    public Texture ToTexture(string name)
    {
        var tex = new Texture(Size, Size) { Name = name, Repeat = false };
        for (int i = 0; i < _a.Length; i++)
        {
            float a = _a[i];
            // Nearly empty pixels become black instead of dividing by a tiny alpha.
            float inv = a > 1e-5f ? 1f / a : 0f;
            // store straight (not premultiplied) colour
            tex.Pixels[i * 4] = (byte)(Math.Clamp(_r[i] * inv, 0, 1) * 255);
            tex.Pixels[i * 4 + 1] = (byte)(Math.Clamp(_g[i] * inv, 0, 1) * 255);
            tex.Pixels[i * 4 + 2] = (byte)(Math.Clamp(_b[i] * inv, 0, 1) * 255);
            tex.Pixels[i * 4 + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
        }
        tex.Apply();
        return tex;
    }

    public Sprite ToSprite(string name) => Sprite.Whole(ToTexture(name));
}
