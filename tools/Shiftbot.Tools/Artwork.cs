/*
 * Paints the splash, consent pages, disclaimer, promoted apps' icons and application icon from
 * constants, fixed texts and a few layout or app values, returning each as a new image, or as SVG
 * text for the scalable icon. Each picture is built back to front, so the order of calls decides
 * what covers what. Robot and AppIconShapes draw through ICanvas, which lets the same shapes go to
 * pixels or to vectors. The splash's random numbers come from one seeded generator handed from
 * step to step, so adding or removing a draw changes everything drawn from it later.
 */
using Shiftbot.Game.Menus;
using Shiftbot.Tools.Imaging;

namespace Shiftbot.Tools;

/// <summary>The packaged images, drawn in code (the same bytes on every run).</summary>
public static class Artwork
{
    private static readonly Rgba Ink = Rgba.Hex("1d2433");
    private static readonly Rgba Paper = Rgba.Hex("f4f6fb");
    /// <summary>
    /// Shared by the splash title, the consent page, the disclaimer and the application icon's
    /// robot and rim, so a new value recolours them together.
    /// </summary>
    private static readonly Rgba Accent = Rgba.Hex("ff8a1f");
    private static readonly Rgba Shadow = Rgba.Hex("00000080");

    /// <summary>A small deterministic generator for stars and buildings.</summary>
    private sealed class Lcg(uint seed)
    {
        /// <summary>
        /// The whole state is this one number: the same seed and the same sequence of calls give
        /// the same values.
        /// </summary>
        private uint _state = seed;
        /// <summary>
        /// The multiplication and addition wrap at 32 bits, which the sequence relies on. Dropping
        /// the low 8 bits leaves 24, and dividing by 2^24 gives a value from 0 up to but not
        /// including 1, which a float holds exactly.
        /// </summary>
        public float Next() { _state = _state * 1664525u + 1013904223u; return (_state >> 8) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    public static RgbaImage Splash()
    {
        var img = new RgbaImage(1280, 720);
        img.VerticalGradient(Rgba.Hex("0b1026"), Rgba.Hex("4a2262"));
        // The fixed seed keeps the picture, and so the encoded file, the same from run to run;
        // AssetMaker compares those bytes to decide whether to write.
        var rng = new Lcg(20260301);
        // Each star takes four draws in argument order: x, y, radius, alpha. The 140 stars use up
        // 560 draws before the first building, so changing their number also changes the skyline.
        for (int i = 0; i < 140; i++)
            img.FillCircle(rng.Range(0, 1280), rng.Range(0, 360), rng.Range(0.6f, 1.8f), Rgba.Hex("ffffff").WithAlpha((byte)rng.Range(90, 230)));
        img.FillCircle(1150, 330, 70, Rgba.Hex("ffb86b40"));
        img.FillCircle(1150, 330, 48, Rgba.Hex("ffd9a0"));

        // The far row comes first so that the nearer, darker one overlaps it. The near row's base
        // at 620 lies 20 px below the road's top edge, and the road painted next hides its foot.
        Skyline(img, rng, baseY: 600, minH: 120, maxH: 300, Rgba.Hex("2a2350"), windows: false);
        Skyline(img, rng, baseY: 620, minH: 70, maxH: 230, Rgba.Hex("161331"), windows: true);

        // road
        img.FillRect(0, 600, 1280, 120, Rgba.Hex("1b1b24"));
        img.FillRect(0, 600, 1280, 6, Rgba.Hex("3c3c52"));
        // Dashes of 64 px start every 120 px from 20; the last starts at 1220 and would end at
        // 1284, past the right edge.
        for (int x = 20; x < 1280; x += 120) img.FillRect(x, 660, 64, 8, Rgba.Hex("e8c547"));

        // Car and robot come after the road because the car's wheels reach a little below the line
        // at 600.
        Car(img, 250, 600, Rgba.Hex("0e0e16"), Rgba.Hex("46d4ff"));
        Robot(img, 930, 600, Rgba.Hex("0e0e16"), Rgba.Hex("46d4ff"));
        img.Line(520, 560, 760, 560, 5, Rgba.Hex("46d4ff90"));
        img.FillPolygon(Rgba.Hex("46d4ffc0"), 760, 540, 800, 560, 760, 580);

        // Measure gives the width at scale 1, so it is multiplied by the text scale of 16 and
        // halved to find the left edge that centres the title on 640.
        img.TextShadowed(640 - PixelFont.Measure("SHIFTBOT") * 16 / 2f, 70, "SHIFTBOT", 16, Accent, Shadow);
        img.TextCentered(640, 210, "TRANSFORM  -  DRIVE  -  FLY", 4, Rgba.Hex("e6e9f2"));
        return img;
    }

    /// <summary>
    /// Fills a row from left to right with buildings of random width, height and gap. Window draws
    /// come from the same generator, so the windows flag also alters the sizes of the buildings
    /// that follow.
    /// </summary>
    private static void Skyline(RgbaImage img, Lcg rng, float baseY, float minH, float maxH, Rgba color, bool windows)
    {
        // Starting at -20 and going on to 1300 carries the row past both edges of the 1280 px
        // picture. Each pass advances by at least 54 px, so the loop ends.
        float x = -20;
        while (x < 1300)
        {
            float w = rng.Range(50, 120), h = rng.Range(minH, maxH);
            img.FillRect(x, baseY - h, w, h, color);
            // About three buildings in ten get a mast, 4 px wide and 30 px high, centred on the
            // roof.
            if (rng.Next() < 0.3f) img.FillRect(x + w / 2 - 2, baseY - h - 30, 4, 30, color);
            // Windows sit on a grid of 16 by 22 px and about 45% are lit, each lit one taking a
            // further draw for its brightness. A building 50 px wide and 70 px high on base 620
            // has columns at x + 8 and x + 24 and rows at 564 and 586.
            if (windows)
                for (float wy = baseY - h + 14; wy < baseY - 16; wy += 22)
                    for (float wx = x + 8; wx < x + w - 12; wx += 16)
                        if (rng.Next() < 0.45f) img.FillRect(wx, wy, 7, 10, Rgba.Hex("ffd36b").WithAlpha((byte)rng.Range(120, 255)));
            x += w + rng.Range(4, 18);
        }
    }

    /// <summary>
    /// Here x is the left end of a body 450 px long, and heights are measured upwards from groundY.
    /// </summary>
    private static void Car(RgbaImage img, float x, float groundY, Rgba body, Rgba glow)
    {
        // low sports car facing right, wheels on the ground line
        img.FillPolygon(body,
            x, groundY - 40, x + 20, groundY - 72, x + 120, groundY - 80, x + 190, groundY - 122,
            x + 290, groundY - 122, x + 360, groundY - 82, x + 430, groundY - 70, x + 450, groundY - 40,
            x + 440, groundY - 22, x, groundY - 22);
        img.FillPolygon(glow.WithAlpha(170), x + 200, groundY - 112, x + 285, groundY - 112, x + 335, groundY - 84, x + 175, groundY - 84);
        img.FillRect(x + 420, groundY - 66, 26, 8, Rgba.Hex("fff2b0"));
        img.Line(x + 30, groundY - 50, x + 400, groundY - 50, 3, glow.WithAlpha(140));
        foreach (var wx in new[] { x + 90, x + 350 })
        {
            // A radius of 30 around a centre 26 px above the ground puts the bottom of the tyre 4
            // px below groundY.
            img.FillCircle(wx, groundY - 26, 30, body);
            img.FillRing(wx, groundY - 26, 22, 5, glow);
            img.FillCircle(wx, groundY - 26, 7, glow);
        }
    }

    /// <summary>
    /// The figure is centred on cx with its soles at groundY, and k scales each offset, size and
    /// line width but not the anchor. It stands 400 * k high: 300 px at the default 0.75, and 192
    /// px at the application icon's 0.48.
    /// </summary>
    private static void Robot(ICanvas img, float cx, float groundY, Rgba body, Rgba glow, float k = 0.75f)
    {
        // legs
        img.FillRoundedRect(cx - 62 * k, groundY - 170 * k, 46 * k, 170 * k, 12 * k, body);
        img.FillRoundedRect(cx + 16 * k, groundY - 170 * k, 46 * k, 170 * k, 12 * k, body);
        img.FillRoundedRect(cx - 74 * k, groundY - 24 * k, 66 * k, 24 * k, 8 * k, body);
        img.FillRoundedRect(cx + 8 * k, groundY - 24 * k, 66 * k, 24 * k, 8 * k, body);
        // torso with a wheel on each shoulder
        img.FillPolygon(body, cx - 96 * k, groundY - 330 * k, cx + 96 * k, groundY - 330 * k, cx + 70 * k, groundY - 170 * k, cx - 70 * k, groundY - 170 * k);
        img.FillCircle(cx - 104 * k, groundY - 318 * k, 30 * k, body);
        img.FillCircle(cx + 104 * k, groundY - 318 * k, 30 * k, body);
        img.FillRing(cx - 104 * k, groundY - 318 * k, 20 * k, 5 * k, glow);
        img.FillRing(cx + 104 * k, groundY - 318 * k, 20 * k, 5 * k, glow);
        // arms
        img.Line(cx - 120 * k, groundY - 300 * k, cx - 150 * k, groundY - 190 * k, 30 * k, body);
        img.Line(cx + 120 * k, groundY - 300 * k, cx + 160 * k, groundY - 200 * k, 30 * k, body);
        // head with visor
        img.FillRoundedRect(cx - 40 * k, groundY - 400 * k, 80 * k, 64 * k, 14 * k, body);
        img.FillRoundedRect(cx - 30 * k, groundY - 382 * k, 60 * k, 16 * k, 6 * k, glow);
        img.FillPolygon(glow.WithAlpha(150), cx - 40 * k, groundY - 300 * k, cx + 40 * k, groundY - 300 * k, cx, groundY - 250 * k);
    }

    /// <summary>
    /// The two states differ only in the tick strokes. Box and button are placed by ConsentLayout,
    /// so move them there and not here, then make the images again.
    /// </summary>
    public static RgbaImage ConsentPage(bool ticked)
    {
        var img = new RgbaImage(ConsentLayout.PageWidth, ConsentLayout.PageHeight);
        img.VerticalGradient(Rgba.Hex("10172e"), Rgba.Hex("24335e"));
        img.FillRoundedRect(84, 44, 1112, 640, 28, Rgba.Hex("00000060"));
        img.FillRoundedRect(80, 36, 1120, 640, 28, Paper);
        img.FillRoundedRect(80, 36, 1120, 92, 28, Rgba.Hex("2a3a6e"));
        // Squares off the header's lower corners: the rounded bar ends at 36 + 92 = 128, and this
        // strip covers its last 28 px, the corner radius.
        img.FillRect(80, 100, 1120, 28, Rgba.Hex("2a3a6e"));
        img.Text(130, 64, "YOUR PRIVACY MATTERS", 5, Rgba.Hex("ffffff"));
        img.Text(1040, 70, "SHIFTBOT", 3, Accent);

        const string body =
            "Shiftbot is free to play because it shows ads. With your consent, our ad partners may use " +
            "your device's advertising identifier and how you play to show ads that suit your interests " +
            "(personalised ads) and to measure them.\n" +
            "Without consent you still see ads, but they are not based on your interests. " +
            "You can withdraw your consent any time in the game's settings.\n" +
            "Read the privacy notice from the main menu for details.";
        float y = 160;
        foreach (var line in PixelFont.Wrap(body, 58))
        {
            img.Text(130, y, line, 3, Ink);
            y += 30;
        }

        var box = ConsentLayout.TickBox;
        img.FillRoundedRect(box.X, box.Y, box.Width, box.Height, 10, Rgba.Hex("ffffff"));
        img.StrokeRoundedRect(box.X, box.Y, box.Width, box.Height, 10, 5, Ink);
        img.Text(box.X + box.Width + 28, box.Y + 8, "Yes, show me personalised ads.", 3, Ink);
        img.Text(box.X + box.Width + 28, box.Y + 38, "Tap the box to tick it, then tap OK.", 2, Rgba.Hex("5a6273"));
        if (ticked)
        {
            // The two strokes share the point (26, 45) inside the box, which joins them into one
            // tick mark.
            img.Line(box.X + 13, box.Y + 31, box.X + 26, box.Y + 45, 8, Rgba.Hex("1f9d55"));
            img.Line(box.X + 26, box.Y + 45, box.X + 50, box.Y + 14, 8, Rgba.Hex("1f9d55"));
        }

        var ok = ConsentLayout.OkButton;
        img.FillRoundedRect(ok.X + 3, ok.Y + 5, ok.Width, ok.Height, 18, Rgba.Hex("00000040"));
        img.FillRoundedRect(ok.X, ok.Y, ok.Width, ok.Height, 18, Accent);
        img.TextCentered(ok.X + ok.Width / 2, ok.Y + ok.Height / 2 - 17, "OK", 5, Rgba.Hex("ffffff"));
        return img;
    }

    public static RgbaImage Disclaimer()
    {
        var img = new RgbaImage(1280, 720);
        img.VerticalGradient(Rgba.Hex("14141c"), Rgba.Hex("272736"));
        img.TextCentered(640, 150, "DISCLAIMER", 8, Accent);
        float y = 260;
        const string text =
            "Shiftbot is a work of fiction. Every city, vehicle and character in the game is made up.\n" +
            "Driving, flying and stunts in the game are not to be tried in real life.\n" +
            "Take a break from playing now and then.";
        foreach (var line in PixelFont.Wrap(text, 56))
        {
            img.TextCentered(640, y, line, 3, Rgba.Hex("e6e9f2"));
            y += 34;
        }
        return img;
    }

    /// <summary>
    /// Layers a dark plate, a base-coloured one inset by 4 px as a rim, a light upper half, the
    /// emblem and last the initials, all derived from the app's one colour.
    /// </summary>
    public static RgbaImage Icon(PromotedApp app)
    {
        var img = new RgbaImage(128, 128);
        var baseColor = Rgba.Hex(app.Color);
        var dark = Rgba.Lerp(baseColor, Rgba.Hex("000000"), 0.45f);
        var light = Rgba.Lerp(baseColor, Rgba.Hex("ffffff"), 0.35f);
        img.FillRoundedRect(0, 0, 128, 128, 24, dark);
        img.FillRoundedRect(4, 4, 120, 120, 21, baseColor);
        img.FillRoundedRect(4, 4, 120, 58, 21, light.WithAlpha(110));
        var mark = Rgba.Hex("ffffff").WithAlpha(110);
        // There is no default case: an emblem not listed here gives an icon with the initials
        // alone.
        switch (app.Emblem)
        {
            case Emblem.Wing:
                img.FillPolygon(mark, 14, 70, 114, 30, 84, 62, 114, 96);
                break;
            case Emblem.Wave:
                for (int i = 0; i < 3; i++) img.Line(14, 44 + i * 26, 114, 30 + i * 26, 10, mark);
                break;
            case Emblem.Gear:
                img.FillRing(64, 64, 46, 14, mark);
                // Eight teeth, 45 degrees apart, run from radius 44, inside the ring's outer edge
                // at 46, out to 58.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    img.Line(64 + MathF.Cos(a) * 44, 64 + MathF.Sin(a) * 44, 64 + MathF.Cos(a) * 58, 64 + MathF.Sin(a) * 58, 12, mark);
                }
                break;
            case Emblem.Star:
                var star = new float[20];
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners 36 degrees apart alternate between radius 56 and 24. As y grows
                    // downwards, -90 degrees is the top: corner 0 is (64, 10), and corner 1 is
                    // about (78.1, 46.6).
                    float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 56 : 24;
                    star[2 * i] = 64 + MathF.Cos(a) * r;
                    star[2 * i + 1] = 66 + MathF.Sin(a) * r;
                }
                img.FillPolygon(mark, star);
                break;
            case Emblem.Bolt:
                img.FillPolygon(mark, 76, 8, 30, 72, 60, 72, 48, 120, 98, 52, 68, 52);
                break;
            case Emblem.Rocket:
                img.FillPolygon(mark, 64, 6, 88, 50, 88, 96, 40, 96, 40, 50);
                img.FillPolygon(mark, 40, 70, 20, 110, 40, 100);
                img.FillPolygon(mark, 88, 70, 108, 110, 88, 100);
                break;
        }
        img.TextShadowed(64 - PixelFont.Measure(app.Initials) * 6 / 2f, 43, app.Initials, 6, Rgba.Hex("ffffff"), Rgba.Hex("00000070"));
        return img;
    }

