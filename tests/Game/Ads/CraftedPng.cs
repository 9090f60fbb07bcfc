using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Shiftbot.Game.Tests;

/// <summary>PNG files made to attack a decoder: a declared size, and image data of any size and packing.</summary>
public static class CraftedPng
{
    /// <summary>An RGBA PNG declaring <paramref name="width"/>×<paramref name="height"/> whose data inflates to <paramref name="inflated"/> zeros (bare deflate with <paramref name="cgbi"/>, after a CgBI chunk).</summary>
    public static byte[] Make(int width, int height, long inflated, bool cgbi = false)
    {
        using var packed = new MemoryStream();
        using (Stream z = cgbi ? new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true) : new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long left = inflated; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            png.Write(len);
            png.Write(Encoding.ASCII.GetBytes(type));
            png.Write(body);
            png.Write(new byte[4]); // the decoder does not check the sums
        }
        if (cgbi) Chunk("CgBI", [0x50, 0x00, 0x20, 0x02]);
        Chunk("IHDR", header);
        Chunk("IDAT", packed.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>Scan-line bytes of an RGBA image (a filter byte a row).</summary>
    public static long Rows(int width, int height) => height * (1 + width * 4L);
}
