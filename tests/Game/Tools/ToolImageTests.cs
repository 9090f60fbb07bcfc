using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;
using StbImageSharp;

namespace Shiftbot.Game.Tests;

/// <summary>The packaged images are what the tools draw: the committed files are the encoder's output and decode to the drawn pixels.</summary>
public class ToolImageTests
{
    public static TheoryData<string, string, int> Images => new()
    {
        { "shiftbot/Disclaimer.png", "disclaimer", 0 },
        { "icons/shiftbot.png", "app icon", 0 },
        { "server/icons/com.gearwork.skyracer.png", "icon 0", 0 },
        { "server/icons/com.gearwork.rocketyard.png", "icon 5", 0 },
        { "shiftbot/UserSplash.jpg", "splash", 91 },
        { "shiftbot/ConsentS1.jpg", "consent", 92 },
        { "shiftbot/ConsentS2.jpg", "consent ticked", 92 },
    };

    private static RgbaImage Drawn(string name) => name switch
    {
        "disclaimer" => Artwork.Disclaimer(),
        "app icon" => Artwork.AppIcon(),
        "icon 0" => Artwork.Icon(PromotedApps.All[0]),
        "icon 5" => Artwork.Icon(PromotedApps.All[5]),
        "splash" => Artwork.Splash(),
        "consent" => Artwork.ConsentPage(ticked: false),
        "consent ticked" => Artwork.ConsentPage(ticked: true),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void TheCommittedImageIsTheToolsOutputAndDecodesToTheDrawing(string file, string drawing, int jpegQuality)
    {
        var image = Drawn(drawing);
        byte[] committed = File.ReadAllBytes(Path.Combine(ConsentFlowTests.RepositoryRoot(), "assets", file));
        byte[] encoded = jpegQuality == 0 ? ImageEncoders.Png(image) : ImageEncoders.Jpeg(image, jpegQuality);
        Assert.True(committed.AsSpan().SequenceEqual(encoded), $"{file} is not what make-assets writes: run it");

        var decoded = ImageResult.FromMemory(committed, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((image.Width, image.Height), (decoded.Width, decoded.Height));
        if (jpegQuality == 0)
        {
            Assert.True(image.Pixels.AsSpan().SequenceEqual(decoded.Data), $"{file} does not decode to the drawn pixels");
            return;
        }
        // JPEG is lossy: compare colour channels of the drawing (over black, as the encoder drops alpha).
        long sum = 0;
        int worst = 0;
        for (int i = 0; i < image.Pixels.Length; i += 4)
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(image.Pixels[i + c] - decoded.Data[i + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
        double mean = sum / (image.Pixels.Length / 4.0 * 3);
        Assert.True(mean < 2.0, $"{file}: mean difference {mean:F2} levels");
    }
}
