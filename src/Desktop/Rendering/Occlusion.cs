using System.Numerics;

namespace Shiftbot.Desktop.Rendering;

/// <summary>A box lined up with the world axes.</summary>
internal readonly record struct WorldBox(Vector3 Min, Vector3 Max);

/// <summary>
/// Leaves out what is hidden behind solid boxes (buildings) as seen from the eye. Each frame the
/// renderer offers the boxes; the ones that cover the most of the view and stand taller than the
/// eye become occluders, each turned into the convex volume it shadows (the planes through the
/// eye and its outline, and its faces turned to the eye). A box counts as hidden only when it
/// lies wholly inside one such volume, so nothing that could show a pixel is left out, and the
/// answer is the current frame's: what comes out from behind a wall is drawn that frame.
/// From above every roof there are no occluders and nothing is hidden.
/// </summary>
internal sealed class Occlusion
{
    /// <summary>Occluders kept per frame: the ones covering the most of the view.</summary>
    public const int MaxOccluders = 16;

    private const int MaxPlanes = 9;

    /// <summary>Occluders shrink and tested boxes grow by this much, so rounding never hides an edge.</summary>
    private const float Slack = 0.02f;

    private readonly List<Candidate> _candidates = new();
    private readonly Plane[] _planes = new Plane[MaxOccluders * MaxPlanes];
    private readonly int[] _planeCounts = new int[MaxOccluders];
    private int _count;
    private int _last;
    private Vector3 _eye;
    private float _margin;

    /// <summary>Occluders in use this frame.</summary>
    public int Count => _count;

    /// <summary>
    /// Starts a frame seen from <paramref name="eye"/>. A box nearer the eye than a few times
    /// <paramref name="nearPlane"/> is not used: the near plane could cut a hole in its wall.
    /// </summary>
    public void Begin(Vector3 eye, float nearPlane)
    {
        _eye = eye;
        _margin = nearPlane * 4f + 0.1f;
        _candidates.Clear();
        _count = 0;
        _last = 0;
    }

    /// <summary>Offers a solid box for this frame; boxes out of view, below the eye or around it are passed over.</summary>
    public void Offer(Vector3 min, Vector3 max, in Frustum frustum)
    {
        // Seen from above its roof a box hides little; from below its foot it is open.
        if (_eye.Y >= max.Y || _eye.Y <= min.Y) return;
        float d2 = Vector3.DistanceSquared(Vector3.Clamp(_eye, min, max), _eye);
        if (d2 <= _margin * _margin) return;
        if (!frustum.Intersects(min, max)) return;
        var s = max - min;
        if (s.X <= 4 * Slack || s.Y <= 4 * Slack || s.Z <= 4 * Slack) return;
        float face = MathF.Max(s.X * s.Y, MathF.Max(s.Y * s.Z, s.X * s.Z));
        _candidates.Add(new Candidate(min, max, face / d2));
    }

