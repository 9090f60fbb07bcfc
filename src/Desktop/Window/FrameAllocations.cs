using Shiftbot.Engine;

namespace Shiftbot.Desktop;

/// <summary>
/// Bytes the frame loop's thread allocated over one statistics window, and where: the game's
/// steps (of them, the physics library's own bookkeeping) and the drawing. What the script's
/// screenshots and snapshots allocate is left out: it is the measurement's work, not the game's.
/// Figures per frame are rounded up, so 0 means that nothing at all was allocated.
/// </summary>
internal sealed class FrameAllocations
{
    private readonly World _world;
    private readonly ScriptRunner? _script;
    private long _start, _library, _scriptFiles;
    private long _steps, _drawing;

    public FrameAllocations(World world, ScriptRunner? script)
    {
        _world = world;
        _script = script;
        Restart();
    }

    public static long Now => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Adds what the steps of a frame allocated since <paramref name="since"/>.</summary>
    public void AddSteps(long since) => _steps += Now - since;

    /// <summary>Adds what drawing a frame allocated since <paramref name="since"/>.</summary>
    public void AddDrawing(long since) => _drawing += Now - since;

    /// <summary>"N bytes allocated per frame (steps …, of which physics library …; drawing …)" for <paramref name="frames"/> frames.</summary>
    public string Report(long frames)
    {
        long scriptFiles = (_script?.FileBytes ?? 0) - _scriptFiles;
        long total = Now - _start - scriptFiles;
        long library = _world.Physics.LibraryAllocatedBytes - _library;
        string text = $"{PerFrame(total, frames)} bytes allocated per frame (steps {PerFrame(_steps - scriptFiles, frames)}, " +
                      $"of which physics library {PerFrame(library, frames)}; drawing {PerFrame(_drawing, frames)})";
        return scriptFiles > 0 ? text + ", the script's screenshots and snapshots left out" : text;
    }

    /// <summary>Starts the next window.</summary>
    public void Restart()
    {
        _start = Now;
        _library = _world.Physics.LibraryAllocatedBytes;
        _scriptFiles = _script?.FileBytes ?? 0;
        _steps = 0;
        _drawing = 0;
    }

    private static long PerFrame(long bytes, long frames) => bytes <= 0 ? 0 : (bytes + frames - 1) / Math.Max(1, frames);
}
