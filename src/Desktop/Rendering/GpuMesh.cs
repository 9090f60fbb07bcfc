using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>Vertex buffers on the GPU for one mesh, in one or more parts of at most 65,535 vertices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private GpuMesh(Raylib_cs.Mesh[] parts, Vector3 min, Vector3 max)
    {
        Parts = parts;
        BoundsMin = min;
        BoundsMax = max;
    }

    public Raylib_cs.Mesh[] Parts { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>
    /// Compared by MeshCache with the engine mesh's version; a mismatch there disposes this object
    /// and uploads anew.
    /// </summary>
    public int Version { get; set; }
    public long LastUsedFrame { get; set; }

    /// <summary>Uploads parts made by <see cref="MeshDataWriter"/>.</summary>
    public static GpuMesh Upload(List<MeshData> data)
    {
        var parts = new Raylib_cs.Mesh[data.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < data.Count; i++)
        {
            parts[i] = UploadPart(data[i]);
            min = Vector3.Min(min, data[i].BoundsMin);
            max = Vector3.Max(max, data[i].BoundsMax);
        }
        // With no parts the bounds would stay inverted at their float extremes, so an empty mesh
        // gets a zero box.
        if (data.Count == 0) min = max = Vector3.Zero;
        return new GpuMesh(parts, min, max);
    }

    private static Raylib_cs.Mesh UploadPart(MeshData d)
    {
        var m = new Raylib_cs.Mesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
        m.Vertices = (float*)Copy(d.Positions);
        m.Normals = (float*)Copy(d.Normals);
        m.TexCoords = (float*)Copy(d.Uvs);
        m.Colors = (byte*)Copy(d.Colors);
        m.Indices = (ushort*)Copy(d.Indices);
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now (its buffers are drawn, never read back): the CPU copies of the
        // vertices go at once instead of living as long as the mesh. The indices stay: raylib draws a
        // mesh as indexed only while it still has them.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    /// <summary>
    /// Uses raylib's allocator because UnloadMesh frees these pointers with raylib's own free. An
    /// empty array still gets a 4-byte block.
    /// </summary>
    private static void* Copy<T>(T[] source) where T : unmanaged
    {
        uint bytes = (uint)(source.Length * sizeof(T));
        void* p = Raylib.MemAlloc(Math.Max(bytes, 4u));
        fixed (T* s = source) Buffer.MemoryCopy(s, p, bytes, bytes);
        return p;
    }

    public void Dispose()
    {
        for (int i = 0; i < Parts.Length; i++) Raylib.UnloadMesh(Parts[i]);
    }
}
