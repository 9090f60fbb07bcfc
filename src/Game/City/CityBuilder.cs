/*
 * Lays out and assembles a whole city in one pass, driven by Build, which creates the parent
 * objects and then runs the steps in a fixed order. PlanBlocks decides the use of each block, and
 * the later steps read those blocks to place buildings, trees and walkers. Visible static geometry
 * is appended to one shared batch and becomes meshes only at the final flush, while colliders,
 * occluders, lights and actors are separate scene objects recorded in the CityLayout. The random
 * steps share one generator, so their order and their number of draws shape the result.
 */
using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Game.City;

/// <summary>
/// Builds a city on a road grid: streets with markings at the grid's street height, sidewalks with
/// kerbs, blocks of buildings (each with a box collider), parks, trees, street lamps, the ground
/// beyond the grid (and at the harbour the quay, cranes, ships and water), civilians walking loops
/// along the sidewalks and parked police cars. All static geometry is merged into a few meshes.
/// The layout comes from the style's seed, so a city looks the same every time; one builder builds one city.
/// </summary>
public sealed class CityBuilder
{
    public const float SidewalkHeight = 0.2f;

    /// <summary>How far the ground reaches beyond the grid's centre.</summary>
    public const float GroundExtent = 1600f;

    private const float WalkInset = 3f;
    private const float LotGap = 4f;

    private readonly RoadGrid _grid;
    private readonly CityStyle _style;
    private readonly CityMaterials _m;
    private readonly StaticBatch _batch = new();
    /// <summary>
    /// One sequence feeds the block plan, the buildings, the trees and the kits that take it as an
    /// argument. Adding, removing or reordering a single draw changes what comes after it for the
    /// same seed.
    /// </summary>
    private readonly Random _random;
    private CityLayout _layout = null!;
    private World _world = null!;
    private SceneObject _buildings = null!, _solids = null!, _lamps = null!, _actors = null!, _paths = null!;

    public CityBuilder(RoadGrid grid, CityStyle style)
    {
        _grid = grid;
        _style = style;
        _m = new CityMaterials(style);
        _random = new Random(style.Seed);
    }

    /// <summary>Builds the city of <paramref name="style"/> on <paramref name="grid"/> (the default grid when null) and sets the scene's lighting.</summary>
    public static CityLayout BuildEnvironment(World world, CityStyle style, RoadGrid? grid = null) =>
        new CityBuilder(grid ?? new RoadGrid(), style).Build(world);

    private float Street => _grid.StreetHeight;
    private float Walk => Street + SidewalkHeight;
    private float HalfRoad => _grid.RoadWidth / 2f;
    /// <summary>
    /// These bounds follow the centre lines of the outermost roads, not their edges. The kerb
    /// therefore lies HalfRoad further out, and the outer sidewalk reaches SidewalkWidth beyond
    /// that.
    /// </summary>
    private float MinX => _grid.Origin.X;
    private float MinZ => _grid.Origin.Z;
    private float MaxX => _grid.Origin.X + _grid.SizeX;
    private float MaxZ => _grid.Origin.Z + _grid.SizeZ;
    private float CentreX => (MinX + MaxX) / 2f;
    private float CentreZ => (MinZ + MaxZ) / 2f;
    private bool Harbour => _style.Kind == CityKind.Harbour;

    /// <summary>The land's far edge on +Z: the outer sidewalk downtown, the start of the quay at the harbour.</summary>
    private float LandEdgeZ => Harbour ? MaxZ + HalfRoad : MaxZ + HalfRoad + CityBlock.SidewalkWidth;
    private float QuayZ => MaxZ + HalfRoad + 30f;
    private float WaterY => Street - 2f;

    public CityLayout Build(World world)
    {
        _world = world;
        _style.Apply(world.Lighting);
        var root = world.Create("City");
        _layout = new CityLayout(_grid, _style, root);
        var statics = world.Create("Static", root);
        _buildings = world.Create("Buildings", root);
        _solids = world.Create("Solids", root);
        _lamps = world.Create("Lamps", root);
        _actors = world.Create("Actors", root);
        _paths = world.Create("Paths", root);

        // PlanBlocks has to run before the loop and before the steps that read the layout's
        // blocks, such as StreetTrees and Civilians. Swapping steps that draw random numbers still
        // builds a city, but a different one for the same seed.
        Streets();
        Ground();
        PlanBlocks();
        foreach (var block in _layout.Blocks)
        {
            Sidewalk(block.X0, block.Z0, block.X1, block.Z1);
            switch (block.Use)
            {
                case BlockUse.Park: Park(block); break;
                case BlockUse.Yard: ContainerYard(block); break;
                default: BuildingsOn(block); break;
            }
        }
        OuterSidewalks();
        StreetLamps();
        StreetTrees();
        if (Harbour) Waterfront();
        else Outskirts();
        Civilians();
        PoliceCars();
        TrafficSpawns();

        // The flush comes last because the steps above, down to the kiosk placed by Civilians,
        // keep adding geometry to the batch.
        _layout.StaticRenderers.AddRange(_batch.Flush(statics));
        return _layout;
    }

