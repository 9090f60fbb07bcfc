/*
 * Holds the fixed lighting presets of the showcase and hands one of them to the scene's lighting.
 * DemoController picks a preset from the list by index, applies it and sets the lamps from the
 * same preset.
 */
using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.Showcase;

/// <summary>A time of day for the showcase: sun, ambient light, fog, sky and how bright the lamps burn.</summary>
public sealed record DemoMood(
    string Name,
    Vector3 SunDirection,
    Color SunColor,
    Color Ambient,
    Color FogColor,
    float FogStart,
    float FogEnd,
    Color SkyTop,
    Color SkyHorizon,
    float LampIntensity)
{
    /// <summary>
    /// The order matters: DemoController steps through it and stores the index, so inserting or
    /// moving an entry changes what a stored number selects. From day to night the lamps rise from
    /// 0.5 to 2.2 while the fog draws in from 850 to 520.
    /// </summary>
    public static IReadOnlyList<DemoMood> All { get; } =
    [
        new("Day",
            SunDirection: Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)),
            SunColor: new Color(1f, 0.96f, 0.88f),
            Ambient: new Color(0.38f, 0.40f, 0.46f),
            FogColor: new Color(0.72f, 0.80f, 0.90f), FogStart: 160f, FogEnd: 850f,
            SkyTop: new Color(0.28f, 0.48f, 0.85f), SkyHorizon: new Color(0.76f, 0.85f, 0.96f),
            LampIntensity: 0.5f),
        new("Dusk",
            SunDirection: Vector3.Normalize(new Vector3(-0.85f, -0.35f, 0.4f)),
            SunColor: new Color(1f, 0.62f, 0.38f),
            Ambient: new Color(0.30f, 0.26f, 0.32f),
            FogColor: new Color(0.86f, 0.58f, 0.46f), FogStart: 120f, FogEnd: 650f,
            SkyTop: new Color(0.24f, 0.22f, 0.46f), SkyHorizon: new Color(0.96f, 0.62f, 0.42f),
            LampIntensity: 1.2f),
        new("Night",
            SunDirection: Vector3.Normalize(new Vector3(-0.2f, -1f, 0.15f)),
            SunColor: new Color(0.22f, 0.27f, 0.42f),
            Ambient: new Color(0.10f, 0.12f, 0.18f),
            FogColor: new Color(0.05f, 0.07f, 0.13f), FogStart: 90f, FogEnd: 520f,
            SkyTop: new Color(0.02f, 0.03f, 0.08f), SkyHorizon: new Color(0.10f, 0.12f, 0.22f),
            LampIntensity: 2.2f),
    ];

    /// <summary>
    /// LampIntensity is not passed on here; the caller has to set the lamps itself.
    /// </summary>
    public void ApplyTo(SceneLighting lighting)
        => lighting.Set(SunDirection, SunColor, Ambient, FogColor, FogStart, FogEnd, SkyTop, SkyHorizon);
}
