/*
 * Holds fixed colours as red, green and blue fractions between 0 and 1, set once when the class
 * initialises and never reassigned. The single colours stand alone, while the traffic paints form
 * a list to pick from by index. That list and the list of paint names are parallel: one index
 * gives both a paint and its name.
 */
using Shiftbot.Engine;

namespace Shiftbot.Game.Art;

/// <summary>Colours the models share. The five forms wear one livery so a transformation reads as the same machine.</summary>
public static class Palette
{
    public static readonly Color HeroBlue = new(0.12f, 0.30f, 0.78f);
    public static readonly Color HeroRed = new(0.82f, 0.12f, 0.08f);
    public static readonly Color HeroSilver = new(0.72f, 0.74f, 0.78f);
    public static readonly Color HeroDark = new(0.16f, 0.17f, 0.20f);
    public static readonly Color HeroGlow = new(0.35f, 0.90f, 1.00f);

    public static readonly Color Glass = new(0.12f, 0.18f, 0.26f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Hub = new(0.25f, 0.25f, 0.27f);
    public static readonly Color Chrome = new(0.80f, 0.82f, 0.85f);
    public static readonly Color Trim = new(0.10f, 0.10f, 0.11f);
    public static readonly Color Headlight = new(1.00f, 0.96f, 0.80f);
    public static readonly Color Taillight = new(0.95f, 0.08f, 0.05f);
    public static readonly Color Charred = new(0.09f, 0.08f, 0.07f);
    public static readonly Color Rust = new(0.30f, 0.16f, 0.08f);

    /// <summary>Paints of the traffic cars.</summary>
    public static readonly IReadOnlyList<Color> CarPaints = new Color[]
    {
        new(0.78f, 0.10f, 0.10f), // red
        new(0.10f, 0.28f, 0.70f), // blue
        new(0.92f, 0.92f, 0.90f), // white
        new(0.95f, 0.75f, 0.10f), // yellow
        new(0.15f, 0.50f, 0.25f), // green
        new(0.55f, 0.57f, 0.60f), // silver
        new(0.12f, 0.12f, 0.14f), // black
        new(0.92f, 0.45f, 0.10f), // orange
    };

    /// <summary>
    /// Must keep the length and order of CarPaints, because nothing but the index ties a name to
    /// its colour. Index 3, for example, is "yellow" here and (0.95, 0.75, 0.10) there.
    /// </summary>
    public static readonly IReadOnlyList<string> CarPaintNames = new string[] { "red", "blue", "white", "yellow", "green", "silver", "black", "orange" };
}