    // ---------------- streets and ground ----------------

    private void Streets()
    {
        // Each road segment stops HalfRoad short of the crossings at its ends, and the third loop
        // fills the crossing squares, so no two road surfaces overlap at the same height. A
        // segment takes the texture's length from 0 to 1 whatever its real length, so a larger
        // block size stretches the markings.
        float hw = HalfRoad, y = Street, b = _grid.BlockSize;
        var along = new Vector2(CityTextures.RoadShare, 1f);
        for (int i = 0; i <= _grid.BlocksX; i++)
            for (int j = 0; j < _grid.BlocksZ; j++)
            {
                float x = MinX + i * b, z0 = MinZ + j * b + hw, z1 = MinZ + (j + 1) * b - hw;
                _batch.TexturedQuad(_m.Road, new(x - hw, y, z1), new(x + hw, y, z1), new(x + hw, y, z0), new(x - hw, y, z0),
                    Vector3.UnitY, Color.White, Vector2.Zero, along);
            }
        for (int j = 0; j <= _grid.BlocksZ; j++)
            for (int i = 0; i < _grid.BlocksX; i++)
            {
                float z = MinZ + j * b, x0 = MinX + i * b + hw, x1 = MinX + (i + 1) * b - hw;
                _batch.TexturedQuad(_m.Road, new(x0, y, z - hw), new(x0, y, z + hw), new(x1, y, z + hw), new(x1, y, z - hw),
                    Vector3.UnitY, Color.White, Vector2.Zero, along);
            }
        for (int i = 0; i <= _grid.BlocksX; i++)
            for (int j = 0; j <= _grid.BlocksZ; j++)
            {
                var c = _grid.Intersection(i, j);
                _batch.Floor(_m.Road, c.X - hw, c.Z - hw, c.X + hw, c.Z + hw, y, Color.White, new(0.83f, 0.05f), new(0.97f, 0.95f));
            }
    }

    private void Ground()
    {
        // Four strips surround the rectangle rx0..rx1 by rz0..rz1, which stays open for the roads
        // and sidewalks. The harbour leaves out the strip on +Z, because Waterfront lays the apron
        // and the water there.
        float e = GroundExtent, gx0 = CentreX - e, gx1 = CentreX + e, gz0 = CentreZ - e, gz1 = CentreZ + e;
        float rx0 = MinX - HalfRoad - CityBlock.SidewalkWidth, rx1 = MaxX + HalfRoad + CityBlock.SidewalkWidth;
        float rz0 = MinZ - HalfRoad - CityBlock.SidewalkWidth, rz1 = LandEdgeZ;
        var g = _style.Ground;
        _batch.Floor(_m.Plain, gx0, gz0, gx1, rz0, Street, g, Vector2.Zero, Vector2.One);
        _batch.Floor(_m.Plain, gx0, rz0, rx0, rz1, Street, g, Vector2.Zero, Vector2.One);
        _batch.Floor(_m.Plain, rx1, rz0, gx1, rz1, Street, g, Vector2.Zero, Vector2.One);
        if (!Harbour)
        {
            _batch.Floor(_m.Plain, gx0, rz1, gx1, gz1, Street, g, Vector2.Zero, Vector2.One);
            // The box is 2 high and centred 1 below the street, so its top face lies exactly at
            // street height. The harbour uses the same offset for two boxes that meet at QuayZ,
            // one topping out at Street and the other at WaterY.
            Solid("Street", new(CentreX, Street - 1f, CentreZ), new Vector3(2 * e, 2f, 2 * e));
            return;
        }
        Solid("Street", new(CentreX, Street - 1f, (gz0 + QuayZ) / 2f), new Vector3(2 * e, 2f, QuayZ - gz0));
        Solid("Water", new(CentreX, WaterY - 1f, (QuayZ + gz1) / 2f), new Vector3(2 * e, 2f, gz1 - QuayZ));
    }

    private void Sidewalk(float x0, float z0, float x1, float z1)
    {
        // The slab fills the whole rectangle, so for a block it also forms the floor under the
        // lot, and buildings start at Walk.
        var b = _batch.For(_m.Plain);
        float w = x1 - x0, d = z1 - z0, cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
        b.Box(new(cx, Street + SidewalkHeight / 2f, cz), new(w, SidewalkHeight, d), _style.Sidewalk);
        // Kerbs rise 0.05 above the slab, which keeps their top faces from coinciding with it. The
        // two along X run the full width, and the two along Z are shortened by a kerb width at
        // each end so that they don't overlap at the corners.
        const float kw = 0.4f, kh = SidewalkHeight + 0.05f;
        var kerb = _style.Kerb;
        b.Box(new(cx, Street + kh / 2f, z0 + kw / 2f), new(w, kh, kw), kerb);
        b.Box(new(cx, Street + kh / 2f, z1 - kw / 2f), new(w, kh, kw), kerb);
        b.Box(new(x0 + kw / 2f, Street + kh / 2f, cz), new(kw, kh, d - 2 * kw), kerb);
        b.Box(new(x1 - kw / 2f, Street + kh / 2f, cz), new(kw, kh, d - 2 * kw), kerb);
    }

