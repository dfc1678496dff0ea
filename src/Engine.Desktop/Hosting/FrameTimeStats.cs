namespace Zovanteer.Engine.Desktop.Hosting;

/// <summary>Frame durations of a run, kept in a fixed buffer so recording allocates nothing.</summary>
public sealed class FrameTimeStats
{
    private readonly double[] _seconds;
    private int _count;

    public FrameTimeStats(int capacity = 1 << 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _seconds = new double[capacity];
    }

    public int Count => _count;

    /// <summary>Records one frame; past the capacity the oldest entries are overwritten.</summary>
    public void Record(double seconds)
    {
        _seconds[_count % _seconds.Length] = seconds;
        _count++;
    }

    public void Clear() => _count = 0;

    public double AverageSeconds
    {
        get
        {
            int n = Math.Min(_count, _seconds.Length);
            if (n == 0) return 0;
            double sum = 0;
            for (int i = 0; i < n; i++) sum += _seconds[i];
            return sum / n;
        }
    }

    /// <summary>The duration that the given fraction of frames (0..1) did not exceed.</summary>
    public double PercentileSeconds(double fraction)
    {
        int n = Math.Min(_count, _seconds.Length);
        if (n == 0) return 0;
        var sorted = new double[n];
        Array.Copy(_seconds, sorted, n);
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * n) - 1;
        return sorted[Math.Clamp(index, 0, n - 1)];
    }

    /// <summary>One line for the frame-time benchmark.</summary>
    public string Summary()
    {
        double avg = AverageSeconds, p99 = PercentileSeconds(0.99);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Format(inv, "frames {0}: average {1:0.00} ms ({2:0.0} fps), 99th percentile {3:0.00} ms ({4:0.0} fps)",
            Math.Min(_count, _seconds.Length), avg * 1000, avg > 0 ? 1 / avg : 0, p99 * 1000, p99 > 0 ? 1 / p99 : 0);
    }
}
