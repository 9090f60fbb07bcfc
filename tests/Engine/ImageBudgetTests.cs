using System.Text;
using Shiftbot.Engine;

namespace Shiftbot.Engine.Tests;

public class ImageBudgetTests
{
    private static readonly byte[] None = [];

    // 64 × 64 RGBA rows: 64 × (1 + 256) bytes once inflated.
    private const int Side = 64;
    private static readonly long Rows = Side * (1 + Side * 4L);

    public static TheoryData<string, byte[], string> Crafted()
    {
        var header = TinyPng.Header(Side, Side);
        var data = TinyPng.Zeros(Rows);
        var half = data.Length / 2;
        return new()
        {
            // The iPhone form: a CgBI chunk first and bare deflate data, 32 MB of zeros behind a 64 × 64 header.
            { "CgBI bomb", TinyPng.Chunks(("CgBI", new byte[4]), ("IHDR", header), ("IDAT", TinyPng.Zeros(32 << 20, zlib: false)), ("IEND", None)), "does not start with its header" },
            { "CgBI after the header", TinyPng.Chunks(("IHDR", header), ("CgBI", new byte[4]), ("IDAT", TinyPng.Zeros(Rows, zlib: false)), ("IEND", None)), "critical chunk CgBI" },
            { "bare deflate", TinyPng.Chunks(("IHDR", header), ("IDAT", TinyPng.Zeros(32 << 20, zlib: false)), ("IEND", None)), "not one intact zlib stream" },
            { "zlib bomb", TinyPng.Chunks(("IHDR", header), ("IDAT", TinyPng.Zeros(32 << 20)), ("IEND", None)), "inflates past" },
            { "image data in two runs", TinyPng.Chunks(("IHDR", header), ("IDAT", data[..half]), ("tEXt", "a\0b"u8.ToArray()), ("IDAT", data[half..]), ("IEND", None)), "several runs" },
            { "second header", TinyPng.Chunks(("IHDR", header), ("IHDR", TinyPng.Header(8192, 8192)), ("IDAT", data), ("IEND", None)), "header" },
            { "cut short", TinyPng.Chunks(("IHDR", header), ("IDAT", data), ("IEND", None))[..^20], "runs past the end" },
            { "no end", TinyPng.Chunks(("IHDR", header), ("IDAT", data)), "ends without" },
            { "too little data", TinyPng.Chunks(("IHDR", header), ("IDAT", TinyPng.Zeros(Rows / 2)), ("IEND", None)), "inflates to" },
            { "no header", TinyPng.Chunks(("IDAT", data), ("IEND", None)), "header" },
            { "TGA", [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 32, 0], "not a PNG, JPEG, BMP or GIF" },
            { "PSD", Encoding.ASCII.GetBytes("8BPS").Concat(new byte[40]).ToArray(), "not a PNG, JPEG, BMP or GIF" },
            { "GIF of 60000 × 60000", Encoding.ASCII.GetBytes("GIF89a").Concat(new byte[] { 0x60, 0xEA, 0x60, 0xEA, 0, 0, 0, 0x3B }).ToArray(), "too large" },
        };
    }

    [Theory]
    [MemberData(nameof(Crafted))]
    public void ImagesTheGuardCannotAccountForAreRefusedBeforeTheDecoderAllocates(string kind, byte[] file, string why)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<InvalidDataException>(() => Texture.Decode(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ex.Message.Contains(why, StringComparison.Ordinal), $"{kind}: {ex.Message}");
        Assert.True(allocated < 4L << 20, $"{kind}: {allocated} bytes allocated");
    }

    [Fact]
    public void AnIconHasItsOwnPixelCapAndGoodImagesStillDecode()
    {
        // 4096 × 4096 declared honestly packs into about 65 KB.
        var big = TinyPng.Chunks(("IHDR", TinyPng.Header(4096, 4096)), ("IDAT", TinyPng.Zeros(4096 * (1 + 4096 * 4L))), ("IEND", None));
        Assert.InRange(big.Length, 1, 200_000);
        var ex = Assert.Throws<InvalidDataException>(() => Texture.Decode(big, Texture.MaxIconPixels));
        Assert.Contains("too large", ex.Message);

        var icon = Texture.Decode(TinyPng.Encode(512, 512, new byte[512 * 512 * 4]), Texture.MaxIconPixels);
        Assert.Equal((512, 512), (icon.Width, icon.Height));
        // A second stream after the first one's end is never inflated, by the guard or the decoder.
        var twoStreams = TinyPng.Chunks(("IHDR", TinyPng.Header(Side, Side)), ("IDAT", TinyPng.Zeros(Rows)), ("IDAT", TinyPng.Zeros(32 << 20)), ("IEND", None));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(Side, Texture.Decode(twoStreams).Width);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L << 20);

        var withText = TinyPng.Chunks(("IHDR", TinyPng.Header(Side, Side)), ("tEXt", "k\0v"u8.ToArray()), ("IDAT", TinyPng.Zeros(Rows)), ("IEND", None));
        Assert.Equal(Side, Texture.Decode(withText).Width);
    }
}