    private void OuterSidewalks()
    {
        float sw = CityBlock.SidewalkWidth, hw = HalfRoad;
        float x0 = MinX - hw - sw, x1 = MaxX + hw + sw, z0 = MinZ - hw - sw, z1 = MaxZ + hw + sw;
        // The strips on the Z sides include the four corners, and the X sides only fill the length
        // between them. The harbour has no strip on +Z, since the apron starts right at that
        // road's edge.
        Sidewalk(x0, z0, x1, MinZ - hw);
        if (!Harbour) Sidewalk(x0, MaxZ + hw, x1, z1);
        Sidewalk(x0, MinZ - hw, MinX - hw, MaxZ + hw);
        Sidewalk(MaxX + hw, MinZ - hw, x1, MaxZ + hw);
    }

    // ---------------- blocks ----------------

    private void PlanBlocks()
    {
        int bx = _grid.BlocksX, bz = _grid.BlocksZ;
        var uses = new BlockUse[bx, bz];
        // The harbour's last row, the one nearest the water, becomes container yards. A grid only
        // one row deep skips this, as it would leave no block for anything else.
        if (Harbour && bz > 1)
            for (int i = 0; i < bx; i++) uses[i, bz - 1] = BlockUse.Yard;
        // Downtown gets one park per 20 blocks, rounded down but at least one: 6 by 7 blocks give
        // 42 / 20 = 2.
        int parks = Harbour ? 1 : Math.Max(1, bx * bz / 20);
        // The cap on tries ends the loop when too few blocks qualify. A downtown grid of a single
        // block has centrality 0, so all 200 tries fail and the city has no park.
        for (int tries = 0; parks > 0 && tries < 200; tries++)
        {
            int i = _random.Next(bx), j = _random.Next(bz);
            if (uses[i, j] != BlockUse.Buildings || (!Harbour && Centrality(i, j) < 0.3f)) continue;
            uses[i, j] = BlockUse.Park;
            parks--;
        }
        float hw = HalfRoad, b = _grid.BlockSize;
        for (int j = 0; j < bz; j++)
            for (int i = 0; i < bx; i++)
                _layout.Blocks.Add(new CityBlock(i, j, MinX + i * b + hw, MinZ + j * b + hw, MinX + (i + 1) * b - hw, MinZ + (j + 1) * b - hw, uses[i, j]));
    }

    /// <summary>0 at the grid's centre, toward 1 at its edge.</summary>
    private float Centrality(int i, int j)
    {
        // Measured from the block's middle, and the larger of the two axes counts, so equal values
        // form square rings. With 6 blocks on an axis, index 0 gives |0.5 - 3| / 3 = 0.83 and
        // index 2 gives 0.17. On a 6 by 6 grid the four central blocks thus fall under the 0.3
        // limit for downtown parks and well inside the 0.5 limit for towers.
        float ci = MathF.Abs(i + 0.5f - _grid.BlocksX / 2f) / (_grid.BlocksX / 2f);
        float cj = MathF.Abs(j + 0.5f - _grid.BlocksZ / 2f) / (_grid.BlocksZ / 2f);
        return MathF.Max(ci, cj);
    }

    /// <summary>
    /// Rounds to a whole number of cells, then applies the minimum, which is returned as given and
    /// not rounded. If the cell were 4, a value of 37 would become 36.
    /// </summary>
    private static float Storeys(float value, float min) => MathF.Max(min, MathF.Round(value / CityTextures.Cell) * CityTextures.Cell);

    private void BuildingsOn(CityBlock block)
    {
        var (lx0, lz0, lx1, lz1) = block.Lot;
        float d = Centrality(block.I, block.J);
        // Downtown the choice follows from the block's position and uses no random draw, while the
        // harbour draws once per block. At the harbour this flag selects apartments over sheds.
        bool towers = Harbour ? _random.NextSingle() < 0.4f : d < 0.5f;
        int nx, nz;
        if (Harbour && !towers) { nx = 1 + _random.Next(2); nz = 1; }
        else if (towers) { nx = 1 + _random.Next(2); nz = 1 + _random.Next(2); }
        else { nx = 2 + _random.Next(2); nz = 2 + _random.Next(2); }
        // Plot size is what remains after the gaps, shared equally. A lot 50 wide with two plots
        // gives (50 - 4) / 2 = 23 each, and with three plots (50 - 8) / 3 = 14.
        float lw = (lx1 - lx0 - (nx - 1) * LotGap) / nx, ld = (lz1 - lz0 - (nz - 1) * LotGap) / nz;
        for (int a = 0; a < nx; a++)
            for (int c = 0; c < nz; c++)
            {
                float x0 = lx0 + a * (lw + LotGap), z0 = lz0 + c * (ld + LotGap);
                // Each side loses up to 4 at random and is then cut down to whole cells. The clamp
                // below applies the two-cell minimum last, so that minimum wins over the plot's
                // width. What is left over is split evenly, which centres the building on its
                // plot.
                float w = MathF.Floor((lw - 2f * _random.NextSingle() * 2f) / CityTextures.Cell) * CityTextures.Cell;
                float dd = MathF.Floor((ld - 2f * _random.NextSingle() * 2f) / CityTextures.Cell) * CityTextures.Cell;
                w = MathF.Max(CityTextures.Cell * 2, MathF.Min(w, lw));
                dd = MathF.Max(CityTextures.Cell * 2, MathF.Min(dd, ld));
                float bx0 = x0 + (lw - w) / 2f, bz0 = z0 + (ld - dd) / 2f;
                if (Harbour) HarbourBuilding(bx0, bz0, bx0 + w, bz0 + dd, towers);
                else DowntownBuilding(bx0, bz0, bx0 + w, bz0 + dd, towers, d);
            }
    }

