using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// A stopwatch on the engine's real-time clock (unscaled frame time). A headless host steps that clock by its
/// fixed frame, so measured play time is deterministic there; time in which no frames run is not counted.
/// </summary>
public sealed class RealTimeStopwatch
{
    private double _startedAt;
    private double _banked;

    public bool IsRunning { get; private set; }

    public double ElapsedSeconds => _banked + (IsRunning ? Now - _startedAt : 0d);

    /// <summary>Elapsed whole seconds, ties to even.</summary>
    public int ElapsedWholeSeconds => (int)Math.Round(ElapsedSeconds, MidpointRounding.ToEven);

    public static RealTimeStopwatch StartNew()
    {
        var stopwatch = new RealTimeStopwatch();
        stopwatch.Start();
        return stopwatch;
    }

    public void Start()
    {
        if (IsRunning) return;
        _startedAt = Now;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        _banked += Now - _startedAt;
        IsRunning = false;
    }

    /// <summary>Takes whole seconds off the measured time (at most what was measured), keeping the rest running.</summary>
    public void Take(int seconds)
    {
        if (seconds <= 0) return;
        double elapsed = ElapsedSeconds;
        double taken = Math.Min(seconds, elapsed);
        _banked = elapsed - taken;
        if (IsRunning)
        {
            _startedAt = Now;
        }
    }

    public void Reset()
    {
        _banked = 0d;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }

    private static double Now => World.HasCurrent ? World.Current.Time.RealTime : 0d;
}
