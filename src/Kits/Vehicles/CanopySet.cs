using System.Numerics;
using System.Runtime.InteropServices;

namespace Shiftbot.Kits.Vehicles;

/// <summary>
/// The tree crowns of a city as spheres: nothing solid, but the chase cameras keep out of them and
/// keep them from standing between themselves and the player. The crowns are kept in square cells
/// on the ground so a query looks only at those near its segment.
/// </summary>
public sealed class CanopySet
{
    /// <summary>Side of a ground cell in units: a few crowns wide, about a chase camera's reach.</summary>
    private const float CellSize = 16f;

    /// <summary>Coordinates beyond this are not put in cells (their crowns, and queries reaching them, are tested one by one).</summary>
    private const float Reach = 1e7f;

    private readonly List<Vector4> _spheres = new();
    // Built on the first query after a change: the crowns of cell (x, z) are
    // _cellItems[_cellStart[z * _columns + x] .. _cellStart[z * _columns + x + 1]); a crown sits in every cell its circle's square touches.
    private bool _gridDirty = true;
    private float _originX, _originZ;
    private int _columns, _rows;
    private int[] _cellStart = [];
    private Vector4[] _cellItems = [];
    private Vector4[] _outliers = [];

    public int Count => _spheres.Count;

    public void Add(Vector3 centre, float radius)
    {
        _spheres.Add(new Vector4(centre, radius));
        _gridDirty = true;
    }

    /// <summary>The lowest of <paramref name="steps"/> rises of <paramref name="step"/> that clears the view from <paramref name="from"/> to <paramref name="to"/> (0 when clear, the highest when none does).</summary>
    public float LiftToSee(Vector3 from, Vector3 to, float margin, float step, int steps)
    {
        if (!Blocks(from, to, margin)) return 0f;
        for (int i = 1; i <= steps; i++)
            if (!Blocks(from, to + new Vector3(0, step * i, 0), margin)) return step * i;
        return step * steps;
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes within <paramref name="margin"/> of a crown.</summary>
    public bool Blocks(Vector3 a, Vector3 b, float margin)
    {
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        // A little more than the margin, so that rounding never leaves out a crown the exact test would meet.
        float loX = Pad(lo.X - margin, -1f), hiX = Pad(hi.X + margin, 1f), loZ = Pad(lo.Z - margin, -1f), hiZ = Pad(hi.Z + margin, 1f);
        if (!(margin >= 0f) || !(MathF.Abs(loX) < Reach && MathF.Abs(hiX) < Reach && MathF.Abs(loZ) < Reach && MathF.Abs(hiZ) < Reach))
            return BlocksAny(CollectionsMarshal.AsSpan(_spheres), a, b, margin);
        if (_gridDirty) BuildGrid();
        if (BlocksAny(_outliers, a, b, margin)) return true;
        if (_columns == 0) return false;
        int x0 = Column(loX), x1 = Column(hiX), z0 = Row(loZ), z1 = Row(hiZ);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _columns + x;
                int start = _cellStart[cell], end = _cellStart[cell + 1];
                if (start < end && BlocksAny(_cellItems.AsSpan(start, end - start), a, b, margin)) return true;
            }
        }
        return false;
    }

    private static float Pad(float v, float sign) => v + sign * (0.5f + MathF.Abs(v) * 1e-6f);

    private static bool BlocksAny(ReadOnlySpan<Vector4> spheres, Vector3 a, Vector3 b, float margin)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        for (int i = 0; i < spheres.Length; i++)
        {
            var s = spheres[i];
            float r = s.W + margin;
            if (s.X + r < lo.X || s.X - r > hi.X || s.Z + r < lo.Z || s.Z - r > hi.Z || s.Y + r < lo.Y || s.Y - r > hi.Y) continue;
            var c = new Vector3(s.X, s.Y, s.Z);
            float t = len2 > 1e-8f ? Math.Clamp(Vector3.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(a + ab * t, c) < r * r) return true;
        }
        return false;
    }

    // Cells of a coordinate; one outside the crowns' cells counts in the nearest edge cell (its crowns are tested exactly anyway).
    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / CellSize), 0, _columns - 1);

    private int Row(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / CellSize), 0, _rows - 1);

    private void BuildGrid()
    {
        _gridDirty = false;
        _columns = _rows = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        var placed = new List<Vector4>(_spheres.Count);
        var outliers = new List<Vector4>();
        foreach (var s in _spheres)
        {
            // crowns with a position or size out of the cells' reach are tested by every query
            bool inReach = s.W >= 0f && MathF.Abs(s.X) + s.W < Reach && MathF.Abs(s.Z) + s.W < Reach;
            (inReach ? placed : outliers).Add(s);
            if (!inReach) continue;
            minX = MathF.Min(minX, s.X - s.W);
            maxX = MathF.Max(maxX, s.X + s.W);
            minZ = MathF.Min(minZ, s.Z - s.W);
            maxZ = MathF.Max(maxZ, s.Z + s.W);
        }
        _outliers = outliers.ToArray();
        if (placed.Count == 0) return;
        _originX = minX;
        _originZ = minZ;
        _columns = Math.Clamp((int)MathF.Floor((maxX - minX) / CellSize) + 1, 1, 1024);
        _rows = Math.Clamp((int)MathF.Floor((maxZ - minZ) / CellSize) + 1, 1, 1024);
        _cellStart = new int[_columns * _rows + 1];
        foreach (var s in placed)
            for (int z = Row(s.Z - s.W); z <= Row(s.Z + s.W); z++)
                for (int x = Column(s.X - s.W); x <= Column(s.X + s.W); x++)
                    _cellStart[z * _columns + x + 1]++;
        for (int i = 1; i < _cellStart.Length; i++) _cellStart[i] += _cellStart[i - 1];
        _cellItems = new Vector4[_cellStart[^1]];
        var fill = (int[])_cellStart.Clone();
        foreach (var s in placed)
            for (int z = Row(s.Z - s.W); z <= Row(s.Z + s.W); z++)
                for (int x = Column(s.X - s.W); x <= Column(s.X + s.W); x++)
                    _cellItems[fill[z * _columns + x]++] = s;
    }
}