    private void DowntownBuilding(float x0, float z0, float x1, float z1, bool tower, float centrality)
    {
        // Drawn before the branch, so low buildings use up this number too although only towers
        // read it. Moving it into the tower path would shift the random sequence for the rest of
        // the city.
        float r = 0.6f + _random.NextSingle() * 0.6f;
        if (!tower)
        {
            float h = Storeys(16f + _random.NextSingle() * 36f, 12f);
            bool glass = _random.NextSingle() < 0.15f;
            BuildingKit.Box(_batch, _m, glass ? _m.Towers : _m.Blocks, _style.Roof, x0, z0, x1, z1, Walk, Walk + h, _random,
                glass ? Tint() : Pick(OfficeTints), alignTop: false);
            BuildingKit.Roof(_batch, _m, x0, z0, x1, z1, Walk + h, _random, tall: false);
            Building(x0, z0, x1, z1, h);
            return;
        }
        // Towers shrink with distance from the centre: the factor in brackets falls from 1 at
        // centrality 0 to 0 at 0.5, the limit BuildingsOn sets for towers. At centrality 0.25 with
        // r = 1 the height is 56 + 0.5 * 130 = 121 before rounding, and at the centre it can
        // approach 212.
        float height = Storeys(56f + (1f - centrality / 0.5f) * 130f * r, 40f);
        float inset = 2 * CityTextures.Cell;
        // About half of the towers above 80 get a narrower upper part. The footprint must exceed
        // six cells both ways, so that after losing two cells on each side the upper part is still
        // more than two cells wide.
        if (height > 80f && _random.NextSingle() < 0.5f && x1 - x0 > 3 * inset && z1 - z0 > 3 * inset)
        {
            float low = Storeys(height * 0.55f, 24f);
            BuildingKit.Box(_batch, _m, _m.Towers, _style.Roof, x0, z0, x1, z1, Walk, Walk + low, _random, Tint(), alignTop: false);
            BuildingKit.Roof(_batch, _m, x0, z0, x1, z1, Walk + low, _random, tall: false);
            BuildingKit.Box(_batch, _m, _m.Towers, _style.Roof, x0 + inset, z0 + inset, x1 - inset, z1 - inset, Walk + low, Walk + height, _random, Tint(), alignTop: false);
            BuildingKit.Roof(_batch, _m, x0 + inset, z0 + inset, x1 - inset, z1 - inset, Walk + height, _random, tall: true);
            var obj = Building(x0, z0, x1, z1, low);
            var upper = new Vector3(x1 - x0 - 2 * inset, height - low, z1 - z0 - 2 * inset);
            // The building object sits at the middle of the lower part, so the upper box needs an
            // offset from there. With low = 64 and height = 120 the offset is 92 - 32 = 60, which
            // puts the centre 92 above the walkway, halfway between 64 and 120.
            var upperCentre = new Vector3(0, (height + low) / 2f - low / 2f, 0);
            obj.Add(new BoxCollider { Center = upperCentre, Size = upper });
            obj.Add(new Occluder { Center = upperCentre, Size = upper });
            return;
        }
        BuildingKit.Box(_batch, _m, _m.Towers, _style.Roof, x0, z0, x1, z1, Walk, Walk + height, _random, Tint(), alignTop: false);
        BuildingKit.Roof(_batch, _m, x0, z0, x1, z1, Walk + height, _random, tall: height > 90f);
        Building(x0, z0, x1, z1, height);
    }