    /// <summary>The sizes the application icon comes in, in px: the desktops' usual ones; the largest is the one drawn.</summary>
    public static readonly int[] AppIconSizes = [48, 64, 128, 256];

    /// <summary>The application icon at <paramref name="size"/> px: the 256 px drawing, made smaller.</summary>
    public static RgbaImage AppIcon(int size) => size == 256 ? AppIcon() : AppIcon().Downscaled(size, size);

    /// <summary>The application icon as vectors (the desktop's scalable icon): the same shapes as <see cref="AppIcon()"/>.</summary>
    public static string AppIconSvg()
    {
        // Sky colours, size and corner radius are repeated from AppIcon() and must be changed in
        // both places.
        const int size = 256;
        var svg = new SvgCanvas(size, size);
        svg.Define($"<linearGradient id=\"sky\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#0b1026\"/><stop offset=\"1\" stop-color=\"#4a2262\"/></linearGradient>");
        svg.Define($"<clipPath id=\"shape\"><rect width=\"{size}\" height=\"{size}\" rx=\"48\"/></clipPath>");
        // The group must be open before the shapes are added and closed after them; its clip path
        // does here what the alpha mask does in AppIcon().
        svg.Raw("<g clip-path=\"url(#shape)\">");
        svg.Raw($"<rect width=\"{size}\" height=\"{size}\" rx=\"48\" fill=\"url(#sky)\"/>");
        AppIconShapes(svg);
        svg.Raw("</g>");
        return svg.ToString();
    }

