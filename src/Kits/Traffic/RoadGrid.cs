using System.Numerics;

namespace Shiftbot.Kits.Traffic;

/// <summary>A direction along the grid's roads: east is +X, north is +Z.</summary>
public enum GridDirection { East, North, West, South }

/// <summary>What a car does at a crossing.</summary>
public enum Turn { Straight, Left, Right }

/// <summary>
/// A city's road grid: straight two-way roads along X and Z every <see cref="BlockSize"/> units,
/// crossing at intersections, on the street surface at <see cref="StreetHeight"/>. Roads run
/// along the lines x = Origin.X + i·BlockSize (i = 0..BlocksX) and z = Origin.Z + j·BlockSize (j = 0..BlocksZ).
/// Every road carries one lane per direction, offset to the right of its centre line (right-hand traffic).
/// A lane runs from the edge of one intersection to the edge of the next; its id is
/// <c>node · 4 + direction</c> of the intersection it leaves.
/// </summary>
public sealed class RoadGrid
{
    public Vector3 Origin { get; init; } = new(-400, Street.Level, -400);
    public int BlocksX { get; init; } = 8;
    public int BlocksZ { get; init; } = 8;
    public float BlockSize { get; init; } = 100f;
    public float RoadWidth { get; init; } = 16f;
    public float StreetHeight => Origin.Y;

    /// <summary>Distance of a lane's centre from the road's centre line.</summary>
    public float LaneOffset => RoadWidth / 4f;

    public float SizeX => BlocksX * BlockSize;
    public float SizeZ => BlocksZ * BlockSize;

    /// <summary>Half the width of a road: an intersection is a square of this half size around its node.</summary>
    public float HalfRoad => RoadWidth / 2f;

    /// <summary>Length of every lane between two intersections.</summary>
    public float LaneLength => BlockSize - RoadWidth;

    public int NodesX => BlocksX + 1;
    public int NodesZ => BlocksZ + 1;
    public int NodeCount => NodesX * NodesZ;

    /// <summary>Number of lane ids (some ids at the grid's border name no lane; see <see cref="IsLane"/>).</summary>
    public int LaneIdCount => NodeCount * 4;

    /// <summary>World position of intersection (i, j).</summary>
    public Vector3 Intersection(int i, int j) => new(Origin.X + i * BlockSize, Origin.Y, Origin.Z + j * BlockSize);

    public int NodeIndex(int i, int j) => i * NodesZ + j;

    public void NodeCoords(int node, out int i, out int j)
    {
        i = node / NodesZ;
        j = node % NodesZ;
    }

    public Vector3 NodePosition(int node)
    {
        NodeCoords(node, out int i, out int j);
        return Intersection(i, j);
    }

    /// <summary>True when the point lies on a road surface (within half a road width of a road line, inside the grid).</summary>
    public bool IsOnRoad(Vector3 p)
    {
        float lx = p.X - Origin.X, lz = p.Z - Origin.Z;
        if (lx < -RoadWidth / 2 || lz < -RoadWidth / 2 || lx > SizeX + RoadWidth / 2 || lz > SizeZ + RoadWidth / 2) return false;
        float dx = MathF.Abs(lx - MathF.Round(lx / BlockSize) * BlockSize);
        float dz = MathF.Abs(lz - MathF.Round(lz / BlockSize) * BlockSize);
        return dx <= RoadWidth / 2 || dz <= RoadWidth / 2;
    }

    // ---- directions ----

    public static Vector3 Vector(GridDirection d) => d switch
    {
        GridDirection.East => Vector3.UnitX,
        GridDirection.North => Vector3.UnitZ,
        GridDirection.West => -Vector3.UnitX,
        _ => -Vector3.UnitZ,
    };

    /// <summary>The direction on the right hand of a driver heading <paramref name="d"/>.</summary>
    public static GridDirection RightOf(GridDirection d) => (GridDirection)(((int)d + 3) % 4);

    public static GridDirection LeftOf(GridDirection d) => (GridDirection)(((int)d + 1) % 4);

    public static GridDirection Opposite(GridDirection d) => (GridDirection)(((int)d + 2) % 4);

    /// <summary>The heading after taking <paramref name="turn"/> from heading <paramref name="d"/>.</summary>
    public static GridDirection After(GridDirection d, Turn turn) => turn switch
    {
        Turn.Left => LeftOf(d),
        Turn.Right => RightOf(d),
        _ => d,
    };

    /// <summary>True when intersection (i, j) has a neighbour in direction <paramref name="d"/>.</summary>
    public bool HasNeighbour(int i, int j, GridDirection d) => d switch
    {
        GridDirection.East => i < BlocksX,
        GridDirection.North => j < BlocksZ,
        GridDirection.West => i > 0,
        _ => j > 0,
    };

