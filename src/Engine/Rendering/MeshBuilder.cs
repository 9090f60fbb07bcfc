using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>
/// Builds meshes from primitives (boxes, cylinders, spheres, quads, cones), each with a colour and a local pose,
/// merged into one vertex list. Procedural models and static city chunks are made with it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>Adds a box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, float uvScale = 0f)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size / 2f;
        // faces: +X, -X, +Y, -Y, +Z, -Z
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            float su = uvScale > 0 ? 2 * hu.Length() * uvScale : 1f;
            float sv = uvScale > 0 ? 2 * hv.Length() * uvScale : 1f;
            Quad(center + Vector3.Transform(c - hu - hv, r), center + Vector3.Transform(c + hu - hv, r),
                 center + Vector3.Transform(c + hu + hv, r), center + Vector3.Transform(c - hu + hv, r),
                 Vector3.Transform(n, r), color, su, sv);
        }
        return this;
    }

    /// <summary>Adds a quad with corners in counter-clockwise order seen from the side its normal points to.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, float uMax = 1f, float vMax = 1f)
    {
        int i = _pos.Count;
        _pos.Add(a); _pos.Add(b); _pos.Add(c); _pos.Add(d);
        for (int k = 0; k < 4; k++) { _nrm.Add(normal); _col.Add(color); }
        _uv.Add(new Vector2(0, vMax)); _uv.Add(new Vector2(uMax, vMax)); _uv.Add(new Vector2(uMax, 0)); _uv.Add(new Vector2(0, 0));
        _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 2);
        _idx.Add(i); _idx.Add(i + 2); _idx.Add(i + 3);
        return this;
    }

    /// <summary>Adds a cylinder along the local Y axis (or along <paramref name="rotation"/>), capped at both ends.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 16, bool caps = true)
        => Cone(center, radius, radius, height, color, rotation, segments, caps);

    /// <summary>Adds a truncated cone along local Y with bottom and top radii; with caps false, without its end discs (ends that stand on the ground or inside another shape are never seen).</summary>
    public MeshBuilder Cone(Vector3 center, float bottomRadius, float topRadius, float height, Color color, Quaternion? rotation = null, int segments = 16, bool caps = true)
    {
        var r = rotation ?? Quaternion.Identity;
        float hh = height / 2f;
        int baseIndex = _pos.Count;
        float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-5f);
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Add(center + Vector3.Transform(dir * bottomRadius + new Vector3(0, -hh, 0), r), Vector3.Transform(n, r), new Vector2(s / (float)segments, 1), color);
            Add(center + Vector3.Transform(dir * topRadius + new Vector3(0, hh, 0), r), Vector3.Transform(n, r), new Vector2(s / (float)segments, 0), color);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = baseIndex + s * 2;
            _idx.Add(i); _idx.Add(i + 1); _idx.Add(i + 3);
            _idx.Add(i); _idx.Add(i + 3); _idx.Add(i + 2);
        }
        if (!caps) return this;
        Disc(center + Vector3.Transform(new Vector3(0, hh, 0), r), topRadius, Vector3.Transform(Vector3.UnitY, r), color, segments);
        Disc(center + Vector3.Transform(new Vector3(0, -hh, 0), r), bottomRadius, Vector3.Transform(-Vector3.UnitY, r), color, segments);
        return this;
    }

    /// <summary>Adds a flat disc facing <paramref name="normal"/>.</summary>
    public MeshBuilder Disc(Vector3 center, float radius, Vector3 normal, Color color, int segments = 16)
    {
        if (radius <= 0) return this;
        normal = Vector3.Normalize(normal);
        var u = MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var v = Vector3.Cross(normal, u);
        int c = _pos.Count;
        Add(center, normal, new Vector2(0.5f, 0.5f), color);
        for (int s = 0; s <= segments; s++)
        {
            float a = s / (float)segments * MathF.Tau;
            var p = center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Add(p, normal, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2), color);
        }
        for (int s = 0; s < segments; s++)
        {
            // wound like every other primitive: counter-clockwise seen from the side the normal points to
            _idx.Add(c); _idx.Add(c + 1 + s); _idx.Add(c + 2 + s);
        }
        return this;
    }

    /// <summary>Adds a UV sphere (or an ellipsoid with <paramref name="scale"/>).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int rings = 8, int segments = 12, Vector3? scale = null)
    {
        var sc = scale ?? Vector3.One;
        int baseIndex = _pos.Count;
        for (int y = 0; y <= rings; y++)
        {
            float v = y / (float)rings;
            float phi = v * MathF.PI;
            for (int x = 0; x <= segments; x++)
            {
                float u = x / (float)segments;
                float th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Add(center + n * radius * sc, Vector3.Normalize(n / sc), new Vector2(u, v), color);
            }
        }
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < segments; x++)
            {
                int a = baseIndex + y * (segments + 1) + x;
                int b = a + segments + 1;
                _idx.Add(a); _idx.Add(a + 1); _idx.Add(b);
                _idx.Add(a + 1); _idx.Add(b + 1); _idx.Add(b);
            }
        return this;
    }

    /// <summary>Appends another mesh transformed by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int baseIndex = _pos.Count;
        var t = tint ?? Color.White;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Add(Vector3.Transform(mesh.Positions[i], transform),
                Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)),
                mesh.Uvs[i], mesh.Colors[i] * t);
        }
        foreach (var idx in mesh.Indices) _idx.Add(baseIndex + idx);
        return this;
    }

    private void Add(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _pos.Add(p); _nrm.Add(n); _uv.Add(uv); _col.Add(c);
    }

    /// <summary>Makes the mesh; the builder can be reused after <see cref="Clear"/>.</summary>
    public Mesh Build(string name = "") =>
        new(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col.ToArray(), _idx.ToArray()) { Name = name };

    public void Clear() { _pos.Clear(); _nrm.Clear(); _uv.Clear(); _col.Clear(); _idx.Clear(); }
}
