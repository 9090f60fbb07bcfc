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
    private readonly List<(int Key, Font Font, int Thickness)> _pending = new();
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
    /// eight offset copies. Null when the outline would spill past the glyph padding (very large text)
    /// and until <see cref="GrowPending"/> has made it.
    /// </summary>
    public Font? GetOutline(bool bold, int pixelSize, int thickness)
    {
        var font = Get(bold, pixelSize);
        if (thickness < 1 || thickness > font.GlyphPadding) return null;
        pixelSize = Math.Clamp(pixelSize, 6, MaxPixelSize);
        int key = (pixelSize * 2 + (bold ? 1 : 0)) * 8 + thickness;
        if (_outlines.TryGetValue(key, out var outline)) return outline;
        // Growing an atlas takes milliseconds: it waits for GrowPending, and until then the caller draws copies.
        bool queued = false;
        foreach (var p in _pending) queued |= p.Key == key;
        if (!queued) _pending.Add((key, font, thickness));
        return null;
    }

    /// <summary>Grows at most one outline atlas asked for so far (one a frame keeps start-up and scene changes quick).</summary>
    public void GrowPending()
    {
        if (_pending.Count == 0) return;
        var (key, font, thickness) = _pending[0];
        _pending.RemoveAt(0);
        var outline = font;
        outline.Texture = Grow(font.Texture, thickness);
        _outlines.Add(key, outline);
    }

    /// <summary>A white atlas whose alpha is the largest coverage within <paramref name="radius"/> pixels.</summary>
    private static Texture2D Grow(Texture2D atlas, int radius)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = px[i * 4 + 3];
        var grown = Dilate(alpha, w, h, radius);
        for (int i = 0; i < grown.Length; i++)
        {
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = 255;
            px[i * 4 + 3] = grown[i];
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Greyscale dilation by a disc (dx² + dy² ≤ r² + r): row maxima over growing half-widths first,
    /// then for each pixel the maximum over the rows of the disc, each with its own half-width.
    /// </summary>
    internal static byte[] Dilate(byte[] source, int w, int h, int radius)
    {
        var rows = new byte[radius + 1][];
        rows[0] = source;
        for (int k = 1; k <= radius; k++)
        {
            var prev = rows[k - 1];
            var next = new byte[source.Length];
            for (int y = 0; y < h; y++)
            {
                int o = y * w;
                for (int x = 0; x < w; x++)
                {
                    byte m = prev[o + x];
                    if (x > 0 && prev[o + x - 1] > m) m = prev[o + x - 1];
                    if (x + 1 < w && prev[o + x + 1] > m) m = prev[o + x + 1];
                    next[o + x] = m;
                }
            }
            rows[k] = next;
        }
        var output = new byte[source.Length];
        for (int dy = -radius; dy <= radius; dy++)
        {
            int half = (int)MathF.Floor(MathF.Sqrt(radius * radius + radius - dy * dy));
            var row = rows[Math.Min(half, radius)];
            for (int y = Math.Max(0, -dy); y < Math.Min(h, h - dy); y++)
            {
                int to = y * w, from = (y + dy) * w;
                for (int x = 0; x < w; x++)
                    if (row[from + x] > output[to + x]) output[to + x] = row[from + x];
            }
        }
        return output;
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
        _pending.Clear();
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
