/*
 * Times a fixed raylib scene and prints the frame statistics. Run reads the duration and window
 * size, opens the window and returns Loop's result: 0 when frames were measured, 1 when none were,
 * 2 for a bad size. Loop builds its GPU resources once through City, Parts, Facade and Upload,
 * then on each pass times the previous frame, moves the camera and cubes, and draws sorted chunks
 * followed by the instanced cubes. Those resources need a live graphics context, so they are
 * created after InitWindow, and the shaders are disposed when Loop returns, before CloseWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine;
using EColor = Shiftbot.Engine.Color;

namespace Shiftbot.Bench;

/// <summary>
/// The yardstick for the game's renderer: a bare raylib loop, with no world, UI or game logic,
/// drawing what the showcase shows — a ground, 500 box buildings merged into chunks, 100
/// tumbling cubes drawn instanced — with the same lit shader, uncapped, at 1280×720 (or the size given).
/// Prints frames per second, mean and 99th-percentile frame time.
/// </summary>
public static unsafe class BareRenderBench
{
    public static int Run(string[] args)
    {
        // A missing or unparsable duration falls back to 20 seconds. Parsing is culture-invariant,
        // so "2.5" reads the same under any system locale.
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20;
        int width = 1280, height = 720;
        if (args.Length > 1)
        {
            var size = args[1].Split('x');
            // A failed TryParse leaves 0 in width or height, but the early return keeps that from
            // reaching InitWindow. The separator is a lower-case x, and each side must be at least
            // 64.
            if (size.Length != 2 || !int.TryParse(size[0], out width) || !int.TryParse(size[1], out height) || width < 64 || height < 64)
            {
                Console.Error.WriteLine("bare: the size is WIDTHxHEIGHT, for example 1280x720");
                return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Shiftbot bare render bench");
        // A target of 0 turns off raylib's frame limiter; any other value would make the result
        // measure the wait and not the drawing.
        Raylib.SetTargetFPS(0);
        try { return Loop(seconds); }
        finally { Raylib.CloseWindow(); }
    }

    private static int Loop(double seconds)
    {
        using var lit = new LitShader(instanced: false);
        using var instanced = new LitShader(instanced: true);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        var instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;

        var windows = Facade();
        var windowTexture = Upload(windows);
        var chunks = City(windows);
        var cube = GpuMesh.Upload(Parts(new MeshBuilder().Box(Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f), EColor.White).Build()));
        var transforms = new Matrix4x4[100];
        var order = new List<(float, int)>();

        var lighting = new FrameLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)),
            SunColor = new Vector3(1f, 0.96f, 0.88f),
            Ambient = new Vector3(0.38f, 0.40f, 0.46f),
            FogColor = new Vector3(0.72f, 0.80f, 0.90f),
            FogStart = 160f,
            FogEnd = 850f,
            LightCount = 4,
        };
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + 90f * i) * MathF.PI / 180f;
            // The four lights stand at 45, 135, 225 and 315 degrees on a circle of radius 36; the
            // first is at about (25.5, 9.6, 25.5).
            lighting.LightPositions[i] = new Vector3(MathF.Cos(a) * 36f, 9.6f, MathF.Sin(a) * 36f);
            lighting.LightColors[i] = new Vector3(0.5f, 0.45f, 0.4f);
            lighting.LightRanges[i] = 40f;
        }

        // The large initial capacity keeps list growth out of the measured loop for the first
        // 20,000 samples.
        var times = new List<double>(20000);
        var clock = Stopwatch.StartNew();
        double last = 0, start = 0;
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (frame == 30) start = now;
            // The first 30 passes are warm-up. Pass 30 sets start, and pass 31 adds the first
            // sample, which is the time pass 30 took. The samples therefore add up to now - start,
            // and even a duration of 0 yields one sample before the break.
            if (frame > 30) times.Add(now - last);
            last = now;
            if (frame > 30 && now - start >= seconds) break;
            frame++;

            float t = (float)now;
            // The camera starts at 20 degrees and turns 6 degrees a second, a full circle in 60
            // seconds. Runs of different lengths therefore average over different views.
            float orbit = (20f + 6f * t) * MathF.PI / 180f;
            var eye = new Vector3(MathF.Cos(orbit) * 95f, 62f, MathF.Sin(orbit) * 95f);
            var rotation = MathUtil.LookRotation(new Vector3(0, 6, 0) - eye, Vector3.UnitY);
            var view = ViewMath.View(eye, rotation);
            // The aspect ratio is read again each frame because the window can be resized during a
            // run.
            var projection = ViewMath.Perspective(55f, Raylib.GetRenderWidth() / (float)Raylib.GetRenderHeight(), 0.5f, 1500f);
            var frustum = Frustum.FromViewProjection(view * projection);
            lighting.ViewPosition = eye;
            lit.SetFrame(lighting);
            instanced.SetFrame(lighting);

            for (int i = 0; i < transforms.Length; i++)
            {
                float a = (i * 137.5f + t * 30f * (i % 2 == 0 ? 1 : -1)) * MathF.PI / 180f;
                // The ring comes from i % 10 and the height from the integer division i / 10. Cube
                // 37 gets radius 8 + 7 * 2.4 = 24.8 and height 11 + 3 * 1.8 = 16.4, and circles
                // backwards because 37 is odd.
                float r = 8f + i % 10 * 2.4f;
                var world = Matrix4x4.CreateFromYawPitchRoll(t + i, t * 0.7f, 0) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, 11f + i / 10 * 1.8f, MathF.Sin(a) * r);
                var m = ViewMath.ToRaylib(world);
                // These four elements overwrite part of the converted matrix, so they must be set
                // after ToRaylib. The matrix is the only per-instance data handed to
                // DrawMeshInstanced, and this is how values that differ between cubes travel with
                // it; cube 0 carries 0.2, 0.9, 0.3 and 0.15.
                m.M41 = 0.2f + i % 3 * 0.4f; m.M42 = 0.9f - i % 4 * 0.2f; m.M43 = 0.3f + i % 5 * 0.15f; m.M44 = 0.15f;
                transforms[i] = m;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(184, 204, 230, 255));
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight() / 3, new Raylib_cs.Color(90, 140, 215, 255), new Raylib_cs.Color(194, 216, 245, 255));
            // The gradient is only queued in raylib's batch. It has to be flushed here, while the
            // 2D matrices are in force and depth testing is off, or it would be drawn with the
            // camera matrices set below.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
            Rlgl.EnableDepthTest();
            // In rlgl 0 culls front faces and 1 back faces. The scene is drawn with 0, and 1 is
            // put back after it for the next frame's 2D drawing.
            Rlgl.SetCullFace(0);
            order.Clear();
            for (int i = 0; i < chunks.Count; i++)
            {
                var mesh = chunks[i].Mesh;
                if (frustum.Intersects(mesh.BoundsMin, mesh.BoundsMax))
                    order.Add((chunks[i].Wide ? float.MaxValue : Vector3.DistanceSquared(Vector3.Clamp(eye, mesh.BoundsMin, mesh.BoundsMax), eye), i));
            }
            order.Sort();
            foreach (var (_, index) in order)
            {
                var (mesh, textured, _) = chunks[index];
                material.Maps[0].Texture = textured ? windowTexture : TextureCache.White;
                lit.SetSurface(false, 0f);
                lit.SetLightsFor(lighting, mesh.BoundsMin, mesh.BoundsMax);
                foreach (var part in mesh.Parts) Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            }
            instancedMaterial.Maps[0].Texture = TextureCache.White;
            instanced.SetSurface(false, 0f);
            // One fixed box serves all cubes. They reach at most radius 29.6 and height 27.2, plus
            // a half diagonal of about 1.4, so they stay within it; larger orbits would need a
            // larger box.
            instanced.SetLightsFor(lighting, new Vector3(-40, 0, -40), new Vector3(40, 40, 40));
            // Only the first part is drawn, so the cube mesh must fit into a single part.
            fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(cube.Parts[0], instancedMaterial, p, transforms.Length);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        // Closing the window during warm-up leaves no samples, and the mean and percentile below
        // would have nothing to work on.
        if (times.Count == 0) { Console.Error.WriteLine("bare: no frames measured"); return 1; }
        times.Sort();
        double mean = times.Average();
        // Nearest-rank percentile, which needs the sorted list: 150 samples give ceil(148.5) - 1 =
        // 148, the second slowest frame.
        double p99 = times[Math.Clamp((int)Math.Ceiling(times.Count * 0.99) - 1, 0, times.Count - 1)];
        Console.WriteLine($"bare: {times.Count} frames, {1.0 / mean:F1} fps, frame {mean * 1000:F2} ms mean, {p99 * 1000:F2} ms p99, {chunks.Count} static chunks");
        return 0;
    }

    /// <summary>Ground, plaza and 500 buildings round it, merged the way the renderer merges static meshes.</summary>
    private static List<(GpuMesh Mesh, bool Textured, bool Wide)> City(Texture windows)
    {
        var builder = new StaticBatchBuilder();
        builder.Add(new MeshBuilder().Box(new Vector3(0, -0.5f, 0), new Vector3(1600, 1, 1600), new EColor(0.19f, 0.20f, 0.22f)).Build(), Matrix4x4.Identity, EColor.White, null, false, 0f);
        builder.Add(new MeshBuilder().Cylinder(new Vector3(0, 0.15f, 0), 40f, 0.3f, new EColor(0.66f, 0.63f, 0.58f), segments: 64).Build(), Matrix4x4.Identity, EColor.White, null, false, 0f);
        // The fixed seed gives the same city on every run. Adding or reordering the draws in the
        // loop below changes all later buildings, and results stop being comparable.
        var rng = new Random(20240611);
        var cells = new List<Vector2>();
        for (int x = -14; x <= 14; x++)
            for (int z = -14; z <= 14; z++)
            {
                var c = new Vector2(x * 26f, z * 26f);
                // The grid has 29 * 29 = 841 cells, and dropping the 13 within 52 units leaves
                // 828, enough for the 500 nearest taken below.
                if (c.Length() > 52f) cells.Add(c);
            }
        cells = cells.OrderBy(c => c.Length()).Take(500).ToList();
        var trim = new MeshBuilder();
        foreach (var cell in cells)
        {
            float height = (2 + rng.Next(0, 14)) * 4f;
            float w = 8 + 4 * rng.Next(0, 3), d = 8 + 4 * rng.Next(0, 3);
            var box = new MeshBuilder().Box(new Vector3(0, height / 2, 0), new Vector3(w, height, d), EColor.White, uvScale: 1f / 32f).Build();
            builder.Add(box, Matrix4x4.CreateTranslation(cell.X, 0, cell.Y), new EColor(0.9f, 0.88f, 0.84f), windows, false, 0f);
            // Trim is built directly in world coordinates, hence the identity matrix when it is
            // added. The widest base is 16 + 4 = 20 units on a 26-unit grid, so neighbouring bases
            // never touch.
            trim.Box(new Vector3(cell.X, 0.15f, cell.Y), new Vector3(w + 4, 0.3f, d + 4), new EColor(0.55f, 0.55f, 0.54f));
            trim.Box(new Vector3(cell.X, height + 0.3f, cell.Y), new Vector3(w + 0.8f, 0.8f, d + 0.8f), new EColor(0.32f, 0.31f, 0.30f));
        }
        builder.Add(trim.Build(), Matrix4x4.Identity, EColor.White, null, false, 0f);
        var list = new List<(GpuMesh, bool, bool)>();
        // Only whether a chunk has a texture is kept, not which one. Loop binds its single window
        // texture to all textured chunks, so City can use just the one passed in.
        foreach (var chunk in builder.Build()) list.Add((GpuMesh.Upload(new List<MeshData> { chunk.Data }), chunk.Texture != null, chunk.Wide));
        return list;
    }

    private static List<MeshData> Parts(Shiftbot.Engine.Mesh mesh)
    {
        var parts = new List<MeshData>();
        var writer = new MeshDataWriter(parts);
        writer.Append(mesh, Matrix4x4.Identity, EColor.White);
        writer.Flush();
        return parts;
    }

    private static Texture Facade()
    {
        var tex = new Texture(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Each 16-pixel cell holds a pane 10 wide and 9 high, which makes 8 by 8 windows
                // on the texture.
                bool glass = x % 16 is >= 3 and <= 12 && y % 16 is >= 3 and <= 11;
                tex.SetPixel(x, y, glass ? new EColor(0.25f, 0.32f, 0.42f) : new EColor(0.86f, 0.84f, 0.80f));
            }
        return tex;
    }

    private static Texture2D Upload(Texture t)
    {
        // The pixel array is pinned because raylib reads it through a raw pointer while uploading.
        // It must hold four bytes per pixel, 65,536 for a 128 by 128 texture.
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            // Mipmaps come before the filter because raylib picks a mipmapped form of bilinear
            // filtering only when the texture already has them.
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            return gpu;
        }
    }
}
