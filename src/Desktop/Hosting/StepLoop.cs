using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Desktop;

/// <summary>
/// The steps between two drawn frames, the same for the window and the headless host: the step
/// clock decides how many are due; before each one the script runs its commands and a replay
/// hands over the recorded input; after each one a recording writes it. The run ends when the
/// script ends, the game quits, --frames have run or the replay is over.
/// </summary>
internal sealed class StepLoop : IDisposable
{
    private readonly World _world;
    private readonly ScriptRunner? _script;
    private readonly int _maxSteps;
    private readonly ReplayInput? _replay;
    private readonly Replay? _recording;
    private readonly ReplayWriter? _writer;

    /// <param name="replay">A replay loaded by <see cref="LoadReplay"/>; its input replaces the devices.</param>
    public StepLoop(World world, DesktopOptions options, ScriptRunner? script, Replay? replay)
    {
        _world = world;
        _script = script;
        _maxSteps = options.Frames;
        if (replay != null)
        {
            _recording = replay;
            _replay = new ReplayInput(replay);
            _replay.RestoreStartKeys(world);
            world.InputBackend = _replay;
        }
        if (options.Record != null)
        {
            try { _writer = new ReplayWriter(options.Record, world.Random.Seed, options.Profile, options.Scene ?? "", world.Keys, options.NoServer); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new StartupException($"cannot write the recording {options.Record}: {ex.Message}");
            }
            world.Log.Debug($"Recording the input to {_writer.Path} (seed {world.Random.Seed})");
        }
    }

    /// <summary>
    /// Reads --replay before anything is created, and takes the recorded run's seed, profile and
    /// first scene (and whether the configuration server ran) into the options. The recorded run's
    /// stored keys replace those of the data folder, so a replay without --data-dir (or
    /// SHIFTBOT_DATA_DIR) runs in a new temporary folder (<paramref name="scratch"/>, for the host to
    /// remove when the run is over) and never touches the player's progress. Throws
    /// <see cref="StartupException"/> for a file that cannot be played.
    /// </summary>
    public static Replay? LoadReplay(DesktopOptions options, out ScratchFolder? scratch)
    {
        scratch = null;
        if (options.Replay == null) return null;
        Replay replay;
        try { replay = Replay.Load(options.Replay); }
        catch (ReplayException ex) { throw new StartupException(ex.Message); }
        options.Seed = replay.Seed;
        options.Profile = replay.Profile;
        options.Scene = replay.Scene.Length > 0 ? replay.Scene : null;
        options.NoServer = replay.NoServer;
        if (string.IsNullOrWhiteSpace(options.DataDir) && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("SHIFTBOT_DATA_DIR")))
        {
            scratch = new ScratchFolder("shiftbot-replay-");
            options.DataDir = scratch.Path;
            Console.Error.WriteLine($"Shiftbot: the replay runs in {options.DataDir} (removed when it ends)");
        }
        return replay;
    }

    public StepClock Clock { get; } = new();

    /// <summary>Steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>True once the run is over (script ended, game quit, step limit, replay over).</summary>
    public bool Finished { get; private set; }

    /// <summary>Runs the steps that <paramref name="seconds"/> of drawing time make due; returns how many ran.</summary>
    public int RunFrame(double seconds)
    {
        int due = Clock.Advance(seconds);
        int ran = 0;
        for (; ran < due && !Finished; ran++) RunStep();
        return ran;
    }

    /// <summary>Runs one step unless the run is over.</summary>
    public void RunStep()
    {
        if (Finished) return;
        if (_script != null)
        {
            _script.BeforeFrame();
            if (_script.Finished) { Finished = true; return; }
        }
        if (_world.QuitRequested || (_maxSteps > 0 && Steps >= _maxSteps)) { Finished = true; return; }
        double? realTime = null;
        if (_replay != null)
        {
            var next = _replay.Peek;
            if (next == null) { Finished = true; return; }
            if (next.Focus != FocusChange.None) _world.SendAppPause(next.Focus == FocusChange.Lost);
            realTime = _replay.Prepare(_world);
        }
        _world.Step(StepClock.Step, realTime);
        Steps++;
        _writer?.Record(_world);
        _replay?.Check(_world);
        if (_world.QuitRequested) Finished = true;
    }

    /// <summary>The window's focus changed: the game is paused or resumed (a replay plays the recorded changes instead).</summary>
    public void FocusChanged(bool focused)
    {
        if (_replay != null) return;
        _world.SendAppPause(!focused);
        _writer?.NoteFocus(focused);
    }

    /// <summary>
    /// Closes the recording and checks the replay; returns the exit code for the run (0, the
    /// script's code, or 1 when a replay left its recording), with a message on stderr for that.
    /// </summary>
    public int Complete()
    {
        int exitCode = _script?.ExitCode ?? 0;
        _writer?.Finish(_world);
        if (_replay != null && _recording != null)
        {
            string? problem = null;
            if (_replay.DivergedAt != 0)
                problem = $"the replay diverged from the recording at step {_replay.DivergedAt} (checked every {Replay.HashEvery} steps)";
            else if (_replay.Played < _recording.Frames.Count)
                problem = $"the replay ended at step {_replay.Played}; the recording has {_recording.Frames.Count} steps";
            if (problem != null)
            {
                _world.Log.Error(problem);
                Console.Error.WriteLine("Shiftbot: " + problem);
                if (exitCode == 0) exitCode = 1;
            }
            else if (!_recording.Complete)
            {
                string note = $"the recording stops at step {_recording.Frames.Count} without its end (its run was stopped); it replayed up to there";
                _world.Log.Debug(note);
                Console.Error.WriteLine("Shiftbot: " + note);
            }
            else _world.Log.Debug($"The replay matched its recording over {_replay.Played} steps");
        }
        return exitCode;
    }

    public void Dispose() => _writer?.Dispose();
}
