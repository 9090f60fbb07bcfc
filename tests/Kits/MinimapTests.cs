/*
 * Runs the minimap and compass in a small simulated scene, then reads back the texture, marker
 * anchors and needle they produce. Minimap() builds the usual scene, with map and compass on one
 * host and both tracking the player. Map positions are fractions of the picture, with Y growing
 * southwards. Tests that need car markers first run for more than a second, because the map
 * searches for tagged objects at that interval. The palette tests recolour a live map and also
 * judge the colours numerically, passing them through Linear, Seen and Contrast.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Minimap;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Kits.Tests;

public sealed class MinimapTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits();

    public void Dispose() => _w.Dispose();

    private static RoadGrid Grid => TrafficTests.SmallGrid;

    /// <summary>
    /// Position and targets are set before the single frame, so map and compass have updated once
    /// by the time a test reads them.
    /// </summary>
    private (MinimapMap Map, MinimapCompass Compass, SceneObject Player) Minimap()
    {
        var player = _w.World.Create("robo");
        player.Transform.Position = new Vector3(0, TestWorld.Street, 0);
        var host = _w.World.Create("Mapplayer");
        var map = host.Add(new MinimapMap { Grid = Grid });
        var compass = host.Add(new MinimapCompass());
        map.SetTarget(player.Transform);
        compass.SetTarget(player.Transform);
        _w.Frames(1);
        return (map, compass, player);
    }

    /// <summary>
    /// Scales the 0 to 1 map fraction by the texture size and cuts off the decimals. The point must
    /// lie inside the grid: a fraction of exactly 1 gives an index one past the last texel.
    /// </summary>
    private static Color PixelAt(MinimapMap map, Vector3 p)
    {
        var tex = map.MapTexture!;
        var uv = map.ToMap(p, Vector3.Zero);
        return tex.GetPixel((int)(uv.X * tex.Width), (int)(uv.Y * tex.Height));
    }

    [Fact]
    public void TheMapTextureShowsRoadsAndBlocksNorthUp()
    {
        var (map, _, _) = Minimap();
        Assert.NotNull(map.View!.Get<UiImage>()!.Sprite);
        var road = PixelAt(map, Grid.Intersection(1, 1));
        // Going 30 east keeps Z, so the point stays on the same street. The next sample also goes
        // 30 north, which leaves both streets and lands in a block.
        var alsoRoad = PixelAt(map, Grid.Intersection(1, 1) + new Vector3(30, 0, 0));
        var block = PixelAt(map, Grid.Intersection(1, 1) + new Vector3(30, 0, 30));
        Assert.Equal(road, alsoRoad);
        Assert.NotEqual(road, block);
        // north (+Z) is at the top of the picture, east (+X) on the right
        Assert.True(map.ToMap(Grid.Intersection(0, Grid.BlocksZ), Vector3.Zero).Y < map.ToMap(Grid.Intersection(0, 0), Vector3.Zero).Y);
        Assert.True(map.ToMap(Grid.Intersection(Grid.BlocksX, 0), Vector3.Zero).X > 0.9f);
    }

    [Fact]
    public void MarkersFollowTheShownTrafficCarsAndThePlayer()
    {
        var (map, _, player) = Minimap();
        var cars = Enumerable.Range(0, 4).Select(i => _w.TargetCar(new Vector3(-100 + 40 * i, TestWorld.Street, 20), "car " + i)).ToList();
        cars[3].SetActive(false);
        _w.Seconds(1.1f); // the map looks for new tagged objects every second
        Assert.Equal(3, map.ShownMarkers);
        Assert.Equal(3, map.Markers.Count(m => m.ActiveSelf));
        var anchors = map.Markers.Take(3).Select(m => m.Get<RectTransform>()!.AnchorMin).ToList();
        // After the first search the shown markers lead the list in the order of the cars, so
        // index i can be compared directly.
        for (int i = 0; i < 3; i++) Assert.Equal(map.ToMap(cars[i].Transform.Position, Vector3.Zero), anchors[i]);

        // One car goes and another comes, so the count stays at 3. Only one frame follows, so the
        // map must react without waiting for its next search and must already know the car that
        // was hidden.
        cars[0].SetActive(false);
        cars[3].SetActive(true);
        cars[1].Transform.Position += new Vector3(0, 0, 50);
        player.Transform.Position = Grid.Intersection(4, 4);
        _w.Frames(1);
        Assert.Equal(3, map.ShownMarkers);
        // Searches the markers instead of using an index, since a marker may show a different car
        // once visibility changes.
        Assert.Contains(map.Markers, m => m.ActiveSelf && m.Get<RectTransform>()!.AnchorMin == map.ToMap(cars[1].Transform.Position, Vector3.Zero));
        var at = map.PlayerMarker!.Get<RectTransform>()!.AnchorMin;
        Assert.True(at.X > 0.9f && at.Y < 0.1f, "player in the north-east corner");
    }

    [Fact]
    public void MovingMarkersAllocateNothing()
    {
        var (map, _, player) = Minimap();
        var cars = Enumerable.Range(0, 20).Select(i => _w.TargetCar(new Vector3(i * 5, TestWorld.Street, 0), "car " + i)).ToList();
        var mover = _w.World.Create("mover").Add(new Mover { Cars = cars, Player = player.Transform });
        // Three seconds let the map find the 20 cars and set up their markers, so the measurement
        // covers only steady movement.
        _w.Seconds(3f);
        Assert.Equal(20, map.ShownMarkers);
        Assert.Equal(0, _w.AllocatedDuring(240));
    }

    /// <summary>
    /// Runs inside the measured frames, so it must not allocate either: it changes structs in
    /// place, and foreach over a List uses a struct enumerator.
    /// </summary>
    private sealed class Mover : Component
    {
        public List<SceneObject> Cars = new();
        public Transform Player = null!;
        protected override void OnUpdate()
        {
            foreach (var c in Cars) c.Transform.Position += new Vector3(0, 0, 0.1f);
            Player.Rotate(Vector3.UnitY, 2f, Space.World);
        }
    }

    /// <summary>
    /// The expected tips are sides, not exact points: only the sign of the distance from 0.5
    /// counts. -90 wraps to 270 and reads W; 350 still reads N although its tip lies slightly left
    /// of centre.
    /// </summary>
    [Theory]
    [InlineData(0f, "N", 0.5f, 0f)]
    [InlineData(90f, "E", 1f, 0.5f)]
    [InlineData(180f, "S", 0.5f, 1f)]
    [InlineData(225f, "SW", 0f, 1f)]
    [InlineData(-90f, "W", 0f, 0.5f)]
    [InlineData(350f, "N", 0.4f, 0f)]
    public void TheCompassNeedleAndNameFollowTheHeading(float yaw, string name, float tipX, float tipY)
    {
        var (_, compass, player) = Minimap();
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        _w.Frames(1);
        Assert.Equal(MathUtil.Wrap360(yaw), compass.Heading, 1);
        Assert.Equal(name, compass.HeadingName);
        var tip = compass.Needle[^1].Get<RectTransform>()!.AnchorMin;
        // the needle's tip lies on the heading's side of the centre
        Assert.Equal(MathF.Sign(tipX - 0.5f), MathF.Sign(MathF.Round(tip.X - 0.5f, 2)));
        // Rounding removes float noise: at yaw 90 a tip Y of 0.5000001 must count as 0, not as 1.
        Assert.Equal(MathF.Sign(tipY - 0.5f), MathF.Sign(MathF.Round(tip.Y - 0.5f, 2)));
    }

    /// <summary>
    /// Without a grid, Range is the distance from the centre to the edge of the picture. The car is
    /// 50 east and 50 south, so both fractions are 0.5 + 50 / (2 * 100) = 0.75.
    /// </summary>
    [Fact]
    public void WithoutAGridTheMapIsAWindowAroundTheTrackedObject()
    {
        var host = _w.World.Create("Mapplayer");
        var map = host.Add(new MinimapMap { Range = 100 });
        var player = _w.World.Create("robo");
        player.Transform.Position = new Vector3(500, 0, 500);
        map.SetTarget(player.Transform);
        var car = _w.TargetCar(new Vector3(550, 0, 450));
        _w.Seconds(1.1f);
        Assert.Null(map.MapTexture);
        Assert.Equal(new Vector2(0.5f, 0.5f), map.PlayerMarker!.Get<RectTransform>()!.AnchorMin);
        Assert.Equal(new Vector2(0.75f, 0.75f), map.Markers[0].Get<RectTransform>()!.AnchorMin);
        Assert.True(car.ActiveSelf);
    }
}

public sealed class MinimapPaletteTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Kits();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ChangingThePaletteRecoloursTheMapAndTheMarkersAtOnce()
    {
        var grid = TrafficTests.SmallGrid;
        var host = _w.World.Create("Mapplayer");
        var map = host.Add(new MinimapMap { Grid = grid });
        var player = _w.World.Create("robo");
        map.SetTarget(player.Transform);
        _w.TargetCar(new Vector3(0, TestWorld.Street, 20), "car");
        // The car's marker has to exist before the palette changes, or there would be nothing to
        // recolour.
        _w.Seconds(1.1f);
        var road = grid.Intersection(1, 1);

        // No frame runs before the colour checks, so the setter itself must repaint. Fetching the
        // texture afterwards works whether it is redrawn or replaced.
        map.Palette = MinimapPalette.ColourSafe;
        var tex = map.MapTexture!;
        var uv = map.ToMap(road, Vector3.Zero);
        var pixel = tex.GetPixel((int)(uv.X * tex.Width), (int)(uv.Y * tex.Height));
        Assert.Equal(MinimapPalette.ColourSafe.Road.R, pixel.R, 2);
        Assert.NotEqual(MinimapPalette.Standard.Road.R, pixel.R, 2);
        Assert.Equal(MinimapPalette.ColourSafe.Car, map.Markers[0].Get<UiImage>()!.Color);
        Assert.Equal(MinimapPalette.ColourSafe.Player, map.PlayerMarker!.Get<UiImage>()!.Color);
        _w.Frames(1);
        Assert.Equal(1, map.ShownMarkers);
    }

    // Linear-light simulations of full red-green colour blindness (Machado, Oliveira and Fernandes 2009).
    private static readonly float[][] Deutan = { new[] { 0.367322f, 0.860646f, -0.227968f }, new[] { 0.280085f, 0.672501f, 0.047413f }, new[] { -0.011820f, 0.042940f, 0.968881f } };
    /// <summary>
    /// Each row makes one output channel from linear red, green and blue. The rows add up to 1,
    /// apart from rounding, so greys keep their colour.
    /// </summary>
    private static readonly float[][] Protan = { new[] { 0.152286f, 1.052583f, -0.204868f }, new[] { 0.114503f, 0.786281f, 0.099216f }, new[] { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[][] Normal = { new[] { 1f, 0f, 0f }, new[] { 0f, 1f, 0f }, new[] { 0f, 0f, 1f } };

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the luminance weights expect linear light.
    /// 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Negative factors make the clamp necessary: pure blue through Deutan gives a red of -0.228,
    /// which becomes 0. Alpha is ignored.
    /// </summary>
    private static Vector3 Seen(Color c, float[][] m)
    {
        var l = new Vector3(Linear(c.R), Linear(c.G), Linear(c.B));
        return Vector3.Clamp(new Vector3(
            m[0][0] * l.X + m[0][1] * l.Y + m[0][2] * l.Z,
            m[1][0] * l.X + m[1][1] * l.Y + m[1][2] * l.Z,
            m[2][0] * l.X + m[2][1] * l.Y + m[2][2] * l.Z), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// Takes linear colours from Seen and divides the lighter luminance by the darker, so argument
    /// order does not matter. Equal colours give 1; white and black give 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Vector3 a, Vector3 b)
    {
        float la = 0.2126f * a.X + 0.7152f * a.Y + 0.0722f * a.Z, lb = 0.2126f * b.X + 0.7152f * b.Y + 0.0722f * b.Z;
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Theory]
    [InlineData("normal")]
    [InlineData("deutan")]
    [InlineData("protan")]
    public void TheColourSafePaletteShowsTrafficOnStreetsAndBlocksWithRedGreenBlindness(string vision)
    {
        var m = vision switch { "deutan" => Deutan, "protan" => Protan, _ => Normal };
        var p = MinimapPalette.ColourSafe;
        Assert.True(Contrast(Seen(p.Car, m), Seen(p.Road, m)) >= 3f, "car on street");
        Assert.True(Contrast(Seen(p.Car, m), Seen(p.Block, m)) >= 3f, "car on block");
        // Distance in linear RGB also counts a difference in hue, which the luminance ratio would
        // miss between equally bright dots.
        Assert.True(Vector3.Distance(Seen(p.Car, m), Seen(p.Player, m)) >= 0.4f, "car beside player");
        // The standard red dots on grey streets are what this choice is for.
        if (vision == "deutan") Assert.True(Contrast(Seen(MinimapPalette.Standard.Car, m), Seen(MinimapPalette.Standard.Road, m)) < 2f);
    }
}
