using System.Numerics;
using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>Which kind of district a city is.</summary>
public enum CityKind { Downtown, Harbour }

/// <summary>The look of one city scene: its district, time of day, colours and lighting.</summary>
public sealed class CityStyle
{
    private CityStyle(string sceneName, CityKind kind) { SceneName = sceneName; Kind = kind; }

    /// <summary>Sunny downtown with glass towers under a clear sky.</summary>
    public static readonly CityStyle Downtown = new(CityScene.CityOne, CityKind.Downtown)
    {
        Dusk = false,
        Seed = 1220,
        Sidewalk = new(0.66f, 0.65f, 0.62f),
        Kerb = new(0.8f, 0.79f, 0.76f),
        Ground = new(0.34f, 0.52f, 0.24f),
        Grass = new(0.3f, 0.55f, 0.22f),
        Roof = new(0.5f, 0.5f, 0.52f),
        SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.25f)),
        SunColor = new(1f, 0.97f, 0.9f),
        Ambient = new(0.44f, 0.47f, 0.54f),
        FogColor = new(0.72f, 0.8f, 0.9f),
        FogStart = 300f,
        FogEnd = 1400f,
        SkyTop = new(0.2f, 0.44f, 0.86f),
        SkyHorizon = new(0.7f, 0.82f, 0.95f),
    };

    /// <summary>Harbour district at dusk: warehouses, cranes and water under an orange sky, windows and lamps lit.</summary>
    public static readonly CityStyle Harbour = new(CityScene.CityTwo, CityKind.Harbour)
    {
        Dusk = true,
        Seed = 2220,
        Sidewalk = new(0.5f, 0.48f, 0.46f),
        Kerb = new(0.62f, 0.6f, 0.56f),
        Ground = new(0.36f, 0.33f, 0.3f),
        Grass = new(0.22f, 0.35f, 0.18f),
        Roof = new(0.48f, 0.45f, 0.43f),
        SunDirection = Vector3.Normalize(new Vector3(0.85f, -0.3f, 0.35f)),
        SunColor = new(1f, 0.58f, 0.32f),
        Ambient = new(0.3f, 0.24f, 0.3f),
        FogColor = new(0.82f, 0.5f, 0.36f),
        FogStart = 220f,
        FogEnd = 1200f,
        SkyTop = new(0.24f, 0.2f, 0.42f),
        SkyHorizon = new(1f, 0.56f, 0.3f),
    };

    public static IReadOnlyList<CityStyle> All { get; } = new[] { Downtown, Harbour };

    /// <summary>The style of a city scene by its scene name, or null.</summary>
    public static CityStyle? ForScene(string sceneName)
    {
        foreach (var s in All) if (s.SceneName == sceneName) return s;
        return null;
    }

    /// <summary>Name of the scene this city is built for.</summary>
    public string SceneName { get; }
    public CityKind Kind { get; }

    /// <summary>Evening: lit windows and lamps.</summary>
    public bool Dusk { get; private init; }

    /// <summary>Seed of the layout, so a city looks the same every time it loads.</summary>
    public int Seed { get; private init; }

    public Color Sidewalk { get; private init; }
    public Color Kerb { get; private init; }
    public Color Ground { get; private init; }
    public Color Grass { get; private init; }
    public Color Roof { get; private init; }


    public bool LampsLit => Dusk;

    public Vector3 SunDirection { get; private init; }
    public Color SunColor { get; private init; }
    public Color Ambient { get; private init; }
    public Color FogColor { get; private init; }
    public float FogStart { get; private init; }
    public float FogEnd { get; private init; }
    public Color SkyTop { get; private init; }
    public Color SkyHorizon { get; private init; }

    /// <summary>Glow of the lit-window facades.</summary>
    public float WindowGlow => Dusk ? 0.6f : 0f;

    /// <summary>Sets the scene's sun, ambient light, fog and sky.</summary>
    public void Apply(SceneLighting lighting)
        => lighting.Set(SunDirection, SunColor, Ambient, FogColor, FogStart, FogEnd, SkyTop, SkyHorizon);

    public override string ToString() => SceneName;
}
