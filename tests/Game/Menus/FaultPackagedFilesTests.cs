/*
 * Starts the consent screen with a packaged file missing or with an image far too large to decode,
 * and checks that the problem is logged, the screen goes on and saved progress is untouched. The
 * first test deletes one file per row and then follows the flow as far as that file allows. The
 * second uses ImageBomb and Chunk to write a valid but huge PNG over an overlay image, and limits
 * the memory and time spent on refusing it. FaultTests supplies the shared setup and the closing
 * checks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Services;

namespace Shiftbot.Game.Tests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which matters
/// because the allocation measured below is counted for the whole process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FaultPackagedFilesTests : IDisposable
{
    private TestWorld? _test;

    public void Dispose() => _test?.Dispose();

    /// <summary>
    /// Each row names the deleted file and the text expected in the log; the wording depends on the
    /// profile because the two read some files in different ways. LoadText.txt is also looked up in
    /// different places: in the shiftbot folder on the phone, at the top of the packaged folder on
    /// the desktop.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserDetails.xml", "shiftbot/UserDetails.xml failed: Cannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/LoadText.txt", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/Disclaimer.png", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserSplash.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/ConsentS1.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/ConsentS2.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Phone, "shiftbot/UserContent.txt", "shiftbot/UserContent.txt failed: Cannot find file")]
    [InlineData(PlatformProfile.Phone, "settings/app.json", "Settings file not found")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserDetails.xml", "Ads Not Initialized: Could not find file")]
    [InlineData(PlatformProfile.Desktop, "LoadText.txt", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserSplash.jpg", "filenotfoundCannot find file")]
    [InlineData(PlatformProfile.Desktop, "shiftbot/UserContent.txt", "Could not find file")]
    [InlineData(PlatformProfile.Desktop, "settings/app.json", "Settings file not found")]
    public void AMissingPackagedFileIsLoggedAndTheConsentScreenGoesOn(PlatformProfile profile, string missing, string logged)
    {
        _test = FaultTests.WithShippedData(profile);
        var test = _test;
        // File.Delete is silent when the file does not exist, so a mistyped name in a row would
        // not fail here.
        File.Delete(Path.Combine(test.Packaged, missing));
        if (missing == AGameUtils.SettingsFile)
        {
            // The game reads the missing file itself; the probe is kept off the internet all the same.
            AGameUtils.EnsureLoaded(test.World);
            AGameUtils.Of(test.World).ConnectivityProbe = $"http://127.0.0.1:{FaultTests.ClosedPort()}/";
        }
        FaultTests.SeedProgress(test.Keys);
        FaultTests.StartConsent(test);
        // Longer than the eight seconds of the splash, so still being in scene 0 below shows that
        // the screen did not move on without an answer.
        test.Seconds(12f);
        if (test.World.Web.InFlight > 0) test.SettleWeb();
        test.Frames(2);

        string file = Path.GetFileName(missing);
        // Many files share the same "not found" text, so the line must also contain the file's
        // name. The settings message does not have to, hence the exception.
        var lines = test.Log.Matching(logged).Where(l => l.Text.Contains(file, StringComparison.Ordinal) || missing.StartsWith("settings", StringComparison.Ordinal));
        Assert.True(lines.Any(), $"the log names {missing}:\n" + string.Join("\n", test.Log.Tail(60).Select(l => l.Text)));
        FaultTests.AssertRunning(test);
        Assert.Equal(0, test.World.Scenes.ActiveIndex);

        var page = FaultTests.Obj(test, "ConsentCanvas/ConsentPage");
        if (file == "ConsentS1.jpg")
        {
            // Without its image the page stays hidden; the screen waits and nothing is stored.
            Assert.False(page.ActiveSelf);
            Assert.Equal(0, test.Keys.GetInt(AdsConsentFirstController.ConsentKey));
        }
        else
        {
            Assert.True(page.ActiveSelf);
            if (file == "ConsentS2.jpg")
            {
                // The overlay has no image here, yet it must still open and close by its buttons.
                Assert.True(FaultTests.Obj(test, "ConsentPage/TickButton").Get<UiButton>()!.Click());
                Assert.Null(FaultTests.Obj(test, "ConsentCanvas/ConsentTicked").Get<UiImage>()!.Sprite);
                Assert.True(FaultTests.Obj(test, "ConsentTicked/UntickButton").Get<UiButton>()!.Click());
            }
            // Without the settings file the notice is expected to be empty too, just as without
            // the notice itself.
            if (file is "UserContent.txt" or "app.json")
                Assert.Equal("", FaultTests.Obj(test, "PrivacyView/PrivacyTextSource").Get<UiText>()!.Text);
            FaultTests.AcceptConsentAndReachTheMainMenu(test);
        }
        FaultTests.AssertRunning(test);
        FaultTests.AssertProgressIntact(test);
    }

    /// <summary>A grey PNG of <paramref name="side"/> × <paramref name="side"/> black pixels: tiny on disk, huge once decoded.</summary>
    private static byte[] ImageBomb(int side)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        // Eight bits per sample; the bytes left at zero mean greyscale, the standard compression
        // and filtering, and no interlacing.
        header[8] = 8;
        Chunk(png, "IHDR", header);
        var pixels = new MemoryStream();
        // Disposing the stream writes the last compressed block and the checksum, so it has to
        // happen before pixels is copied into the chunk.
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Each row is one filter byte followed by one byte per pixel. For a side of 9000 that
            // is 9001 × 9000 = 81,009,000 zero bytes, which compress to very little.
            var row = new byte[side + 1];
            for (int y = 0; y < side; y++) z.Write(row);
        }
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum in the order PNG requires. The length counts only the
    /// data, while the CRC-32 covers type and data but not the length, hence the skip of four bytes
    /// below. IEND has no data, so its length is 0 and its checksum covers the type alone.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc ^= b;
            // The mask is all ones when the lowest bit is 1 and zero otherwise, so the polynomial
            // is applied only for a set bit, without a branch.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
        }
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        png.Write(tail);
    }

    [Fact]
    public void AnImageThatWouldDecodeToGigabytesIsRefusedAndTheScreenGoesOn()
    {
        _test = FaultTests.WithShippedData(PlatformProfile.Phone);
        var test = _test;
        var bomb = ImageBomb(9_000);
        Assert.True(bomb.Length < 1024 * 1024);
        File.WriteAllBytes(Path.Combine(test.Packaged, "shiftbot", "ConsentS2.jpg"), bomb);
        FaultTests.SeedProgress(test.Keys);
        // Taken after the image is built, so the memory used to make it is not counted.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        FaultTests.StartConsent(test);
        var ticked = FaultTests.Obj(test, "ConsentCanvas/ConsentTicked").Get<UiImage>()!;
        // Also stops if a sprite appears, so an image that is wrongly accepted fails at the next
        // checks and not after a long wait.
        Assert.True(test.StepUntil(() => test.Log.Contains("filenotfound") || ticked.Sprite != null, maxGameSeconds: 30));
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        Assert.True(test.Log.Contains("ConsentS2.jpg failed: Cannot decode the response: Image is too large: 9000x9000"),
            string.Join("\n", test.Log.Tail(30).Select(l => l.Text)));
        Assert.Null(ticked.Sprite);
        // At four bytes per pixel, 9000 × 9000 needs 324,000,000 bytes, well over this limit of
        // 209,715,200, so decoding the image in that form before refusing it would be noticed.
        Assert.True(allocated < 200L * 1024 * 1024, $"{allocated / 1048576} MB allocated");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{clock.Elapsed.TotalSeconds:F1} s");
        FaultTests.AcceptConsentAndReachTheMainMenu(test);
        FaultTests.AssertRunning(test);
        FaultTests.AssertProgressIntact(test);
    }
}
