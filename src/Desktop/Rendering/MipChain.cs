using System.Numerics;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The mipmap levels of an RGBA8 image made on the CPU, every level down to 1×1 one after another
/// as raylib uploads them. Each texel is the rounded mean of the 2×2 texels under it (of the two,
/// once a side is 1), which is what the GL's own generation gives for sides that are powers of two.
/// Software GL generates mipmaps by compiling and running a blit, which costs tens of milliseconds;
/// the mean of a few thousand texels costs microseconds.
/// </summary>
internal static class MipChain
{
    /// <summary>Whether the chain applies: both sides powers of two (otherwise the GL's filter is not a plain 2×2 mean).</summary>
    public static bool Fits(int width, int height) =>
        width > 0 && height > 0 && BitOperations.IsPow2(width) && BitOperations.IsPow2(height);

    /// <summary>Levels down to 1×1, the first being the image itself.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Bytes of all levels together.</summary>
    public static int Bytes(int width, int height)
    {
        int total = 0;
        for (int i = 0, w = width, h = height; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>Writes every level of <paramref name="rgba"/> (sides powers of two) into <paramref name="chain"/>, level 0 first.</summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        if (!Fits(width, height)) throw new ArgumentException("Both sides must be powers of two.");
        if (rgba.Length != width * height * 4 || chain.Length < Bytes(width, height)) throw new ArgumentException("Buffer sizes do not match the image.");
        rgba.CopyTo(chain);
        int from = 0, to = rgba.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dx = w > 1 ? 4 : 0, dy = h > 1 ? w * 4 : 0;
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    int s = from + ((h > 1 ? 2 * y : y) * w + (w > 1 ? 2 * x : x)) * 4;
                    int d = to + (y * nw + x) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        // A side at 1 adds its one texel twice (dx or dy is 0), so every texel is a mean of four.
                        int sum = chain[s + c] + chain[s + dx + c] + chain[s + dy + c] + chain[s + dy + dx + c];
                        chain[d + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
    }
}