    private void HarbourBuilding(float x0, float z0, float x1, float z1, bool apartments)
    {
        if (apartments)
        {
            float h = Storeys(16f + _random.NextSingle() * 28f, 12f);
            BuildingKit.Box(_batch, _m, _m.Towers, _style.Roof, x0, z0, x1, z1, Walk, Walk + h, _random, Tint(), alignTop: false);
            BuildingKit.Roof(_batch, _m, x0, z0, x1, z1, Walk + h, _random, tall: false);
            if (_random.NextSingle() < 0.5f)
            {
                var b = _batch.For(_m.Plain);
                // The three pieces stack without gaps on a roof corner: the base fills 0 to 3
                // above the roof, the drum 3 to 6 and the cap 6 to 7. The building's collider ends
                // at h and doesn't include them.
                float cx = x0 + 4f, cz = z1 - 4f;
                b.Box(new(cx, Walk + h + 1.5f, cz), new(2.2f, 3f, 2.2f), new Color(0.3f, 0.28f, 0.26f));
                b.Cylinder(new(cx, Walk + h + 4.5f, cz), 1.6f, 3f, new Color(0.45f, 0.32f, 0.22f), null, 10);
                b.Cone(new(cx, Walk + h + 6.5f, cz), 1.7f, 0.1f, 1f, new Color(0.3f, 0.22f, 0.16f), null, 10);
            }
            Building(x0, z0, x1, z1, h);
            return;
        }
        float height = Storeys(12f + _random.NextSingle() * 8f, 12f);
        BuildingKit.Box(_batch, _m, _m.Blocks, _style.Roof, x0, z0, x1, z1, Walk, Walk + height, _random, Pick(CladdingTints), alignTop: true);
        var p = _batch.For(_m.Plain);
        float cxw = (x0 + x1) / 2f, czw = (z0 + z1) / 2f, w = x1 - x0;
        p.Box(new(cxw, Walk + height + 0.8f, czw), new(w - 1f, 1.6f, 3f), _style.Roof * 0.8f);
        // One door per full 14 of width, but at least one, each in the middle of an equal share of
        // the wall. A width of 30 gives two doors, at 7.5 and 22.5 from x0.
        int doors = Math.Max(1, (int)(w / 14f));
        for (int k = 0; k < doors; k++)
        {
            float dx = x0 + (k + 0.5f) * w / doors;
            // The panel is 0.12 thick and centred 0.06 outside the wall, so its back touches the
            // wall and its front stands clear of it. Both Z faces get doors, but only the +Z side
            // gets the glowing box above.
            p.Box(new(dx, Walk + 2.75f, z1 + 0.06f), new(5f, 5.5f, 0.12f), new Color(0.22f, 0.24f, 0.26f));
            p.Box(new(dx, Walk + 2.75f, z0 - 0.06f), new(5f, 5.5f, 0.12f), new Color(0.22f, 0.24f, 0.26f));
            _batch.For(_m.Glow).Box(new(dx, Walk + 6.1f, z1 + 0.25f), new(0.8f, 0.25f, 0.4f), new Color(1f, 0.85f, 0.55f));
        }
        Building(x0, z0, x1, z1, height);
    }

    private static readonly Color[] OfficeTints =
    {
        new(1f, 0.95f, 0.85f), new(1f, 0.86f, 0.78f), new(0.88f, 0.9f, 0.95f), new(1f, 1f, 1f), new(0.95f, 0.82f, 0.66f),
    };

    private static readonly Color[] CladdingTints =
    {
        new(0.8f, 0.9f, 1f), new(0.95f, 0.62f, 0.5f), new(0.72f, 0.86f, 0.76f), new(1f, 1f, 1f), new(0.9f, 0.85f, 0.7f),
    };

    private Color Pick(Color[] tints) => tints[_random.Next(tints.Length)];

    private Color Tint()
    {
        // Brightness ranges from 0.88 to 1.08, and blue varies by a further 3 percent either way,
        // so glass shifts slightly between warm and cool.
        float k = 0.88f + _random.NextSingle() * 0.2f;
        return new Color(k, k, k * (0.97f + _random.NextSingle() * 0.06f));
    }

    /// <summary>The collider object of a building standing on the rectangle.</summary>
    private SceneObject Building(float x0, float z0, float x1, float z1, float height)
    {
        // The object stands at the centre of its box, so collider and occluder need no offset. The
        // rectangle and height must match the walls the caller has drawn, because an occluder
        // larger than them would hide things that are in view. The setback tower passes only its
        // lower height and adds the rest itself.
        var obj = _world.Create("building_" + _layout.Buildings.Count, _buildings);
        obj.Transform.Position = new Vector3((x0 + x1) / 2f, Walk + height / 2f, (z0 + z1) / 2f);
        obj.Add(new BoxCollider { Size = new Vector3(x1 - x0, height, z1 - z0) });
        // Its walls and roof close the box, so whatever stands wholly behind it need not be drawn.
        obj.Add(new Occluder { Size = new Vector3(x1 - x0, height, z1 - z0) });
        _layout.Buildings.Add(obj);
        return obj;
    }

    private SceneObject Solid(string name, Vector3 centre, Vector3 size)
    {
        // Creates a collider without any geometry. What is seen in its place is drawn into the
        // batch by the caller or by another step.
        var obj = _world.Create(name, _solids);
        obj.Transform.Position = centre;
        obj.Add(new BoxCollider { Size = size });
        return obj;
    }

    // ---------------- parks and trees ----------------

