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

    /// <summary>Decodes png, jpg, bmp, gif or tga bytes into a texture; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture Decode(ReadOnlySpan<byte> encoded)
    {
        var tex = new Texture(1, 1);
        tex.LoadImage(encoded);
        return tex;
    }

    /// <summary>Largest image decoded, in pixels (4096 × 4096); a bigger one is refused before decoding.</summary>
    public const long MaxDecodedPixels = 4096L * 4096;

    /// <summary>Replaces the texture's size and pixels with a decoded image; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public void LoadImage(ReadOnlySpan<byte> encoded)
    {
        var bytes = encoded.ToArray();
        ImageResult img;
        try
        {
            // A few hundred kilobytes can declare gigabytes of pixels: look at the header first.
            if (ImageInfo.FromStream(new MemoryStream(bytes, writable: false)) is { } info && (long)info.Width * info.Height > MaxDecodedPixels)
                throw new InvalidDataException($"Image is too large: {info.Width}x{info.Height} pixels (limit {MaxDecodedPixels})");
            // ... and a few kilobytes of compressed data can inflate to gigabytes whatever the header says.
            PngBounds.Check(bytes);
            img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception ex)
        {
            throw new InvalidDataException("Image data could not be decoded: " + ex.Message, ex);
        }
        if (img == null || img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("Image data could not be decoded.");
        Width = img.Width;
        Height = img.Height;
        Pixels = img.Data;
        Version++;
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
