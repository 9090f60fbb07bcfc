using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>How a group of static city meshes is drawn: texture, glow and a name for the chunk objects.</summary>
/// <remarks><paramref name="DrawFrom"/> and <paramref name="DrawTo"/> give a level of detail its camera distances;
/// <paramref name="SeeThrough"/> cuts it away where it stands between the camera and the player.</remarks>
public sealed record CityMaterial(string Name, Texture? Texture = null, float Emission = 0f, float DrawFrom = 0f, float DrawTo = float.PositiveInfinity,
    bool SeeThrough = false);

/// <summary>
/// Collects the static geometry of a city by material and cuts it into chunks that stay below the
/// renderer's 16-bit index limit; each chunk becomes one static object with one mesh renderer.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>Room kept in a chunk for the piece being added: more than the largest piece a city adds.</summary>
    public const int PieceRoom = 9535;

    /// <summary>A chunk is closed once it holds this many vertices, so the piece being added keeps it within a drawn part.</summary>
    public const int ChunkVertices = Mesh.MaxPartVertices - PieceRoom;

    private sealed class Open
    {
        public readonly MeshBuilder Builder = new();
        public readonly List<(int Start, Vector2 Offset)> UvOffsets = new();
    }

    private readonly Dictionary<CityMaterial, Open> _open = new();
    private readonly List<(CityMaterial Material, Mesh Mesh)> _chunks = new();

    /// <summary>The builder to add the next piece of <paramref name="material"/> to (a new chunk when the current one is full).</summary>
    public MeshBuilder For(CityMaterial material)
    {
        if (!_open.TryGetValue(material, out var open))
        {
            open = new Open();
            _open[material] = open;
        }
        else if (open.Builder.VertexCount > ChunkVertices)
        {
            Close(material, open);
        }
        return open.Builder;
    }

    /// <summary>A quad whose texture coordinates run from <paramref name="uv0"/> (top left) to <paramref name="uv1"/> (bottom right).</summary>
    public void TexturedQuad(CityMaterial material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 uv0, Vector2 uv1)
    {
        var builder = For(material);
        var open = _open[material];
        if (uv0 != Vector2.Zero) open.UvOffsets.Add((builder.VertexCount, uv0));
        builder.Quad(a, b, c, d, normal, color, uv1.X - uv0.X, uv1.Y - uv0.Y);
    }

    /// <summary>
    /// A vertical wall over the base line <paramref name="from"/> → <paramref name="to"/> between two heights,
    /// facing along (to − from) × up: a wall running +X faces +Z.
    /// </summary>
    public void Wall(CityMaterial material, Vector3 from, Vector3 to, float bottom, float top, Color color, Vector2 uv0, Vector2 uv1)
    {
        var along = to - from;
        var normal = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        TexturedQuad(material,
            new Vector3(from.X, bottom, from.Z), new Vector3(to.X, bottom, to.Z),
            new Vector3(to.X, top, to.Z), new Vector3(from.X, top, from.Z), normal, color, uv0, uv1);
    }

    /// <summary>A horizontal quad facing up over the rectangle [x0, x1] × [z0, z1].</summary>
    public void Floor(CityMaterial material, float x0, float z0, float x1, float z1, float y, Color color, Vector2 uv0, Vector2 uv1)
        => TexturedQuad(material, new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0), Vector3.UnitY, color, uv0, uv1);

    /// <summary>Closes every chunk and creates one static object per chunk under <paramref name="parent"/>.</summary>
    public List<MeshRenderer> Flush(SceneObject parent)
    {
        foreach (var (material, open) in _open)
            if (open.Builder.VertexCount > 0) Close(material, open);
        _open.Clear();
        var renderers = new List<MeshRenderer>();
        var counts = new Dictionary<string, int>();
        foreach (var (material, mesh) in _chunks)
        {
            counts.TryGetValue(material.Name, out int n);
            counts[material.Name] = n + 1;
            var obj = parent.World.Create($"{material.Name}_{n}", parent);
            renderers.Add(obj.Add(new MeshRenderer { Mesh = mesh, Texture = material.Texture, Emission = material.Emission, Static = true, DrawFrom = material.DrawFrom, DrawTo = material.DrawTo, SeeThrough = material.SeeThrough }));
        }
        _chunks.Clear();
        return renderers;
    }

    private void Close(CityMaterial material, Open open)
    {
        var mesh = open.Builder.Build(material.Name);
        if (open.UvOffsets.Count > 0)
        {
            foreach (var (start, offset) in open.UvOffsets)
                for (int i = start; i < start + 4; i++) mesh.Uvs[i] += offset;
            mesh.Apply();
        }
        _chunks.Add((material, mesh));
        open.Builder.Clear();
        open.UvOffsets.Clear();
    }
}
