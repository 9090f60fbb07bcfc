using System.Buffers.Binary;
using System.IO.Compression;

namespace Shiftbot.Engine;

/// <summary>
/// A PNG's compressed pixel data can inflate to far more than its header declares (a 1 MB file
/// can hold a gigabyte of zeros). This reads the header and inflates the image data into a small
/// scratch buffer, stopping as soon as it passes what the declared size needs, before the decoder
/// allocates anything.
/// </summary>
internal static class PngBounds
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Throws <see cref="InvalidDataException"/> when the image data inflates past the declared size.</summary>
    public static void Check(byte[] data)
    {
        if (!IsPng(data)) return;
        long expected = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = data.AsSpan(pos + 4, 4);
            if (length > (uint)(data.Length - pos - 12)) break;
            var body = data.AsSpan(pos + 8, (int)length);
            if (type.SequenceEqual("IHDR"u8) && length >= 13) expected = InflatedSize(body);
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + (int)length;
        }
        if (expected < 0 || idat.Length == 0) return; // the decoder reports what is missing
        idat.Position = 0;
        long inflated = 0;
        var scratch = new byte[16 * 1024];
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(scratch, 0, scratch.Length)) > 0)
            {
                inflated += n;
                if (inflated > expected)
                    throw new InvalidDataException($"PNG image data inflates past the {expected} bytes its header declares");
            }
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("PNG image data", StringComparison.Ordinal))
        {
            // Damaged compressed data: the decoder gives the error.
        }
    }

    /// <summary>Bytes of filtered scan lines the header declares (all seven passes when interlaced).</summary>
    private static long InflatedSize(ReadOnlySpan<byte> ihdr)
    {
        long width = BinaryPrimitives.ReadUInt32BigEndian(ihdr);
        long height = BinaryPrimitives.ReadUInt32BigEndian(ihdr[4..]);
        int depth = ihdr[8];
        int channels = ihdr[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 4 };
        long bitsPerPixel = (long)channels * Math.Max(depth, 1);
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * bitsPerPixel + 7) / 8);
        if (ihdr[12] == 0) return Rows(width, height);
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (int p = 0; p < 28; p += 4)
            total += Rows((width - passes[p] + passes[p + 2] - 1) / passes[p + 2], (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3]);
        return total;
    }
}
