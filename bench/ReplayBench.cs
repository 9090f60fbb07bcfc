using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shiftbot.Desktop;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;
using Shiftbot.Game.Host;

namespace Shiftbot.Bench;

/// <summary>
/// A scene's frame against a bare replay of that scene's own draws, in one window and one
/// process. Each round runs a block of game frames at full scale (the world stepped, the 3D and
/// the UI drawn; its last frame records its 3D draws), a block that replays those recorded draws
/// (same meshes, shader, uniforms, textures and instancing; no world step, no UI) and two blocks of
/// game frames at 50 % render scale, pipelined as the game draws it (the window shows the 3D drawn a
/// frame earlier) and not; the order turns from round to round so drift in the machine's load falls
/// on all of them. Per block kind it also prints where the frame goes (`phases:`). Then a block with the GPU flushed around the UI pass gives the UI's
/// own cost. Prints one `replay:` line with the ratios (min, median, max over the rounds).
/// </summary>
public static class ReplayBench
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "The City 1_220_Updated";
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 9;
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 1 ? f : 60;
        int width = 1280, height = 720;
        if (args.Length > 3)
        {
            var size = args[3].Split('x');
            if (size.Length != 2 || !int.TryParse(size[0], out width) || !int.TryParse(size[1], out height) || width < 64 || height < 64)
            {
                Console.Error.WriteLine("replay: the size is WIDTHxHEIGHT, for example 1280x720");
                return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Shiftbot replay bench");
        Raylib.SetTargetFPS(0);
        string folder = Path.Combine(Path.GetTempPath(), "shiftbot-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = Task.Run(Shiftbot.Game.Art.SoundBank.MakeAll);
            using var world = GameHost.Create(new DesktopOptions { DataDir = folder, Scene = scene, NoServer = true, Width = width, Height = height }.HostOptions());
            world.Log.Verbose = false;
            using var renderer = new RaylibRenderer(Path.Combine(world.Folders.Packaged, "fonts"));
            world.Renderer = renderer;
            world.Input.ScreenSize = new System.Numerics.Vector2(width, height);
            return Measure(world, renderer, scene, rounds, frames);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Measure(World world, RaylibRenderer renderer, string scene, int rounds, int frames)
    {
        renderer.Scale.Set(100);
        // Measured in play: Enter on the mission's Start dialog (city 2 shows one), so the clock runs and the HUD is the player's.
        for (int i = 0; i < 360; i++)
        {
            if (i == 240 || i == 242) world.Input.InjectKey(Shiftbot.Engine.Key.Enter, i == 240);
            GameFrame(world);
        }
        foreach (var name in new[] { "100 %", "50 %", "50 % unpipelined" }) Phases[name] = new PhaseTimes();

        var full = new List<double>();
        var replay = new List<double>();
        var half = new List<double>();
        var piped = new List<double>();
        var times = new double[frames];
        long bytes = 0, gameFrames = 0;
        long vertices = 0, replayVertices = 0;
        int drawCalls = 0, replayCalls = 0;
        // REPLAY_UNCULLED=1 adds a full-scale block with nothing left out as hidden behind buildings, alternated with the game's.
        bool unculled = Environment.GetEnvironmentVariable("REPLAY_UNCULLED") == "1";
        var open = new List<double>();
        long openVertices = 0;
        int openCalls = 0;
        // REPLAY_CELLS=N makes that block the game's at static cells of N units instead (culling on).
        float cells = float.TryParse(Environment.GetEnvironmentVariable("REPLAY_CELLS"), NumberStyles.Float, Inv, out var c) ? c : 0f;
        if (cells > 0f) unculled = true;
        void OpenBlock()
        {
            if (cells > 0f) renderer.StaticCellSize = cells; else renderer.CullHidden = false;
            GameFrame(world);
            open.Add(Block(world, renderer, 100, times));
            (openVertices, openCalls) = (renderer.Vertices, renderer.DrawCalls);
            renderer.CullHidden = true;
            renderer.StaticCellSize = StaticBatchBuilder.DefaultCellSize;
            GameFrame(world);
        }
        for (int round = 0; round < rounds; round++)
        {
            if (unculled && round % 2 == 0) OpenBlock();
            // Replay follows the full-scale block whose last frame it redraws; the half-scale block turns around them.
            bool halfFirst = round % 2 == 1;
            if (halfFirst) { half.Add(Block(world, renderer, 50, times)); piped.Add(Block(world, renderer, 50, times, pipelined: true)); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            full.Add(Block(world, renderer, 100, times, record: true));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            gameFrames += frames;
            vertices = renderer.Vertices;
            drawCalls = renderer.DrawCalls;
            replay.Add(ReplayBlock(renderer, times));
            replayVertices = renderer.Vertices;
            replayCalls = renderer.DrawCalls;
            if (!halfFirst) { piped.Add(Block(world, renderer, 50, times, pipelined: true)); half.Add(Block(world, renderer, 50, times)); }
            if (unculled && round % 2 == 1) OpenBlock();
        }
        if (unculled)
            Console.WriteLine(string.Create(Inv,
                $"{(cells > 0f ? $"cells {cells}" : "unculled")}: {scene} | game ÷ that block {Spread(full.Zip(open, (c, u) => c / u).ToList())} | game {Median(full):0.00} ms, {vertices} vertices, {drawCalls} draw calls | " +
                $"that block {Median(open):0.00} ms, {openVertices} vertices, {openCalls} draw calls"));

        if (Environment.GetEnvironmentVariable("REPLAY_DUMP") == "1")
            foreach (var d in renderer.Recording.Draws.OrderByDescending(d => (long)d.Mesh.VertexCount * Math.Max(1, d.InstanceCount)).Take(40))
                Console.WriteLine($"draw: {d.Mesh.VertexCount} v x {Math.Max(1, d.InstanceCount)} tex {d.Texture.Id} unlit {d.Unlit} box {d.LightMin} {d.LightMax}");
        // The UI's own cost: the GPU finished before it starts and after its last draw.
        renderer.Scale.Set(100);
        var ui = new List<double>();
        var uiRaster = new List<double>();
        int picturesMade = 0;
        renderer.UiFlush = glFinish;
        for (int i = 0; i < frames; i++)
        {
            GameFrame(world);
            ui.Add(renderer.UiTime.TotalMilliseconds);
            uiRaster.Add(renderer.UiRasterTime.TotalMilliseconds);
            picturesMade += renderer.UiPictureCounts.Made;
        }
        renderer.UiFlush = null;

        var ratios = full.Zip(replay, (g, b) => g / b).ToList();
        var speedups = full.Zip(half, (g, h) => g / h).ToList();
        var pipedSpeedups = full.Zip(piped, (g, h) => g / h).ToList();
        Console.WriteLine(string.Create(Inv,
            $"replay: {scene} | game ÷ replay {Spread(ratios)} | game {Median(full):0.00} ms | replay {Median(replay):0.00} ms | " +
            $"100 % ÷ 50 % {Spread(pipedSpeedups)} | ui {Median(ui):0.00} ms | ui with raster {Median(uiRaster):0.00} ms | " +
            $"{vertices} vertices | {drawCalls} draw calls | replay {replayVertices} vertices, {replayCalls} draw calls | " +
            $"{(double)bytes / Math.Max(1, gameFrames):0.0} bytes/frame | {renderer.UiElements} ui elements, {renderer.UiDraws} ui draws, {renderer.UiPictureCounts.Shown} ui pictures ({picturesMade} drawn again in {frames} frames), ui mean {ui.Average():0.00} ms, max {ui.Max():0.00} ms | {rounds} rounds of {frames} frames | " +
            $"100 % ÷ 50 % unpipelined {Spread(speedups)}"));
        foreach (var (name, phase) in Phases)
            Console.WriteLine(string.Create(Inv, $"phases: {name} | 3D {Median(phase.D3):0.00} ms | stretch {Median(phase.Stretch):0.00} ms | ui {Median(phase.Ui):0.00} ms | raster wait {Median(phase.Raster):0.00} ms | present {Median(phase.Present):0.00} ms | step {Median(phase.Step):0.00} ms"));
        return 0;
    }

    /// <summary>Game frames at a render scale; returns their mean frame time in ms (the first frame of the block left out).</summary>
    private static double Block(World world, RaylibRenderer renderer, int scale, double[] times, bool record = false, bool pipelined = false)
    {
        renderer.Scale.Set(scale);
        renderer.PipelinedScale = pipelined;
        string name = scale + (scale < 100 && !pipelined ? " % unpipelined" : " %");
        var phase = Phases[name];
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < times.Length; i++)
        {
            if (record && i == times.Length - 1) renderer.RecordNext = true;
            long a = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            long b = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            world.Draw();
            long c = Stopwatch.GetTimestamp();
            if (SplitPresent) glFinish();
            long d = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            if (i == 0) continue;
            phase.Step.Add(Stopwatch.GetElapsedTime(a, b).TotalMilliseconds);
            phase.D3.Add(renderer.Phase3D.TotalMilliseconds);
            phase.Stretch.Add(renderer.PhaseStretch.TotalMilliseconds);
            phase.Ui.Add(renderer.UiTime.TotalMilliseconds);
            phase.Raster.Add(Stopwatch.GetElapsedTime(c, d).TotalMilliseconds);
            phase.Present.Add(Stopwatch.GetElapsedTime(d, now).TotalMilliseconds);
        }
        renderer.PipelinedScale = true;
        return Mean(times);
    }

    private sealed class PhaseTimes
    {
        // Sized up front: growing them inside a block would count as the game's allocations.
        public readonly List<double> D3 = new(Capacity), Raster = new(Capacity), Stretch = new(Capacity), Ui = new(Capacity), Present = new(Capacity), Step = new(Capacity);
        private const int Capacity = 16384;
    }

    private static readonly SortedDictionary<string, PhaseTimes> Phases = new();

    // REPLAY_SPLIT=1: waits for the pixels before presenting, so "raster wait" and "present" come apart.
    private static readonly bool SplitPresent = Environment.GetEnvironmentVariable("REPLAY_SPLIT") == "1";

    private static double ReplayBlock(RaylibRenderer renderer, double[] times)
    {
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < times.Length; i++)
        {
            Raylib.BeginDrawing();
            renderer.Replay();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        return Mean(times);
    }

    private static void GameFrame(World world)
    {
        world.Step(1f / 60f);
        Raylib.BeginDrawing();
        world.Draw();
        Raylib.EndDrawing();
    }

    private static double Mean(double[] times) => times.Skip(1).Average();

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    private static string Spread(List<double> values) =>
        values.Count == 0 ? "-" : string.Create(Inv, $"{values.Min():0.00}/{Median(values):0.00}/{values.Max():0.00}");
}
