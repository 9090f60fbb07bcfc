/*
 * Turns an RgbaImage into the bytes of a PNG file, wholly in memory. Encode writes the signature
 * and then the IHDR, IDAT and IEND chunks in that order, while WriteChunk frames each one with its
 * length, type and checksum. The pixel rows are filtered and compressed into a separate stream
 * first, because a chunk's length stands before its data. The checksum table is built once, when
 * the class is initialised, and is only read after that.
 */
using System.IO.Compression;
using System.Text;

namespace Shiftbot.Tools.Imaging;

/// <summary>Writes RGBA images as PNG (8-bit RGBA, no interlace, zlib from the runtime).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, (uint)image.Width);
        WriteBigEndian(ihdr, 4, (uint)image.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", ihdr);

        int stride = image.Width * 4;
        using var raw = new MemoryStream();
        // The inner block matters: disposing the zlib stream writes its last block and trailer, so
        // raw is complete only after it.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = 0; y < image.Height; y++)
            {
                // Filter "Sub": each byte minus the byte of the pixel to its left.
                row[0] = 1;
                int start = y * stride;
                for (int i = 0; i < stride; i++)
                {
                    // A row's first pixel has no left neighbour and subtracts 0. Differences wrap
                    // modulo 256, so 10 after 250 is stored as 16.
                    byte left = i >= 4 ? image.Pixels[start + i - 4] : (byte)0;
                    row[i + 1] = (byte)(image.Pixels[start + i] - left);
                }
                z.Write(row);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length, and is inverted at the
        // end.
        uint crc = 0xFFFFFFFFu;
        crc = Crc(crc, typeBytes);
        crc = Crc(crc, data);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