    private void Park(CityBlock block)
    {
        var (x0, z0, x1, z1) = block.Lot;
        float cx = block.CentreX, cz = block.CentreZ;
        const float path = 2.5f, fountain = 8f;
        var b = _batch.For(_m.Plain);
        // The constant path is half the width of the walkways, so the four lawns leave a cross 5
        // wide between them.
        foreach (var (qx0, qz0, qx1, qz1) in new[] { (x0, z0, cx - path, cz - path), (cx + path, z0, x1, cz - path), (x0, cz + path, cx - path, z1), (cx + path, cz + path, x1, z1) })
            b.Box(new((qx0 + qx1) / 2f, Walk + 0.05f, (qz0 + qz1) / 2f), new(qx1 - qx0, 0.1f, qz1 - qz0), _style.Grass);
        StreetFurniture.Fountain(_batch, _m, new(cx, Walk, cz));
        int trees = 22;
        // The count is a number of attempts, not of trees. A spot within 5 of a walkway's centre
        // line or 11 of the park's centre is dropped without a second try, so a park usually ends
        // up with fewer than 22.
        for (int k = 0; k < trees; k++)
        {
            float tx = x0 + 3f + _random.NextSingle() * (x1 - x0 - 6f);
            float tz = z0 + 3f + _random.NextSingle() * (z1 - z0 - 6f);
            if (MathF.Abs(tx - cx) < path + 2.5f || MathF.Abs(tz - cz) < path + 2.5f) continue;
            if (Vector2.Distance(new(tx, tz), new(cx, cz)) < fountain + 3f) continue;
            Tree(new Vector3(tx, Walk + 0.1f, tz), _random.NextSingle() < 0.3f);
        }
        foreach (var (dx, dz, yaw) in new[] { (-fountain - 3f, path + 0.8f, 180f), (fountain + 3f, -path - 0.8f, 0f), (path + 0.8f, fountain + 3f, 270f), (-path - 0.8f, -fountain - 3f, 90f) })
            StreetFurniture.Bench(_batch, _m, new(cx + dx, Walk, cz + dz), yaw);
    }

    private void Tree(Vector3 at, bool pine)
    {
        var leaves = Harbour ? new Color(0.2f, 0.34f, 0.17f) : new Color(0.24f, 0.5f, 0.2f);
        float k = 0.85f + _random.NextSingle() * 0.3f;
        float size = 0.8f + _random.NextSingle() * 0.5f;
        StreetFurniture.Tree(_batch, _m, at, size, leaves * k, pine);
        // The crown is registered at the same scale as the drawn tree. Planting through this
        // method is what keeps the layout's canopies in step with the trees, so a direct call to
        // StreetFurniture.Tree would leave one out.
        _layout.Canopies.Add(at + new Vector3(0, StreetFurniture.CrownHeight * size, 0), StreetFurniture.CrownRadius * size);
    }

    private void StreetTrees()
    {
        float chance = Harbour ? 0.3f : 0.75f;
        // Trees stand 1.3 inside the kerb line, which leaves 1.7 to the line civilians walk at
        // WalkInset.
        const float spacing = 14f, inset = 1.3f;
        foreach (var block in _layout.Blocks)
        {
            if (block.Use == BlockUse.Yard) continue;
            var sides = new[]
            {
                (new Vector3(block.X0, 0, block.Z0 + inset), Vector3.UnitX, block.X1 - block.X0),
                (new Vector3(block.X0, 0, block.Z1 - inset), Vector3.UnitX, block.X1 - block.X0),
                (new Vector3(block.X0 + inset, 0, block.Z0), Vector3.UnitZ, block.Z1 - block.Z0),
                (new Vector3(block.X1 - inset, 0, block.Z0), Vector3.UnitZ, block.Z1 - block.Z0),
            };
            foreach (var (start, dir, length) in sides)
            {
                // The draw decides for a whole side, not for single trees. A planted side 60 long
                // gets trees at 8, 22, 36 and 50, and none within 8 of its far corner.
                if (_random.NextSingle() > chance) continue;
                for (float s = 8f; s < length - 8f; s += spacing)
                    Tree(start + dir * s + new Vector3(0, Walk, 0), pine: false);
            }
        }
    }

    private void StreetLamps()
    {
        float reach = HalfRoad + 0.8f;
        for (int i = 0; i <= _grid.BlocksX; i++)
            for (int j = 0; j <= _grid.BlocksZ; j++)
            {
                // Lamps go to every second crossing, in a chequerboard pattern.
                if ((i + j) % 2 != 0) continue;
                var c = _grid.Intersection(i, j);
                // The lamp stands 0.8 behind the kerb on the block toward +X and +Z. On the last
                // road of either axis there is no such block, so the sign flips and the lamp moves
                // to the block on the other side.
                float sx = i < _grid.BlocksX ? 1f : -1f, sz = j < _grid.BlocksZ ? 1f : -1f;
                var at = new Vector3(c.X + sx * reach, Walk, c.Z + sz * reach);
                var head = StreetFurniture.StreetLamp(_batch, _m, at, c);
                var lamp = _world.Create("streetlamp_" + _layout.StreetLights.Count, _lamps);
                lamp.Transform.Position = head;
                var light = lamp.Add(new Light { Kind = LightKind.Point, Color = new(1f, 0.82f, 0.55f), Intensity = 1.4f, Range = 24f });
                // Lights are created and listed even when the style keeps them dark, so the length
                // of StreetLights depends on the grid alone.
                light.Enabled = _style.LampsLit;
                _layout.StreetLights.Add(light);
            }
    }

