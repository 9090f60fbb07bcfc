using Shiftbot.Engine;

namespace Shiftbot.Game.City;

/// <summary>The few materials a city is drawn with; each becomes one or a few merged static meshes.</summary>
public sealed class CityMaterials
{
    public CityMaterials(CityStyle style)
    {
        Plain = new CityMaterial("plain");
        Trees = new CityMaterial("trees", DrawTo: TreeDetailDistance, SeeThrough: true);
        FarTrees = new CityMaterial("trees_far", DrawFrom: TreeDetailDistance, SeeThrough: true);
        Road = new CityMaterial("road", CityTextures.Road);
        Glow = new CityMaterial("glow", null, style.Dusk ? 1f : 0.2f);
        Water = new CityMaterial("water", null, style.Dusk ? 0.25f : 0.1f);
        if (style.Kind == CityKind.Downtown)
        {
            Towers = new CityMaterial("glass", CityTextures.Glass, style.WindowGlow * 0.5f);
            Blocks = new CityMaterial("office", CityTextures.Office, style.WindowGlow * 0.5f);
        }
        else
        {
            Towers = new CityMaterial("apartment", CityTextures.Apartment, style.WindowGlow);
            Blocks = new CityMaterial("warehouse", CityTextures.Warehouse, style.WindowGlow * 0.45f);
        }
    }

    /// <summary>Vertex-coloured surfaces: sidewalks, kerbs, roofs, trees, lamp posts, cranes.</summary>
    public CityMaterial Plain { get; }

    /// <summary>Trees in full detail near the camera, and coarser ones (the same size and colours) beyond <see cref="TreeDetailDistance"/>; both see-through where they hide the player.</summary>
    public CityMaterial Trees { get; }
    public CityMaterial FarTrees { get; }

    /// <summary>Where trees change to their coarse model: about 25 pixels of crown at 1280×720, where seven sides and six look alike.</summary>
    public const float TreeDetailDistance = 110f;

    /// <summary>Asphalt with lane markings and zebra crossings.</summary>
    public CityMaterial Road { get; }

    /// <summary>Things that shine: lamp heads, warning lights, signs.</summary>
    public CityMaterial Glow { get; }

    public CityMaterial Water { get; }

    /// <summary>Facades of the tall buildings (glass towers downtown, apartment blocks at the harbour).</summary>
    public CityMaterial Towers { get; }

    /// <summary>Facades of the low buildings (offices downtown, warehouses at the harbour).</summary>
    public CityMaterial Blocks { get; }
}
