using System.Numerics;
using Raylib_cs;
using Shiftbot.Engine;
using EColor = Shiftbot.Engine.Color;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Draws the world through its main camera with the lit shader: the sky gradient, the merged
/// static chunks, the other meshes (repeated ones instanced), transparent meshes back to front,
/// then the UI canvases. Reads the world only; allocates nothing per frame once the scene has
/// been seen.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int InstancingThreshold = 4;
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private Material _material;
    private Material _instancedMaterial;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly StaticBatch _static = new();
    private readonly UiPainter _ui;
    private readonly FrameLighting _lighting = new();

    private readonly List<MeshRenderer> _staticActive = new();
    private readonly List<MeshRenderer> _unmerged = new();
    private readonly List<Light> _lights = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Dictionary<InstanceKey, InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    private Matrix4x4[] _packed = new Matrix4x4[64];
    private readonly List<ChunkOrder> _visibleChunks = new();
    private readonly Occlusion _occlusion = new();

    private long _frame;
    private bool _cullFlipped;

    public RaylibRenderer(string fontFolder)
    {
        _lit = new LitShader(instanced: false);
        _litInstanced = new LitShader(instanced: true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _litInstanced.Shader;
        _ui = new UiPainter(fontFolder);
        // raylib's own 2D batch has one vertex buffer: refilling it while earlier 2D draws are still
        // queued makes software GL finish the whole frame first. Several buffers take turns instead.
        // raylib keeps the pointer, so the batch lives in native memory.
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, 8192);
        Rlgl.SetRenderBatchActive(_batch);
        _ui.Batch = _batch;
        // The first run of a method compiles what it needs (for a native function, its call stub), which
        // allocates: the sweeps' frees and removals run once now on placeholders, so that their first
        // real run in play allocates nothing.
        Raylib.UnloadMesh(default);
        Raylib.UnloadTexture(default);
        _groups.Add(default, new InstanceGroup());
        _groups.Remove(default);
    }

    private const int BatchBuffers = 8;
    private readonly RenderBatch* _batch;

    /// <summary>3D draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>UI elements drawn in the last frame.</summary>
    public int UiElements => _ui.ElementsDrawn;

    /// <summary>GL draws of the last frame's UI pass.</summary>
    public int UiDraws => _ui.BatchDraws;

    /// <summary>Whether the UI's cached parts are drawn from kept pictures (on by default).</summary>
    public bool UiPictures { get => _ui.CacheParts; set => _ui.CacheParts = value; }

    /// <summary>Cached UI parts shown from their pictures, and pictures drawn again, in the last frame.</summary>
    public (int Shown, int Made) UiPictureCounts => (_ui.PicturesDrawn, _ui.PicturesMade);

    /// <summary>Meshes currently on the GPU (static chunks not counted).</summary>
    public int CachedMeshes => _meshes.Count;

    public int StaticChunks => _static.Chunks.Count;
    public int StaticRebuilds => _static.Rebuilds;

    /// <summary>Time spent in <see cref="Render"/> so far: submitting draws, and with software GL also shading vertices and waiting for pixels when a buffer is refilled.</summary>
    public TimeSpan RenderTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, _renderTicks);

    private long _renderTicks;


    public void Render(World world) => Render(world, null);

    /// <summary>Draws the frame into <paramref name="output"/> (the window when null).</summary>
    public void Render(World world, RenderTexture2D? output)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // On auto the scale follows the time between drawn frames.
        if (_lastRenderStart != 0 && output == null) Scale.Frame(System.Diagnostics.Stopwatch.GetElapsedTime(_lastRenderStart, start).TotalSeconds);
        if (output == null) _lastRenderStart = start;
        try { RenderFrame(world, output); }
        finally { _renderTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    private long _lastRenderStart;

    /// <summary>The 3D scene's resolution as a share of the window's (the UI is always drawn at full resolution).</summary>
    public RenderScaleControl Scale { get; } = new();

    /// <summary>Side of the square cells the static geometry is merged in (measurement: the next frame rebuilds the batch).</summary>
    public float StaticCellSize
    {
        get => _static.CellSize;
        set => _static.CellSize = value;
    }

    /// <summary>Leaves out static chunks and meshes hidden behind buildings (their <see cref="Occluder"/> boxes).</summary>
    public bool CullHidden { get; set; } = true;

    /// <summary>Static chunks and meshes in view but left out of the last frame as hidden behind an occluder.</summary>
    public int HiddenDraws { get; private set; }

    /// <summary>Occluders used in the last frame.</summary>
    public int Occluders => _occlusion.Count;

    /// <summary>Vertices sent to the GPU in the last frame's 3D draws (instances counted one by one).</summary>
    public long Vertices { get; private set; }

    /// <summary>Time spent in the last frame's UI pass, from its first draw to its flush.</summary>
    public TimeSpan UiTime { get; private set; }

    /// <summary>UI time up to the UI's last pixel, when <see cref="UiFlush"/> is set.</summary>
    public TimeSpan UiRasterTime { get; private set; }

    /// <summary>Measurement only: waits for the GPU before and after the UI pass, so <see cref="UiTime"/> holds the UI's own cost.</summary>
    public Action? UiFlush { get; set; }

    private readonly RenderTexture2D[] _scaled = new RenderTexture2D[2];
    private int _shown;
    private long _scaledFrame = -10;
    private Camera? _scaledCamera;

    /// <summary>
    /// Below full scale the 3D is drawn into two targets in turn and the window shows the one drawn
    /// a frame earlier (through the same camera), so software GL rasterises this frame's 3D while the
    /// main thread draws the UI and the next frame instead of finishing it before the UI's first draw.
    /// The 3D is then a frame behind the UI. Pictures drawn into a target (screenshots) never are.
    /// </summary>
    public bool PipelinedScale { get; set; } = true;

    /// <summary>Measurement only: flushes the batch after the 3D and the stretch so <see cref="Phase3D"/> and <see cref="PhaseStretch"/> hold their own cost.</summary>
    public bool MeasurePhases { get; set; }

    /// <summary>Last frame: time to find the UI's cached parts and draw those that changed into their pictures.</summary>
    public TimeSpan PreparePhase { get; private set; }

    /// <summary>Last frame: time to submit the 3D (and at full scale its clear).</summary>
    public TimeSpan Phase3D { get; private set; }

    /// <summary>Last frame: time to stretch the scaled 3D over the window (0 at full scale).</summary>
    public TimeSpan PhaseStretch { get; private set; }

    private void RenderFrame(World world, RenderTexture2D? output)
    {
        _frame++;
        DrawCalls = 0;
        Vertices = 0;
        HiddenDraws = 0;
        int width = Math.Max(1, output?.Texture.Width ?? Raylib.GetRenderWidth());
        int height = Math.Max(1, output?.Texture.Height ?? Raylib.GetRenderHeight());
        // The UI's changed pictures first, while software GL has no 3D to finish (they are read back at once).
        long prepareStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Prepare(world, _textures, _frame, width, height);
        var prepare = System.Diagnostics.Stopwatch.GetElapsedTime(prepareStart);
        PreparePhase = prepare;
        var sky = world.Lighting;
        // Below the horizon the clear colour is the sky: the ground nearly always covers it, so it costs no extra pass.
        var clear = ClearColor(sky);
        var camera = Camera.Main(world);
        int percent = Scale.Current;
        bool scaled = camera != null && percent < RenderScaleControl.Max;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (scaled)
        {
            var (w, h) = RenderScaleControl.Target(width, height, percent);
            // Pipelined: this frame's 3D goes into one target while the other, drawn last frame, is
            // shown, so software GL need not finish this frame's 3D before the UI is drawn over it.
            bool pipelined = PipelinedScale && output == null;
            int draw = pipelined ? 1 - _shown : _shown;
            bool previousReady = pipelined && _scaledFrame == _frame - 1 && ReferenceEquals(_scaledCamera, camera) && EnsureScaledTarget(_shown, w, h);
            EnsureScaledTarget(draw, w, h);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(_scaled[draw]);
            Raylib.ClearBackground(clear);
            Draw3D(world, camera!, w, h);
            Raylib.EndTextureMode();
            int show = previousReady ? _shown : draw;
            _shown = draw;
            _scaledFrame = _frame;
            _scaledCamera = camera;
            Phase3D = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
            if (output is { } o) Raylib.BeginTextureMode(o);
            Raylib.ClearBackground(clear);
            // Render textures are stored bottom-up: the source rectangle flips them.
            var t = _scaled[show].Texture;
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            if (MeasurePhases) Rlgl.DrawRenderBatchActive();
        }
        else
        {
            if (output is { } o) Raylib.BeginTextureMode(o);
            Raylib.ClearBackground(clear);
            if (camera != null) Draw3D(world, camera, width, height);
            if (MeasurePhases) Rlgl.DrawRenderBatchActive();
            Phase3D = System.Diagnostics.Stopwatch.GetElapsedTime(t0);
        }
        PhaseStretch = System.Diagnostics.Stopwatch.GetElapsedTime(t0) - Phase3D;
        if (UiFlush != null) { Rlgl.DrawRenderBatchActive(); UiFlush(); }
        long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Draw(world, _textures, _frame, width, height);
        UiTime = System.Diagnostics.Stopwatch.GetElapsedTime(uiStart) + prepare;
        if (UiFlush != null) { UiFlush(); UiRasterTime = System.Diagnostics.Stopwatch.GetElapsedTime(uiStart) + prepare; }
        if (output != null) Raylib.EndTextureMode();
        _meshes.Sweep(_frame);
        _textures.Sweep(_frame);
    }

    /// <summary>Makes target <paramref name="index"/> the given size; false when it had to be made anew.</summary>
    private bool EnsureScaledTarget(int index, int width, int height)
    {
        ref var target = ref _scaled[index];
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return false;
    }

    // ---------------- 3D ----------------

    private void Draw3D(World world, Camera camera, int width, int height)
    {
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        float near = Math.Max(0.01f, camera.Near);
        // High above the ground the far plane moves out by the eye's height, so the ground as far as the fog lets it show is still drawn.
        float lift = _static.GroundLevel is { } ground ? Math.Max(0f, eye.Y - ground) : 0f;
        float far = Math.Max(near + 0.1f, ViewMath.FarPlane(camera.Far, world.Lighting.FogEnd, lift));
        float fov = Math.Clamp(camera.FieldOfView, 1f, 170f);
        var view = ViewMath.View(eye, rotation);
        var projection = ViewMath.Perspective(fov, width / (float)height, near, far);
        var frustum = Frustum.FromViewProjection(view * projection);

        DrawSky(world.Lighting, rotation, fov, width, height);
        Gather(world, eye, near, frustum);
        PrepareLighting(world.Lighting, eye);
        _lighting.FogLift = lift;
        _lighting.Cut = SeeThroughCut.For(eye, Vector3.Transform(Vector3.UnitZ, rotation), camera.Focus);
        _recording = RecordNext ? Recording : null;
        RecordNext = false;
        if (_recording is { } rec)
        {
            rec.Clear();
            _lighting.CopyTo(rec.Lighting);
            (rec.View, rec.Projection, rec.Rotation, rec.FieldOfView, rec.Sky, rec.Width, rec.Height) = (view, projection, rotation, fov, world.Lighting, width, height);
        }
        _lit.SetFrame(_lighting);
        _litInstanced.SetFrame(_lighting);

        Begin3D(view, projection);

        // Nearest chunks first, so hidden pixels behind them fail the depth test before shading.
        _visibleChunks.Clear();
        var chunks = _static.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var m = chunks[i].Mesh;
            if (!frustum.Intersects(m.BoundsMin, m.BoundsMax)) continue;
            var lod = chunks[i].Lod;
            if (!lod.Always && !lod.Contains(DrawRange.To3D(eye, chunks[i].CellMin, chunks[i].CellMax, _static.GroundLevel ?? 0f, _static.GroundLevel ?? 0f))) continue;
            if (!chunks[i].Wide && Hidden(m.BoundsMin, m.BoundsMax, chunks[i].Outline)) continue;
            var nearest = Vector3.Clamp(eye, m.BoundsMin, m.BoundsMax);
            _visibleChunks.Add(new ChunkOrder(i, chunks[i].Wide ? float.MaxValue : Vector3.DistanceSquared(nearest, eye)));
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_visibleChunks).Sort(NearestFirst);
        for (int i = 0; i < _visibleChunks.Count; i++)
        {
            var chunk = chunks[_visibleChunks[i].Index];
            DrawSingle(chunk.Mesh, Matrix4x4.Identity, EColor.White, chunk.Texture, chunk.Unlit, chunk.Emission, chunk.Mesh.BoundsMin, chunk.Mesh.BoundsMax, chunk.SeeThrough);
        }
        for (int i = 0; i < _activeGroups.Count; i++) DrawGroup(_activeGroups[i]);
        DrawTransparent();
        _recording = null;

        End3D();
    }

    /// <summary>Collects this frame's lights and visible meshes; keeps the static batch current.</summary>
    private void Gather(World world, Vector3 eye, float near, in Frustum frustum)
    {
        _occlusion.Begin(eye, near);
        _staticActive.Clear();
        _unmerged.Clear();
        _lights.Clear();
        _transparent.Clear();
        for (int i = 0; i < _activeGroups.Count; i++) _activeGroups[i].Reset();
        _activeGroups.Clear();
        if (_frame % 600 == 0) SweepGroups();

        int mergedSeen = 0;
        var objects = world.Objects;
        for (int o = 0; o < objects.Count; o++)
        {
            var obj = objects[o];
            bool shown = obj.ActiveInHierarchy;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var comp = components[c];
                if (comp.IsDestroyed) continue;
                if (!shown || !comp.Enabled)
                {
                    // Hidden, like a pooled copy between uses: what it needs on the GPU stays for its next showing.
                    if (comp is MeshRenderer held && held.Mesh is { } heldMesh) Hold(held, heldMesh);
                    continue;
                }
                if (comp is Light light) { _lights.Add(light); continue; }
                if (comp is Occluder occluder) { Offer(occluder, frustum); continue; }
                if (comp is not MeshRenderer r || r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
                if (r.Static && !r.Transparent)
                {
                    _staticActive.Add(r);
                    if (_static.Contains(r)) { mergedSeen++; continue; }
                    _unmerged.Add(r);
                }
                Collect(r, mesh, eye, frustum);
            }
        }

        if (CullHidden) _occlusion.Prepare();

        if (_static.NeedsRebuild(mergedSeen, _unmerged.Count))
        {
            _static.Rebuild(_staticActive);
            // Those just merged are drawn with their chunks.
            for (int i = 0; i < _activeGroups.Count; i++) RemoveStatic(_activeGroups[i]);
        }
    }

    /// <summary>An occluder's box in the world; one turned off the world's axes is not used (its box in the world would be larger than it).</summary>
    private void Offer(Occluder o, in Frustum frustum)
    {
        var m = o.Transform.WorldMatrix;
        const float square = 1e-5f;
        if (MathF.Abs(m.M12) > square || MathF.Abs(m.M13) > square || MathF.Abs(m.M21) > square
            || MathF.Abs(m.M23) > square || MathF.Abs(m.M31) > square || MathF.Abs(m.M32) > square) return;
        var half = o.Size * 0.5f;
        var (min, max) = Bounds.Transform(o.Center - half, o.Center + half, m);
        _occlusion.Offer(min, max, frustum);
    }

    /// <summary>In view but wholly behind an occluder (counted in <see cref="HiddenDraws"/>).</summary>
    private bool Hidden(Vector3 min, Vector3 max, ReadOnlySpan<WorldBox> outline = default)
    {
        if (!CullHidden || _occlusion.Count == 0) return false;
        if (!_occlusion.Hides(min, max) && (outline.Length == 0 || !_occlusion.HidesAll(outline))) return false;
        HiddenDraws++;
        return true;
    }

    private void Collect(MeshRenderer r, Engine.Mesh mesh, Vector3 eye, in Frustum frustum)
    {
        var worldMatrix = r.Transform.WorldMatrix;
        var (min, max) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, worldMatrix);
        var lod = new DrawRange(r.DrawFrom, r.DrawTo);
        // A level of detail is judged at its object's pivot, so the levels sharing an object agree.
        if (!frustum.Intersects(min, max) || (!lod.Always && !lod.Contains(Vector3.Distance(worldMatrix.Translation, eye))))
        {
            Hold(r, mesh);
            return;
        }
        var gpu = _meshes.Get(mesh, _frame);
        if (r.Transparent || r.Color.A < 0.999f)
        {
            var center = (min + max) * 0.5f;
            _transparent.Add(new DrawItem(r, gpu, worldMatrix, Vector3.DistanceSquared(center, eye)));
            return;
        }
        var group = GroupFor(r, mesh);
        group.Hold(_frame);
        if (group.Count == 0)
        {
            group.Mesh = gpu;
            group.Texture = r.Texture;
            group.Unlit = r.Unlit;
            _activeGroups.Add(group);
        }
        group.Add(r, worldMatrix);
    }

    /// <summary>
    /// Keeps the GPU mesh, texture and instance group of a renderer that is not drawn this frame
    /// (culled, or its object hidden), uploading them if it was never drawn yet, so that showing it
    /// (a traffic car driving into view, a pooled copy taken out) uploads and allocates nothing.
    /// </summary>
    private void Hold(MeshRenderer r, Engine.Mesh mesh)
    {
        if (mesh.VertexCount == 0) return;
        _meshes.Get(mesh, _frame);
        _textures.Get(r.Texture, _frame);
        bool drawnAlone = r.Transparent || r.Color.A < 0.999f || (r.Static && _static.Contains(r));
        if (!drawnAlone) GroupFor(r, mesh).Hold(_frame);
    }

    private InstanceGroup GroupFor(MeshRenderer r, Engine.Mesh mesh)
    {
        var key = new InstanceKey(mesh.Id, r.Texture?.Id ?? 0, r.Unlit);
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new InstanceGroup();
            _groups.Add(key, group);
        }
        return group;
    }

    /// <summary>Forgets groups that no live renderer has held for a while (their objects are gone).</summary>
    private void SweepGroups()
    {
        foreach (var (key, group) in _groups)
            if (_frame - group.LastFrame > 600) _groups.Remove(key);
    }

    private static void RemoveStatic(InstanceGroup g)
    {
        int w = 0;
        for (int i = 0; i < g.Count; i++)
        {
            if (g.Renderers[i].Static) continue;
            g.Renderers[w] = g.Renderers[i];
            g.Worlds[w] = g.Worlds[i];
            w++;
        }
        for (int i = w; i < g.Count; i++) g.Renderers[i] = null!;
        g.Count = w;
    }

    private void PrepareLighting(SceneLighting sky, Vector3 eye)
    {
        var sunDir = sky.SunDirection;
        var sunColor = sky.SunColor;
        int count = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Kind == LightKind.Directional)
            {
                sunDir = l.Transform.Forward;
                sunColor = l.Color * l.Intensity;
                continue;
            }
            if (l.Intensity <= 0f || l.Range <= 0f) continue;
            // Keep the nearest MaxLights lights (insertion into a short sorted list).
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, eye);
            int at = count;
            while (at > 0 && _lightDistances[at - 1] > d) at--;
            if (at >= LitShader.MaxLights) continue;
            int last = Math.Min(count, LitShader.MaxLights - 1);
            for (int k = last; k > at; k--)
            {
                _lightDistances[k] = _lightDistances[k - 1];
                _lighting.LightPositions[k] = _lighting.LightPositions[k - 1];
                _lighting.LightColors[k] = _lighting.LightColors[k - 1];
                _lighting.LightRanges[k] = _lighting.LightRanges[k - 1];
            }
            _lightDistances[at] = d;
            _lighting.LightPositions[at] = p;
            var c = l.Color * l.Intensity;
            _lighting.LightColors[at] = new Vector3(c.R, c.G, c.B);
            _lighting.LightRanges[at] = l.Range;
            if (count < LitShader.MaxLights) count++;
        }
        _lighting.LightCount = count;
        _lighting.SunDirection = sunDir.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDir) : -Vector3.UnitY;
        _lighting.SunColor = Rgb(sunColor);
        _lighting.Ambient = Rgb(sky.Ambient);
        _lighting.FogColor = Rgb(sky.FogColor);
        _lighting.FogStart = sky.FogStart;
        _lighting.FogEnd = Math.Max(sky.FogEnd, sky.FogStart + 0.01f);
        _lighting.ViewPosition = eye;
    }

    private readonly float[] _lightDistances = new float[LitShader.MaxLights];

    private void DrawGroup(InstanceGroup g)
    {
        if (g.Count == 0) return;
        if (g.Count < InstancingThreshold || g.Mesh.Parts.Length != 1)
        {
            for (int i = 0; i < g.Count; i++)
            {
                var r = g.Renderers[i];
                var (min, max) = Bounds.Transform(g.Mesh.BoundsMin, g.Mesh.BoundsMax, g.Worlds[i]);
                if (Hidden(min, max)) continue;
                DrawSingle(g.Mesh, g.Worlds[i], r.Color, g.Texture, g.Unlit, r.Emission, min, max, r.SeeThrough);
            }
            return;
        }
        if (_packed.Length < g.Count) _packed = new Matrix4x4[Math.Max(g.Count, _packed.Length * 2)];
        int n = 0;
        var groupMin = new Vector3(float.MaxValue);
        var groupMax = new Vector3(float.MinValue);
        for (int i = 0; i < g.Count; i++)
        {
            var r = g.Renderers[i];
            var (bmin, bmax) = Bounds.Transform(g.Mesh.BoundsMin, g.Mesh.BoundsMax, g.Worlds[i]);
            if (Hidden(bmin, bmax)) continue;
            if (MeshDataWriter.Flips(g.Worlds[i]))
            {
                DrawSingle(g.Mesh, g.Worlds[i], r.Color, g.Texture, g.Unlit, r.Emission, bmin, bmax, r.SeeThrough);
                continue;
            }
            // Raylib layout: the bottom row (M41..M44) is spare for affine transforms; it carries tint and emission.
            groupMin = Vector3.Min(groupMin, bmin);
            groupMax = Vector3.Max(groupMax, bmax);
            var m = ViewMath.ToRaylib(g.Worlds[i]);
            m.M41 = r.Color.R; m.M42 = r.Color.G; m.M43 = r.Color.B; m.M44 = r.Emission;
            _packed[n++] = m;
        }
        if (n == 0) return;
        SetCull(flipped: false);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(g.Texture, _frame);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        _litInstanced.SetSurface(g.Unlit, 0f);
        if (!g.Unlit) _litInstanced.SetLightsFor(_lighting, groupMin, groupMax);
        fixed (Matrix4x4* p = _packed) Raylib.DrawMeshInstanced(g.Mesh.Parts[0], _instancedMaterial, p, n);
        if (_recording is { } rec)
        {
            rec.Draws.Add(new FrameRecording.Draw(g.Mesh.Parts[0], Matrix4x4.Identity, Raylib_cs.Color.White, _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture,
                g.Unlit, 0f, groupMin, groupMax, false, _depthWrite, rec.Instances.Count, n));
            for (int i = 0; i < n; i++) rec.Instances.Add(_packed[i]);
        }
        DrawCalls++;
        Vertices += (long)g.Mesh.Parts[0].VertexCount * n;
    }

    private void DrawSingle(GpuMesh mesh, in Matrix4x4 world, EColor tint, Texture? texture, bool unlit, float emission, bool seeThrough = false)
    {
        var (min, max) = Bounds.Transform(mesh.BoundsMin, mesh.BoundsMax, world);
        DrawSingle(mesh, world, tint, texture, unlit, emission, min, max, seeThrough);
    }

    private void DrawSingle(GpuMesh mesh, in Matrix4x4 world, EColor tint, Texture? texture, bool unlit, float emission, Vector3 min, Vector3 max, bool seeThrough)
    {
        SetCull(MeshDataWriter.Flips(world));
        if (!unlit) _lit.SetLightsFor(_lighting, min, max);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture, _frame);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(tint);
        _lit.SetSurface(unlit, emission, seeThrough);
        var model = ViewMath.ToRaylib(world);
        var parts = mesh.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], _material, model);
            _recording?.Draws.Add(new FrameRecording.Draw(parts[i], model, _material.Maps[(int)MaterialMapIndex.Albedo].Color, _material.Maps[(int)MaterialMapIndex.Albedo].Texture,
                unlit, emission, min, max, _cullFlipped, _depthWrite, 0, 0, seeThrough));
            DrawCalls++;
            Vertices += parts[i].VertexCount;
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        _depthWrite = false;
        for (int i = 0; i < _transparent.Count; i++)
        {
            var item = _transparent[i];
            var r = item.Renderer;
            DrawSingle(item.Mesh, item.World, r.Color, r.Texture, r.Unlit, r.Emission, r.SeeThrough);
        }
        Rlgl.EnableDepthMask();
        _depthWrite = true;
    }

    private bool _depthWrite = true;
    private FrameRecording? _recording;

    /// <summary>Asks the next frame to record its 3D draws into <see cref="Recording"/>.</summary>
    public bool RecordNext { get; set; }

    /// <summary>The 3D draws of the last frame that was asked to record them.</summary>
    internal FrameRecording Recording { get; } = new();

    /// <summary>
    /// Draws <see cref="Recording"/> again into the window, with the same sky, meshes, shader
    /// uniforms, textures and instancing, and nothing else: no world is read and no UI drawn.
    /// The meshes must still be loaded (replay before the scene changes).
    /// </summary>
    public void Replay()
    {
        var rec = Recording;
        if (rec.Sky is not { } sky) return;
        _frame++;
        DrawCalls = 0;
        Vertices = 0;
        Raylib.ClearBackground(ClearColor(sky));
        DrawSky(sky, rec.Rotation, rec.FieldOfView, rec.Width, rec.Height);
        _lit.SetFrame(rec.Lighting);
        _litInstanced.SetFrame(rec.Lighting);
        Begin3D(rec.View, rec.Projection);
        var instances = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rec.Instances);
        foreach (var d in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rec.Draws))
        {
            if (d.DepthWrite != _depthWrite)
            {
                if (d.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                _depthWrite = d.DepthWrite;
            }
            SetCull(d.Flipped);
            if (d.InstanceCount > 0)
            {
                _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
                _litInstanced.SetSurface(d.Unlit, 0f);
                if (!d.Unlit) _litInstanced.SetLightsFor(rec.Lighting, d.LightMin, d.LightMax);
                fixed (Matrix4x4* p = instances.Slice(d.InstanceStart, d.InstanceCount)) Raylib.DrawMeshInstanced(d.Mesh, _instancedMaterial, p, d.InstanceCount);
                Vertices += (long)d.Mesh.VertexCount * d.InstanceCount;
            }
            else
            {
                if (!d.Unlit) _lit.SetLightsFor(rec.Lighting, d.LightMin, d.LightMax);
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
                _lit.SetSurface(d.Unlit, d.Emission, d.SeeThrough);
                Raylib.DrawMesh(d.Mesh, _material, d.Model);
                Vertices += d.Mesh.VertexCount;
            }
            DrawCalls++;
        }
        if (!_depthWrite) { Rlgl.EnableDepthMask(); _depthWrite = true; }
        End3D();
    }

    /// <summary>Enters the 3D pass: the camera's matrices (the 2D projection kept for <see cref="End3D"/>), depth test and back-face culling.</summary>
    private void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetCull(flipped: false);
    }

    /// <summary>Leaves the 3D pass: default culling, the 2D projection back and no depth test.</summary>
    private void End3D()
    {
        SetCull(flipped: false);
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The colour the frame is cleared to: what the sky shows below the horizon.</summary>
    private static Raylib_cs.Color ClearColor(SceneLighting sky) => ToRaylib(EColor.Lerp(sky.SkyHorizon, sky.FogColor, 0.5f));

    private void SetCull(bool flipped)
    {
        // Front faces reach the screen clockwise (see ViewMath): cull the counter-clockwise side.
        if (flipped == _cullFlipped && _frameCullSet == _frame) return;
        _cullFlipped = flipped;
        _frameCullSet = _frame;
        Rlgl.SetCullFace(flipped ? CullBack : CullFront);
    }

    private long _frameCullSet = -1;

    // ---------------- sky ----------------

    private static void DrawSky(SceneLighting sky, Quaternion rotation, float fov, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float half = fov * MathF.PI / 360f;
        // Screen row of the horizon (exact without roll) and the sky colour at the top row.
        float ndc = MathF.Tan(-pitch) / MathF.Tan(half);
        float horizonY = Math.Clamp(height * 0.5f * (1f - ndc), -1f, height + 1f);
        var top = SkyAt(sky, pitch + half);
        if (horizonY > 0)
        {
            var bottom = horizonY >= height ? SkyAt(sky, pitch - half) : ClearColor(sky);
            Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(Math.Min(horizonY, height)), top, bottom);
        }
    }

    private static Raylib_cs.Color SkyAt(SceneLighting sky, float elevation)
    {
        float t = Math.Clamp(elevation / (70f * MathF.PI / 180f), 0f, 1f);
        t = MathF.Sqrt(t);
        return ToRaylib(EColor.Lerp(sky.SkyHorizon, sky.SkyTop, t));
    }

    // ---------------- helpers ----------------

    internal static Raylib_cs.Color ToRaylib(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        foreach (var target in _scaled)
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        System.Runtime.InteropServices.NativeMemory.Free(_batch);
        _static.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _ui.Dispose();
        _lit.Dispose();
        _litInstanced.Dispose();
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
    }

    private readonly record struct ChunkOrder(int Index, float DistanceSquared);

    // Cached delegates: sorting a span with them allocates nothing.
    private static readonly Comparison<ChunkOrder> NearestFirst = (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly record struct InstanceKey(int MeshId, int TextureId, bool Unlit);

    private readonly record struct DrawItem(MeshRenderer Renderer, GpuMesh Mesh, Matrix4x4 World, float DistanceSquared);


    /// <summary>
    /// The renderers of one mesh, texture and lighting drawn this frame. Its arrays are as large
    /// as the renderers that hold the group, drawn or not, so drawing more of them later (a
    /// pooled copy shown again, traffic coming into view) needs no larger arrays.
    /// </summary>
    private sealed class InstanceGroup
    {
        private const int InitialSize = 16;
        public GpuMesh Mesh = null!;
        public Texture? Texture;
        public bool Unlit;
        public int Count;
        public MeshRenderer[] Renderers = new MeshRenderer[InitialSize];
        public Matrix4x4[] Worlds = new Matrix4x4[InitialSize];

        /// <summary>The last frame a live renderer held this group.</summary>
        public long LastFrame;
        private int _held;

        public void Reset()
        {
            Array.Clear(Renderers, 0, Count);
            Count = 0;
        }

        /// <summary>Counts a renderer of this frame that uses the group, drawn or not, and makes room for all of them.</summary>
        public void Hold(long frame)
        {
            if (LastFrame != frame) { LastFrame = frame; _held = 0; }
            _held++;
            if (_held > Renderers.Length) Grow(_held);
        }

        private void Grow(int least)
        {
            int size = Renderers.Length;
            while (size < least) size *= 2;
            Array.Resize(ref Renderers, size);
            Array.Resize(ref Worlds, size);
        }

        /// <summary>Adds a renderer drawn this frame (after <see cref="Hold"/> for it).</summary>
        public void Add(MeshRenderer r, in Matrix4x4 world)
        {
            if (Count == Renderers.Length) Grow(Count + 1);
            Renderers[Count] = r;
            Worlds[Count] = world;
            Count++;
        }
    }
}
