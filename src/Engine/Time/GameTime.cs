namespace Shiftbot.Engine;

/// <summary>
/// The world's clock: scaled time (affected by <see cref="TimeScale"/>), unscaled time,
/// real time since start and the frame count. Deltas are fixed at the start of each frame.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since start.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of unscaled time since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds of real time since start: the wall clock when <see cref="WorldOptions.WallClockRealTime"/> is set (the window host), else the sum of the steps taken (headless runs and tests).</summary>
    public double RealTime { get; private set; }

    /// <summary>This frame's scaled step in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's unscaled step in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Global time scale, 1 by default; 0 freezes scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float unscaledDelta, double realTime)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        RealTime = realTime;
    }
}