    private void Outskirts()
    {
        float rx0 = MinX - HalfRoad - CityBlock.SidewalkWidth, rx1 = MaxX + HalfRoad + CityBlock.SidewalkWidth;
        float rz0 = MinZ - HalfRoad - CityBlock.SidewalkWidth, rz1 = LandEdgeZ;
        for (int k = 0; k < 90; k++)
        {
            float a = _random.NextSingle() * MathF.Tau, out0 = 12f + _random.NextSingle() * 110f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The offset is added beyond the city's edge on both axes at once, so the trees gather
            // in the four corner areas outside the grid. At 45 degrees and out0 = 50 a tree stands
            // about 35 past each edge.
            float tx = dir.X > 0 ? rx1 + out0 * dir.X : rx0 + out0 * dir.X;
            float tz = dir.Y > 0 ? rz1 + out0 * dir.Y : rz0 + out0 * dir.Y;
            Tree(new Vector3(tx, Street, tz), _random.NextSingle() < 0.5f);
        }
    }

    // ---------------- harbour ----------------

    private void ContainerYard(CityBlock block)
    {
        var (x0, z0, x1, z1) = block.Lot;
        float pitch = HarbourKit.ContainerWidth + 0.3f;
        float rowLength = HarbourKit.ContainerLength + 1f;
        // Containers stand in groups of four columns, 4 apart along Z and roughly 5 apart along X.
        // Both loops stop once a further group would come closer than 1 to the lot's edge.
        for (float rz = z0 + 1f; rz + HarbourKit.ContainerLength <= z1 - 1f; rz += rowLength + 3f)
            for (float gx = x0 + 1f; gx + 4 * pitch <= x1 - 1f; gx += 4 * pitch + 5f)
            {
                int tallest = 0;
                for (int c = 0; c < 4; c++)
                {
                    int levels = 1 + _random.Next(3);
                    tallest = Math.Max(tallest, levels);
                    HarbourKit.Stack(_batch, _m, new(gx + c * pitch + HarbourKit.ContainerWidth / 2f, Walk, rz + HarbourKit.ContainerLength / 2f), levels, _random);
                }
                float h = tallest * HarbourKit.ContainerHeight;
                // One box covers the whole group up to its tallest stack, so levels of 1, 3, 2 and
                // 1 block like four stacks of 3. The 0.15 is half of the gap after the last
                // column, which centres the box on the containers.
                Solid("containers", new(gx + 2 * pitch - 0.15f, Walk + h / 2f, rz + HarbourKit.ContainerLength / 2f), new(4 * pitch, h, HarbourKit.ContainerLength));
            }
    }

    private void Waterfront()
    {
        float e = GroundExtent, x0 = CentreX - e, x1 = CentreX + e;
        float apron0 = MaxZ + HalfRoad, quay = QuayZ;
        var b = _batch.For(_m.Plain);
        b.Box(new(CentreX, Street + 0.075f, (apron0 + quay) / 2f), new(2 * e, 0.15f, quay - apron0), _style.Sidewalk * 0.9f);
        // The quay wall reaches from 3 below the water up to the apron's top, 5.15 in all, and its
        // outer face lies exactly at QuayZ, where the water surface begins.
        b.Box(new(CentreX, (WaterY - 3f + Street + 0.15f) / 2f, quay - 0.6f), new(2 * e, Street + 0.15f - WaterY + 3f, 1.2f), new Color(0.28f, 0.27f, 0.26f));
        _batch.Floor(_m.Water, x0, quay, x1, CentreZ + e, WaterY, new Color(0.1f, 0.2f, 0.28f), Vector2.Zero, Vector2.One);
        for (float x = MinX - 40f; x <= MaxX + 40f; x += 12f)
            _batch.For(_m.Plain).Cylinder(new(x, Street + 0.55f, quay - 1.6f), 0.3f, 0.8f, new Color(0.15f, 0.15f, 0.16f), null, 6);

        int cranes = Math.Max(2, _grid.BlocksX / 2);
        for (int k = 0; k < cranes; k++)
        {
            // Cranes stand in the middle of equal shares of the grid's width: three of them over
            // 600 stand at 100, 300 and 500.
            float cx = MinX + (k + 0.5f) * _grid.SizeX / cranes;
            var at = new Vector3(cx, Street + 0.15f, quay - 10f);
            var legs = HarbourKit.Crane(_batch, _m, at);
            var crane = _world.Create("crane_" + k, _solids);
            crane.Transform.Position = at;
            foreach (var (centre, size) in legs) crane.Add(new BoxCollider { Center = centre, Size = size });
        }
        float shipX = MinX + _grid.SizeX * 0.28f;
        foreach (float length in new[] { 120f, 95f })
        {
            var at = new Vector3(shipX, Street, quay + 16f);
            var (centre, size) = HarbourKit.Ship(_batch, _m, at, WaterY, length, _random);
            Solid("ship", at + centre, size);
            // The distance to the next ship comes from this ship's length, not from the grid, so
            // the second always lies 190 further along X.
            shipX += length + 70f;
        }
    }

    // ---------------- actors ----------------