    /// <summary>Picks this frame's occluders among the boxes offered.</summary>
    public void Prepare()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_candidates);
        if (span.Length > MaxOccluders) span.Sort(LargestFirst);
        for (int i = 0; i < span.Length && _count < MaxOccluders; i++)
        {
            int n = ShadowPlanes(_eye, span[i].Min + new Vector3(Slack), span[i].Max - new Vector3(Slack), _planes.AsSpan(_count * MaxPlanes, MaxPlanes));
            if (n == 0) continue;
            _planeCounts[_count++] = n;
        }
    }

    /// <summary>True when the box lies wholly behind one of this frame's occluders.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (_count == 0) return false;
        min -= new Vector3(Slack);
        max += new Vector3(Slack);
        if (Within(_last, min, max)) return true;
        for (int i = 0; i < _count; i++)
        {
            if (i == _last || !Within(i, min, max)) continue;
            _last = i;
            return true;
        }
        return false;
    }

    /// <summary>True when every one of the boxes is hidden (each may be behind a different occluder).</summary>
    public bool HidesAll(ReadOnlySpan<WorldBox> boxes)
    {
        if (_count == 0 || boxes.Length == 0) return false;
        foreach (var b in boxes)
            if (!Hides(b.Min, b.Max)) return false;
        return true;
    }

    private bool Within(int occluder, Vector3 min, Vector3 max)
    {
        var planes = _planes.AsSpan(occluder * MaxPlanes, _planeCounts[occluder]);
        foreach (ref readonly var p in planes)
        {
            var corner = new Vector3(p.Normal.X >= 0 ? min.X : max.X, p.Normal.Y >= 0 ? min.Y : max.Y, p.Normal.Z >= 0 ? min.Z : max.Z);
            if (Vector3.Dot(p.Normal, corner) + p.D < 0f) return false;
        }
        return true;
    }

    /// <summary>
    /// The planes bounding what the box hides from the eye (the inside of each is where its normal
    /// points): one through the eye and each edge of the box's outline, and the plane of each face
    /// turned to the eye. 0 when the eye is inside the box or lines up with an edge.
    /// </summary>
    internal static int ShadowPlanes(Vector3 eye, Vector3 min, Vector3 max, Span<Plane> planes)
    {
        // Faces 0..5: -X, +X, -Y, +Y, -Z, +Z; a face is turned to the eye when the eye is outside its plane.
        Span<bool> front = stackalloc bool[6];
        front[0] = eye.X < min.X; front[1] = eye.X > max.X;
        front[2] = eye.Y < min.Y; front[3] = eye.Y > max.Y;
        front[4] = eye.Z < min.Z; front[5] = eye.Z > max.Z;
        if (!(front[0] || front[1] || front[2] || front[3] || front[4] || front[5])) return 0;
        int n = 0;
        if (front[0]) planes[n++] = new Plane(Vector3.UnitX, -min.X);
        if (front[1]) planes[n++] = new Plane(-Vector3.UnitX, max.X);
        if (front[2]) planes[n++] = new Plane(Vector3.UnitY, -min.Y);
        if (front[3]) planes[n++] = new Plane(-Vector3.UnitY, max.Y);
        if (front[4]) planes[n++] = new Plane(Vector3.UnitZ, -min.Z);
        if (front[5]) planes[n++] = new Plane(-Vector3.UnitZ, max.Z);
        var centre = (min + max) * 0.5f;
        foreach (var (a, b, faceA, faceB) in Edges)
        {
            if (front[faceA] == front[faceB]) continue;
            var p0 = Corner(min, max, a);
            var p1 = Corner(min, max, b);
            var normal = Vector3.Cross(p0 - eye, p1 - eye);
            float length = normal.Length();
            if (length < 1e-6f * Vector3.Distance(p0, p1)) return 0;
            normal /= length;
            float d = -Vector3.Dot(normal, eye);
            if (Vector3.Dot(normal, centre) + d < 0f) { normal = -normal; d = -d; }
            planes[n++] = new Plane(normal, d);
        }
        return n;
    }

    /// <summary>Corner <paramref name="i"/> of the box: bit 0 picks max X, bit 1 max Y, bit 2 max Z.</summary>
    private static Vector3 Corner(Vector3 min, Vector3 max, int i) =>
        new((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);

    /// <summary>The twelve edges of a box: two corners and the two faces meeting there.</summary>
    private static readonly (int A, int B, int FaceA, int FaceB)[] Edges =
    {
        // along X: between a Y face and a Z face
        (0, 1, 2, 4), (2, 3, 3, 4), (4, 5, 2, 5), (6, 7, 3, 5),
        // along Y: between an X face and a Z face
        (0, 2, 0, 4), (1, 3, 1, 4), (4, 6, 0, 5), (5, 7, 1, 5),
        // along Z: between an X face and a Y face
        (0, 4, 0, 2), (1, 5, 1, 2), (2, 6, 0, 3), (3, 7, 1, 3),
    };

    /// <summary>
    /// Boxes around the triangles of merged geometry, grouped by the square of side <paramref name="cell"/>
    /// their centre falls in: a tighter outline of a chunk than its one box, for <see cref="HidesAll"/>.
    /// </summary>
    public static WorldBox[] Outline(MeshData data, float cell)
    {
        var boxes = new Dictionary<(int, int), WorldBox>();
        var idx = data.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = data.Position(idx[t]);
            var b = data.Position(idx[t + 1]);
            var c = data.Position(idx[t + 2]);
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            var centre = (a + b + c) / 3f;
            var key = ((int)MathF.Floor(centre.X / cell), (int)MathF.Floor(centre.Z / cell));
            boxes[key] = boxes.TryGetValue(key, out var box) ? new WorldBox(Vector3.Min(box.Min, lo), Vector3.Max(box.Max, hi)) : new WorldBox(lo, hi);
        }
        return boxes.Values.ToArray();
    }

    private readonly record struct Candidate(Vector3 Min, Vector3 Max, float Score);

    private static readonly Comparison<Candidate> LargestFirst = (a, b) => b.Score.CompareTo(a.Score);
}
