using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The merged static geometry of the loaded scene. It is rebuilt when a merged mesh is hidden or
/// destroyed (a scene change does both), and when new static meshes have been shown for a little
/// while; until then those are drawn one by one.
/// </summary>
internal sealed class StaticBatch : IDisposable
{
    /// <summary>Frames newly shown static meshes wait before they are merged, so objects that blink do not rebuild every frame.</summary>
    public const int SettleFrames = 30;

    private readonly HashSet<MeshRenderer> _merged = new();
    private readonly List<Chunk> _chunks = new();
    private int _pendingFrames;

    public sealed class Chunk
    {
        public required GpuMesh Mesh { get; init; }
        public required Texture? Texture { get; init; }
        public required bool Unlit { get; init; }
        public required float Emission { get; init; }

        /// <summary>Cut away where it stands between the camera and the player.</summary>
        public bool SeeThrough { get; init; }

        /// <summary>Holds triangles wider than a cell (ground planes): drawn after the others, where little of it is left to shade.</summary>
        public required bool Wide { get; init; }

        /// <summary>Camera distances this level of detail is drawn at, judged against its cell of the ground plan.</summary>
        public DrawRange Lod { get; init; }
        public System.Numerics.Vector2 CellMin { get; init; }
        public System.Numerics.Vector2 CellMax { get; init; }

        /// <summary>Boxes around its triangles, square by square: hidden when every one is (none for wide chunks).</summary>
        public WorldBox[] Outline { get; init; } = Array.Empty<WorldBox>();
    }

    /// <summary>Side of the squares a chunk's outline is made of.</summary>
    public const float OutlineCell = 25f;

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>The lowest point of the merged geometry (the ground), or null when nothing is merged.</summary>
    public float? GroundLevel { get; private set; }
    public int Rebuilds { get; private set; }

    public bool Contains(MeshRenderer r) => _merged.Contains(r);

    /// <summary>
    /// Decides whether to rebuild from this frame's active static renderers: <paramref name="mergedSeen"/>
    /// of them are merged already, <paramref name="unmerged"/> are not.
    /// </summary>
    public bool NeedsRebuild(int mergedSeen, int unmerged)
    {
        if (mergedSeen < _merged.Count) return true;
        if (unmerged == 0) { _pendingFrames = 0; return false; }
        if (_merged.Count == 0) return true;
        return ++_pendingFrames >= SettleFrames;
    }

    /// <summary>Side of the square cells the merged geometry is cut into; a change rebuilds the batch at the next frame.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (value == _cellSize) return;
            _cellSize = value;
            Clear();
        }
    }

    private float _cellSize = StaticBatchBuilder.DefaultCellSize;

    public void Rebuild(List<MeshRenderer> active)
    {
        Clear();
        Rebuilds++;
        var builder = new StaticBatchBuilder(_cellSize);
        foreach (var r in active)
        {
            builder.Add(r.Mesh!, r.Transform.WorldMatrix, r.Color, r.Texture, r.Unlit, r.Emission, r.DrawFrom, r.DrawTo, r.SeeThrough);
            _merged.Add(r);
        }
        var parts = new List<MeshData>(1);
        foreach (var chunk in builder.Build())
        {
            parts.Clear();
            parts.Add(chunk.Data);
            var gpu = GpuMesh.Upload(parts);
            _chunks.Add(new Chunk
            {
                Mesh = gpu,
                Texture = chunk.Texture,
                Unlit = chunk.Unlit,
                Emission = chunk.Emission,
                SeeThrough = chunk.SeeThrough,
                Wide = chunk.Wide,
                Lod = chunk.Lod,
                CellMin = chunk.CellMin,
                CellMax = chunk.CellMax,
                Outline = chunk.Wide ? Array.Empty<WorldBox>() : Occlusion.Outline(chunk.Data, OutlineCell)
            });
            GroundLevel = Math.Min(GroundLevel ?? float.MaxValue, gpu.BoundsMin.Y);
        }
    }

    private void Clear()
    {
        foreach (var c in _chunks) c.Mesh.Dispose();
        _chunks.Clear();
        _merged.Clear();
        _pendingFrames = 0;
        GroundLevel = null;
    }

    public void Dispose() => Clear();
}
