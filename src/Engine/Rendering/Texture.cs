using StbImageSharp;

namespace Shiftbot.Engine;

/// <summary>
/// An RGBA8 image held in memory. The renderer uploads it once (and again when <see cref="Version"/> changes).
/// Decoding happens in the engine so headless runs see real pixels.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Raised-count of pixel changes.</summary>
    public int Version { get; private set; }

    /// <summary>Optional name for debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Whether the renderer samples it with smooth filtering (true) or nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Whether the renderer repeats it beyond 0..1 texture coordinates.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Decodes PNG, JPEG, BMP or GIF bytes into a texture; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture Decode(ReadOnlySpan<byte> encoded, long maxPixels = MaxDecodedPixels)
    {
        var tex = new Texture(1, 1);
        tex.LoadImage(encoded, maxPixels);
        return tex;
    }

    /// <summary>Largest image decoded, in pixels (4096 × 4096); a bigger one is refused before decoding.</summary>
    public const long MaxDecodedPixels = 4096L * 4096;

    /// <summary>Largest icon decoded, in pixels (512 × 512): icons are drawn a few hundred pixels wide at most.</summary>
    public const long MaxIconPixels = 512L * 512;

    /// <summary>
    /// Replaces the texture's size and pixels with a decoded image; throws <see cref="InvalidDataException"/>
    /// on bad data. Only PNG, JPEG, BMP and GIF are decoded, each after a look at its header: an image
    /// of more than <paramref name="maxPixels"/> pixels is refused, and a PNG's compressed data is
    /// measured before the decoder inflates it.
    /// </summary>
    public void LoadImage(ReadOnlySpan<byte> encoded, long maxPixels = MaxDecodedPixels)
    {
        var bytes = encoded.ToArray();
        ImageResult img;
        try
        {
            var format = FormatOf(bytes) ?? throw new InvalidDataException("Image refused: not a PNG, JPEG, BMP or GIF file");
            // A few hundred kilobytes can declare gigabytes of pixels: look at the header first.
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) ?? throw new InvalidDataException($"Image refused: the {format} header cannot be read");
            if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > maxPixels)
                throw new InvalidDataException($"Image is too large: {info.Width}x{info.Height} pixels (limit {maxPixels})");
            // ... and a few kilobytes of compressed data can inflate to gigabytes whatever the header says.
            if (format == "PNG") PngBounds.Check(bytes, maxPixels);
            img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception ex)
        {
            throw new InvalidDataException("Image data could not be decoded: " + ex.Message, ex);
        }
        if (img == null || img.Width <= 0 || img.Height <= 0 || (long)img.Width * img.Height > maxPixels) throw new InvalidDataException("Image data could not be decoded.");
        Width = img.Width;
        Height = img.Height;
        Pixels = img.Data;
        Version++;
    }

    private static string? FormatOf(ReadOnlySpan<byte> b)
    {
        if (PngBounds.IsPng(b)) return "PNG";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return "JPEG";
        if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8)) return "GIF";
        if (b.StartsWith("BM"u8)) return "BMP";
        return null;
    }

    /// <summary>Marks the pixels as changed after writing into <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
        Pixels[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        Pixels[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
        Pixels[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