    private void Civilians()
    {
        var candidates = _layout.Blocks.Where(b => b.Use != BlockUse.Yard).ToList();
        int count = Math.Min(6, candidates.Count);
        for (int k = 0; k < count; k++)
        {
            // Spreads the walkers evenly over the list. With 36 candidates and 6 walkers the
            // indices are 3, 9, 15, 21, 27 and 33. With no candidates the loop doesn't run, so
            // count is never a zero divisor.
            var block = candidates[(k * candidates.Count / count + candidates.Count / (2 * count)) % candidates.Count];
            float x0 = block.X0 + WalkInset, z0 = block.Z0 + WalkInset, x1 = block.X1 - WalkInset, z1 = block.Z1 - WalkInset;
            var corners = new[] { new Vector3(x0, Walk, z0), new Vector3(x1, Walk, z0), new Vector3(x1, Walk, z1), new Vector3(x0, Walk, z1) };
            if (k % 2 == 1) Array.Reverse(corners);
            var path = _world.Create("civilianpath_" + k, _paths);
            // CharterScript visits the path's children in the order it finds them, so the
            // waypoints are created in walking order, and before the script that reads them.
            for (int n = 0; n < corners.Length; n++) _world.Create("waypoint_" + n, path).Transform.Position = corners[n];

            // Starting on the last corner and facing the first makes the first leg a full side of
            // the block.
            var start = corners[^1];
            var civilian = _world.Instantiate(CivilianModel.Templates[k % CivilianModel.VariantCount], start,
                MathUtil.LookRotation(corners[0] - start, Vector3.UnitY), _actors);
            civilian.Add(new CharterScript
            {
                speed = 1.2f + 0.1f * (k % 4),
                pathsGiven = path,
                frontoffSets = new Vector3(0, 1f, 0),
            });
            _layout.Civilians.Add(civilian);

            // Path 0 isn't reversed, so corners 2 and 3 are the ends of its +Z side. Its walker
            // covers three sides and then meets the kiosk on the fourth.
            if (k == 0) Kiosk((corners[2] + corners[3]) / 2f);
        }
    }

    /// <summary>The kiosk that stops walking civilians, standing on a civilian's path.</summary>
    private void Kiosk(Vector3 at)
    {
        StreetFurniture.Kiosk(_batch, _m, at);
        // The name is what CharterScript compares its ray hit with, so a kiosk under another name
        // would not stop anyone. The collider spans 0 to 2.7 in height, which the walkers' ray, 1
        // above their feet, strikes.
        var kiosk = _world.Create(CharterScript.BlockerName, _solids);
        kiosk.Transform.Position = at;
        kiosk.Add(new BoxCollider { Center = new(0, 1.35f, 0), Size = new(2.2f, 2.7f, 1.6f) });
    }

    private void PoliceCars()
    {
        // Cars park 1.25 inside the road's edge, with the side and yaw that TrafficSpawns uses for
        // the lane there. The Math.Min calls keep the chosen segment inside a grid only one block
        // wide or deep.
        float kerbside = HalfRoad - 1.25f, b = _grid.BlockSize;
        int i = _grid.BlocksX / 2, j = Math.Min(1, _grid.BlocksZ - 1);
        var first = new Vector3(MinX + i * b + kerbside, Street, MinZ + (j + 0.5f) * b);
        Police(first, 0f);
        int row = Harbour ? _grid.BlocksZ : _grid.BlocksZ / 2;
        var second = new Vector3(MinX + (Math.Min(1, _grid.BlocksX - 1) + 0.5f) * b, Street, MinZ + row * b - kerbside);
        Police(second, 90f);
    }

    private void Police(Vector3 at, float yaw)
    {
        var car = _world.Instantiate(PoliceCarModel.Template, at, MathUtil.Euler(0, yaw, 0), _actors);
        _layout.PoliceCars.Add(car);
    }

    private void TrafficSpawns()
    {
        // Each segment yields two spawns at its middle, one per direction. The sign of the lane
        // offset and the yaw belong together, and changing only one would put cars in the oncoming
        // lane. A grid of 6 by 6 blocks has 84 segments and so 168 spawns.
        float lane = _grid.LaneOffset, b = _grid.BlockSize, y = Street;
        for (int i = 0; i <= _grid.BlocksX; i++)
            for (int j = 0; j < _grid.BlocksZ; j++)
            {
                float x = MinX + i * b, z = MinZ + (j + 0.5f) * b;
                _layout.TrafficSpawns.Add(new TrafficSpawn(new(x + lane, y, z), 0f));
                _layout.TrafficSpawns.Add(new TrafficSpawn(new(x - lane, y, z), 180f));
            }
        for (int j = 0; j <= _grid.BlocksZ; j++)
            for (int i = 0; i < _grid.BlocksX; i++)
            {
                float z = MinZ + j * b, x = MinX + (i + 0.5f) * b;
                _layout.TrafficSpawns.Add(new TrafficSpawn(new(x, y, z - lane), 90f));
                _layout.TrafficSpawns.Add(new TrafficSpawn(new(x, y, z + lane), 270f));
            }
    }
}
