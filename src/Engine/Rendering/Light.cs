namespace Shiftbot.Engine;

/// <summary>Kind of light.</summary>
public enum LightKind { Directional, Point }

/// <summary>A light. Directional lights set the sun; point lights (street lamps, police lights) light their surroundings when enabled.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in scene units.</summary>
    public float Range { get; set; } = 10f;
}
