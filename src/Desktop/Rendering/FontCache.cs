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
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
