using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Audio;
using Shiftbot.Desktop.Input;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;
using Shiftbot.Game.Host;
using Shiftbot.Game.Settings;

namespace Shiftbot.Desktop;

/// <summary>
/// Runs the game in a resizable native window: it draws at most the player's frame-rate cap (60 by
/// default; none with --uncapped), with or without vsync, and before each drawn frame runs the
/// 1/60 s game steps that the real time since the last one made due (at most a handful: a slower
/// machine plays slower). F11 for full screen, F12 for a screenshot into the pictures folder, the
/// player's gamepad mappings, focus changes sent as app pause and resume, frame statistics, and the
/// quit message when the window closes or the game quits.
/// </summary>
public static class WindowHost
{
    public const string Title = "Shiftbot";
    private const double StatsInterval = 5.0;
    private const double ScreenshotAfter = 1.0;
    /// <summary>Frames longer than this are reported one by one with where their time went (with --stats).</summary>
    private const double SlowFrameMs = 25.0;
    /// <summary>The whole run's frame times are summed up from this far in (start-up and the first scene's load left out).</summary>
    private const double RunFiguresAfter = 10.0;

    public static int Run(DesktopOptions options)
    {
        var replay = StepLoop.LoadReplay(options, out var scratch);
        using (scratch)
        {
            using var folder = OneCopy.Take(options, out var refusal);
            if (refusal == null) return Run(options, replay);
            Console.Error.WriteLine("Shiftbot: " + refusal);
            ShowNotice(refusal);
            return 1;
        }
    }

