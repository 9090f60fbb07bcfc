using Shiftbot.Engine;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Engine meshes on the GPU, uploaded when a live object first holds them (drawn or not) and again
/// when their version changes.
/// A mesh stays while some live object holds it, drawn, culled or hidden (a pooled copy between
/// uses), so a copy shown again is not uploaded again; meshes nobody has held for a while are
/// freed, which keeps the cache as large as the meshes the world still holds.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 180;
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly List<MeshData> _scratch = new();
    private long _lastSweep;

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            if (gpu.Version == mesh.Version) { gpu.LastUsedFrame = frame; return gpu; }
            gpu.Dispose();
            _meshes.Remove(mesh.Id);
        }
        _scratch.Clear();
        var writer = new MeshDataWriter(_scratch);
        writer.Append(mesh, System.Numerics.Matrix4x4.Identity, Color.White);
        writer.Flush();
        gpu = GpuMesh.Upload(_scratch);
        _scratch.Clear();
        gpu.Version = mesh.Version;
        gpu.LastUsedFrame = frame;
        _meshes.Add(mesh.Id, gpu);
        return gpu;
    }

    /// <summary>Frees meshes that no live object held lately (checked once a second or so).</summary>
    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 60) return;
        _lastSweep = frame;
        foreach (var (id, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame <= UnusedFramesBeforeFree) continue;
            gpu.Dispose();
            _meshes.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
    }
}