    /// <summary>The intersection next to <paramref name="node"/> in direction <paramref name="d"/> (no border check).</summary>
    public int Neighbour(int node, GridDirection d)
    {
        NodeCoords(node, out int i, out int j);
        return d switch
        {
            GridDirection.East => NodeIndex(i + 1, j),
            GridDirection.North => NodeIndex(i, j + 1),
            GridDirection.West => NodeIndex(i - 1, j),
            _ => NodeIndex(i, j - 1),
        };
    }

    // ---- lanes ----

    public static int LaneId(int node, GridDirection d) => node * 4 + (int)d;

    public static int LaneNode(int lane) => lane / 4;

    public static GridDirection LaneDirection(int lane) => (GridDirection)(lane % 4);

    /// <summary>True when the id names a lane inside the grid.</summary>
    public bool IsLane(int lane)
    {
        if (lane < 0 || lane >= LaneIdCount) return false;
        NodeCoords(LaneNode(lane), out int i, out int j);
        return HasNeighbour(i, j, LaneDirection(lane));
    }

    /// <summary>The intersection a lane leads to.</summary>
    public int LaneEndNode(int lane) => Neighbour(LaneNode(lane), LaneDirection(lane));

    /// <summary>Where the lane leaves its intersection's edge.</summary>
    public Vector3 LaneStart(int lane)
    {
        var d = LaneDirection(lane);
        return NodePosition(LaneNode(lane)) + Vector(d) * HalfRoad + Vector(RightOf(d)) * LaneOffset;
    }

    /// <summary>The point <paramref name="s"/> units along a lane.</summary>
    public Vector3 LanePoint(int lane, float s) => LaneStart(lane) + Vector(LaneDirection(lane)) * s;

    /// <summary>True when the crossing at the end of <paramref name="lane"/> lets a car take <paramref name="turn"/> without leaving the grid.</summary>
    public bool CanTurn(int lane, Turn turn)
    {
        int end = LaneEndNode(lane);
        NodeCoords(end, out int i, out int j);
        return HasNeighbour(i, j, After(LaneDirection(lane), turn));
    }

    /// <summary>The lane a car enters after taking <paramref name="turn"/> at the end of <paramref name="lane"/>.</summary>
    public int LaneAfter(int lane, Turn turn) => LaneId(LaneEndNode(lane), After(LaneDirection(lane), turn));

    /// <summary>The lane nearest to a point, driving on the right, and the distance along it.</summary>
    public void NearestLane(Vector3 p, out int lane, out float s)
    {
        float lx = (p.X - Origin.X) / BlockSize, lz = (p.Z - Origin.Z) / BlockSize;
        int ix = Math.Clamp((int)MathF.Round(lx), 0, BlocksX);
        int jz = Math.Clamp((int)MathF.Round(lz), 0, BlocksZ);
        float dx = MathF.Abs(lx - ix), dz = MathF.Abs(lz - jz);
        if (BlocksZ > 0 && (dx <= dz || BlocksX == 0))
        {
            // north-south road at x = ix; the east half is northbound
            int j0 = Math.Clamp((int)MathF.Floor(lz), 0, BlocksZ - 1);
            bool north = p.X >= Origin.X + ix * BlockSize;
            lane = north ? LaneId(NodeIndex(ix, j0), GridDirection.North) : LaneId(NodeIndex(ix, j0 + 1), GridDirection.South);
        }
        else
        {
            int i0 = Math.Clamp((int)MathF.Floor(lx), 0, BlocksX - 1);
            bool west = p.Z >= Origin.Z + jz * BlockSize;
            lane = west ? LaneId(NodeIndex(i0 + 1, jz), GridDirection.West) : LaneId(NodeIndex(i0, jz), GridDirection.East);
        }
        s = Math.Clamp(Vector3.Dot(p - LaneStart(lane), Vector(LaneDirection(lane))), 0f, LaneLength);
    }

    /// <summary>The path through a crossing for a car heading <paramref name="heading"/> that takes <paramref name="turn"/>, relative to the crossing's node.</summary>
    public JunctionPath Path(GridDirection heading, Turn turn)
    {
        var din = Vector(heading);
        var exit = After(heading, turn);
        var dout = Vector(exit);
        var start = -din * HalfRoad + Vector(RightOf(heading)) * LaneOffset;
        var end = dout * HalfRoad + Vector(RightOf(exit)) * LaneOffset;
        var control = turn == Turn.Straight ? (start + end) / 2 : start + din * Vector3.Dot(end - start, din);
        return new JunctionPath(start, control, end);
    }
}
