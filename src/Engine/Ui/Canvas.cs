namespace Shiftbot.Engine;

/// <summary>Root of a UI tree drawn above the 3D view; canvases draw in <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    private float _scale = 1f;

    /// <summary>
    /// How much larger than other canvases this one is drawn (1–2; a HUD scale): it has that many
    /// times fewer units, so what is anchored to its edges stays at the edges.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }
}
