using System.Buffers.Binary;
using System.IO.Compression;

namespace Shiftbot.Engine;

/// <summary>
/// A PNG's compressed pixel data can inflate to far more than its header declares (a 1 MB file
/// can hold a gigabyte of zeros), and the decoder inflates whatever it is given before it looks at
/// the size. This walks the chunks and inflates the image data into a small scratch buffer,
/// stopping as soon as it passes what the declared size needs, before the decoder allocates
/// anything. Whatever it cannot account for is refused rather than left to the decoder: a damaged
/// chunk list, a second header, image data in several runs, compressed data that is not an intact
/// zlib stream (raw deflate, a damaged stream), data that inflates to more or less than declared, and any critical chunk besides the
/// four standard ones (the iPhone form's CgBI among them).
/// </summary>
internal static class PngBounds
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> unless <paramref name="data"/> is a PNG whose image
    /// data inflates to no more than its header declares, and declares at most <paramref name="maxPixels"/> pixels.
    /// </summary>
    public static void Check(byte[] data, long maxPixels)
    {
        if (!IsPng(data)) throw Refused("it is not a PNG file");
        long expected = -1;
        var idat = new List<(int Start, int Length)>();
        bool idatEnded = false, ended = false;
        int pos = 8;
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (length > (uint)(data.Length - pos - 12)) throw Refused("a chunk runs past the end of the file");
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, (int)length);
            bool first = pos == 8;
            pos += 12 + (int)length;
            if (first != type.SequenceEqual("IHDR"u8)) throw Refused(first ? "it does not start with its header" : "it has a second header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw Refused("its header is damaged");
                long width = BinaryPrimitives.ReadUInt32BigEndian(body), height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width * height > maxPixels) throw Refused($"it declares {width}x{height} pixels (limit {maxPixels})");
                expected = InflatedSize(body);
                continue;
            }
            if (type.SequenceEqual("IDAT"u8))
            {
                if (idatEnded) throw Refused("its image data comes in several runs");
                idat.Add((pos - 12 - (int)length + 8, (int)length));
                continue;
            }
            if (idat.Count > 0) idatEnded = true;
            if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            if (type.SequenceEqual("PLTE"u8)) continue;
            // Bit 5 of the first letter marks a chunk a decoder may skip; any other is critical.
            if ((type[0] & 0x20) == 0) throw Refused($"it holds the critical chunk {(char)type[0]}{(char)type[1]}{(char)type[2]}{(char)type[3]}, which is not decoded here");
        }
        if (expected < 0) throw Refused("it has no header");
        if (idat.Count == 0) throw Refused("it has no image data");
        if (!ended) throw Refused("it ends without its end chunk");
        Measure(data, idat, expected);
    }

    private static void Measure(byte[] data, List<(int Start, int Length)> idat, long expected)
    {
        using var compressed = new ChunkStream(data, idat);
        long inflated = 0;
        var scratch = new byte[16 * 1024];
        try
        {
            using (var z = new ZLibStream(compressed, CompressionMode.Decompress, leaveOpen: true))
            {
                int n;
                while ((n = z.Read(scratch, 0, scratch.Length)) > 0)
                {
                    inflated += n;
                    if (inflated > expected) throw Refused($"its image data inflates past the {expected} bytes its header declares");
                }
            }
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("PNG refused", StringComparison.Ordinal))
        {
            throw Refused("its image data is not one intact zlib stream (" + ex.Message + ")");
        }
        if (inflated < expected) throw Refused($"its image data inflates to {inflated} of the {expected} bytes its header declares");
    }

    private static InvalidDataException Refused(string why) => new("PNG refused: " + why);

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

    /// <summary>The image data chunks read as one stream, without copying them.</summary>
    private sealed class ChunkStream(byte[] data, List<(int Start, int Length)> parts) : Stream
    {
        private int _part, _offset;

        public override int Read(byte[] buffer, int offset, int count)
        {
            while (_part < parts.Count && _offset == parts[_part].Length) { _part++; _offset = 0; }
            if (_part == parts.Count) return 0;
            int n = Math.Min(count, parts[_part].Length - _offset);
            Array.Copy(data, parts[_part].Start + _offset, buffer, offset, n);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
