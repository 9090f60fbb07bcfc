using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Merges static meshes into few large chunks: one group per texture, lighting mode and square
/// cell of the ground plan, each group split into parts of at most 65,535 vertices. A mesh
/// larger than a cell is cut up triangle by triangle, so chunks stay small enough to cull.
/// </summary>
internal sealed class StaticBatchBuilder
{
    public const float DefaultCellSize = 200f;

    private readonly float _cellSize;
    private readonly int _vertexLimit;
    private readonly Dictionary<ChunkKey, Group> _groups = new();
    private readonly List<int> _triangles = new();

    public StaticBatchBuilder(float cellSize = DefaultCellSize, int vertexLimit = MeshData.MaxVertices)
    {
        _cellSize = cellSize;
        _vertexLimit = vertexLimit;
    }

    /// <summary>Adds a mesh placed by <paramref name="world"/>, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color tint, Texture? texture, bool unlit, float emission)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return;
        var (min, max) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
        var size = max - min;
        if (size.X <= _cellSize && size.Z <= _cellSize && mesh.VertexCount <= _vertexLimit)
        {
            var center = (min + max) / 2f;
            Writer(texture, unlit, emission, Cell(center.X), Cell(center.Z)).Append(mesh, world, tint);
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
            var key = hi.X - lo.X > _cellSize || hi.Z - lo.Z > _cellSize ? Wide : (Cell(centre.X), Cell(centre.Z));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t / 3);
        }
        foreach (var ((cx, cz), list) in cells)
            Writer(texture, unlit, emission, cx, cz).AppendTriangles(mesh, world, tint, list);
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
            foreach (var part in group.Parts) chunks.Add(new StaticChunk(part, group.Texture, key.Unlit, key.Emission, wide));
        }
        _groups.Clear();
        return chunks;
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);

    private MeshDataWriter Writer(Texture? texture, bool unlit, float emission, int cx, int cz)
    {
        var key = new ChunkKey(texture?.Id ?? 0, unlit, emission, cx, cz);
        if (!_groups.TryGetValue(key, out var group))
        {
            var parts = new List<MeshData>();
            // Untextured geometry needs no texture coordinates, so its twin corners can share a vertex.
            group = new Group(texture, parts, new MeshDataWriter(parts, _vertexLimit, weld: texture == null));
            _groups.Add(key, group);
        }
        return group.Writer;
    }

    private readonly record struct ChunkKey(int TextureId, bool Unlit, float Emission, int CellX, int CellZ);

    private sealed record Group(Texture? Texture, List<MeshData> Parts, MeshDataWriter Writer);
}

/// <summary>One merged piece of static geometry with the texture and lighting mode it is drawn with; wide chunks hold triangles larger than a cell.</summary>
internal sealed record StaticChunk(MeshData Data, Texture? Texture, bool Unlit, float Emission, bool Wide = false);
