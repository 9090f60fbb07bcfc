/*
 * Checks the documents, settings and images under the repository's assets folder as the game's own
 * readers see them, so a bad asset fails a test instead of a running game. Text is deciphered with
 * a pass phrase taken straight from settings/app.json. The reading test follows the chain of
 * addresses: the local document names the account and global ones, whose paths after the server's
 * base URL are looked up under assets/server. The rest decode images, compare two consent pages
 * pixel by pixel, or load settings. SDK state belongs to the world passed to Of, so tests that
 * touch it make their own TestWorld.
 */
using System.Text.Json;
using PlexoAdSdk;
using Shiftbot.Engine;
using Shiftbot.Game.Menus;
using Shiftbot.Game.Services;
using Shiftbot.Kits.Cipher;
using Server = Shiftbot.ConfigServer.ConfigServer;

namespace Shiftbot.Game.Tests;

public sealed class AdSdkPackagedDataTests
{
    private static readonly string Assets = Path.Combine(ConsentFlowTests.RepositoryRoot(), "assets");

    private static string PassPhrase()
    {
        // Parses the file directly instead of going through AGameUtils.Load, so the settings test
        // can compare the loader's result with an independently read value. A missing property
        // throws here and fails the caller.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "settings", "app.json")));
        return doc.RootElement.GetProperty("cipherPassphrase").GetString()!;
    }

    private static string Decipher(string relative) => TextCipher.Decipher(File.ReadAllText(Path.Combine(Assets, relative)), PassPhrase());

    [Fact]
    public void TheShippedDocumentsReadAsTheirTypesAndNameServedIcons()
    {
        Assert.True(AGameUtils.IsPlainPassPhrase(PassPhrase()));
        using var test = new TestWorld();

        // A new world starts at the Local type, so this call applies the rules for the local
        // document. It has to come first: it fills AUR, UR and arlist, which everything below
        // depends on.
        VerdantAds.Of(test.World).temp_parsingxml(Decipher("shiftbot/UserDetails.xml"));
        Assert.Equal(XML.AGlobal, Verdantlocal.Of(test.World).xmltype);
        var baseUrl = $"http://127.0.0.1:{Server.DefaultPort}/";
        Assert.StartsWith(baseUrl, VerdantAds.Of(test.World).AUR);
        Assert.StartsWith(baseUrl, VerdantAds.Of(test.World).UR);
        Assert.NotEqual("", AGameUtils.Of(test.World).MORE_APPS_DN);
        Assert.NotEmpty(VerdantAds.Of(test.World).arlist);

        // Cutting off baseUrl leaves the path relative to the served folder, so an address of
        // baseUrl plus "x/y.xml" is read from assets/server/x/y.xml. The StartsWith checks above
        // make the slice valid.
        var account = SdkXmlElement.Parse(Decipher(Path.Combine("server", VerdantAds.Of(test.World).AUR[baseUrl.Length..])));
        var global = SdkXmlElement.Parse(Decipher(Path.Combine("server", VerdantAds.Of(test.World).UR[baseUrl.Length..])));
        // The account document carries no DN, so the developer name from the local document stays.
        // The global one must repeat its own address, because reading it replaces UR.
        Assert.Null(account.ChildrenNamed("IDs")[0].Attribute("DN"));
        Assert.Equal(VerdantAds.Of(test.World).UR, global.ChildrenNamed("IDs")[0].Attribute("UR"));

        var ids = global.ChildrenNamed("IDs")[0];
        int count = int.Parse(ids.Attribute("NativePopupCount")!);
        Assert.True(count >= 6);
        var icons = new HashSet<string>();
        // Package attributes are numbered from 1 up to and including the count. A gap in the
        // numbering gives a null address and fails the next assertion.
        for (int i = 1; i <= count; i++)
        {
            var address = ids.Attribute("Package" + i)!;
            Assert.StartsWith(baseUrl, address);
            var bytes = File.ReadAllBytes(Path.Combine(Assets, "server", address[baseUrl.Length..]));
            var texture = Texture.Decode(bytes);
            Assert.Equal((128, 128), (texture.Width, texture.Height));
            // Add returns false for a value already in the set. The pixels go in as base64 text
            // because byte arrays would be compared by reference and never match.
            Assert.True(icons.Add(Convert.ToBase64String(texture.Pixels)), "every icon is distinct");
            Assert.NotNull(IconCache.PathFor(test.World, VerdantAds.Of(test.World).GetProductName(address)));
        }
    }

