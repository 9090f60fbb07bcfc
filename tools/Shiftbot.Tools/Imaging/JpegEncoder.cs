/*
 * Turns an RgbaImage into the bytes of a JPEG file. Encode writes the headers and tables, then
 * walks the picture in 8 by 8 blocks, converts each to one brightness and two colour planes, and
 * passes the planes to EncodeBlock. That method transforms, quantises and Huffman-codes a plane
 * through a BitWriter shared by the whole scan. The tables written to the header must be the ones
 * used for coding, or a decoder would misread the data.
 */
namespace Shiftbot.Tools.Imaging;

/// <summary>
/// Writes images as baseline JPEG (JFIF, YCbCr without subsampling, the standard quantisation
/// and Huffman tables of the JPEG standard's annex K, scaled by a quality of 1 to 100).
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Entry k is the row * 8 + column index of the k-th coefficient in scan order: entry 2 is 8,
    /// row 1 column 0. WriteQuant and EncodeBlock must both use this order.
    /// </summary>
    private static readonly int[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Divisors in row order, not scan order; a larger one rounds its coefficient more coarsely.
    /// </summary>
    private static readonly int[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly int[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry n - 1 is the number of codes n bits long: one of 2 bits, five of 3 and one each of 4
    /// to 9, 12 in all, as many as DcValues holds.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    /// <summary>
    /// The 162 symbols are listed from shortest code to longest, so their order is part of the
    /// table.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>
    /// Indexed by sample position first, then frequency.
    /// </summary>
    private static readonly float[,] Cosines = BuildCosines();

    /// <summary>
    /// Both arrays are indexed by symbol. A size of 0 means the symbol has no code, and writing it
    /// would put out no bits.
    /// </summary>
    private sealed class HuffmanTable
    {
        public readonly int[] Codes = new int[256];
        public readonly int[] Sizes = new int[256];

        /// <summary>
        /// Codes count upwards within a length and are doubled when the length grows. For
        /// DcLumaBits this gives 00 for value 0, 010 to 110 for values 1 to 5 and 1110 for value 6.
        /// </summary>
        public HuffmanTable(byte[] bits, byte[] values)
        {
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    Codes[values[k]] = code;
                    Sizes[values[k]] = len;
                    code++;
                    k++;
                }
                code <<= 1;
            }
            // Catches counts that add up to too few; too many already fail on the index into
            // values.
            if (k != values.Length) throw new InvalidOperationException("Huffman table counts do not match its values.");
        }
    }

    /// <summary>
    /// Packs bits into bytes, highest bit first. Bits left over from one block stay in the buffer
    /// for the next.
    /// </summary>
    private sealed class BitWriter(Stream output)
    {
        private int _buffer;
        private int _count;

        /// <summary>
        /// Only the low size bits of code are written, so a size of 0 writes nothing.
        /// </summary>
        public void Write(int code, int size)
        {
            for (int i = size - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((code >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        /// <summary>
        /// Fills the last byte with ones, as JPEG requires, and does nothing on a byte boundary. It
        /// must run before the end marker is written.
        /// </summary>
        public void Flush()
        {
            while (_count != 0) Write(1, 1);
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            // In scan data 0xFF would start a marker, so a zero byte follows it to mark it as
            // data.
            if (_buffer == 0xFF) output.WriteByte(0);
            _buffer = 0;
            _count = 0;
        }
    }

    /// <summary>
    /// Width and height go into two bytes each, so neither may exceed 65535.
    /// </summary>
    public static byte[] Encode(RgbaImage image, int quality = 90)
    {
        quality = Math.Clamp(quality, 1, 100);
        var lumaQ = ScaleQuant(LumaQuant, quality);
        var chromaQ = ScaleQuant(ChromaQuant, quality);
        var dcLuma = new HuffmanTable(DcLumaBits, DcValues);
        var dcChroma = new HuffmanTable(DcChromaBits, DcValues);
        var acLuma = new HuffmanTable(AcLumaBits, AcLumaValues);
        var acChroma = new HuffmanTable(AcChromaBits, AcChromaValues);

        using var s = new MemoryStream();
        s.Write([0xFF, 0xD8]);
        // JFIF APP0
        s.Write([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00]);
        WriteQuant(s, 0, lumaQ);
        WriteQuant(s, 1, chromaQ);
        // SOF0: 8-bit, three components, no subsampling
        s.Write([0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(image.Height >> 8), (byte)image.Height, (byte)(image.Width >> 8), (byte)image.Width, 0x03,
            0x01, 0x11, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01]);
        // The high digit of the class byte is 0 for DC and 1 for AC, the low digit the table
        // number: 0 for brightness, 1 for colour.
        WriteHuffman(s, 0x00, DcLumaBits, DcValues);
        WriteHuffman(s, 0x10, AcLumaBits, AcLumaValues);
        WriteHuffman(s, 0x01, DcChromaBits, DcValues);
        WriteHuffman(s, 0x11, AcChromaBits, AcChromaValues);
        // Starts the scan: component 1 uses Huffman tables 0, components 2 and 3 tables 1, and all
        // 64 coefficients go in one pass.
        s.Write([0xFF, 0xDA, 0x00, 0x0C, 0x03, 0x01, 0x00, 0x02, 0x11, 0x03, 0x11, 0x00, 0x3F, 0x00]);

        var bits = new BitWriter(s);
        var y = new float[64];
        var cb = new float[64];
        var cr = new float[64];
        // DC values are coded as differences from the previous block of the same component, so
        // each needs its own predecessor, starting at 0.
        int prevY = 0, prevCb = 0, prevCr = 0;
        for (int by = 0; by < image.Height; by += 8)
            for (int bx = 0; bx < image.Width; bx += 8)
            {
                for (int j = 0; j < 8; j++)
                    for (int i = 0; i < 8; i++)
                    {
                        // Blocks over the right or bottom edge repeat the last column or row. At
                        // width 20, columns 20 to 23 copy column 19; the header keeps the true
                        // size.
                        var p = image.Get(Math.Min(bx + i, image.Width - 1), Math.Min(by + j, image.Height - 1));
                        // Transparent pixels are flattened over black.
                        float a = p.A / 255f;
                        float r = p.R * a, g = p.G * a, b = p.B * a;
                        // Subtracting 128 centres brightness on zero. The colour planes need no
                        // shift, as their weights sum to zero: any grey gives 0.
                        y[j * 8 + i] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        cb[j * 8 + i] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                        cr[j * 8 + i] = 0.5f * r - 0.418688f * g - 0.081312f * b;
                    }
                // The order Y, Cb, Cr must match the component order in the headers.
                prevY = EncodeBlock(bits, y, lumaQ, prevY, dcLuma, acLuma);
                prevCb = EncodeBlock(bits, cb, chromaQ, prevCb, dcChroma, acChroma);
                prevCr = EncodeBlock(bits, cr, chromaQ, prevCr, dcChroma, acChroma);
            }
        bits.Flush();
        s.Write([0xFF, 0xD9]);
        return s.ToArray();
    }

    /// <summary>
    /// Codes one plane of a block and returns its quantised DC value, which the caller passes back
    /// as prevDc for that component's next block.
    /// </summary>
    private static int EncodeBlock(BitWriter bits, float[] block, int[] quant, int prevDc, HuffmanTable dc, HuffmanTable ac)
    {
        var coeffs = new int[64];
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                float sum = 0;
                for (int yy = 0; yy < 8; yy++)
                    for (int xx = 0; xx < 8; xx++)
                        sum += block[yy * 8 + xx] * Cosines[xx, u] * Cosines[yy, v];
                // The lowest frequency in each direction is scaled by the root of one half. A flat
                // block of 100 thus gives a DC of 0.25 * 0.5 * 6400 = 800, or 50 after division by
                // 16.
                float cu = u == 0 ? MathF.Sqrt(0.5f) : 1f, cv = v == 0 ? MathF.Sqrt(0.5f) : 1f;
                int natural = v * 8 + u;
                coeffs[natural] = (int)MathF.Round(0.25f * cu * cv * sum / quant[natural]);
            }

        int dcValue = coeffs[0];
        int diff = dcValue - prevDc;
        int cat = Category(diff);
        bits.Write(dc.Codes[cat], dc.Sizes[cat]);
        // Negative values are stored as value + 2^cat - 1, so a leading 0 bit marks them: 3
        // becomes 11 and -3 becomes 00. A difference of 0 needs no bits.
        if (cat > 0) bits.Write(diff < 0 ? diff + (1 << cat) - 1 : diff, cat);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            int c = coeffs[ZigZag[k]];
            if (c == 0) { run++; continue; }
            // A symbol has room for a run of 15 at most, so 0xF0 stands for 16 zeros: 20 zeros
            // become one 0xF0 and a run of 4. This happens only once a nonzero value follows.
            while (run > 15)
            {
                bits.Write(ac.Codes[0xF0], ac.Sizes[0xF0]);
                run -= 16;
            }
            int size = Category(c);
            // A run of 2 before a value of size 3 gives 0x23.
            int symbol = (run << 4) | size;
            bits.Write(ac.Codes[symbol], ac.Sizes[symbol]);
            bits.Write(c < 0 ? c + (1 << size) - 1 : c, size);
            run = 0;
        }
        // Symbol 0 ends the block early when zeros remain. If the last coefficient is nonzero, run
        // is 0 and no end symbol is needed.
        if (run > 0) bits.Write(ac.Codes[0x00], ac.Sizes[0x00]);
        return dcValue;
    }

    /// <summary>
    /// Counts the bits of the absolute value: 0 gives 0, 5 gives 3 and -8 gives 4.
    /// </summary>
    private static int Category(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>
    /// Quality must be at least 1 because of the division; Encode clamps it first. Quality 50
    /// leaves the table as it is, and 90 gives scale 20, turning 16 into 3. At 100 the scale is 0,
    /// so the lower clamp makes every divisor 1; the upper one keeps each within a byte.
    /// </summary>
    private static int[] ScaleQuant(int[] table, int quality)
    {
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var q = new int[64];
        for (int i = 0; i < 64; i++) q[i] = Math.Clamp((table[i] * scale + 50) / 100, 1, 255);
        return q;
    }

    /// <summary>
    /// Takes the table in row order and writes it in scan order. The length 0x43 is 67: two length
    /// bytes, the id and 64 entries.
    /// </summary>
    private static void WriteQuant(Stream s, int id, int[] natural)
    {
        s.Write([0xFF, 0xDB, 0x00, 0x43, (byte)id]);
        for (int k = 0; k < 64; k++) s.WriteByte((byte)natural[ZigZag[k]]);
    }

    private static void WriteHuffman(Stream s, byte classAndId, byte[] bits, byte[] values)
    {
        // The length counts its own two bytes, the class byte, 16 counts and the values: 31 for a
        // DC table, 181 for an AC one.
        int length = 2 + 1 + 16 + values.Length;
        s.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        s.Write(bits);
        s.Write(values);
    }

    private static float[,] BuildCosines()
    {
        var c = new float[8, 8];
        for (int x = 0; x < 8; x++)
            for (int u = 0; u < 8; u++)
                c[x, u] = MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        return c;
    }
}
