namespace Shiftbot.Engine;

/// <summary>Root of a UI tree drawn above the 3D view; canvases draw in <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}
