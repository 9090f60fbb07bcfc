namespace Shiftbot.Engine;

/// <summary>
/// Turns the time between drawn frames into whole game steps of 1/60 s. Both hosts use it: the
/// window with the real time between its frames, the headless host with the frame time of the
/// drawing rate it simulates. At most <see cref="MaxStepsPerFrame"/> steps run before a frame
/// is drawn; time beyond that is dropped, so a slow machine plays slower instead of spiralling.
/// </summary>
public sealed class StepClock
{
    /// <summary>One game step in seconds of unscaled time.</summary>
    public const float Step = 1f / 60f;

    /// <summary>One game step as a double, for adding up real time.</summary>
    public const double StepSeconds = 1.0 / 60.0;

    /// <summary>Steps run at most before one drawn frame.</summary>
    public const int MaxStepsPerFrame = 5;

    // Frame times add up in floating point: a due step is not missed for a rounding error.
    private const double Tolerance = 1e-9;

    private double _due;

    /// <summary>Steps dropped since <see cref="TakeDropped"/> was last called (the game ran slowly).</summary>
    public long Dropped { get; private set; }

    /// <summary>Seconds of real time not yet turned into steps.</summary>
    public double Pending => _due;

    /// <summary>Adds the time since the last drawn frame and returns how many steps are due now.</summary>
    public int Advance(double seconds)
    {
        if (seconds > 0) _due += seconds;
        int steps = 0;
        while (_due + Tolerance >= StepSeconds && steps < MaxStepsPerFrame)
        {
            _due -= StepSeconds;
            steps++;
        }
        if (_due + Tolerance >= StepSeconds)
        {
            Dropped += (long)((_due + Tolerance) / StepSeconds);
            _due = 0;
        }
        if (_due < 0) _due = 0;
        return steps;
    }

    /// <summary>The steps dropped since the last call, and starts counting again.</summary>
    public long TakeDropped()
    {
        long dropped = Dropped;
        Dropped = 0;
        return dropped;
    }
}
