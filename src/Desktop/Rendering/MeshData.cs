using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Geometry in the layout the GPU takes: interleaved-free streams, byte colours and 16-bit
/// indices, so at most <see cref="MaxVertices"/> vertices per part.
/// </summary>
internal sealed class MeshData
{
    public const int MaxVertices = Mesh.MaxPartVertices;

    public MeshData(float[] positions, float[] normals, float[] uvs, byte[] colors, ushort[] indices, Vector3 min, Vector3 max)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        BoundsMin = min;
        BoundsMax = max;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] Uvs { get; }
    public byte[] Colors { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
    public Vector3 Normal(int i) => new(Normals[i * 3], Normals[i * 3 + 1], Normals[i * 3 + 2]);
}
