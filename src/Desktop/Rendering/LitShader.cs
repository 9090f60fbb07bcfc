/*
 * Compiles the shader that lights the scene and feeds its uniforms, with a plain holder for one
 * frame's lighting values. Two variants come from the same source text, told apart by a define put
 * in at construction. Values arrive at three rates: SetFrame once per frame, then SetLightsFor and
 * SetSurface before draws. The last two remember what they sent and skip repeats, which works
 * because a program keeps its uniforms between draws, so these uniforms must be changed only
 * through this class. SetFrame must come before SetLightsFor, since it makes the remembered light
 * choice invalid.
 */
using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The one lit shader: sun, hemisphere ambient, up to eight point lights, emission, distance
/// fog, vertex colour × tint × texture, an unlit switch, and the see-through cut (<see cref="SeeThroughCut"/>). The instanced variant takes each
/// instance's tint and emission from the spare bottom row of its transform.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The fragment shader spells this number out as the length of its three light arrays, so both
    /// must change together. It also bounds the light mask, which keeps one bit of an int per
    /// light.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// With INSTANCED, the fourth component of each matrix column carries tint red, green, blue and
    /// emission. These are read out first and then reset to 0, 0, 0, 1; left in place, they would
    /// spoil the w of the world position. The tint's alpha is fixed at 1, so an instance cannot
    /// change its transparency this way.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragEmission;
        uniform float emission;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 extra = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            fragColor = vertexColor * vec4(extra.rgb, 1.0);
            fragEmission = extra.a;
            // The inverse transpose up to its scale (which the normalising drops): the cofactors, three
            // cross products instead of an inverse per vertex; a mirroring instance turns them round.
            mat3 m = mat3(model);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float mirrored = dot(m[0], cofactors[0]) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cofactors * vertexNormal * mirrored);
        #else
            mat4 model = matModel;
            fragColor = vertexColor;
            fragEmission = emission;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
        #ifdef INSTANCED
            gl_Position = mvp * world;                      // raylib's mvp is view × projection here
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);  // and already holds the model matrix here
        #endif
        }
        """;

    /// <summary>
    /// The cut runs before the unlit exit, so unlit surfaces are cut too, while lamps, sun and fog
    /// are skipped for them. In the rim, a cut amount of 0.5 discards the 8 of 16 dither cells
    /// whose threshold lies below it. A lamp of range 10 at distance 5 gives 0.5 squared, 0.25 of
    /// its colour, to a surface facing it and a quarter of that to one turned away. Highlights
    /// above 0.75 approach 1: a value of 1.0 becomes 0.75 + 0.25 × 0.25 / 0.5 = 0.875.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogLift;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec3 lightPosition[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        uniform int seeThrough;
        uniform vec3 cutFrom;
        uniform vec3 cutTo;
        uniform float cutRadius;
        out vec4 finalColor;
        const float dither[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        // See-through surfaces between the eye and the player: gone inside the cone, dithered in its rim.
        void cutAway()
        {
            vec3 axis = cutTo - cutFrom;
            float t = dot(fragPosition - cutFrom, axis) / dot(axis, axis);
            if (t <= 0.0 || t >= 1.0) return;
            float r = cutRadius * (CUT_NEAR + (1.0 - CUT_NEAR) * t);
            float amount = 1.0 - smoothstep(r * CUT_SOLID, r, length(fragPosition - (cutFrom + axis * t)));
            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
            if (amount > (dither[cell.x + cell.y * 4] + 0.5) / 16.0) discard;
        }
        void main()
        {
            if (seeThrough == 1 && cutRadius > 0.0) cutAway();
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 toSun = -sunDirection;
            float sun = max(dot(n, toSun), 0.0);
            // Sky above, darker bounce from the ground below.
            vec3 light = ambientColor * (0.78 + 0.22 * n.y) + sunColor * sun;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPosition[i] - fragPosition;
                float d2 = dot(d, d);
                // Out of this lamp's reach: nothing more to pay for it.
                if (d2 >= lightRange[i] * lightRange[i]) continue;
                float dist = sqrt(d2);
                float fall = 1.0 - dist / lightRange[i];
                light += lightColor[i] * (fall * fall) * (0.25 + 0.75 * max(dot(n, d / max(dist, 0.0001)), 0.0));
            }
            vec3 color = base.rgb * light + base.rgb * fragEmission;
            // Keep the lower range linear and roll highlights off toward white instead of clipping.
            vec3 over = max(color - 0.75, 0.0);
            color = min(color, vec3(0.75)) + 0.25 * over / (over + 0.25);
            // The eye's height above the ground does not count as fog: from high up the city below stays clear.
            vec3 d = viewPos - fragPosition;
            float distance = length(vec3(d.x, max(abs(d.y) - fogLift, 0.0), d.z));
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    private readonly int _unlit, _emission, _sunDirection, _sunColor, _ambient, _fogColor, _fogRange, _fogLift, _viewPos;
    private readonly int _lightCount, _lightPosition, _lightColor, _lightRange;
    private readonly int _seeThrough, _cutFrom, _cutTo, _cutRadius;
    /// <summary>
    /// Neither 0 nor 1, so the first SetSurface call sends both switches whatever they are.
    /// </summary>
    private int _lastUnlit = -1, _lastSeeThrough = -1;
    /// <summary>
    /// NaN differs from every number, so the first emission is sent even when it is 0.
    /// </summary>
    private float _lastEmission = float.NaN;

    public LitShader(bool instanced)
    {
        Instanced = instanced;
        // GLSL wants the version directive ahead of everything else, so the define goes right
        // after it rather than at the front of the text.
        string vs = instanced ? Vertex.Replace("#version 330\n", "#version 330\n#define INSTANCED\n") : Vertex;
        // The invariant culture keeps a decimal point where some locales would write a comma,
        // which GLSL would not read as one number. The format keeps at least one decimal, so 1 is
        // written as 1.0, and rounds to four. Without these defines cutAway would not compile.
        string fs = Fragment.Replace("#version 330\n", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"#version 330\n#define CUT_NEAR {SeeThroughCut.NearShare:0.0###}\n#define CUT_SOLID {SeeThroughCut.SolidShare:0.0###}\n"));
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (see the log above).");
        // raylib's instanced drawing looks in the model matrix slot for the attribute that
        // receives the per-instance transforms, so the slot must hold an attribute location here,
        // not a uniform one.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _fogLift = Raylib.GetShaderLocation(Shader, "fogLift");
        _viewPos = Shader.Locs[(int)ShaderLocationIndex.VectorView];
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        // The bare name of a uniform array gives the location of its first element; SetLightsFor
        // fills the following elements from there.
        _lightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        _seeThrough = Raylib.GetShaderLocation(Shader, "seeThrough");
        _cutFrom = Raylib.GetShaderLocation(Shader, "cutFrom");
        _cutTo = Raylib.GetShaderLocation(Shader, "cutTo");
        _cutRadius = Raylib.GetShaderLocation(Shader, "cutRadius");
    }

    public Shader Shader { get; }
    public bool Instanced { get; }

    /// <summary>
    /// Scratch space for SetLightsFor, which packs the chosen lights to the front; entries past the
    /// count sent are leftovers from earlier calls.
    /// </summary>
    private readonly Vector3[] _drawPositions = new Vector3[MaxLights];
    private readonly Vector3[] _drawColors = new Vector3[MaxLights];
    private readonly float[] _drawRanges = new float[MaxLights];
    /// <summary>
    /// A real mask runs from 0 to 255 with eight lights, so -1 matches none and forces the next
    /// call to send.
    /// </summary>
    private int _lastMask = -1;

    /// <summary>The scene-wide values, once per frame.</summary>
    public void SetFrame(FrameLighting f)
    {
        // The same mask can stand for different lights in a new frame: a lamp may have moved or
        // changed colour while still reaching the same box.
        _lastMask = -1;
        SetVec3(_sunDirection, f.SunDirection);
        SetVec3(_sunColor, f.SunColor);
        SetVec3(_ambient, f.Ambient);
        SetVec3(_fogColor, f.FogColor);
        var range = new Vector2(f.FogStart, f.FogEnd);
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        float lift = f.FogLift;
        Raylib.SetShaderValue(Shader, _fogLift, &lift, ShaderUniformDataType.Float);
        SetVec3(_viewPos, f.ViewPosition);
        SetVec3(_cutFrom, f.Cut.From);
        SetVec3(_cutTo, f.Cut.To);
        // A radius of 0 turns the cut off in the shader, even for surfaces drawn with seeThrough
        // set.
        float radius = f.Cut.Radius;
        Raylib.SetShaderValue(Shader, _cutRadius, &radius, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Gives the next draws only the frame's point lights that reach the box (min, max): most of
    /// a city lies beyond every lamp, and its pixels then skip the light loop altogether.
    /// </summary>
    public void SetLightsFor(FrameLighting f, Vector3 min, Vector3 max)
    {
        int mask = f.MaskFor(min, max);
        if (mask == _lastMask) return;
        _lastMask = mask;
        int count = 0;
        for (int i = 0; i < f.LightCount; i++)
        {
            // Chosen lights close up without gaps, because the shader loops from 0 to the count.
            // Mask 101 in binary puts lights 0 and 2 into slots 0 and 1 and sends a count of 2.
            if ((mask & (1 << i)) == 0) continue;
            _drawPositions[count] = f.LightPositions[i];
            _drawColors[count] = f.LightColors[i];
            _drawRanges[count] = f.LightRanges[i];
            count++;
        }
        Raylib.SetShaderValue(Shader, _lightCount, &count, ShaderUniformDataType.Int);
        // With a count of 0 the shader's loop never runs, so the old array contents on the GPU do
        // no harm.
        if (count == 0) return;
        fixed (Vector3* p = _drawPositions) Raylib.SetShaderValueV(Shader, _lightPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = _drawColors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = _drawRanges) Raylib.SetShaderValueV(Shader, _lightRange, r, ShaderUniformDataType.Float, count);
    }

    /// <summary>Per-draw switches, sent only when they change.</summary>
    public void SetSurface(bool unlit, float emission, bool seeThrough = false)
    {
        int s = seeThrough ? 1 : 0;
        if (s != _lastSeeThrough)
        {
            _lastSeeThrough = s;
            Raylib.SetShaderValue(Shader, _seeThrough, &s, ShaderUniformDataType.Int);
        }
        int u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Int);
        }
        // The instanced variant takes emission from each instance's transform and ignores the
        // uniform, so the argument has no effect there.
        if (!Instanced && emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Float);
        }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>Sun, ambient, fog and the nearest point lights of one frame.</summary>
internal sealed class FrameLighting
{
    /// <summary>
    /// The direction the light travels, from the sun towards the scene; the shader negates it. It
    /// is not normalised there, so its length scales the sunlight and should be 1.
    /// </summary>
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    /// <summary>
    /// Fog rises smoothly from none here to full at FogEnd. With 50 and 150, a distance of 75 is a
    /// quarter of the way and gives 0.25² × 2.5, about 0.16.
    /// </summary>
    public float FogStart;
    public float FogEnd;

    /// <summary>The eye's height above the lowest static geometry (0 at or below it): vertical distance up to it is free of fog.</summary>
    public float FogLift;
    public Vector3 ViewPosition;

    /// <summary>Where see-through surfaces are cut away this frame (inactive when none).</summary>
    public SeeThroughCut Cut;
    /// <summary>
    /// Only this many leading entries of the three arrays count; it must not exceed
    /// LitShader.MaxLights, or MaskFor would index past their ends.
    /// </summary>
    public int LightCount;
    public readonly Vector3[] LightPositions = new Vector3[LitShader.MaxLights];
    public readonly Vector3[] LightColors = new Vector3[LitShader.MaxLights];
    public readonly float[] LightRanges = new float[LitShader.MaxLights];

    public void CopyTo(FrameLighting other)
    {
        (other.SunDirection, other.SunColor, other.Ambient, other.FogColor) = (SunDirection, SunColor, Ambient, FogColor);
        (other.FogStart, other.FogEnd, other.FogLift, other.ViewPosition, other.LightCount, other.Cut) = (FogStart, FogEnd, FogLift, ViewPosition, LightCount, Cut);
        // The elements are copied into the other object's own arrays, so later changes to the
        // lights here do not reach the copy.
        LightPositions.CopyTo(other.LightPositions, 0);
        LightColors.CopyTo(other.LightColors, 0);
        LightRanges.CopyTo(other.LightRanges, 0);
    }

    /// <summary>Bit i set when light i's sphere of reach touches the box.</summary>
    public int MaskFor(Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int i = 0; i < LightCount; i++)
        {
            var p = LightPositions[i];
            // The point of the box closest to the light, or the light itself when it is inside.
            // For a box from 0 to 10 on each axis and a light at (13, 5, 5), this is (10, 5, 5), a
            // squared distance of 9: range 4 reaches it, range 3 does not. The strict comparison
            // agrees with the shader, which skips a lamp at exactly its range.
            var nearest = Vector3.Clamp(p, min, max);
            float r = LightRanges[i];
            if (Vector3.DistanceSquared(nearest, p) < r * r) mask |= 1 << i;
        }
        return mask;
    }
}
