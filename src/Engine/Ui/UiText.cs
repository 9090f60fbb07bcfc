namespace Shiftbot.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A UI text label.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Draws a dark outline for legibility over the 3D view.</summary>
    public bool Outline { get; set; } = true;
}
