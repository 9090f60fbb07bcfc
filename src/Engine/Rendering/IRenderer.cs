namespace Shiftbot.Engine;

/// <summary>Draws the world after the frame's updates; never changes game state.</summary>
public interface IRenderer
{
    void Render(World world);
}

/// <summary>The headless host's renderer: draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(World world) { }
}