    /// <summary>What the application icon shows over its sky: the sun, the road, the robot and the rim.</summary>
    private static void AppIconShapes(ICanvas img)
    {
        // The other coordinates are fixed for a 256 px square, so changing this number alone does
        // not rescale the icon.
        const int size = 256;
        img.FillCircle(196, 70, 30, Rgba.Hex("ffd9a0"));
        img.FillRect(0, 218, size, 38, Rgba.Hex("1b1b24"));
        img.FillRect(24, 234, 48, 6, Rgba.Hex("e8c547"));
        img.FillRect(184, 234, 48, 6, Rgba.Hex("e8c547"));
        Robot(img, 128, 222, Accent, Rgba.Hex("46d4ff"), 0.48f);
        // Drawn last so that the rim lies over the road; radius 46 is the square's 48 less the 2
        // px inset.
        img.StrokeRoundedRect(2, 2, size - 4, size - 4, 46, 4, Accent);
    }

    /// <summary>The application icon: the robot on the splash's night sky, in a rounded square.</summary>
    public static RgbaImage AppIcon()
    {
        const int size = 256;
        var sky = new RgbaImage(size, size);
        sky.VerticalGradient(Rgba.Hex("0b1026"), Rgba.Hex("4a2262"));
        var img = new RgbaImage(size, size);
        // This fill supplies only the outline: the loop below lays the sky over it pixel by pixel,
        // weighted by its alpha, and leaves the empty corners transparent.
        img.FillRoundedRect(0, 0, size, size, 48, Rgba.Hex("0b1026"));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (img.Get(x, y).A > 0) img.Blend(x, y, sky.Get(x, y), img.Get(x, y).A / 255f);
        AppIconShapes(img);
        // The road and sun may spill past the rounded corners: cut them back to the square's shape.
        var shape = new RgbaImage(size, size);
        shape.FillRoundedRect(0, 0, size, size, 48, Rgba.Hex("ffffff"));
        // Pixels hold four bytes with alpha last, hence the start at 3 and the step of 4. An alpha
        // of 255 under a mask of 128 becomes 128, and under 0 it becomes 0; the product is an int,
        // so it does not overflow before the division.
        for (int i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = (byte)(img.Pixels[i] * shape.Pixels[i] / 255);
        return img;
    }
}
