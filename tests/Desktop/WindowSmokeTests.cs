using System.Diagnostics;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Xunit.Sdk;

namespace Shiftbot.Desktop.Tests;

public class WindowSmokeTests
{
    /// <summary>
    /// Limit for one process, not for a test: a test that starts two may take twice as long. Run
    /// kills the process when it is reached.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    [WindowFact]
    public void TheWindowDrawsTheShowcaseLitAndItsButtonInItsColour()
    {
        var (launcher, prefix) = Launcher();
        var (rect, color) = FirstButton();
        using var scratch = new ScratchFolder("shiftbot-smoke-");
        string dir = scratch.Path;
        string shot = Path.Combine(dir, "demo.png");
        var args = prefix.Concat(new[]
        {
            Dotnet(), DesktopDll(), "--scene", "demo", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"),
        }).ToList();
        var (code, output) = Run(launcher, args);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot\n{output}");

        var image = Texture.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(LuminanceDeviation(image) > 20, "the screenshot is nearly blank");

        var seen = Median(image, rect);
        Assert.True(Close(seen, color, 0.1f), $"button area shows {seen}, expected about {color}");
    }

    [WindowFact]
    public void AHeadlessRecordingReplaysInTheWindowToTheSameState()
    {
        var (launcher, prefix) = Launcher();
        using var scratch = new ScratchFolder("shiftbot-smoke-");
        string dir = scratch.Path;
        string script = Path.Combine(dir, "demo.txt");
        File.WriteAllText(script, "wait 1\nkey space tap\nwait 1\nkey space tap\nstick 1 0 0.5\nwait 1\n");
        string recording = Path.Combine(dir, "demo.replay"), headless = Path.Combine(dir, "headless.json"), window = Path.Combine(dir, "window.json");
        var (code, output) = Run("", new List<string> { Dotnet(), DesktopDll(), "--headless", "--scene", "demo", "--script", script,
            "--record", recording, "--snapshot", headless, "--data-dir", Path.Combine(dir, "recorded") });
        Assert.True(code == 0, $"recording: exit code {code}\n{output}");
        (code, output) = Run(launcher, prefix.Concat(new[]
        {
            Dotnet(), DesktopDll(), "--replay", recording, "--snapshot", window, "--data-dir", Path.Combine(dir, "replayed"),
        }).ToList());
        Assert.True(code == 0, $"replay: exit code {code}\n{output}");

        using var expected = System.Text.Json.JsonDocument.Parse(File.ReadAllText(headless));
        using var actual = System.Text.Json.JsonDocument.Parse(File.ReadAllText(window));
        Assert.Equal(expected.RootElement.GetProperty("frame").GetInt64(), actual.RootElement.GetProperty("frame").GetInt64());
        Assert.Equal(expected.RootElement.GetProperty("keys").GetRawText(), actual.RootElement.GetProperty("keys").GetRawText());
        static Dictionary<string, string> Positions(System.Text.Json.JsonDocument d) => d.RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("position").GetRawText());
        Assert.Equal(Positions(expected), Positions(actual));
    }

    [WindowFact]
    public void AMovingObjectAppearsWhereTheCameraSeesIt()
    {
        // Time stands still, so the window and a headless copy of the scene agree on every pose.
        var (launcher, prefix) = Launcher();
        using var scratch = new ScratchFolder("shiftbot-smoke-");
        string dir = scratch.Path;
        string shot = Path.Combine(dir, "frozen.png");
        string script = Path.Combine(dir, "frozen.txt");
        File.WriteAllLines(script, new[] { "timescale 0", "frames 5", "screenshot " + shot });
        var args = prefix.Concat(new[]
        {
            Dotnet(), DesktopDll(), "--scene", "demo", "--script", script, "--data-dir", Path.Combine(dir, "data"),
        }).ToList();
        var (code, output) = Run(launcher, args);
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}\n{output}");
        var image = Texture.Decode(File.ReadAllBytes(shot));

        var (pixel, color) = ProjectedPrimitive(Path.Combine(dir, "layout"));
        var seen = Median(image, new UiRect(pixel.X - 3, pixel.Y - 3, 7, 7), whole: true);
        // Lit from some side, the object keeps its hue: the strongest channel stays the strongest.
        Assert.True(Dominant(seen) == Dominant(color) && Spread(seen) > 0.15f, $"at {pixel} the window shows {seen}, the object is {color}");
    }

    /// <summary>
    /// Index of the strongest channel: 0 red, 1 green, 2 blue. Ties go to the earlier one, so (0.2,
    /// 0.6, 0.6) gives 1.
    /// </summary>
    private static int Dominant(Color c) => c.R >= c.G && c.R >= c.B ? 0 : c.G >= c.B ? 1 : 2;
    /// <summary>
    /// Distance between the strongest and weakest channel, 0 for any grey. The caller asks for more
    /// than 0.15, because on a nearly grey pixel the dominant channel would be chance.
    /// </summary>
    private static float Spread(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));

    /// <summary>The window pixel of the centre of the showcase's box primitive (drawn on its own, not merged) and its colour.</summary>
    private static (System.Numerics.Vector2 Pixel, Color Color) ProjectedPrimitive(string dataDir)
    {
        using var world = GameHost.Create((new DesktopOptions { Scene = "demo", DataDir = dataDir, Headless = true }).HostOptions());
        world.Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        var camera = Camera.Main(world) ?? throw new XunitException("the showcase has no camera");
        var box = world.Find("Box")?.Get<MeshRenderer>() ?? throw new XunitException("the showcase has no 'Box' primitive");
        // A static box could be merged with others, and the test is meant for an object drawn with
        // its own transform.
        Assert.False(box.Static);
        var vp = Rendering.ViewMath.View(camera.Transform.Position, camera.Transform.Rotation)
               * Rendering.ViewMath.Perspective(camera.FieldOfView, 1280f / 720f, camera.Near, camera.Far);
        // Uses the centre of the transformed mesh bounds, since the mesh need not be centred on
        // the object's position.
        var center = Rendering.Bounds.Transform(box.Mesh!.BoundsMin, box.Mesh.BoundsMax, box.Transform.WorldMatrix);
        var ndc = Rendering.ViewMath.Project((center.Min + center.Max) / 2, vp) ?? throw new XunitException("the box is behind the camera");
        // Maps -1..1 to pixels and turns Y over, because image rows count downwards: (0.5, 0.5)
        // becomes (960, 180).
        var pixel = new System.Numerics.Vector2((ndc.X + 1) / 2 * 1280, (1 - ndc.Y) / 2 * 720);
        // Keeps the sampled square well inside the picture; a box near the edge fails here with a
        // clear range instead of a wrong colour.
        Assert.InRange(pixel.X, 10, 1270);
        Assert.InRange(pixel.Y, 10, 710);
        // The object's colour tints the mesh's vertex colours, so the expected colour is their
        // product, taken from the first vertex.
        return (pixel, box.Color * box.Mesh.Colors[0]);
    }

    /// <summary>True when the build list holds the showcase scene the smoke test opens.</summary>
    internal static bool HasShowcase()
    {
        using var scratch = new ScratchFolder("shiftbot-scenes-");
        try
        {
            using var world = GameHost.Create((new DesktopOptions { Scene = "demo", DataDir = scratch.Path, Headless = true }).HostOptions());
            return world.Scenes.BuildList.Any(e => e.Name.Equals("demo", StringComparison.OrdinalIgnoreCase));
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Where the showcase's first button sits at 1280×720 and what colour it is, read from the scene built headless.</summary>
    private static (UiRect Rect, Color Color) FirstButton()
    {
        using var scratch = new ScratchFolder("shiftbot-layout-");
        string dir = scratch.Path;
        using var world = GameHost.Create((new DesktopOptions { Scene = "demo", DataDir = dir, Headless = true }).HostOptions());
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        foreach (var button in world.FindObjectsOfType<UiButton>())
        {
            var image = button.SceneObject.Get<UiImage>();
            var rt = button.SceneObject.Get<RectTransform>();
            if (image == null || rt == null || !button.Interactable || image.Sprite != null || image.Color.A < 0.99f) continue;
            return (world.Ui.ScreenRect(rt), image.Color);
        }
        throw new XunitException("the showcase has no plain coloured button");
    }

    /// <summary>The median colour of a band down the button's left margin (clear of its centred label and its rounded corners).</summary>
    [WindowFact]
    public void TheSmallestWindowDrawsItsSceneAtHalfScaleLikeAtFullScale()
    {
        // Shot freezes time and takes the same number of frames in both runs, so the render scale
        // is the only difference between the pictures.
        var full = Shot(320, 240, "100");
        var half = Shot(320, 240, "50");
        Assert.Equal((320, 240), (half.Width, half.Height));
        Assert.True(LuminanceDeviation(half) > 20, "the half-scale screenshot is nearly blank");
        // The half-size picture is stretched over the whole window: only edges differ much.
        double diff = 0;
        // Looks at every second pixel in both directions, 160 × 120 samples of three channels,
        // which is the divisor used below. The result is a mean error per channel on a scale of 0
        // to 1.
        for (int y = 0; y < 240; y += 2)
            for (int x = 0; x < 320; x += 2)
            {
                var a = full.GetPixel(x, y); var b = half.GetPixel(x, y);
                diff += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        diff /= 160 * 120 * 3;
        Assert.True(diff < 0.06, $"mean difference {diff:0.000} between 100 % and 50 %");
    }

    [WindowFact]
    public void A4KWindowDrawsItsSceneOnAutoScale()
    {
        // An out-of-range --render-scale is refused by the command line; a stored one is held to its range by the settings.
        var shot = Shot(3840, 2160, "auto");
        Assert.Equal((3840, 2160), (shot.Width, shot.Height));
        Assert.True(LuminanceDeviation(shot) > 20, "the 4K screenshot is nearly blank");
    }

    /// <summary>A window test that waits in real time: a class of its own, so it runs alongside the others.</summary>
    public sealed class Statistics
    {
        [WindowFact]
        public void TheStatisticsLeaveTheScriptsScreenshotsAndSnapshotsOutOfTheGamesBytes()
        {
            using var scratch = new ScratchFolder("shiftbot-stats-");
            string dir = scratch.Path;
            string script = Path.Combine(dir, "stats.txt");
            var lines = new List<string> { "wait 1" };
            for (int i = 0; i < 50; i++)
                lines.AddRange(new[] { $"screenshot {Path.Combine(dir, "shot.png")}", $"snapshot {Path.Combine(dir, "snap.json")}", "key w tap", "wait 0.25" });
            File.WriteAllLines(script, lines);
            var (launcher, prefix) = Launcher();
            var args = prefix.Concat(new[]
            {
                Dotnet(), DesktopDll(), "--scene", "demo", "--stats", "--script", script, "--data-dir", Path.Combine(dir, "data"),
            }).ToList();
            var (code, output) = Run(launcher, args);
            Assert.True(code == 0, $"exit code {code}\n{output}");
            var stats = output.Split('\n').Where(l => l.StartsWith("stats: ", StringComparison.Ordinal)).ToList();
            // the first window holds the start-up
            Assert.True(stats.Count >= 2, output);
            foreach (var line in stats.Skip(1))
            {
                Assert.Contains("screenshots and snapshots left out", line);
                Assert.Contains(": steps 0, of which physics library 0;", line);
            }
        }
    }

    /// <summary>A window test that waits in real time: a class of its own, so it runs alongside the others.</summary>
    public sealed class Firing
    {
        [WindowFact]
        public void FiringInTheFirstCityDrawsWithoutAllocatingOnceEverythingHasBeenSeen()
        {
            // The clock changes every second, rockets, explosions and wrecks come and go from their pools.
            var lines = new List<string> { "wait 12", "key space down" };
            for (int i = 0; i < 12; i++) lines.AddRange(new[] { "key f tap", "wait 2" });
            lines.AddRange(new[] { "key space up", "quit" });
            var stats = FirstCityStatistics(lines);
            Assert.True(stats.Count >= 5, string.Join('\n', stats));
            // The first windows upload what comes into view for the first time; the quietest of the last ones draws with nothing.
            Assert.True(stats.TakeLast(2).Any(l => l.Contains("; drawing 0)", StringComparison.Ordinal)), string.Join('\n', stats));
        }
    }

    /// <summary>
    /// A window test that counts what drawing allocates: which parts are drawn live and which from
    /// pictures depends on the frame pace, so it runs after the others and on its own, like the
    /// frame-rate tests.
    /// </summary>
    [Collection(FrameRateCollection.Name)]
    public sealed class Switching
    {
        [WindowFact]
        public void SwitchingBetweenKeysAndThePadAndTransformingDrawWithoutAllocating()
        {
            // Each round, standing on the spot (so no street comes into view for the first time): the stick
            // turns the robot right (the hints turn to the pad's), a key with no action turns them back, the
            // same left and back, then to the car and back to the robot, each changing the HUD's pictures;
            // the car's HUD is hidden for longer than any sweep. The first round sees everything once.
            var round = new[]
            {
                "stick 0.6 0 0.3", "wait 1", "key x tap", "wait 1", "stick -0.6 0 0.3", "wait 1", "key x tap",
                "key 2 tap", "wait 4", "key 1 tap", "wait 4",
            };
            var lines = new List<string> { "wait 10" };
            for (int i = 0; i < 5; i++) lines.AddRange(round);
            lines.Add("quit");
            var stats = FirstCityStatistics(lines);
            Assert.True(stats.Count >= 10, string.Join('\n', stats));
            // From the second round on (after 22 s) every window draws with nothing: hints and HUD pictures swapped back or redrawn in place.
            var steady = stats.Skip(5).Where(l => !l.Contains("running slowly", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(steady);
            Assert.All(steady, l => Assert.True(l.Contains("; drawing 0)", StringComparison.Ordinal), string.Join('\n', stats)));
        }
    }

    /// <summary>A window test that measures the frame rate: it runs on its own, after the others, on a quiet machine.</summary>
    [Collection(FrameRateCollection.Name)]
    public sealed class Pacing
    {
        [WindowFact]
        public void TheStoredFrameCapPacesTheWindowAndF12SavesAScreenshotInThePicturesFolder()
        {
            using var scratch = new ScratchFolder("shiftbot-pacing-");
            string dir = scratch.Path;
            string data = Path.Combine(dir, "data"), pictures = Path.Combine(dir, "pictures");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, SettingsFile.FileName), """{ "version": 1, "settings": { "FrameCap": 30, "VSync": 0 } }""");
            string script = Path.Combine(dir, "pacing.txt");
            File.WriteAllLines(script, new[] { "wait 11", "key f12 tap", "wait 0.5", "quit" });
            var (launcher, prefix) = Launcher();
            var args = prefix.Concat(new[] { Dotnet(), DesktopDll(), "--scene", "demo", "--stats", "--script", script, "--data-dir", data }).ToList();
            var (code, output) = Run(launcher, args, new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures });
            Assert.True(code == 0, $"exit code {code}\n{output}");

            var fps = output.Split('\n').Where(l => l.StartsWith("stats: ", StringComparison.Ordinal))
                .Select(l => double.Parse(l["stats: ".Length..l.IndexOf(" fps", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.True(fps.Count >= 2, output);
            Assert.InRange(fps[^1], 15, 31.5);

            var shots = Directory.GetFiles(Path.Combine(pictures, "Shiftbot"), "shiftbot-*.png");
            Assert.Single(shots);
            Assert.Contains($"Screenshot saved to {shots[0]}", output);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shots[0])[..4]);
        }
    }

    /// <summary>The `--stats` lines of the first city played by <paramref name="script"/> in the window.</summary>
    private static List<string> FirstCityStatistics(IEnumerable<string> script)
    {
        using var scratch = new ScratchFolder("shiftbot-city-bytes-");
        string dir = scratch.Path;
        string file = Path.Combine(dir, "play.txt");
        File.WriteAllLines(file, script);
        var (launcher, prefix) = Launcher();
        var args = prefix.Concat(new[]
        {
            Dotnet(), DesktopDll(), "--scene", Shiftbot.Game.City.CityScene.CityOne, "--stats", "--script", file, "--data-dir", Path.Combine(dir, "data"),
        }).ToList();
        var (code, output) = Run(launcher, args);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        return output.Split('\n').Where(l => l.StartsWith("stats: ", StringComparison.Ordinal)).ToList();
    }

    /// <summary>A window test that waits in real time: a class of its own, so it runs alongside the others.</summary>
    public sealed class Clock
    {
        [WindowFact]
        public void TheClocksKeptPictureIsDrawnAgainWhenTheClockChanges()
        {
            using var scratch = new ScratchFolder("shiftbot-clock-");
            string dir = scratch.Path;
            // The clock and its panel are one cached part: a second later its picture must show the new time.
            string a = Path.Combine(dir, "a.png"), b = Path.Combine(dir, "b.png");
            string script = Path.Combine(dir, "clock.txt");
            File.WriteAllLines(script, new[] { "wait 4", "screenshot " + a, "wait 1.5", "screenshot " + b, "quit" });
            var (launcher, prefix) = Launcher();
            var args = prefix.Concat(new[]
            {
                Dotnet(), DesktopDll(), "--scene", Shiftbot.Game.City.CityScene.CityOne, "--size", "1280x720", "--script", script,
                "--data-dir", Path.Combine(dir, "data"), "--no-server",
            }).ToList();
            var (code, output) = Run(launcher, args);
            Assert.True(code == 0 && File.Exists(a) && File.Exists(b), $"exit code {code}\n{output}");
            var first = Texture.Decode(File.ReadAllBytes(a));
            var second = Texture.Decode(File.ReadAllBytes(b));
            // The digits inside the clock's panel (530, 12, 220×64 at 1280×720): bright, and not the same twice.
            int bright = 0, changed = 0;
            for (int y = 20; y < 68; y++)
                for (int x = 560; x < 720; x++)
                {
                    var p = first.GetPixel(x, y); var q = second.GetPixel(x, y);
                    if (p.R + p.G + p.B > 2.7f) bright++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 0.5f) changed++;
                }
            Assert.True(bright > 200, $"{bright} bright pixels: the clock is not drawn");
            Assert.True(changed > 40, $"{changed} pixels changed: the clock's picture was not drawn again");
        }
    }

    [WindowFact]
    public void AnUnknownSceneStopsTheWindowWith2AndSaysWhy()
    {
        // Refused with the other bad values, before a window or a data folder is made.
        using var scratch = new ScratchFolder("shiftbot-unknown-scene-");
        string dir = scratch.Path;
        var (launcher, prefix) = Launcher();
        var args = prefix.Concat(new[] { Dotnet(), DesktopDll(), "--scene", "Nowhere", "--data-dir", Path.Combine(dir, "data") }).ToList();
        var (code, output) = Run(launcher, args);
        Assert.True(code == 2, $"exit code {code}\n{output}");
        Assert.Contains("Shiftbot: unknown scene 'Nowhere' (scenes: ConsentSplash, MainMenu", output);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), output);
    }

    /// <summary>
    /// A window test that counts what drawing allocates: which parts are drawn live and which from
    /// pictures depends on the frame pace, so it runs after the others and on its own, like the
    /// frame-rate tests.
    /// </summary>
    [Collection(FrameRateCollection.Name)]
    public sealed class Turning
    {
        [WindowFact]
        public void TurningToStreetsNotSeenYetDrawsWithoutAllocating()
        {
            // Driving round in a circle brings models into view that were behind the camera so far.
            // The first windows hold the start-up (and the first freeing of what the loading left); from then on
            // nothing is uploaded for the first time. On a loaded machine a window that dropped steps may still
            // hold the start-up, so it is left out; a run in which every window dropped steps measured nothing
            // and is made again (twice at most).
            List<string> stats = new(), steady = new();
            for (int run = 0; run < 3 && steady.Count == 0; run++)
            {
                stats = FirstCityStatistics(new[] { "wait 16", "key a down", "key w down", "wait 9", "quit" });
                Assert.True(stats.Count >= 4, string.Join('\n', stats));
                steady = stats.Skip(3).Where(l => !l.Contains("running slowly", StringComparison.Ordinal)).ToList();
            }
            Assert.NotEmpty(steady);
            Assert.All(steady, l => Assert.True(l.Contains("; drawing 0)", StringComparison.Ordinal), string.Join('\n', stats)));
        }
    }

    private static Texture Shot(int width, int height, string scale)
    {
        using var scratch = new ScratchFolder("shiftbot-scale-");
        string dir = scratch.Path;
        string shot = Path.Combine(dir, "scale.png");
        string script = Path.Combine(dir, "scale.txt");
        File.WriteAllLines(script, new[] { "timescale 0", "frames 5", "screenshot " + shot });
        var (launcher, prefix) = Launcher();
        if (prefix.Length == 3) prefix = new[] { "-a", "-s", $"-screen 0 {width}x{height}x24" };
        var args = prefix.Concat(new[]
        {
            Dotnet(), DesktopDll(), "--scene", "demo", "--size", $"{width}x{height}", "--render-scale", scale,
            "--script", script, "--data-dir", Path.Combine(dir, "data"),
        }).ToList();
        var (code, output) = Run(launcher, args);
        Assert.True(code == 0 && File.Exists(shot), $"exit code {code}\n{output}");
        return Texture.Decode(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// Takes the median of each channel on its own, so stray pixels such as label edges carry no
    /// weight. By default it reads a band from 4 to 10 % of the width and 35 to 65 % of the height:
    /// for a 200×60 button at the origin, x 8 to 20 and y 21 to 39. With whole set it reads the
    /// full rectangle. The area must cover at least one pixel, as an empty list has no middle.
    /// </summary>
    private static Color Median(Texture image, UiRect r, bool whole = false)
    {
        var rs = new List<float>(); var gs = new List<float>(); var bs = new List<float>();
        int y0 = (int)(r.Y + r.Height * (whole ? 0f : 0.35f)), y1 = (int)(r.Y + r.Height * (whole ? 1f : 0.65f));
        int x0 = (int)(r.X + r.Width * (whole ? 0f : 0.04f)), x1 = (int)(r.X + r.Width * (whole ? 1f : 0.1f));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = image.GetPixel(x, y);
                rs.Add(c.R); gs.Add(c.G); bs.Add(c.B);
            }
        static float Mid(List<float> v) { v.Sort(); return v[v.Count / 2]; }
        return new Color(Mid(rs), Mid(gs), Mid(bs));
    }

    /// <summary>
    /// Each channel must lie within the tolerance by itself; a large error in one is not evened out
    /// by the others.
    /// </summary>
    private static bool Close(Color a, Color b, float tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Standard deviation of the brightness over every fourth pixel in both directions, used to
    /// tell a drawn scene from a blank one. A picture half black and half white gives 127.5.
    /// </summary>
    private static double LuminanceDeviation(Texture image)
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = image.GetPixel(x, y);
                double l = 255 * (0.3 * c.R + 0.59 * c.G + 0.11 * c.B);
                sum += l; sq += l * l; n++;
            }
        double mean = sum / n;
        // For a picture of one colour, rounding can push the difference slightly below zero, and
        // the square root would then be NaN; Max keeps it at 0.
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }

    // ---------------- running the executable ----------------

    /// <summary>xvfb-run when it is installed, else the executable directly on the display.</summary>
    internal static (string Launcher, string[] Prefix) Launcher()
    {
        if (OnPath("xvfb-run") is { } xvfb) return (xvfb, new[] { "-a", "-s", "-screen 0 1280x720x24" });
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("", Array.Empty<string>());
        throw new XunitException("no display and no xvfb-run: install xvfb (apt-get install xvfb xauth) to run the window smoke test");
    }

    // Window tests run side by side, each under an xvfb-run of its own. When xvfb-run itself fails (it
    // says so on stderr: two servers raced for a display, or its clean-up lost a race) the run is made again.
    internal static (int Code, string Output) Run(string launcher, List<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var (code, output) = RunOnce(launcher, args, environment);
            if (attempt == 3 || launcher.Length == 0 || !output.Contains("xvfb-run: error:", StringComparison.Ordinal)) return (code, output);
        }
    }

    private static (int Code, string Output) RunOnce(string launcher, List<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(launcher.Length > 0 ? launcher : args[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in launcher.Length > 0 ? args : args.Skip(1)) info.ArgumentList.Add(a);
        info.Environment["SHIFTBOT_DATA_DIR"] = args[args.IndexOf("--data-dir") + 1];
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new XunitException($"the window did not finish within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none. It only checks that the
    /// file exists, not that it can be run.
    /// </summary>
    internal static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the name would give the bare name, which would be
            // looked up in the current directory.
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The dotnet command that runs these tests.</summary>
    internal static string Dotnet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The desktop executable built alongside these tests (same configuration).</summary>
    internal static string DesktopDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string config = here.FullName.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Shiftbot.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, "net10.0", "Shiftbot.Desktop.dll");
            if (File.Exists(dll)) return dll;
            throw new XunitException($"build the desktop project first: {dll} is missing");
        }
        throw new XunitException("cannot find the repository root (Shiftbot.slnx) above " + here.FullName);
    }
}
