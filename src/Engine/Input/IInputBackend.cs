namespace Shiftbot.Engine;

/// <summary>Writes the device layer of the input state at the start of each frame.</summary>
public interface IInputBackend
{
    void Sample(InputState input, World world);
}

/// <summary>The headless host's input: nothing from devices.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend Instance = new();
    public void Sample(InputState input, World world) { }
}
