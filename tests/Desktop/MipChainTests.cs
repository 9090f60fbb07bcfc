/*
 * Checks the mipmap chain builder for RGBA images with four bytes per texel. The first test covers
 * the size arithmetic, the others the averaged contents and the refusal of unsuitable sides. The
 * chain is one array: the full image first, then each smaller level straight after the last, down
 * to 1×1.
 */
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, true, 1, 4)]
    [InlineData(2, 2, true, 2, 20)]
    [InlineData(256, 128, true, 9, (256 * 128 + 128 * 64 + 64 * 32 + 32 * 16 + 16 * 8 + 8 * 4 + 4 * 2 + 2 * 1 + 1) * 4)]
    [InlineData(1, 8, true, 4, (8 + 4 + 2 + 1) * 4)]
    [InlineData(3, 4, false, 0, 0)]
    [InlineData(64, 48, false, 0, 0)]
    public void EveryLevelDownToOneTexelFollowsTheLastOne(int width, int height, bool fits, int levels, int bytes)
    {
        Assert.Equal(fits, MipChain.Fits(width, height));
        // Level and byte counts are checked just for sizes that fit; the zeros in the refused
        // cases are placeholders.
        if (!fits) return;
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
    }

    [Fact]
    public void EachTexelIsTheRoundedMeanOfTheTexelsUnderIt()
    {
        // 4×2: the left 2×2 block averages to 2.5 (rounded up to 3), the right one to 200.
        byte[] image = Rgba(4, 2, (x, y) => x < 2 ? (byte)(1 + x + 2 * y) : (byte)200);
        var chain = new byte[MipChain.Bytes(4, 2)];
        MipChain.Build(image, 4, 2, chain);

        Assert.Equal(image, chain[..image.Length]);
        // Level 0 takes 4×2×4 = 32 bytes, level 1 the next 8 and level 2 the last 4. The last
        // level averages the already rounded level 1: (3 + 200) / 2 = 101.5, which rounds up to
        // 102.
        int level1 = image.Length;
        Assert.Equal(new byte[] { 3, 3, 3, 3, 200, 200, 200, 200 }, chain[level1..(level1 + 8)]);
        // 2×1 → 1×1: the mean of a row of two.
        Assert.Equal(new byte[] { 102, 102, 102, 102 }, chain[(level1 + 8)..]);
    }

    [Fact]
    public void AColumnOneTexelWideHalvesItsHeightOnly()
    {
        byte[] image = Rgba(1, 4, (_, y) => (byte)(y * 10));
        // The levels hold 4, 2 and 1 texels, 28 bytes in all. Level 1 starts at byte 16 with its
        // second texel at 20, and level 2 starts at 24.
        var chain = new byte[MipChain.Bytes(1, 4)];
        MipChain.Build(image, 1, 4, chain);
        // (0+10)/2 = 5, (20+30)/2 = 25, then (5+25)/2 = 15.
        Assert.Equal(new byte[] { 5, 25, 15 }, new[] { chain[16], chain[20], chain[24] });
    }

    [Fact]
    public void SidesThatAreNotPowersOfTwoAreRefused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[3 * 4 * 4], 3, 4, new byte[1024]));

    /// <summary>
    /// Writes one value to all four channels of a texel, row by row, so a test can compare any
    /// single channel.
    /// </summary>
    private static byte[] Rgba(int width, int height, Func<int, int, byte> value)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                rgba.AsSpan((y * width + x) * 4, 4).Fill(value(x, y));
        return rgba;
    }
}