    /// <summary>A small window with one message, for a player who started the game from a menu and sees no terminal; any key or click closes it.</summary>
    private static void ShowNotice(string text)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(760, 180, Title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(text, 64);
            var clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
                for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 24, 24 + i * 28, 20, Raylib_cs.Color.RayWhite);
                Raylib.DrawText("Press any key to close", 24, 180 - 36, 16, Raylib_cs.Color.Gray);
                Raylib.EndDrawing();
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line.ToString()); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    private static int Run(DesktopOptions options, Replay? replay)
    {
        // The world is assembled (it needs no window) while the window and its GL context come up.
        var assembling = Task.Run(() => GameHost.Create(options.HostOptions()));
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // No multisampling: on software OpenGL it multiplies the cost of every pixel.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            // Display.Check found the display and its OpenGL fine, so this is rare (the library mostly crashes instead).
            Console.Error.WriteLine(Display.NoWindowLine(
                new Display.Problem("the display refused the window", "Check that DISPLAY names your X display and that it offers OpenGL 3.3"),
                LaunchCommand.Current));
            try { assembling.GetAwaiter().GetResult().Dispose(); }
            catch (StartupException) { }   // the window's failure is the one to report
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key
            Raylib.SetWindowMinSize(GameCommandLine.MinWidth, GameCommandLine.MinHeight);
            // The sounds are synthesised while the first scene is built; a scene that needs one waits for it.
            _ = Task.Run(Shiftbot.Game.Art.SoundBank.MakeAll);
            using var world = assembling.GetAwaiter().GetResult();
            WindowIcon.Apply(world.Folders.Packaged, world.Log);
            ApplyWindowSettings(world, options);
            AddGamepadMappings(world);
            try { return Loop(world, options, replay); }
            finally { GameSettings.Of(world).Window = null; }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The window comes back at the size and full-screen state the player left it in.</summary>
    private static void ApplyWindowSettings(World world, DesktopOptions options)
    {
        var control = new RaylibWindowControl();
        var settings = GameSettings.Of(world);
        settings.Window = control;
        bool sizeGiven = options.Width != 1280 || options.Height != 720;
        if (!sizeGiven && (settings.WindowWidth, settings.WindowHeight) != control.Size && options.Screenshot == null && options.Script == null)
            Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
        if (settings.Fullscreen && options.Screenshot == null && options.Script == null) control.Fullscreen = true;
    }

    private static void AddGamepadMappings(World world)
    {
        var lines = GamepadMappings.Load(Environment.GetEnvironmentVariable, world.Folders.Settings, world.Log);
        if (lines.Count == 0) return;
        int result = Raylib.SetGamepadMappings(string.Join('\n', lines) + "\n");
        world.Log.Debug($"Gamepad mappings: {lines.Count} added to the built-in list{(result == 0 ? ", but the window system refused them" : "")}");
    }

    /// <summary>The frame-rate cap and vsync the player chose; --uncapped lifts both for measurements.</summary>
    private sealed class FramePacing(DesktopOptions options)
    {
        private int _cap = -1;
        private bool? _vsync;

        public void Apply(GameSettings settings)
        {
            int cap = options.Uncapped ? GameSettings.Unlimited : settings.FrameCap;
            bool vsync = !options.Uncapped && settings.VSync;
            if (cap != _cap) Raylib.SetTargetFPS(cap);
            if (vsync != _vsync)
            {
                if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            (_cap, _vsync) = (cap, vsync);
        }
    }

    /// <summary>The screenshot key's shot: a new PNG in the pictures folder, and a line saying where (or why not).</summary>
    private static void SaveKeyScreenshot(World world, WindowScreenshot screenshot)
    {
        string folder = ScreenshotFolder.Resolve(Environment.GetEnvironmentVariable, FolderChoice.Home());
        var path = ScreenshotFolder.NewFile(folder, DateTime.Now, out var problem);
        var error = path != null ? screenshot.Save(path) : problem;
        if (error != null)
        {
            world.Log.Failure($"Screenshot not saved: {error}");
            if (path != null) try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return;
        }
        Console.WriteLine($"Screenshot saved to {path}");
    }

    private static int Loop(World world, DesktopOptions options, Replay? replay)
    {
        using var renderer = new RaylibRenderer(Path.Combine(world.Folders.Packaged, "fonts"));
        using var audio = new RaylibAudioBackend(world.Log);
        var input = new RaylibInputBackend();
        world.Renderer = renderer;
        world.Audio = audio;
        world.InputBackend = input;
        world.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        int? scaleOption = options.RenderScale is { } rs ? GameSettings.ClampRenderScale(world, rs) : null;
        var screenshot = new WindowScreenshot(world, renderer);
        var settings = GameSettings.Of(world);
        var pacing = new FramePacing(options);
        pacing.Apply(settings);
        Action followSettings = () => pacing.Apply(settings);
        settings.Changed += followSettings;
        bool shotWanted = false;
        Action wantShot = () => shotWanted = true;
        var shotRequests = ScreenshotRequests.Of(world);
        shotRequests.Requested += wantShot;
        var script = options.Script != null ? new ScriptRunner(world, options.Script, screenshot.Save) : null;
        using var loop = new StepLoop(world, options, script, replay);
        var stats = new FrameStats();
        var run = options.Stats ? new FrameStats(60 * 60 * 30) : null;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double statsStart = last;
        double runStart = last;
        var allocations = new FrameAllocations(world, script);
        long framesAtStats = 0, frames = 0, stepsAtStats = 0;
        bool focused = Raylib.IsWindowFocused();
        var failures = new FailureLog(world.Log);
        int exitCode = 0;
        long stepTicks = 0;
        var renderAtStats = TimeSpan.Zero;
        var slow = new SlowFrame(renderer);
        int loadsCollected = -1;

        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            // The first frame runs one step, so there is something to draw.
            double elapsed = frames == 0 ? StepClock.StepSeconds : now - last;
            if (frames > 0)
            {
                stats.Add(now - last);
                if (now - runStart >= RunFiguresAfter) run?.Add(now - last);
                if (options.Stats && (now - last) * 1000.0 > SlowFrameMs)
                {
                    long lineBytes = FrameAllocations.Now;
                    Console.WriteLine(slow.Line(now - runStart, now - last));
                    allocations.LeaveOut(lineBytes);
                }
            }
            last = now;
            try
            {
                // F11 is the game's own full-screen key (it stores the choice); here the player's resizing is remembered.
                if (Raylib.IsWindowResized() && !settings.Fullscreen)
                    settings.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    loop.FocusChanged(focused);
                }
                world.Input.ScreenSize = new Vector2(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
                if (options.Screenshot != null && now - runStart >= ScreenshotAfter)
                {
                    var error = screenshot.Save(Path.GetFullPath(options.Screenshot));
                    if (error != null) { world.Log.Failure($"screenshot {options.Screenshot} failed: {error}"); exitCode = 2; }
                    break;
                }
                long stepStart = Stopwatch.GetTimestamp();
                long stepBytes = FrameAllocations.Now;
                slow.Begin(stepStart, stepBytes);
                loop.RunFrame(elapsed);
                allocations.AddSteps(stepBytes);
                stepTicks += Stopwatch.GetTimestamp() - stepStart;
                slow.StepEnd = Stopwatch.GetTimestamp();
                if (shotWanted)
                {
                    shotWanted = false;
                    SaveKeyScreenshot(world, screenshot);
                }
                if (loop.Finished) break;
            }
            catch (Exception ex)
            {
                failures.Report(ex);
            }
            renderer.Scale.Set(scaleOption ?? settings.RenderScale);
            Raylib.BeginDrawing();
            slow.DrawStart = Stopwatch.GetTimestamp();
            try
            {
                long drawBytes = FrameAllocations.Now;
                world.Draw();
                allocations.AddDrawing(drawBytes);
                audio.Update(world);
            }
            catch (Exception ex)
            {
                failures.Report(ex);
            }
            finally
            {
                // Ending the frame also polls the devices; presses seen now wait for the next step.
                slow.DrawEnd = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                input.Poll();
                slow.End();
            }
            frames++;
            if (frames == 1 && options.Stats)
                Console.WriteLine($"first frame: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after process start");
            if (world.Scenes.LoadCount != loadsCollected && !world.Scenes.LoadPending)
            {
                loadsCollected = world.Scenes.LoadCount;
                CollectAfterLoad();
            }

            if (options.Stats && now - statsStart >= StatsInterval)
            {
                string allocated = allocations.Report(Math.Max(1, frames - framesAtStats));
                long n = Math.Max(1, frames - framesAtStats);
                long steps = Math.Max(1, loop.Steps - stepsAtStats);
                long dropped = loop.Clock.TakeDropped();
                Console.WriteLine(
                    $"stats: {stats.Fps:F1} fps, {steps / (now - statsStart):F1} steps/s, frame {stats.MeanMs:F2} ms mean, {stats.P99Ms:F2} ms p99, " +
                    $"{stats.PercentileMs(0.5):F2} ms p50, {stats.MaxMs:F2} ms max, {stats.CountOver(33.0)} over 33 ms, " +
                    $"step {Stopwatch.GetElapsedTime(0, stepTicks).TotalMilliseconds / steps:F2} ms, " +
                    $"render {(renderer.RenderTime - renderAtStats).TotalMilliseconds / n:F2} ms, " +
                    $"{renderer.DrawCalls} draw calls, {renderer.Vertices} vertices, {renderer.StaticChunks} static chunks, {renderer.UiElements} ui elements, " +
                    $"ui {renderer.UiTime.TotalMilliseconds:F2} ms, scale {renderer.Scale.Current}%, " +
                    allocated +
                    (dropped > 0 ? $", running slowly ({dropped} steps dropped)" : ""));
                stats.Clear();
                statsStart = now;
                allocations.Restart();
                framesAtStats = frames;
                stepsAtStats = loop.Steps;
                stepTicks = 0;
                renderAtStats = renderer.RenderTime;
            }
        }

        if (run is { Count: > 0 })
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"run: {run.Count} frames from {RunFiguresAfter:F0} s on: frame {run.MeanMs:F2} ms mean, {run.PercentileMs(0.5):F2} ms p50, " +
                $"{run.P99Ms:F2} ms p99, {run.MaxMs:F2} ms max, {run.CountOver(25.0)} over 25 ms, {run.CountOver(33.0)} over 33 ms"));
        if (options.Stats)
        {
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"memory: managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB after the last collection ({gc.FragmentedBytes / 1048576.0:F1} MB of it free), " +
                $"{gc.TotalCommittedBytes / 1048576.0:F1} MB committed; collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; " +
                $"resident {Environment.WorkingSet / 1048576.0:F1} MB"));
        }
        settings.Changed -= followSettings;
        shotRequests.Requested -= wantShot;
        int loopCode = loop.Complete();
        if (exitCode == 0) exitCode = loopCode;
        world.SendAppQuit();
        exitCode = Snapshot.WriteAtEnd(world, options.Snapshot, exitCode);
        world.Renderer = NullRenderer.Instance;
        world.Audio = NullAudioBackend.Instance;
        return exitCode;
    }

    /// <summary>
    /// After a scene's first frame (its build, uploads and font pages done), everything the load left
    /// behind is collected and the heap compacted, large objects too: play allocates nothing, so no
    /// later collection would ever give that memory back.
    /// </summary>
    private static void CollectAfterLoad()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Where one frame's time went, kept so that a slow frame can be reported after it ended.</summary>
    private sealed class SlowFrame(RaylibRenderer renderer)
    {
        public long StepEnd, DrawStart, DrawEnd;
        private long _start, _bytes, _end, _frameBytes;
        private int _gen0, _gen1, _gen2, _madeGen0, _madeGen1, _madeGen2;
        private TimeSpan _prepare, _3d, _ui;
        private int _pictures, _shown, _elements;

        public void Begin(long start, long bytes)
        {
            _start = start;
            _bytes = bytes;
            _gen0 = GC.CollectionCount(0);
            _gen1 = GC.CollectionCount(1);
            _gen2 = GC.CollectionCount(2);
        }

        public void End()
        {
            _end = System.Diagnostics.Stopwatch.GetTimestamp();
            _frameBytes = FrameAllocations.Now - _bytes;
            _madeGen0 = GC.CollectionCount(0) - _gen0;
            _madeGen1 = GC.CollectionCount(1) - _gen1;
            _madeGen2 = GC.CollectionCount(2) - _gen2;
            _prepare = renderer.PreparePhase;
            _3d = renderer.Phase3D;
            _ui = renderer.UiTime - renderer.PreparePhase;
            _pictures = renderer.UiPictureCounts.Made;
            _shown = renderer.UiPictureCounts.Shown;
            _elements = renderer.UiElements;
        }

        private static double Ms(long a, long b) => System.Diagnostics.Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;

        public string Line(double at, double seconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"slow frame: {seconds * 1000:F2} ms at {at:F2} s: step {Ms(_start, StepEnd):F2} ms, draw {Ms(DrawStart, DrawEnd):F2} ms " +
            $"(ui pictures {_prepare.TotalMilliseconds:F2} ms for {_pictures}, 3d {_3d.TotalMilliseconds:F2}, ui {_ui.TotalMilliseconds:F2} for {_shown} pictures and {_elements} elements), " +
            $"present {Ms(DrawEnd, _end):F2} ms, {_frameBytes} bytes on this thread, collections {_madeGen0}/{_madeGen1}/{_madeGen2}");
    }

    /// <summary>Logs frame failures without flooding the log when the same one repeats every frame.</summary>
    private sealed class FailureLog(Log log)
    {
        private int _count;

        public void Report(Exception ex)
        {
            _count++;
            if (_count <= 10 || _count % 600 == 0)
                log.Failure($"Frame failed ({_count} so far): {ex}");
        }
    }
}
