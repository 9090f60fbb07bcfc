/*
 * Builds PNG files in memory for decoder tests, both proper images and ones whose header and data
 * disagree. Encode and Bomb each assemble signature, header, packed data and end marker; Header,
 * Zeros and Chunks give the same pieces singly, so a test can combine them in ways a normal
 * encoder would not. Chunk frames each piece with its length and checksum, relying on BigEndian
 * and Crc32.
 */
using System.IO.Compression;
using System.Text;

namespace Shiftbot.Engine.Tests;

/// <summary>Encodes RGBA pixels as a PNG file, for decoding tests.</summary>
public static class TinyPng
{
    /// <summary>A PNG whose header declares <paramref name="width"/>×<paramref name="height"/> RGBA pixels and whose data inflates to <paramref name="inflatedBytes"/> zeros.</summary>
    public static byte[] Bomb(int width, int height, long inflatedBytes)
    {
        using var packed = new MemoryStream();
        // The inner using has to end before packed is read, because closing the zlib stream writes
        // its last bytes; leaveOpen keeps packed usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One buffer of 1 MiB is written repeatedly, so memory use does not grow with the
            // inflated size. For 2.5 MiB the writes are 1, 1 and 0.5 MiB; zero or less writes
            // nothing.
            var zeros = new byte[1 << 20];
            for (long left = inflatedBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Expects rows from top to bottom, four bytes per pixel and no padding; an array shorter than
    /// width * height * 4 makes the row copy throw.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            // At width 2 a row is 8 bytes, so row 1 starts at byte 8; with the filter byte each
            // row takes 9 in the raw data.
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>The IHDR body of an 8-bit RGBA image.</summary>
    public static byte[] Header(int width, int height)
    {
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8;
        header[9] = 6;
        return header;
    }

    /// <summary>Zeros packed as a zlib stream, or as bare deflate data without the zlib wrapper.</summary>
    public static byte[] Zeros(long count, bool zlib = true)
    {
        using var packed = new MemoryStream();
        using (Stream z = zlib ? new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true) : new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long left = count; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return packed.ToArray();
    }

    /// <summary>A file of the signature and exactly these chunks, in this order.</summary>
    public static byte[] Chunks(params (string Type, byte[] Data)[] chunks)
    {
        // Adds no header or end chunk and checks no order, so an invalid sequence comes out just
        // as given.
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        foreach (var (type, data) in chunks) Chunk(png, type, data);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        // The length counts the data alone, while the checksum covers type and data together,
        // hence the joined array.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typeAndData);
        var crc = new byte[4];
        // The cast may give a negative number, but the 32 bits stay the same and BigEndian writes
        // just those.
        BigEndian(crc, 0, (int)Crc32(typeAndData));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        // Highest byte first, as PNG requires: 300 becomes 00 00 01 2C.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // Works through the byte from its lowest bit, which is why the polynomial appears in
            // its reversed form.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        // The final inversion belongs to the CRC-32 that PNG uses; for empty data it turns the
        // starting value into 0.
        return ~crc;
    }
}
