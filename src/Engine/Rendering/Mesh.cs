using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, vertex colours and indices.
/// The renderer uploads a mesh once and caches it by <see cref="Id"/> (again when <see cref="Version"/> changes).
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Most vertices one drawn part holds: the renderer indexes with 16 bits. A larger mesh is drawn in
    /// parts; static batches cut their chunks below it.
    /// </summary>
    public const int MaxPartVertices = 65535;

    private static int _nextId;

    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Every vertex stream needs one entry per position.");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        RecomputeBounds();
    }

    public int Id { get; }
    public string Name { get; set; } = "";
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Call after changing the arrays in place.</summary>
    public void Apply() { Version++; RecomputeBounds(); }

    private void RecomputeBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