    [Fact]
    public void TheShippedTextsAndImagesDecode()
    {
        Assert.Contains("Tip:", Decipher("shiftbot/LoadText.txt"));
        // The deciphered texts are compared, so the two copies have to agree in content, not byte
        // for byte.
        Assert.Equal(Decipher("shiftbot/LoadText.txt"), Decipher("LoadText.txt"));
        Assert.StartsWith("SHIFTBOT PRIVACY NOTICE", Decipher("shiftbot/UserContent.txt"));

        foreach (var name in new[] { "UserSplash.jpg", "ConsentS1.jpg", "ConsentS2.jpg" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(Assets, "shiftbot", name));
            // FF D8 opens every JPEG stream, so this pins the file format apart from whether the
            // decoder can cope with the content.
            Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
            var texture = Texture.Decode(bytes);
            Assert.Equal((1280, 720), (texture.Width, texture.Height));
        }
        var disclaimer = File.ReadAllBytes(Path.Combine(Assets, "shiftbot", "Disclaimer.png"));
        Assert.Equal(0x89, disclaimer[0]);
        // Needs no assertion: an exception from the decoder fails the test.
        Texture.Decode(disclaimer);
    }

    [Fact]
    public void TheTickedPageDiffersFromTheUntickedOneOnlyInsideTheTickBox()
    {
        var a = Texture.Decode(File.ReadAllBytes(Path.Combine(Assets, "shiftbot", "ConsentS1.jpg")));
        var b = Texture.Decode(File.ReadAllBytes(Path.Combine(Assets, "shiftbot", "ConsentS2.jpg")));
        var box = ConsentLayout.TickBox;
        int inside = 0, outside = 0;
        // Samples every second pixel in both directions, a quarter of the image. Both pages are
        // walked with the size of the first, which relies on them being equally large; the
        // decoding test holds both to 1280 by 720.
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                // Four bytes per pixel, row by row: x = 4, y = 2 at width 1280 gives (2560 + 4) *
                // 4 = 10256. Only the first two channels are compared, and their summed difference
                // must exceed 60, so small JPEG noise is not counted.
                int i = (y * a.Width + x) * 4;
                bool differs = Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) > 60;
                if (!differs) continue;
                // Widens the box by 8 pixels on each side. JPEG codes blocks of pixels together,
                // so a change at the edge of the box can alter pixels just beyond it.
                bool inBox = x >= box.X - 8 && x < box.X + box.Width + 8 && y >= box.Y - 8 && y < box.Y + box.Height + 8;
                if (inBox) inside++; else outside++;
            }
        Assert.True(inside > 40, $"tick drawn: {inside}");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void SettingsAreReadWithoutLoggingThePassPhraseAndAMissingFileIsSaid()
    {
        using (var missing = new TestWorld())
        {
            Assert.False(AGameUtils.Load(missing.World));
            Assert.True(missing.Log.Contains("Settings file not found", LogLevel.Error));
            Assert.Equal("", AGameUtils.Of(missing.World).Cipher_Passwords);
        }
        using var test = ConsentFlowTests.WithPackagedData(PlatformProfile.Phone);
        test.World.Platform.PackageIdentifier = "com.shiftbot.device";
        Assert.True(AGameUtils.Load(test.World));
        Assert.Equal(PassPhrase(), AGameUtils.Of(test.World).Cipher_Passwords);
        Assert.Equal("Shiftbot", AGameUtils.Of(test.World).PRODUCT_NAME);
        Assert.Equal("com.shiftbot.device", AGameUtils.Of(test.World).PACKAGE_NAME);
        Assert.False(test.Log.Contains(PassPhrase()));
    }

    [Fact]
    public void ADamagedEntryOfTheAppSettingsCostsThatEntryOnly()
    {
        using var test = new TestWorld();
        // Puts two unreadable entries before two good ones: an escaped lone surrogate, which is no
        // valid text, and an array nested 40 deep. The leading byte order mark must not stop the
        // reading either.
        test.WritePackaged(AGameUtils.SettingsFile, "\uFEFF{\"productName\": \"Bad\\ud800\", \"deep\": " + new string('[', 40) + new string(']', 40) +
                                                  ", \"packageName\": \"com.shiftbot.test\", \"cipherPassphrase\": \"Abcdefgh12345678\"}");
        Assert.True(AGameUtils.Load(test.World));
        // The dropped product name leaves an empty string, while the entries that follow the
        // damaged ones still arrive.
        Assert.Equal(("Abcdefgh12345678", "com.shiftbot.test", ""), (AGameUtils.Of(test.World).Cipher_Passwords, AGameUtils.Of(test.World).PACKAGE_NAME, AGameUtils.Of(test.World).PRODUCT_NAME));
        Assert.Single(test.Log.Matching("the entry 'productName' is dropped"));
        Assert.Single(test.Log.Matching("the entry 'deep' is dropped"));
    }
}
