using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>
/// Bytes the game allocated over one statistics window: on every thread (the sound synthesis, the
/// loaders, the physics library's workers) and, of those, the frame loop's own: the game's steps
/// (of them, the physics library's bookkeeping) and the drawing. What the script's screenshots and
/// snapshots allocate, and the statistics' own lines, are left out: they are the measurement's work,
/// not the game's. Figures per frame are rounded up, so 0 means that nothing at all was allocated.
/// </summary>
internal sealed class FrameAllocations
{
    private readonly World _world;
    private readonly ScriptRunner? _script;
    private long _start, _startAll, _library, _scriptFiles;
    private long _steps, _drawing, _measuring;

    public FrameAllocations(World world, ScriptRunner? script)
    {
        _world = world;
        _script = script;
        Restart();
    }

    /// <summary>What the frame loop's thread has allocated so far.</summary>
    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>What every thread has allocated so far (exact: it is read once a statistics window).</summary>
    public static long AllThreads => GC.GetTotalAllocatedBytes(precise: true);

    /// <summary>Adds what the steps of a frame allocated since <paramref name="since"/>.</summary>
    public void AddSteps(long since) => _steps += Now - since;

    /// <summary>Adds what drawing a frame allocated since <paramref name="since"/>.</summary>
    public void AddDrawing(long since) => _drawing += Now - since;

    /// <summary>Leaves out what the measurement itself allocated since <paramref name="since"/> (a line it printed).</summary>
    public void LeaveOut(long since) => _measuring += Now - since;

    /// <summary>
    /// "N bytes allocated per frame (all threads; this thread M: steps …, of which physics library …; drawing …)"
    /// for <paramref name="frames"/> frames.
    /// </summary>
    public string Report(long frames)
    {
        long before = Now;
        long all = AllThreads;
        long scriptFiles = (_script?.FileBytes ?? 0) - _scriptFiles;
        long total = before - _start - scriptFiles - _measuring;
        long everywhere = all - _startAll - scriptFiles - _measuring;
        long library = _world.Physics.LibraryAllocatedBytes - _library;
        string text = $"{PerFrame(everywhere, frames)} bytes allocated per frame (all threads; this thread {PerFrame(total, frames)}: " +
                      $"steps {PerFrame(_steps - scriptFiles, frames)}, of which physics library {PerFrame(library, frames)}; drawing {PerFrame(_drawing, frames)})";
        return scriptFiles > 0 ? text + ", the script's screenshots and snapshots left out" : text;
    }

    /// <summary>Starts the next window.</summary>
    public void Restart()
    {
        _start = Now;
        _startAll = AllThreads;
        _library = _world.Physics.LibraryAllocatedBytes;
        _scriptFiles = _script?.FileBytes ?? 0;
        _steps = 0;
        _drawing = 0;
        _measuring = 0;
    }

    private static long PerFrame(long bytes, long frames) => bytes <= 0 ? 0 : (bytes + frames - 1) / Math.Max(1, frames);
}
