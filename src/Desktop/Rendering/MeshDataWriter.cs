using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Collects transformed, tinted triangles of engine meshes into <see cref="MeshData"/> parts,
/// starting a new part whenever the next piece would pass the 16-bit vertex limit.
/// Used when a mesh is uploaded and when static meshes are merged.
/// </summary>
internal sealed class MeshDataWriter
{
    private readonly List<MeshData> _output;
    private readonly int _limit;
    private readonly List<float> _pos = new();
    private readonly List<float> _nrm = new();
    private readonly List<float> _uv = new();
    private readonly List<byte> _col = new();
    private readonly List<ushort> _idx = new();
    private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);
    private int[] _remap = Array.Empty<int>();
    private readonly Dictionary<WeldKey, int>? _welded;

    /// <param name="weld">
    /// Share one vertex among corners with the same place, normal and colour (texture coordinates
    /// ignored: for untextured geometry). The triangles stay the same; seams and poles of round
    /// shapes stop costing a vertex per copy.
    /// </param>
    public MeshDataWriter(List<MeshData> output, int vertexLimit = MeshData.MaxVertices, bool weld = false)
    {
        if (vertexLimit < 3) throw new ArgumentOutOfRangeException(nameof(vertexLimit));
        _output = output;
        _limit = vertexLimit;
        if (weld) _welded = new Dictionary<WeldKey, int>();
    }

    /// <summary>Positions to 1/1024 of a unit, normals to 1/1024, colour exact.</summary>
    private readonly record struct WeldKey(int X, int Y, int Z, short NX, short NY, short NZ, uint Rgba);

    public int VertexCount => _pos.Count / 3;

    /// <summary>Appends a whole mesh; a mesh too big for one part is spread over several.</summary>
    public void Append(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        int n = mesh.VertexCount;
        if (n == 0 || mesh.Indices.Length < 3) return;
        if (n > _limit || _welded != null)
        {
            AppendTriangles(mesh, transform, tint, null);
            return;
        }
        if (VertexCount + n > _limit) Flush();
        var normalMatrix = NormalMatrix(transform);
        int baseIndex = VertexCount;
        for (int i = 0; i < n; i++) AddVertex(mesh, i, transform, normalMatrix, tint);
        var idx = mesh.Indices;
        bool flip = Flips(transform);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            _idx.Add((ushort)(baseIndex + idx[t]));
            _idx.Add((ushort)(baseIndex + (flip ? idx[t + 2] : idx[t + 1])));
            _idx.Add((ushort)(baseIndex + (flip ? idx[t + 1] : idx[t + 2])));
        }
    }

    /// <summary>Appends some triangles of a mesh (all when <paramref name="triangles"/> is null), sharing vertices within a part.</summary>
    public void AppendTriangles(Mesh mesh, in Matrix4x4 transform, Color tint, List<int>? triangles)
    {
        int n = mesh.VertexCount;
        if (_remap.Length < n) _remap = new int[n];
        Array.Fill(_remap, -1, 0, n);
        var normalMatrix = NormalMatrix(transform);
        bool flip = Flips(transform);
        var idx = mesh.Indices;
        int count = triangles?.Count ?? idx.Length / 3;
        for (int k = 0; k < count; k++)
        {
            int t = (triangles?[k] ?? k) * 3;
            int fresh = 0;
            for (int c = 0; c < 3; c++) if (_remap[idx[t + c]] < 0) fresh++;
            if (VertexCount + fresh > _limit)
            {
                Flush();
                Array.Fill(_remap, -1, 0, n);
            }
            for (int c = 0; c < 3; c++)
            {
                int corner = flip && c > 0 ? idx[t + 3 - c] : idx[t + c];
                int at = _remap[corner];
                if (at < 0)
                {
                    at = AddVertex(mesh, corner, transform, normalMatrix, tint);
                    _remap[corner] = at;
                }
                _idx.Add((ushort)at);
            }
        }
    }

    /// <summary>Closes the current part (if it holds anything).</summary>
    public void Flush()
    {
        if (_idx.Count == 0) { Reset(); return; }
        _output.Add(new MeshData(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col.ToArray(), _idx.ToArray(), _min, _max));
        Reset();
    }

    private void Reset()
    {
        _pos.Clear(); _nrm.Clear(); _uv.Clear(); _col.Clear(); _idx.Clear();
        _welded?.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    /// <summary>Adds a vertex (or finds its twin when welding); returns its index in the part.</summary>
    private int AddVertex(Mesh mesh, int i, in Matrix4x4 transform, in Matrix4x4 normalMatrix, Color tint)
    {
        var p = Vector3.Transform(mesh.Positions[i], transform);
        var nrm = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
        float len = nrm.Length();
        nrm = len > 1e-8f ? nrm / len : Vector3.UnitY;
        var uv = mesh.Uvs[i];
        var c = mesh.Colors[i] * tint;
        if (_welded != null)
        {
            var key = new WeldKey((int)MathF.Round(p.X * 1024f), (int)MathF.Round(p.Y * 1024f), (int)MathF.Round(p.Z * 1024f),
                (short)MathF.Round(nrm.X * 1024f), (short)MathF.Round(nrm.Y * 1024f), (short)MathF.Round(nrm.Z * 1024f),
                (uint)ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24);
            if (_welded.TryGetValue(key, out int twin)) return twin;
            _welded.Add(key, VertexCount);
        }
        int index = VertexCount;
        _pos.Add(p.X); _pos.Add(p.Y); _pos.Add(p.Z);
        _nrm.Add(nrm.X); _nrm.Add(nrm.Y); _nrm.Add(nrm.Z);
        _uv.Add(uv.X); _uv.Add(uv.Y);
        _col.Add(ToByte(c.R)); _col.Add(ToByte(c.G)); _col.Add(ToByte(c.B)); _col.Add(ToByte(c.A));
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        return index;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Inverse transpose of the transform, for normals under non-uniform scale.</summary>
    internal static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>A mirroring transform (negative determinant) turns triangles inside out.</summary>
    internal static bool Flips(in Matrix4x4 m)
    {
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                  - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                  + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det < 0f;
    }
}
