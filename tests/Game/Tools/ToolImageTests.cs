/*
 * Compares the image files under the repository's assets folder with what the Artwork drawings and
 * ImageEncoders produce now. A row of Images names a file and a drawing, Drawn makes the drawing,
 * and the test encodes it, compares bytes with the file and then decodes the file to compare
 * pixels. A change to a drawing or an encoder therefore fails here until the assets are written
 * again. Two further tests cover the averaging in Downscaled and the scalable icon, which is
 * compared as text and, where a renderer is installed, as pixels.
 */
using Shiftbot.Tools;
using Shiftbot.Tools.Imaging;
using StbImageSharp;

namespace Shiftbot.Game.Tests;

/// <summary>The packaged images are what the tools draw: the committed files are the encoder's output and decode to the drawn pixels.</summary>
public class ToolImageTests
{
    /// <summary>
    /// The columns are the path under assets, the drawing name that Drawn understands, and the JPEG
    /// quality, where 0 means the file is a PNG. The quality must match the one the file was
    /// written with, or the byte comparison fails.
    /// </summary>
    public static TheoryData<string, string, int> Images => new()
    {
        { "shiftbot/Disclaimer.png", "disclaimer", 0 },
        { "icons/256x256/shiftbot.png", "app icon 256", 0 },
        { "icons/128x128/shiftbot.png", "app icon 128", 0 },
        { "icons/64x64/shiftbot.png", "app icon 64", 0 },
        { "icons/48x48/shiftbot.png", "app icon 48", 0 },
        { "server/icons/com.gearwork.skyracer.png", "icon 0", 0 },
        { "server/icons/com.gearwork.rocketyard.png", "icon 5", 0 },
        { "shiftbot/UserSplash.jpg", "splash", 91 },
        { "shiftbot/ConsentS1.jpg", "consent", 92 },
        { "shiftbot/ConsentS2.jpg", "consent ticked", 92 },
    };

    /// <summary>
    /// The number after "app icon " is parsed as the size, so "app icon 48" calls
    /// Artwork.AppIcon(48). A name without a case throws, so a mistyped row cannot pass unnoticed.
    /// </summary>
    private static RgbaImage Drawn(string name) => name switch
    {
        "disclaimer" => Artwork.Disclaimer(),
        _ when name.StartsWith("app icon ", StringComparison.Ordinal) => Artwork.AppIcon(int.Parse(name["app icon ".Length..], System.Globalization.CultureInfo.InvariantCulture)),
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

        // Asking for four channels gives the decoded data the same four bytes per pixel as
        // image.Pixels, whatever the file itself stores, so the two can be compared index by
        // index.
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
        // A quarter of the byte count is the number of pixels, and three channels of each were
        // summed, so the divisor is the number of values compared.
        double mean = sum / (image.Pixels.Length / 4.0 * 3);
        Assert.True(mean < 2.0, $"{file}: mean difference {mean:F2} levels");
    }

    [Fact]
    public void AnIconMadeSmallerAveragesWhatIsUnderEachPixelAndTakesNoColourFromTransparency()
    {
        var image = new RgbaImage(3, 3);
        image.Blend(0, 0, new Rgba(255, 0, 0, 255));
        image.Blend(1, 0, new Rgba(0, 0, 255, 255));
        image.Blend(2, 2, new Rgba(0, 255, 0, 255));

        var small = image.Downscaled(2, 2);

        // The top left pixel covers all of (0,0), half of (1,0) and (0,1), a quarter of (1,1): 2.25 pixels.
        Assert.Equal(new Rgba(170, 0, 85, 170), small.Get(0, 0));
        // This pixel covers half of the blue (1,0) and otherwise transparent ones: 0.5 / 2.25 of
        // 255 is 56.7, rounded to 57. The blue stays at 255 because colour is weighted by alpha.
        Assert.Equal(new Rgba(0, 0, 255, 57), small.Get(1, 0));
        // All of the green (2,2) lies under this pixel, so its alpha is 1 / 2.25 of 255, which is
        // 113.
        Assert.Equal(new Rgba(0, 255, 0, 113), small.Get(1, 1));
        Assert.Equal(0, small.Get(0, 1).A);
    }

    [Fact]
    public void TheScalableIconIsTheToolsOutputAndLooksLikeTheDrawnOne()
    {
        string path = Path.Combine(ConsentFlowTests.RepositoryRoot(), "assets", "icons", "scalable", "shiftbot.svg");
        Assert.Equal(Artwork.AppIconSvg(), File.ReadAllText(path));
        var svg = System.Xml.Linq.XDocument.Load(path).Root!;
        Assert.Equal(("svg", "256", "0 0 256 256"), (svg.Name.LocalName, (string?)svg.Attribute("width"), (string?)svg.Attribute("viewBox")));

        // Drawn by an SVG renderer where there is one, it is the raster icon give or take its edges.
        if (Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Select(d => Path.Combine(d, "rsvg-convert")).FirstOrDefault(File.Exists) is not { } rsvg) return;
        // Reached only when rsvg-convert was found in a PATH folder; otherwise the test has
        // already ended after the text and root attribute checks. The new GUID keeps concurrent
        // runs from sharing an output file.
        string png = Path.Combine(Path.GetTempPath(), $"shiftbot-svg-{Guid.NewGuid():N}.png");
        try
        {
            // The size is forced to 256 by 256 so the output lines up with the raster icon, and
            // the process must have ended before its file is read.
            using (var process = System.Diagnostics.Process.Start(rsvg, ["-w", "256", "-h", "256", "-o", png, path])) process.WaitForExit();
            var drawn = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha).Data;
            var raster = Artwork.AppIcon().Pixels;
            // Alpha counts along with the colours here, and averaging over the whole icon lets
            // edge pixels differ strongly while the mean stays small.
            double mean = drawn.Zip(raster, (a, b) => Math.Abs(a - b)).Average();
            Assert.True(mean < 3, $"the SVG differs from the drawn icon by {mean:F2} levels on average");
        }
        finally
        {
            File.Delete(png);
        }
    }
}
