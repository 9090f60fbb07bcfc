/*
 * Assembles a complete scene in code. Build, listed as "Demo" in Showcases, runs a chain of
 * private builders that create objects in the world it is given. Lamps and CubeSwarm return the
 * components they made; Build hands them to a DemoController, and Panel then wires its buttons and
 * text fields to that same controller. Random choices come from generators with fixed seeds, so
 * the layout repeats from run to run. The plaza radius and block spacing are shared constants, but
 * the radii of the pedestal ring (22) and the lamps (36) are plain numbers that must be kept below
 * PlazaRadius by hand.
 */
using System.Numerics;
using Shiftbot.Engine;

using Shiftbot.Game.City;

namespace Shiftbot.Game.Showcase;

/// <summary>
/// The engine showcase: a round plaza with every mesh primitive on a pedestal, a swarm of
/// coloured cubes circling above it, four coloured lamps, a city of static buildings with lit
/// windows around it, fog and sky from the time of day, and a small UI panel with two buttons.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// An upper limit: CityCells finds 828 usable cells (29 × 29 less the 13 within 52 units of the
    /// centre), so a larger value would give 828 buildings while the panel text still quoted this
    /// number.
    /// </summary>
    public const int BuildingCount = 500;
    public const int CubeCount = 100;

    private const float PlazaRadius = 40f;
    private const float BlockSpacing = 26f;
    /// <summary>
    /// Equals one window row of the texture (WindowTexture.TileSize 32 / 8 rows = 4 units), so each
    /// floor shows one row. Change both together.
    /// </summary>
    private const float FloorHeight = 4f;

    private static readonly Color Asphalt = new(0.19f, 0.20f, 0.22f);
    private static readonly Color Stone = new(0.66f, 0.63f, 0.58f);
    private static readonly Color DarkStone = new(0.48f, 0.46f, 0.43f);
    private static readonly Color Metal = new(0.22f, 0.23f, 0.26f);
    private static readonly Color Kerb = new(0.55f, 0.55f, 0.54f);
    private static readonly Color Roof = new(0.32f, 0.31f, 0.30f);

    private static readonly Color[] BuildingTints =
    [
        new(0.96f, 0.94f, 0.89f), new(0.86f, 0.83f, 0.78f), new(0.78f, 0.84f, 0.93f),
        new(0.93f, 0.80f, 0.70f), new(0.80f, 0.81f, 0.83f), new(0.90f, 0.88f, 0.80f),
    ];

    public static void Build(World world)
    {
        // Takes the first mood without a check, so DemoMood.All must not be empty.
        DemoMood.All[0].ApplyTo(world.Lighting);

        var camera = world.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Add(new Camera { FieldOfView = 55f, Near = 0.5f, Far = 1500f });
        camera.Add(new OrbitCamera
        {
            Centre = new Vector3(0, 6, 0),
            Radius = 95f,
            Height = 62f,
            MinRadius = 30f,
            MaxRadius = 150f,
            DegreesPerSecond = 6f,
            Bearing = 20f,
            Reversed = true,
            StickControl = true,
        });

        Ground(world);
        Primitives(world);
        City(world);
        var lamps = Lamps(world);
        var cubes = CubeSwarm(world);

        // The controller gets its cubes and lamps before Panel runs, because Panel binds the
        // button listeners to this instance and fills in its UI references.
        var demo = world.Create("Demo");
        var controller = demo.Add(new DemoController());
        controller.Cubes.AddRange(cubes);
        controller.Lamps.AddRange(lamps);
        Panel(world, controller);
    }

    private static void Ground(World world)
    {
        // The box is 1 thick and centred at y = -0.5, which puts its top at y = 0, the level that
        // buildings, pedestals and lamp posts are placed on.
        var ground = world.Create("Ground");
        ground.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(1600, 1, 1600), Asphalt).Build("ground"),
            Static = true,
        });

        var plaza = world.Create("Plaza");
        // The two cylinders are stacked: 0.15 ± 0.15 spans 0 to 0.30 and 0.36 ± 0.06 spans 0.30 to
        // 0.42, so the dark middle rests on the stone instead of sharing a surface with it.
        plaza.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder()
                .Cylinder(new Vector3(0, 0.15f, 0), PlazaRadius, 0.3f, Stone, segments: 64)
                .Cylinder(new Vector3(0, 0.36f, 0), 14f, 0.12f, DarkStone, segments: 48)
                .Build("plaza"),
            Static = true,
        });
    }

    private static void Primitives(World world)
    {
        var root = world.Create("Primitives");
        Primitive(root, "Box", 0f, b => b.Box(Vector3.Zero, new Vector3(5, 5, 5), new Color(0.90f, 0.25f, 0.22f)));
        Primitive(root, "Cylinder", 60f, b => b.Cylinder(Vector3.Zero, 2.4f, 6f, new Color(0.96f, 0.58f, 0.16f), segments: 32));
        Primitive(root, "Cone", 120f, b => b.Cone(Vector3.Zero, 3f, 0f, 6.5f, new Color(0.95f, 0.86f, 0.22f), segments: 32));
        Primitive(root, "Sphere", 180f, b => b.Sphere(Vector3.Zero, 3f, new Color(0.30f, 0.80f, 0.38f), rings: 16, segments: 24));
        // A disc faces one way, so two are set back to back, towards +Z and -Z, to show a face
        // from both sides as the object spins. The 0.02 gap keeps them from lying in the same
        // plane.
        Primitive(root, "Disc", 240f, b => b
            .Disc(new Vector3(0, 0, 0.01f), 3.2f, Vector3.UnitZ, new Color(0.26f, 0.52f, 0.96f), 40)
            .Disc(new Vector3(0, 0, -0.01f), 3.2f, -Vector3.UnitZ, new Color(0.26f, 0.52f, 0.96f), 40));
        var purple = new Color(0.66f, 0.36f, 0.92f);
        // Same back-to-back pair as the disc. The second quad lists its corners in the opposite
        // order to match its reversed normal.
        Primitive(root, "Quad", 300f, b => b
            .Quad(new(-3, -3, 0.01f), new(3, -3, 0.01f), new(3, 3, 0.01f), new(-3, 3, 0.01f), Vector3.UnitZ, purple)
            .Quad(new(3, -3, -0.01f), new(-3, -3, -0.01f), new(-3, 3, -0.01f), new(3, 3, -0.01f), -Vector3.UnitZ, purple));
    }

    /// <summary>A primitive spinning above a stone pedestal on the ring around the plaza's centre.</summary>
    private static void Primitive(SceneObject root, string name, float angle, Func<MeshBuilder, MeshBuilder> shape)
    {
        var world = root.World;
        // Turns the angle into a point on a circle of radius 22: the cone's 120° gives about (-11,
        // 0, 19.05). Six shapes at 60° steps share the ring evenly.
        float a = angle * MathUtil.Deg2Rad;
        var spot = new Vector3(MathF.Cos(a) * 22f, 0, MathF.Sin(a) * 22f);

        var pedestal = world.Create(name + " Pedestal", root);
        pedestal.Transform.Position = spot;
        pedestal.Add(new MeshRenderer
        {
            Mesh = new MeshBuilder().Cylinder(new Vector3(0, 0.8f, 0), 3.6f, 1.6f, DarkStone, segments: 32).Build("pedestal"),
            Static = true,
        });

        // Kept apart from the pedestal and not marked Static, because Spinner turns this object
        // every frame while the pedestal stays still.
        var shown = world.Create(name, root);
        shown.Transform.Position = spot + new Vector3(0, 5.5f, 0);
        shown.Add(new MeshRenderer { Mesh = shape(new MeshBuilder()).Build(name.ToLowerInvariant()) });
        shown.Add(new Spinner { Speed = 25f });
    }

    private static void City(World world)
    {
        // The draws below depend on their order: adding, removing or moving one call changes every
        // later building, even with the same seed.
        var rng = new Random(20240611);
        var windows = WindowTexture.Make(seed: 7);
        // Buildings of equal width, floor count and depth share one mesh. The mesh is white, so
        // each renderer can still have its own tint.
        var meshes = new Dictionary<(int Width, int Floors, int Depth), Mesh>();
        var trim = new MeshBuilder();
        var city = world.Create("City");

        var cells = CityCells();
        // The list is sorted by distance, so its last cell is the farthest. This needs at least
        // one cell.
        float farthest = cells[^1].Length();
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // Runs from near 0 beside the plaza to exactly 1 at the farthest cell, and drives the
            // growth in height.
            float outward = (cell.Length() - PlazaRadius) / (farthest - PlazaRadius);
            // The && skips the random draw for inner cells, so only cells past 0.4 use up a number
            // here.
            bool tower = outward > 0.4f && rng.NextDouble() < 0.12;
            // The upper bounds of Next are exclusive. Near the plaza this gives 2 to 7 floors; at
            // the far edge 12 to 17, or 18 to 30 for a tower.
            int floors = 2 + (int)(outward * 10f) + rng.Next(0, 6) + (tower ? rng.Next(6, 14) : 0);
            // Gives 8, 12 or 16. With the kerb's extra 4 the widest plot is 20, leaving 6 of the
            // 26-unit spacing free between neighbours.
            int width = 8 + 4 * rng.Next(0, 3);
            int depth = 8 + 4 * rng.Next(0, 3);
            float height = floors * FloorHeight;

            if (!meshes.TryGetValue((width, floors, depth), out var mesh))
            {
                mesh = new MeshBuilder()
                    .Box(new Vector3(0, height / 2f, 0), new Vector3(width, height, depth), Color.White, uvScale: 1f / WindowTexture.TileSize)
                    .Build($"building {width}x{floors}x{depth}");
                meshes.Add((width, floors, depth), mesh);
            }

            var building = world.Create($"Building {i + 1}", city);
            building.Transform.Position = new Vector3(cell.X, 0, cell.Y);
            building.Add(new MeshRenderer
            {
                Mesh = mesh,
                Texture = windows,
                Color = BuildingTints[rng.Next(BuildingTints.Length)],
                Static = true,
            });

            // Kerbs and roofs are added in world coordinates to one builder, so they end up as a
            // single mesh on an object that must stay at the origin.
            trim.Box(new Vector3(cell.X, 0.15f, cell.Y), new Vector3(width + 4f, 0.3f, depth + 4f), Kerb);
            // The slab spans height - 0.1 to height + 0.7, sinking slightly into the walls so no
            // gap shows.
            trim.Box(new Vector3(cell.X, height + 0.3f, cell.Y), new Vector3(width + 0.8f, 0.8f, depth + 0.8f), Roof);
        }

        var kerbsAndRoofs = world.Create("Kerbs and Roofs", city);
        kerbsAndRoofs.Add(new MeshRenderer { Mesh = trim.Build("kerbs and roofs"), Static = true });
    }

    /// <summary>Block centres outside the plaza, nearest first, so the city grows round.</summary>
    private static List<Vector2> CityCells()
    {
        var cells = new List<Vector2>();
        for (int x = -14; x <= 14; x++)
            for (int z = -14; z <= 14; z++)
            {
                var c = new Vector2(x * BlockSpacing, z * BlockSpacing);
                // Drops cells up to 52 units away. The cell at (2, 0) lies at exactly 52 and is
                // dropped; (2, 1), at about 58.1, is the nearest one kept.
                if (c.Length() > PlazaRadius + 12f) cells.Add(c);
            }
        // Many cells are equally far from the centre, so X and then Y settle ties and keep the
        // order, and with it the random draws, well defined.
        return cells.OrderBy(c => c.Length()).ThenBy(c => c.X).ThenBy(c => c.Y).Take(BuildingCount).ToList();
    }

    private static List<Light> Lamps(World world)
    {
        var lamps = new List<Light>();
        var root = world.Create("Lamps");
        var colors = new[] { new Color(1f, 0.86f, 0.62f), new Color(0.40f, 0.90f, 1f), new Color(1f, 0.45f, 0.85f), new Color(1f, 0.66f, 0.26f) };
        var post = new MeshBuilder().Cylinder(new Vector3(0, 4.5f, 0), 0.25f, 9f, Metal).Build("lamp post");
        var bulbMesh = new MeshBuilder().Sphere(Vector3.Zero, 0.8f, Color.White, rings: 10, segments: 14).Build("bulb");
        for (int i = 0; i < colors.Length; i++)
        {
            // Places the lamps at 45°, 135°, 225° and 315°, on a circle of 36 that stays inside
            // the plaza's 40.
            float a = (45f + 90f * i) * MathUtil.Deg2Rad;
            var lamp = world.Create($"Lamp {i + 1}", root);
            lamp.Transform.Position = new Vector3(MathF.Cos(a) * 36f, 0, MathF.Sin(a) * 36f);
            lamp.Add(new MeshRenderer { Mesh = post, Static = true });

            var bulb = world.Create("Bulb", lamp);
            // The post ends at 9 and the bulb has radius 0.8, so a centre at 9.6 sinks it 0.2 into
            // the post.
            bulb.Transform.LocalPosition = new Vector3(0, 9.6f, 0);
            bulb.Add(new MeshRenderer { Mesh = bulbMesh, Color = colors[i], Emission = 1f });
            // The light sits on the bulb object, so it shines from the bulb's position, and the
            // returned list follows the order of the colours.
            lamps.Add(bulb.Add(new Light { Kind = LightKind.Point, Color = colors[i], Intensity = 0.5f, Range = 40f }));
        }
        return lamps;
    }

    private static List<CubeMover> CubeSwarm(World world)
    {
        var rng = new Random(99);
        var movers = new List<CubeMover>();
        var root = world.Create("Cubes");
        var cube = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), Color.White).Build("cube");
        for (int i = 0; i < CubeCount; i++)
        {
            var obj = world.Create($"Cube {i + 1}", root);
            obj.Add(new MeshRenderer { Mesh = cube, Color = Hue(i / (float)CubeCount), Emission = 0.15f });
            // Cubes form ten layers of ten: i % 10 sets the radius (8 to 29.6) and the integer
            // division i / 10 the height (11 to 27.2). Cube index 37 gets radius 24.8, height 16.4
            // and angle 47.5.
            movers.Add(obj.Add(new CubeMover
            {
                Radius = 8f + i % 10 * 2.4f,
                Height = 11f + i / 10 * 1.8f,
                Speed = (i % 2 == 0 ? 1f : -1f) * (18f + (float)rng.NextDouble() * 24f),
                Angle = i * 137.5f % 360f,
                BobAmplitude = 1.5f,
                BobFrequency = 0.2f + (float)rng.NextDouble() * 0.4f,
                TumbleSpeed = 40f + (float)rng.NextDouble() * 100f,
            }));
        }
        return movers;
    }

    /// <summary>
    /// Besides creating the UI, this sets the controller's Status, ToggleLabel and Panel. Positions
    /// are relative to the parent: inside the 400-wide panel a margin of 20 leaves 360, which the
    /// two buttons fill as 172 + 16 + 172.
    /// </summary>
    private static void Panel(World world, DemoController controller)
    {
        var canvas = world.Create("DemoCanvas");
        canvas.Add(new Canvas { SortOrder = 0 });
        canvas.Add(RectTransform.Stretch());

        var panel = UiBox(canvas, "Panel", 24, 24, 400, 292);
        panel.Add(new UiImage { Color = new Color(0.06f, 0.07f, 0.10f, 0.74f), Shape = ImageShape.Rounded, Border = new Color(1f, 1f, 1f, 0.12f) });

        UiBox(panel, "Title", 20, 14, 360, 40).Add(new UiText
        {
            Text = "Shiftbot engine showcase",
            FontSize = 28,
            Bold = true,
            Align = TextAlign.Left,
        });
        UiBox(panel, "Subtitle", 20, 54, 360, 48).Add(new UiText
        {
            Text = $"{BuildingCount} static buildings, {CubeCount} moving cubes, every mesh primitive, four point lights",
            FontSize = 16,
            Align = TextAlign.TopLeft,
            Wrap = true,
            Color = new Color(0.80f, 0.84f, 0.90f),
        });

        var track = UiBox(panel, "FillTrack", 20, 110, 360, 14);
        track.Add(new UiImage { Color = new Color(1f, 1f, 1f, 0.15f), Shape = ImageShape.Rounded });
        var fill = world.Create("FillBar", track);
        fill.Add(RectTransform.Stretch());
        fill.Add(new UiImage { Color = new Color(0.35f, 0.80f, 1f), Shape = ImageShape.Rounded, FillAmount = 0f, RaycastTarget = false });
        // FillSweep looks up the UiImage on its own object when it starts, so it has to be added
        // to the bar and not to the track.
        fill.Add(new FillSweep { Period = 3f });

        controller.Status = UiBox(panel, "Status", 20, 134, 360, 30).Add(new UiText { FontSize = 18, Align = TextAlign.Left });

        var toggle = UiBox(panel, "ToggleCubes", 20, 176, 172, 54);
        toggle.Add(new UiImage { Color = new Color(0.20f, 0.45f, 0.85f), Shape = ImageShape.Rounded });
        toggle.Add(new UiButton()).AddListener(controller.ToggleCubes);
        controller.ToggleLabel = Label(toggle, "Pause cubes");

        var demoButton = UiBox(panel, "DemoButton", 208, 176, 172, 54);
        demoButton.Add(new UiImage { Color = new Color(0.93f, 0.52f, 0.18f), Shape = ImageShape.Rounded });
        demoButton.Add(new UiButton { HotKey = Key.Space, KeyHint = "Space" }).AddListener(controller.NextMood);
        Label(demoButton, "Change light");

        UiBox(panel, "Hint", 20, 242, 360, 36).Add(new UiText
        {
            Text = "Left stick turns and zooms the camera; Back hides this panel",
            FontSize = 14,
            Align = TextAlign.TopLeft,
            Wrap = true,
            Color = new Color(0.70f, 0.74f, 0.80f),
        });
        controller.Panel = panel;
    }

    /// <summary>A UI element placed from its parent's top-left corner.</summary>
    private static SceneObject UiBox(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.World.Create(name, parent);
        obj.Add(RectTransform.At(Vector2.Zero, new Vector2(x, y), new Vector2(width, height)));
        return obj;
    }

    /// <summary>
    /// Returns the text component so that a caller can change the caption later; the toggle
    /// button's label is kept this way.
    /// </summary>
    private static UiText Label(SceneObject button, string text)
    {
        var label = button.World.Create("Label", button);
        label.Add(RectTransform.Stretch());
        return label.Add(new UiText { Text = text, FontSize = 20, Bold = true });
    }

    /// <summary>A bright colour around the colour wheel (0..1).</summary>
    private static Color Hue(float h)
    {
        // Each channel is a clamped ramp over six sectors: h = 0 gives red, 1/3 green, 0.5 cyan.
        // The last line lifts the result to 0.15 to 1, so no channel goes fully dark. Callers pass
        // i / 100, which stops short of 1, where red would repeat.
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.15f + 0.85f * r, 0.15f + 0.85f * g, 0.15f + 0.85f * b);
    }
}
