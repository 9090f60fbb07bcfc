namespace Shiftbot.Engine;

/// <summary>Shape of an image without a sprite.</summary>
public enum ImageShape { Rectangle, Rounded, Circle }

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A UI image: a sprite or a plain (rounded) shape in a colour, optionally partly filled.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Part shown, 0..1 (health bars, loading bars).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public ImageShape Shape { get; set; } = ImageShape.Rounded;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline colour drawn around the shape (transparent for none).</summary>
    public Color Border { get; set; } = Color.Clear;

    /// <summary>Whether the image takes the pointer (blocks clicks to what is behind).</summary>
    public bool RaycastTarget { get; set; } = true;
}
