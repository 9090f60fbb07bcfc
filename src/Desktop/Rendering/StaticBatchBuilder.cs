using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Merges static meshes into few large chunks: one group per texture, lighting mode, see-through flag and square
/// cell of the ground plan, each group split into parts of at most <see cref="Mesh.MaxPartVertices"/> vertices (the engine's one limit, which the city's own batch keeps too). A mesh
/// larger than a cell is cut up triangle by triangle, so chunks stay small enough to cull.
/// </summary>
internal sealed class StaticBatchBuilder
{
    public const float DefaultCellSize = 200f;

    /// <summary>Side of the cells of levels of detail, where the switch between levels is judged.</summary>
    public const float LodCellSize = 100f;

    private readonly float _cellSize;
    private readonly float _lodCellSize = LodCellSize;
    private readonly int _vertexLimit;
    private readonly Dictionary<ChunkKey, Group> _groups = new();
    private readonly List<int> _triangles = new();

    public StaticBatchBuilder(float cellSize = DefaultCellSize, int vertexLimit = MeshData.MaxVertices)
    {
        _cellSize = cellSize;
        _vertexLimit = vertexLimit;
    }

    /// <summary>
    /// Adds a mesh placed by <paramref name="world"/>, its vertex colours multiplied by <paramref name="tint"/>;
    /// a level of detail (drawn from <paramref name="drawFrom"/> to <paramref name="drawTo"/> away) goes into
    /// cells of <see cref="LodCellSize"/>, so the switch between levels happens close to the distance asked for.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color tint, Texture? texture, bool unlit, float emission,
        float drawFrom = 0f, float drawTo = float.PositiveInfinity, bool seeThrough = false)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return;
        var lod = new DrawRange(drawFrom, drawTo);
        float cell = lod.Always ? _cellSize : _lodCellSize;
        var (min, max) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
        var size = max - min;
        if (size.X <= cell && size.Z <= cell && mesh.VertexCount <= _vertexLimit)
        {
            var center = (min + max) / 2f;
            Writer(texture, unlit, emission, seeThrough, Cell(center.X, cell), Cell(center.Z, cell), lod).Append(mesh, world, tint);
            return;
        }
        // Big mesh: bucket its triangles by the cell of their centre. Triangles wider than a cell
        // (a ground plane) go to chunks of their own, which are drawn after the rest.
        var cells = new Dictionary<(int, int), List<int>>();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = Vector3.Transform(mesh.Positions[idx[t]], world);
            var b = Vector3.Transform(mesh.Positions[idx[t + 1]], world);
            var c = Vector3.Transform(mesh.Positions[idx[t + 2]], world);
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            var centre = (a + b + c) / 3f;
            var key = hi.X - lo.X > cell || hi.Z - lo.Z > cell ? Wide : (Cell(centre.X, cell), Cell(centre.Z, cell));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t / 3);
        }
        foreach (var ((cx, cz), list) in cells)
            Writer(texture, unlit, emission, seeThrough, cx, cz, lod).AppendTriangles(mesh, world, tint, list);
    }

    /// <summary>The pseudo-cell of triangles wider than a cell.</summary>
    private static readonly (int, int) Wide = (int.MinValue, int.MinValue);

    /// <summary>The finished chunks; the builder is empty afterwards.</summary>
    public List<StaticChunk> Build()
    {
        var chunks = new List<StaticChunk>();
        foreach (var (key, group) in _groups)
        {
            group.Writer.Flush();
            bool wide = (key.CellX, key.CellZ) == Wide;
            float cell = key.Lod.Always ? _cellSize : _lodCellSize;
            var area = wide ? (Min: new Vector2(float.MinValue), Max: new Vector2(float.MaxValue))
                : (Min: new Vector2(key.CellX * cell, key.CellZ * cell), Max: new Vector2((key.CellX + 1) * cell, (key.CellZ + 1) * cell));
            foreach (var part in group.Parts) chunks.Add(new StaticChunk(part, group.Texture, key.Unlit, key.Emission, wide, key.Lod, area.Min, area.Max, key.SeeThrough));
        }
        _groups.Clear();
        return chunks;
    }

    private static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    private MeshDataWriter Writer(Texture? texture, bool unlit, float emission, bool seeThrough, int cx, int cz, DrawRange lod)
    {
        var key = new ChunkKey(texture?.Id ?? 0, unlit, emission, seeThrough, cx, cz, lod);
        if (!_groups.TryGetValue(key, out var group))
        {
            var parts = new List<MeshData>();
            // Untextured geometry needs no texture coordinates, so its twin corners can share a vertex.
            group = new Group(texture, parts, new MeshDataWriter(parts, _vertexLimit, weld: texture == null));
            _groups.Add(key, group);
        }
        return group.Writer;
    }

    private readonly record struct ChunkKey(int TextureId, bool Unlit, float Emission, bool SeeThrough, int CellX, int CellZ, DrawRange Lod);

    private sealed record Group(Texture? Texture, List<MeshData> Parts, MeshDataWriter Writer);
}

/// <summary>
/// One merged piece of static geometry with the texture and lighting mode it is drawn with; wide chunks hold
/// triangles larger than a cell. A level of detail is drawn while the camera's distance to its cell (the ground
/// plan's square <paramref name="CellMin"/>–<paramref name="CellMax"/>) lies in <paramref name="Lod"/>.
/// </summary>
internal sealed record StaticChunk(MeshData Data, Texture? Texture, bool Unlit, float Emission, bool Wide = false,
    DrawRange Lod = default, Vector2 CellMin = default, Vector2 CellMax = default, bool SeeThrough = false);

/// <summary>Camera distances a level of detail is drawn at: from <see cref="From"/> up to (not including) <see cref="To"/>.</summary>
internal readonly record struct DrawRange(float From, float To)
{
    public bool Always => From <= 0f && (To == 0f || float.IsPositiveInfinity(To));

    public bool Contains(float distance) => Always || (distance >= From && distance < To);

    /// <summary>Distance from <paramref name="eye"/> to the column over a ground square, with the height taken from <paramref name="minY"/>–<paramref name="maxY"/>.</summary>
    public static float To3D(Vector3 eye, Vector2 cellMin, Vector2 cellMax, float minY, float maxY)
    {
        var nearest = Vector3.Clamp(eye, new Vector3(cellMin.X, minY, cellMin.Y), new Vector3(cellMax.X, maxY, cellMax.Y));
        return Vector3.Distance(nearest, eye);
    }
}
