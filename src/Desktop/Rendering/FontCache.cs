using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The interface fonts (DejaVu Sans and Sans Bold from the packaged data folder), rasterised
/// at each pixel size on first use and kept. Falls back to raylib's built-in font when the
/// files are missing.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int MaxPixelSize = 160;
    private readonly string _regular;
    private readonly string _bold;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, Font> _outlines = new();
    private readonly int[] _codepoints = Codepoints();
    private bool _warned;

    public FontCache(string folder)
    {
        _regular = Path.Combine(folder, "DejaVuSans.ttf");
        _bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
    }

    public int Loaded => _fonts.Count;

    public Font Get(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 6, MaxPixelSize);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_fonts.TryGetValue(key, out var font)) return font;
        string path = bold ? _bold : _regular;
        if (File.Exists(path))
        {
            font = Raylib.LoadFontEx(path, pixelSize, _codepoints, _codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (!_warned) Console.Error.WriteLine($"Shiftbot: font {path} missing, using the built-in font");
            _warned = true;
            font = Raylib.GetFontDefault();
        }
        _fonts.Add(key, font);
        return font;
    }

    /// <summary>
    /// The font's outline in one layer: the same glyph boxes over an atlas whose coverage is grown by
    /// <paramref name="thickness"/> pixels, so an outline costs one copy of the text instead of four or
    /// eight offset copies. Null when the outline would spill past the glyph padding (very large text).
    /// </summary>
    public Font? GetOutline(bool bold, int pixelSize, int thickness)
    {
        var font = Get(bold, pixelSize);
        if (thickness < 1 || thickness > font.GlyphPadding) return null;
        pixelSize = Math.Clamp(pixelSize, 6, MaxPixelSize);
        int key = (pixelSize * 2 + (bold ? 1 : 0)) * 8 + thickness;
        if (_outlines.TryGetValue(key, out var outline)) return outline;
        outline = font;
        outline.Texture = Grow(font.Texture, thickness);
        _outlines.Add(key, outline);
        return outline;
    }

    /// <summary>A white atlas whose alpha is the largest coverage within <paramref name="radius"/> pixels.</summary>
    private static Texture2D Grow(Texture2D atlas, int radius)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var src = new byte[w * h];
        var px = (byte*)image.Data;
        for (int i = 0; i < w * h; i++) src[i] = px[i * 4 + 3];
        var offsets = new List<(int X, int Y)>();
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                if (dx * dx + dy * dy <= radius * radius + radius) offsets.Add((dx, dy));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int best = 0;
                foreach (var (dx, dy) in offsets)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    int a = src[sy * w + sx];
                    if (a > best) { best = a; if (best == 255) break; }
                }
                int o = (y * w + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)best;
            }
        var grown = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(grown, TextureFilter.Bilinear);
        return grown;
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the punctuation and arrows the interface uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Ĵ (U+0134) is taller than the line and makes raylib warn at every size; the game has no use for it.
        for (int c = 160; c < 384; c++) if (c != 0x134) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x2212, 0x221E });
        return list.ToArray();
    }

    public void Dispose()
    {
        // Outlines share their glyph tables with the fonts: only their atlases are theirs.
        foreach (var o in _outlines.Values) Raylib.UnloadTexture(o.Texture);
        _outlines.Clear();
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
