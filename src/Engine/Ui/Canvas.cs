namespace Shiftbot.Engine;

/// <summary>Root of a UI tree drawn above the 3D view; canvases draw in <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>
    /// The canvas is drawn larger by the player's UI scale (<see cref="UiSystem.UserScale"/>): it has
    /// that many times fewer units, so what is anchored to its edges stays at the edges.
    /// </summary>
    public bool FollowsUiScale { get; set; }
}
