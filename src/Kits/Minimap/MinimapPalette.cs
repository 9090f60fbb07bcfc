using Shiftbot.Engine;

namespace Shiftbot.Kits.Minimap;

/// <summary>
/// The colours of the corner map. <see cref="ColourSafe"/> tells traffic from the streets and blocks
/// by brightness (bright amber dots on dark grey streets and near-black blocks) and the player from
/// traffic by a blue/amber pair, both of which read the same with red-green colour blindness.
/// </summary>
public sealed record MinimapPalette(string Name, Color Road, Color Block, Color Car, Color Player, Color Heading)
{
    public static readonly MinimapPalette Standard = new("Standard",
        Road: new Color(0.42f, 0.43f, 0.46f, 0.95f),
        Block: new Color(0.12f, 0.24f, 0.15f, 0.85f),
        Car: new Color(1f, 0.2f, 0.15f),
        Player: new Color(1f, 0.85f, 0.1f),
        Heading: Color.White);

    public static readonly MinimapPalette ColourSafe = new("Colour-safe",
        Road: new Color(0.3f, 0.3f, 0.32f, 0.95f),
        Block: new Color(0.04f, 0.05f, 0.12f, 0.9f),
        Car: new Color(1f, 0.75f, 0f),
        Player: new Color(0.3f, 0.7f, 1f),
        Heading: Color.White);

    public static readonly IReadOnlyList<MinimapPalette> All = new[] { Standard, ColourSafe };

    /// <summary>The palette called <paramref name="name"/>, or null.</summary>
    public static MinimapPalette? ByName(string name)
    {
        foreach (var p in All) if (p.Name == name) return p;
        return null;
    }
}
