using System.Numerics;
using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;

namespace Shiftbot.Game.Forms;

/// <summary>
/// Keeps a form from arriving inside a building. A form changed or landed next to or over a building
/// would come down at street level inside its walls; when the form's whole body, standing on the street
/// under it, would overlap a building, it moves to the nearest spot on a street of the road grid where
/// its body fits (same height; any heading fits there).
/// </summary>
public sealed class StreetPlacement : Component
{
    /// <summary>The city's roads; without them nothing is moved.</summary>
    public RoadGrid? Grid;

    /// <summary>Room kept between the body and a wall.</summary>
    public float Margin = 0.3f;

    /// <summary>Spacing of the spots tried along a road, and how far along it they go.</summary>
    public float SearchStep = 3f;
    public float SearchReach = 60f;

    private readonly FormBody _body = new();
    private readonly List<(float Distance, Vector3 Spot)> _spots = new();

    /// <summary>True when <paramref name="form"/> standing on the street at <paramref name="p"/> (any heading) would overlap a building.</summary>
    public bool InBuilding(Vector3 p, SceneObject form)
    {
        if (Grid == null) return false;
        var (center, half) = FormBody.LocalBox(form.Name);
        // Turned any way, the body stays inside the square of its diagonal.
        float reach = new Vector2(half.X, half.Z).Length() + Margin;
        var box = new Vector3(reach, half.Y, reach);
        var at = new Vector3(p.X, Grid.StreetHeight + MathF.Max(half.Y - center.Y, 0f) + center.Y, p.Z);
        return _body.Overlaps(World, form, at, Quaternion.Identity, box);
    }

    /// <summary>The position itself, or, when the form's body would stand inside a building there, the nearest free street spot at the same height.</summary>
    public Vector3 OffBuildings(Vector3 p, SceneObject form)
    {
        var grid = Grid;
        if (grid == null || !float.IsFinite(p.X) || !float.IsFinite(p.Z) || !InBuilding(p, form)) return p;
        _spots.Clear();
        float x = Math.Clamp(p.X, grid.Origin.X, grid.Origin.X + grid.SizeX);
        float z = Math.Clamp(p.Z, grid.Origin.Z, grid.Origin.Z + grid.SizeZ);
        int steps = (int)(SearchReach / SearchStep);
        float[] lanes = { 0f, grid.LaneOffset, -grid.LaneOffset };
        // The two nearest roads each way: along them, spots on the centre line and on both lanes.
        foreach (float roadX in NearestLines(x, grid.Origin.X, grid.BlocksX, grid.BlockSize))
            for (int k = -steps; k <= steps; k++)
                foreach (float lane in lanes)
                    Add(p, new Vector3(roadX + lane, p.Y, z + k * SearchStep));
        foreach (float roadZ in NearestLines(z, grid.Origin.Z, grid.BlocksZ, grid.BlockSize))
            for (int k = -steps; k <= steps; k++)
                foreach (float lane in lanes)
                    Add(p, new Vector3(x + k * SearchStep, p.Y, roadZ + lane));
        _spots.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, spot) in _spots)
            if (grid.IsOnRoad(spot) && !InBuilding(spot, form)) return spot;
        // Nothing free along the nearest roads: the nearest free crossing of the grid.
        _spots.Clear();
        for (int i = 0; i <= grid.BlocksX; i++)
            for (int j = 0; j <= grid.BlocksZ; j++)
                Add(p, grid.Intersection(i, j) with { Y = p.Y });
        _spots.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, spot) in _spots)
            if (!InBuilding(spot, form)) return spot;
        return _spots.Count > 0 ? _spots[0].Spot : p;
    }

    private void Add(Vector3 from, Vector3 spot) =>
        _spots.Add((new Vector2(spot.X - from.X, spot.Z - from.Z).LengthSquared(), spot));

    private static IEnumerable<float> NearestLines(float v, float origin, int blocks, float size)
    {
        float cell = (v - origin) / size;
        int below = Math.Clamp((int)MathF.Floor(cell), 0, blocks);
        int above = Math.Clamp(below + 1, 0, blocks);
        yield return origin + below * size;
        if (above != below) yield return origin + above * size;
    }
}
