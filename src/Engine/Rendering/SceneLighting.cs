using System.Numerics;

namespace Shiftbot.Engine;

/// <summary>Scene-wide look: sun direction and colour, ambient light, distance fog and the sky gradient.</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the sunlight travels (pointing from the sun toward the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);
    public Color FogColor { get; set; } = new(0.70f, 0.78f, 0.88f);
    /// <summary>Distance where fog begins and where it is complete.</summary>
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 900f;
    public Color SkyTop { get; set; } = new(0.30f, 0.50f, 0.85f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.84f, 0.95f);

    /// <summary>Restores the defaults (each scene load does this before building).</summary>
    public void Reset()
    {
        var d = new SceneLighting();
        Set(d.SunDirection, d.SunColor, d.Ambient, d.FogColor, d.FogStart, d.FogEnd, d.SkyTop, d.SkyHorizon);
    }

    /// <summary>Sets the whole look at once (a scene style or a mood).</summary>
    public void Set(Vector3 sunDirection, Color sunColor, Color ambient, Color fogColor, float fogStart, float fogEnd, Color skyTop, Color skyHorizon)
    {
        SunDirection = sunDirection; SunColor = sunColor; Ambient = ambient;
        FogColor = fogColor; FogStart = fogStart; FogEnd = fogEnd;
        SkyTop = skyTop; SkyHorizon = skyHorizon;
    }
}
