namespace Shiftbot.Desktop;

/// <summary>
/// Frame times of the last few seconds: frames per second, mean and 99th-percentile frame time.
/// Keeps a fixed buffer; computing a report sorts a copy in place.
/// </summary>
internal sealed class FrameStats
{
    private readonly double[] _times;
    private readonly double[] _sorted;
    private int _count;
    private double _total;

    public FrameStats(int capacity = 4096)
    {
        _times = new double[capacity];
        _sorted = new double[capacity];
    }

    public int Count => _count;

    /// <summary>Records one frame's duration in seconds.</summary>
    public void Add(double seconds)
    {
        if (_count == _times.Length) return;
        _times[_count++] = seconds;
        _total += seconds;
    }

    public double Fps => _total > 0 ? _count / _total : 0;
    public double MeanMs => _count > 0 ? _total / _count * 1000.0 : 0;

    /// <summary>The frame time that 99 % of frames beat, in milliseconds.</summary>
    public double P99Ms => PercentileMs(0.99);

    /// <summary>The frame time that a share <paramref name="q"/> of frames beat, in milliseconds.</summary>
    public double PercentileMs(double q)
    {
        if (_count == 0) return 0;
        Array.Copy(_times, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        int i = Math.Clamp((int)Math.Ceiling(_count * q) - 1, 0, _count - 1);
        return _sorted[i] * 1000.0;
    }

    /// <summary>The longest frame, in milliseconds.</summary>
    public double MaxMs
    {
        get
        {
            double max = 0;
            for (int i = 0; i < _count; i++) max = Math.Max(max, _times[i]);
            return max * 1000.0;
        }
    }

    /// <summary>How many frames took longer than <paramref name="ms"/> milliseconds.</summary>
    public int CountOver(double ms)
    {
        int n = 0;
        for (int i = 0; i < _count; i++) if (_times[i] * 1000.0 > ms) n++;
        return n;
    }

    public void Clear()
    {
        _count = 0;
        _total = 0;
    }
}
