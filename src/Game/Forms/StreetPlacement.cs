using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Keeps a form from arriving inside a building. A form changed or landed over a roof would come down
/// at street level inside that building's walls; when the spot under it on the street lies inside a
/// wall and off the roads, it moves to the nearest street of the road grid instead (same height and heading).
/// </summary>
public sealed class StreetPlacement : Component
{
    /// <summary>The city's roads; without them nothing is moved.</summary>
    public RoadGrid? Grid;

    /// <summary>Radius of the footprint tested against the walls (small: a form beside a wall stays where it is).</summary>
    public float FootprintRadius = 0.5f;

    /// <summary>Height over the street where the footprint is tested (above kerbs and sidewalks).</summary>
    public float FootprintHeight = 1.5f;

    private readonly FollowOcclusion _walls = new();

    /// <summary>True when a form standing on the street at <paramref name="p"/> would stand inside a building.</summary>
    public bool InBuilding(Vector3 p, SceneObject? self)
    {
        if (Grid == null || Grid.IsOnRoad(p)) return false;
        var foot = new Vector3(p.X, Grid.StreetHeight + FootprintHeight, p.Z);
        return _walls.InsideWall(World.Physics, foot, FootprintRadius, self);
    }

    /// <summary>The position itself, or, when it lies over a building, the nearest point on a street at the same height.</summary>
    public Vector3 OffBuildings(Vector3 p, SceneObject? self)
    {
        var grid = Grid;
        if (grid == null || !float.IsFinite(p.X) || !float.IsFinite(p.Z) || !InBuilding(p, self)) return p;
        float x = Math.Clamp(p.X, grid.Origin.X, grid.Origin.X + grid.SizeX);
        float z = Math.Clamp(p.Z, grid.Origin.Z, grid.Origin.Z + grid.SizeZ);
        float roadX = Line(x, grid.Origin.X, grid.BlocksX, grid.BlockSize);
        float roadZ = Line(z, grid.Origin.Z, grid.BlocksZ, grid.BlockSize);
        var alongX = new Vector3(roadX, p.Y, z); // on the road running along Z
        var alongZ = new Vector3(x, p.Y, roadZ); // on the road running along X
        bool xNearer = MathF.Abs(roadX - p.X) <= MathF.Abs(roadZ - p.Z);
        var first = xNearer ? alongX : alongZ;
        var second = xNearer ? alongZ : alongX;
        if (!InBuilding(first, self)) return first;
        if (!InBuilding(second, self)) return second;
        return grid.Intersection(
            (int)MathF.Round((x - grid.Origin.X) / grid.BlockSize),
            (int)MathF.Round((z - grid.Origin.Z) / grid.BlockSize)) with
        { Y = p.Y };
    }

    private static float Line(float v, float origin, int blocks, float size) =>
        origin + Math.Clamp(MathF.Round((v - origin) / size), 0, blocks) * size;
}
