namespace Shiftbot.Engine;

/// <summary>Something a timed sequence can wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    internal abstract bool IsOver(World world);
    internal virtual void Begin(World world) { }
}

/// <summary>Waits a number of seconds of scaled time.</summary>
public sealed class WaitSeconds : Wait
{
    private double _until;
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override void Begin(World world) => _until = world.Time.Time + Seconds;
    internal override bool IsOver(World world) => world.Time.Time >= _until;
}

/// <summary>Waits a number of seconds of unscaled time; keeps running while the time scale is 0.</summary>
public sealed class WaitRealSeconds : Wait
{
    private double _until;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    internal override void Begin(World world) => _until = world.Time.UnscaledTime + Seconds;
    internal override bool IsOver(World world) => world.Time.UnscaledTime >= _until;
}

/// <summary>Waits until an asynchronous operation (a web request, for example) is done.</summary>
public sealed class WaitUntilDone : Wait
{
    private readonly IAsyncOperation _operation;
    public WaitUntilDone(IAsyncOperation operation) => _operation = operation;
    internal override bool IsOver(World world) => _operation.IsDone;
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil : Wait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool IsOver(World world) => _condition();
}

/// <summary>An operation that completes later, seen from the main thread.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation has finished (successfully or not).</summary>
    bool IsDone { get; }
}
