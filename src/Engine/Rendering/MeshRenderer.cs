namespace Shiftbot.Engine;

/// <summary>Draws a mesh at its object's transform with the lit shader.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Tint multiplied with the vertex colours and the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional texture sampled with the mesh's texture coordinates.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Light the surface emits regardless of the sun (lit windows, lamps, flashes), 0..1.</summary>
    public float Emission { get; set; }

    /// <summary>Skips lighting and fog (sky elements, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Never moves after the scene is built; the renderer may merge it with other static meshes.</summary>
    public bool Static { get; set; }

    /// <summary>See-through when in the way: cut away where it stands between the main camera and its <see cref="Camera.Focus"/> (tree crowns, props).</summary>
    public bool SeeThrough { get; set; }

    /// <summary>Drawn after opaque meshes, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Level of detail: drawn only while the camera is at least this far from it (the coarse
    /// member of a pair; 0 for always). Renderers may judge the distance per region of a merged batch.
    /// </summary>
    public float DrawFrom { get; set; }

    /// <summary>Level of detail: drawn only while the camera is nearer than this (the fine member of a pair).</summary>
    public float DrawTo { get; set; } = float.PositiveInfinity;
}
