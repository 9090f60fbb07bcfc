using Shiftbot.Engine;
using Shiftbot.Kits.Traffic;
using Shiftbot.Kits.Vehicles;

namespace Shiftbot.Game.City;

/// <summary>What a built city offers the scene around it: the road grid, where traffic may start and which cars it may use, and the objects placed.</summary>
public sealed class CityLayout
{
    internal CityLayout(RoadGrid grid, CityStyle style, SceneObject root)
    {
        Grid = grid;
        Style = style;
        Root = root;
    }

    public RoadGrid Grid { get; }
    public CityStyle Style { get; }

    /// <summary>The "City" object everything hangs under.</summary>
    public SceneObject Root { get; }

    /// <summary>The traffic car variants (tagged "TrafficCar", with colliders) for the traffic manager.</summary>
    public IReadOnlyList<Template> TrafficTemplates => TrafficCarModel.Templates;

    /// <summary>Lane positions, both directions, in the middle of every road segment.</summary>
    public List<TrafficSpawn> TrafficSpawns { get; } = new();

    public List<CityBlock> Blocks { get; } = new();

    /// <summary>One object per building with its box collider(s).</summary>
    public List<SceneObject> Buildings { get; } = new();

    public List<SceneObject> Civilians { get; } = new();
    public List<SceneObject> PoliceCars { get; } = new();
    public List<Light> StreetLights { get; } = new();

    /// <summary>The tree crowns, which the follow camera keeps out of.</summary>
    public CanopySet Canopies { get; } = new();

    /// <summary>The merged static meshes of the city.</summary>
    public List<MeshRenderer> StaticRenderers { get; } = new();

    public int StaticTriangles
    {
        get
        {
            int n = 0;
            foreach (var r in StaticRenderers) n += r.Mesh?.TriangleCount ?? 0;
            return n;
        }
    }
}
