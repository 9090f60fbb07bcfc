/*
 * Builds whole cities in a test world and checks their geometry, colliders, lamps, people, police
 * cars and traffic spawns against the road grid they were laid on. Most tests run once per city
 * style: Styles supplies scene names and Build turns a name into a loaded world and its
 * CityLayout. The checks then read that layout, and a few let time run to see the actors behave.
 * Build hands over an open world, so each caller has to dispose it.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Game.City;

namespace Shiftbot.Game.Tests;

public sealed class CityBuilderTests
{
    public static TheoryData<string> Styles => new() { CityStyle.Downtown.SceneName, CityStyle.Harbour.SceneName };

    /// <summary>
    /// LoadScene runs the callback before it returns, so city is set by the time the tuple is made.
    /// The caller owns the world and keeps it in a using variable for as long as it reads the city.
    /// </summary>
    private static (TestWorld World, CityLayout City) Build(string scene)
    {
        var tw = new TestWorld();
        CityLayout city = null!;
        tw.LoadScene(w => city = CityBuilder.BuildEnvironment(w, CityStyle.ForScene(scene)!), scene);
        return (tw, city);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheStreetSurfaceLiesAtStreetLevelWithAFloorUnderIt(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        Assert.Equal(-34f, city.Grid.StreetHeight);
        var roads = city.StaticRenderers.Where(r => r.Texture == CityTextures.Road).ToList();
        Assert.NotEmpty(roads);
        Assert.All(roads, r => Assert.All(r.Mesh!.Positions, p => Assert.Equal(-34f, p.Y)));

        // a ray straight down onto a crossing hits the street's floor at -34
        var crossing = city.Grid.Intersection(2, 3);
        // The ray starts 50 above the street and is 100 long, so it would pass well below -34 if
        // there were no floor to stop it.
        Assert.True(tw.World.Physics.Raycast(crossing + new Vector3(0, 50, 0), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(-34f, hit.Point.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void BuildingsStandOffTheRoadsEachWithAStaticCollider(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        // The count also gives the next check its worth, as that one loops over the buildings and
        // would pass on an empty list.
        Assert.True(city.Buildings.Count > 50, $"{city.Buildings.Count} buildings");
        AssertBuildingsClearOfRoads(city);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void EveryBuildingOccludesWithABoxItsWallsAndRoofClose(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        // Flat triangles keyed by their bounds: a wall or roof quad split on its diagonal spans the whole face.
        var faces = new HashSet<(int, int, int, int, int, int)>();
        // Rounds to hundredths, so that a corner computed as centre plus half size equals the same
        // corner stored in a mesh despite float error.
        static int R(float v) => (int)MathF.Round(v * 100f);
        foreach (var r in city.StaticRenderers)
        {
            var m = r.Mesh!;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                var a = m.Positions[m.Indices[t]];
                var b = m.Positions[m.Indices[t + 1]];
                var c = m.Positions[m.Indices[t + 2]];
                // Both halves of a quad split on its diagonal have the same bounds. A wall from
                // (0, 0) to (4, 3) gives two triangles that each span 0..4 by 0..3, and so one
                // key.
                var lo = Vector3.Min(a, Vector3.Min(b, c));
                var hi = Vector3.Max(a, Vector3.Max(b, c));
                faces.Add((R(lo.X), R(lo.Y), R(lo.Z), R(hi.X), R(hi.Y), R(hi.Z)));
            }
        }
        int occluders = 0;
        foreach (var building in city.Buildings)
            foreach (var o in building.Components.OfType<Occluder>())
            {
                occluders++;
                // Adding the centre to the position gives world space only for a building that is
                // neither turned nor scaled.
                var centre = building.Transform.Position + o.Center;
                var (lo, hi) = (centre - o.Size / 2f, centre + o.Size / 2f);
                Assert.Contains(building.Components.OfType<BoxCollider>(), c => c.Center == o.Center && c.Size == o.Size);
                // Four walls and the roof, each as a low and high corner with one axis collapsed;
                // the first is the wall at x = lo.X. The underside is left out.
                var sides = new[]
                {
                    (lo, new Vector3(lo.X, hi.Y, hi.Z)), (new Vector3(hi.X, lo.Y, lo.Z), hi),
                    (lo, new Vector3(hi.X, hi.Y, lo.Z)), (new Vector3(lo.X, lo.Y, hi.Z), hi),
                    (new Vector3(lo.X, hi.Y, lo.Z), hi),
                };
                // The bounds must match the whole side, so a wall tiled from smaller quads would
                // fail even if it left no gap.
                foreach (var (a, b) in sides)
                    Assert.True(faces.Contains((R(a.X), R(a.Y), R(a.Z), R(b.X), R(b.Y), R(b.Z))), $"{building.Name}: no face over {a}..{b}");
            }
        // A building may have several occluders, so the total is compared with the building count
        // as a lower bound.
        Assert.True(occluders >= city.Buildings.Count);
    }

    [Fact]
    public void ASmallOddGridGetsACityToo()
    {
        using var tw = new TestWorld();
        CityLayout city = null!;
        // An off-centre origin, unequal block counts and its own block and road sizes show up code
        // that relies on the grid of a style.
        var grid = new Shiftbot.Kits.Traffic.RoadGrid { Origin = new Vector3(-150, Shiftbot.Kits.Street.Level, -60), BlocksX = 3, BlocksZ = 2, BlockSize = 90f, RoadWidth = 14f };
        tw.LoadScene(w => city = CityBuilder.BuildEnvironment(w, CityStyle.Harbour, grid));
        Assert.Same(grid, city.Grid);
        Assert.NotEmpty(city.Buildings);
        AssertBuildingsClearOfRoads(city);
        Assert.NotNull(tw.World.Find(CharterScript.BlockerName));
        Assert.All(city.TrafficSpawns, s => Assert.True(grid.IsOnRoad(s.Position)));
        // Lets the actors' scripts run on the unusual grid, so that errors they log are caught as
        // well as those from building.
        tw.Frames(30);
        Assert.DoesNotContain(tw.Log.Tail(), l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Requires each building's first box to stay outside every road strip and above the street.
    /// With the small grid above, the roads at x = -150 and -60 are 7 wide to each side, so a
    /// building 20 wide to each side must have its centre between -123 and -87.
    /// </summary>
    private static void AssertBuildingsClearOfRoads(CityLayout city)
    {
        var grid = city.Grid;
        float hw = grid.RoadWidth / 2f;
        foreach (var building in city.Buildings)
        {
            var boxes = building.GetAllInChildren<BoxCollider>();
            Assert.NotEmpty(boxes);
            // Without a rigid body the colliders are static.
            Assert.Null(building.Get<RigidBody>());
            var box = boxes[0];
            var c = building.Transform.Position + box.Center;
            var half = box.Size / 2f;
            // The small tolerance admits a box that rests exactly on the street.
            Assert.True(c.Y - half.Y >= grid.StreetHeight - 1e-3f, $"{building.Name} sinks below the street");
            // Runs up to and including BlocksX, because a row of n blocks is bounded by n + 1
            // roads.
            for (int i = 0; i <= grid.BlocksX; i++)
                Assert.True(MathF.Abs(c.X - (grid.Origin.X + i * grid.BlockSize)) >= half.X + hw, $"{building.Name} overlaps the road x{i}");
            for (int j = 0; j <= grid.BlocksZ; j++)
                Assert.True(MathF.Abs(c.Z - (grid.Origin.Z + j * grid.BlockSize)) >= half.Z + hw, $"{building.Name} overlaps the road z{j}");
        }
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void TheStaticCityStaysWithinItsDrawBudget(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        Assert.InRange(city.StaticRenderers.Count, 3, 60);
        Assert.All(city.StaticRenderers, r =>
        {
            Assert.True(r.Static);
            Assert.InRange(r.Mesh!.VertexCount, 1, 65535);
        });
        Assert.InRange(city.StaticTriangles, 10_000, 400_000);
        // Only the trees are cut away where they hide the player: streets, facades and lamps stay solid.
        var seeThrough = city.StaticRenderers.Where(r => r.SeeThrough).Select(r => r.SceneObject.Name).ToList();
        Assert.NotEmpty(seeThrough);
        Assert.All(seeThrough, name => Assert.StartsWith("trees", name));
        // nothing else in the city draws: buildings, lamps and solids carry colliders and lights only
        var drawn = city.Root.GetAllInChildren<MeshRenderer>().Where(r => !r.Static).Select(r => r.SceneObject.Root().Name).Distinct();
        Assert.All(drawn, root => Assert.True(root is PoliceCarModel.Name or CivilianModel.Name, root));
    }

    [Theory]
    [InlineData("The City 1_220_Updated", false)]
    [InlineData("The City 2_220updated", true)]
    public void StreetLampsAndLightingFollowTheTimeOfDay(string scene, bool dusk)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        Assert.InRange(city.StreetLights.Count, 20, 60);
        Assert.All(city.StreetLights, l =>
        {
            Assert.Equal(LightKind.Point, l.Kind);
            Assert.Equal(dusk, l.Enabled);
            Assert.InRange(l.Transform.Position.Y, city.Grid.StreetHeight + 4f, city.Grid.StreetHeight + 12f);
        });
        var sky = tw.World.Lighting.SkyHorizon;
        // Comparing two channels tells a warm sky from a blue one without fixing the exact
        // colours.
        Assert.Equal(dusk, sky.R > sky.B);
        // The equality works both ways: at dusk some textured surface besides the roads must glow,
        // and by day none may.
        Assert.Equal(dusk, city.StaticRenderers.Any(r => r.Texture != null && r.Texture != CityTextures.Road && r.Emission > 0.3f));
        Assert.Equal(CityStyle.ForScene(scene)!.SunColor, tw.World.Lighting.SunColor);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void CiviliansWalkSidewalkLoopsAndTheKioskStandsOnOne(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        var grid = city.Grid;
        float walk = grid.StreetHeight + CityBuilder.SidewalkHeight;
        Assert.InRange(city.Civilians.Count, 3, 12);
        var segments = new List<(Vector3 A, Vector3 B)>();
        foreach (var civilian in city.Civilians)
        {
            var script = civilian.Get<CharterScript>()!;
            Assert.Empty(civilian.GetAllInChildren<Collider>());
            var points = script.pathsGiven!.Children.Select(c => c.Transform.Position).ToList();
            Assert.True(points.Count >= 2);
            foreach (var p in points)
            {
                Assert.False(grid.IsOnRoad(p), $"waypoint {p} lies on a road");
                Assert.Equal(walk, p.Y, 3);
            }
            // The modulo closes the loop: with four points, the segment from point 3 leads back to
            // point 0.
            for (int k = 0; k < points.Count; k++) segments.Add((points[k], points[(k + 1) % points.Count]));
        }
        // Gathers every object of that name, since a single lookup would not reveal a second
        // kiosk.
        var kiosks = tw.World.Objects.Where(o => o.Name == CharterScript.BlockerName).ToList();
        var kiosk = Assert.Single(kiosks);
        Assert.NotNull(kiosk.Get<BoxCollider>());
        Assert.Contains(segments, s => DistanceToSegment(kiosk.Transform.Position, s.A, s.B) < 0.5f);
    }

    /// <summary>
    /// Clamping t measures points beyond an end to that end: for a segment from x = 0 to 10 and a
    /// point at x = 12, t falls from 1.2 to 1 and the distance is 2. The ends must differ, or the
    /// division has no result.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    [Fact]
    public void TheCivilianOnTheKioskLoopStopsInFrontOfItWhileTheOthersWalkOn()
    {
        var (tw, city) = Build(CityStyle.Downtown.SceneName);
        using var _ = tw;
        var kiosk = tw.World.Find(CharterScript.BlockerName)!.Transform.Position;
        // Relies on the builder putting the civilian of the kiosk loop first in the list.
        var blocked = city.Civilians[0];
        var script = blocked.Get<CharterScript>()!;
        // put it on the corner before the kiosk's side, heading for the next corner
        int last = script.Targets.Count - 1;
        blocked.Transform.Position = script.Targets[last - 1].Transform.Position;
        // The counter is the index of the waypoint being walked to, so it has to change together
        // with the position.
        script.counter = last;
        tw.Seconds(45f);
        float gap = Vector3.Distance(blocked.Transform.Position, kiosk);
        // The upper bound shows that it came up to the kiosk, the lower that it did not walk into
        // it.
        Assert.InRange(gap, 1f, 7.5f);
        var before = city.Civilians.Select(c => c.Transform.Position).ToList();
        tw.Seconds(2f);
        // Exact equality, because a blocked walker must stand still and not creep.
        Assert.Equal(before[0], blocked.Transform.Position);
        for (int k = 1; k < city.Civilians.Count; k++)
            Assert.True(Vector3.Distance(before[k], city.Civilians[k].Transform.Position) > 1f, $"civilian {k} stuck");
        Assert.False(tw.Log.Tail().Any(l => l.Level == LogLevel.Error), string.Join("\n", tw.Log.Tail().Select(l => l.Text)));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void PoliceCarsParkClearOfTheLanesWithTheirLightsFlashing(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        Assert.NotEmpty(city.PoliceCars);
        var grid = city.Grid;
        foreach (var car in city.PoliceCars)
        {
            var lights = car.Get<PoliceLights>()!;
            Assert.NotEmpty(lights.RedLights);
            Assert.NotEmpty(lights.BlueLights);
            Assert.True(grid.IsOnRoad(car.Transform.Position));
            foreach (var spawn in city.TrafficSpawns)
            {
                var d = car.Transform.Position - spawn.Position;
                // Splits the offset along the spawn's own axes, X across the lane and Z along it.
                // For an unturned spawn, a car 3 to the side and 6 ahead gives across 3 and along
                // 6: near enough to be judged, and clear.
                float across = MathF.Abs(Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, spawn.Rotation)));
                float along = MathF.Abs(Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, spawn.Rotation)));
                if (along < 10f) Assert.True(across > 2f, $"{car.Name} parks in a lane at {car.Transform.Position}");
            }
        }
        // Twelve frames after loading the pattern is at 12 / 3 = 4, step 5, when blue is lit.
        tw.Frames(12);
        Assert.Contains(city.PoliceCars, c => c.Get<PoliceLights>()!.RedLights.Concat(c.Get<PoliceLights>()!.BlueLights).Any(l => l.Enabled));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void TrafficStartsOnLanesWithTheTrafficCarTemplates(string scene)
    {
        var (tw, city) = Build(scene);
        using var _ = tw;
        var grid = city.Grid;
        // One spawn for each direction on each stretch of road between crossings. A grid of 3 by 2
        // blocks has 4 * 2 + 3 * 3 = 17 stretches and so 34 spawns.
        Assert.Equal(2 * ((grid.BlocksX + 1) * grid.BlocksZ + (grid.BlocksZ + 1) * grid.BlocksX), city.TrafficSpawns.Count);
        foreach (var spawn in city.TrafficSpawns)
        {
            Assert.True(grid.IsOnRoad(spawn.Position));
            Assert.Equal(grid.StreetHeight, spawn.Position.Y);
            // the lane is on the right of the direction of travel
            var right = Vector3.Transform(Vector3.UnitX, spawn.Rotation);
            var forward = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
            // With a lane offset of 3.5, this point lies 3.15 left of the road's centre line and
            // the next 7.5 right of it. A spawn on the left lane would fail here, as its point
            // would be 10.15 out.
            Assert.True(grid.IsOnRoad(spawn.Position - right * grid.LaneOffset * 1.9f));
            Assert.False(grid.IsOnRoad(spawn.Position + right * (grid.LaneOffset + 0.5f)));
            // A point 30 ahead is still on a road only if the spawn faces along its street and not
            // across it.
            Assert.True(grid.IsOnRoad(spawn.Position + forward * 30f));
        }
        Assert.NotEmpty(city.TrafficTemplates);
        Assert.All(city.TrafficTemplates, t => Assert.StartsWith("trafficcar_", t.Name));
    }

    [Fact]
    public void ACityLooksTheSameEveryTimeItLoads()
    {
        List<Vector3> Layout()
        {
            var (tw, city) = Build(CityStyle.Harbour.SceneName);
            using var _ = tw;
            // Drawing a number between the two builds would shift the second city if its layout
            // hung on a random sequence shared by the worlds.
            tw.World.Random.Range(0, 100);
            // ToList copies the positions out before the world is disposed on return.
            return city.Buildings.Select(b => b.Transform.Position).ToList();
        }
        Assert.Equal(Layout(), Layout());
    }
}

internal static class SceneObjectRoots
{
    /// <summary>
    /// Climbs until the parent is named Actors or City, or there is no parent. A lamp in a car
    /// under Actors yields the car; an object without a parent yields itself.
    /// </summary>
    public static SceneObject Root(this SceneObject obj)
    {
        while (obj.Parent != null && obj.Parent.Name is not ("Actors" or "City")) obj = obj.Parent;
        return obj;
    }
}
