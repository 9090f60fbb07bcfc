using System.Numerics;

namespace Shiftbot.Kits.Traffic;

/// <summary>
/// A city's road grid: straight two-way roads along X and Z every <see cref="BlockSize"/> units,
/// crossing at intersections, on the street surface at <see cref="StreetHeight"/>. Roads run
/// along the lines x = Origin.X + i·BlockSize (i = 0..BlocksX) and z = Origin.Z + j·BlockSize (j = 0..BlocksZ).
/// </summary>
public sealed class RoadGrid
{
    public Vector3 Origin { get; init; } = new(-400, -34, -400);
    public int BlocksX { get; init; } = 8;
    public int BlocksZ { get; init; } = 8;
    public float BlockSize { get; init; } = 100f;
    public float RoadWidth { get; init; } = 16f;
    public float StreetHeight => Origin.Y;

    /// <summary>Distance of a lane's centre from the road's centre line.</summary>
    public float LaneOffset => RoadWidth / 4f;

    public float SizeX => BlocksX * BlockSize;
    public float SizeZ => BlocksZ * BlockSize;

    /// <summary>World position of intersection (i, j).</summary>
    public Vector3 Intersection(int i, int j) => new(Origin.X + i * BlockSize, Origin.Y, Origin.Z + j * BlockSize);

    /// <summary>True when the point lies on a road surface (within half a road width of a road line, inside the grid).</summary>
    public bool IsOnRoad(Vector3 p)
    {
        float lx = p.X - Origin.X, lz = p.Z - Origin.Z;
        if (lx < -RoadWidth / 2 || lz < -RoadWidth / 2 || lx > SizeX + RoadWidth / 2 || lz > SizeZ + RoadWidth / 2) return false;
        float dx = MathF.Abs(lx - MathF.Round(lx / BlockSize) * BlockSize);
        float dz = MathF.Abs(lz - MathF.Round(lz / BlockSize) * BlockSize);
        return dx <= RoadWidth / 2 || dz <= RoadWidth / 2;
    }
}
