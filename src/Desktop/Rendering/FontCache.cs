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
    /// One texture for a font size holding everything its text and the shapes around it need, so the
    /// UI's batch changes texture only where fonts or sprites change: on the left the atlas with its
    /// coverage grown by the outline's thickness (the outline in one copy instead of four or eight
    /// offset copies), on the right the atlas itself (the fill), below them a white block that
    /// shapes are drawn with.
    /// </summary>
    public sealed class Page
    {
        public Font Outline;
        public Font Fill;
        public Rectangle White;
        public Texture2D Texture => Fill.Texture;
        internal Rectangle* ShiftedRecs;
    }

    private readonly Dictionary<int, Page> _pages = new();

    /// <summary>
    /// The font's page with an outline <paramref name="thickness"/> pixels wide. Null when the outline
    /// would spill past the glyph padding (very large text) and until <see cref="GrowPending"/> has
    /// made it.
    /// </summary>
    public Page? GetPage(bool bold, int pixelSize, int thickness)
    {
        var font = Get(bold, pixelSize);
        if (thickness < 1 || thickness > font.GlyphPadding || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return null;
        pixelSize = Math.Clamp(pixelSize, 6, MaxPixelSize);
        int key = (pixelSize * 2 + (bold ? 1 : 0)) * 8 + thickness;
        if (_pages.TryGetValue(key, out var page)) return page;
        // Growing an atlas takes milliseconds: it waits for GrowPending, and until then the caller draws copies.
        bool queued = false;
        foreach (var p in _pending) queued |= p.Key == key;
        if (!queued) _pending.Add((key, font, thickness));
        return null;
    }

    /// <summary>Pages made so far: text drawn before its page existed looks different after.</summary>
    public int PagesMade => _pages.Count;

    /// <summary>Grows at most one page asked for so far (one a frame keeps start-up and scene changes quick).</summary>
    public void GrowPending()
    {
        if (_pending.Count == 0) return;
        var (key, font, thickness) = _pending[0];
        _pending.RemoveAt(0);
        _pages.Add(key, MakePage(font, thickness));
    }

    /// <summary>Grows every page asked for so far (while a scene is being loaded, so none is left for play).</summary>
    public void GrowAllPending()
    {
        while (_pending.Count > 0) GrowPending();
    }

    private const int WhiteGap = 4, WhiteSize = 4;

    private static Page MakePage(Font font, int radius)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var px = (byte*)image.Data;
        var alpha = new byte[w * h];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = px[i * 4 + 3];
        Raylib.UnloadImage(image);
        var (pw, ph) = PageSize(w, h);
        var pageAlpha = PageAlpha(alpha, w, h, radius);
        var pageImage = Raylib.GenImageColor(pw, ph, new Color(255, 255, 255, 0));
        var dst = (byte*)pageImage.Data;
        for (int i = 0; i < pageAlpha.Length; i++) dst[i * 4 + 3] = pageAlpha[i];
        var texture = Raylib.LoadTextureFromImage(pageImage);
        Raylib.UnloadImage(pageImage);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        var shifted = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(font.GlyphCount * sizeof(Rectangle)));
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            shifted[i] = new Rectangle(r.X + w, r.Y, r.Width, r.Height);
        }
        var outline = font;
        outline.Texture = texture;
        var fill = font;
        fill.Texture = texture;
        fill.Recs = shifted;
        return new Page { Outline = outline, Fill = fill, White = WhiteRect(h), ShiftedRecs = shifted };
    }

    internal static (int Width, int Height) PageSize(int atlasWidth, int atlasHeight) => (2 * atlasWidth, atlasHeight + WhiteGap + WhiteSize);

    /// <summary>The middle of the white block: bilinear filtering there reads white only.</summary>
    internal static Rectangle WhiteRect(int atlasHeight) => new(1, atlasHeight + WhiteGap + 1, WhiteSize - 2, WhiteSize - 2);

    /// <summary>
    /// A page's coverage: the atlas grown by <paramref name="radius"/> on the left, the atlas itself on
    /// the right (its glyph boxes moved by the atlas's width), then a gap, so filtering never blends
    /// the white into a glyph, and the white block.
    /// </summary>
    internal static byte[] PageAlpha(byte[] alpha, int w, int h, int radius)
    {
        var grown = Dilate(alpha, w, h, radius);
        var (pw, ph) = PageSize(w, h);
        var page = new byte[pw * ph];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grown, y * w, page, y * pw, w);
            Array.Copy(alpha, y * w, page, y * pw + w, w);
        }
        for (int y = h + WhiteGap; y < ph; y++)
            for (int x = 0; x < WhiteSize; x++) page[y * pw + x] = 255;
        return page;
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
        // Pages share their glyph tables with the fonts: only their textures and shifted boxes are theirs.
        foreach (var p in _pages.Values)
        {
            Raylib.UnloadTexture(p.Texture);
            System.Runtime.InteropServices.NativeMemory.Free(p.ShiftedRecs);
        }
        _pages.Clear();
        _pending.Clear();
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
