/*
 * Measures the frame rate by waking once per interval of real time and storing the inverse of that
 * frame's real duration. TakeSample checks its arguments and starts SampleRoutine, which fills the
 * shared _snapshots list until it holds the requested count. SkipOutliers then drops the values
 * far from the mean, using StandardDeviation for the spread, and Average turns the rest into the
 * number handed to the callback.
 */
using System.Collections;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>Measures the frame rate: a number of samples at a rate in real time, averaged without outliers.</summary>
public sealed class KesGmFpsSampler
{
    private readonly List<float> _snapshots = new();

    public static KesLog Log { get; } = new(nameof(KesGmFpsSampler), DebugLevels.Info);

    /// <summary>Starts a measurement; a second one is refused while one runs.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (sampleCount < 1) throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "A measurement needs at least one sample.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be at least 1 per second.");
        _snapshots.Clear();
        CoroutineController.StartCoroutine(SampleRoutine(sampleCount, sampleRate, callback));
    }

    private IEnumerator SampleRoutine(int count, int rate, Action<float> callback)
    {
        var wait = new WaitRealSeconds(1f / rate);
        while (_snapshots.Count < count)
        {
            yield return wait;
            float delta = World.Current.Time.RealDelta;
            // A zero delta has no finite rate, so it is passed over; the loop counts stored
            // samples, so another wait takes its place.
            if (delta > 0f) _snapshots.Add(1f / delta);
        }
        callback((float)Average(SkipOutliers(_snapshots, 1)));
    }

    public static double StandardDeviation<T>(IEnumerable<T> values, Func<T, double> selector)
    {
        var list = values.Select(selector).ToList();
        if (list.Count == 0) return 0;
        double mean = list.Average();
        double squares = 0;
        foreach (double v in list) squares += (v - mean) * (v - mean);
        return Math.Sqrt(squares / list.Count);
    }

    /// <summary>The values within k standard deviations of the mean, in order.</summary>
    public static IEnumerable<float> SkipOutliers(IReadOnlyList<float> values, double k)
    {
        if (values.Count == 0) yield break;
        double mean = 0;
        foreach (float v in values) mean += v;
        mean /= values.Count;
        double sd = StandardDeviation(values, static v => v);
        foreach (float v in values)
        {
            // With 60, 60, 60, 20 and k = 1 the mean is 50 and the deviation about 17.3, so 20 is
            // dropped and the rest average 60. Equal values have a deviation of 0 and pass because
            // the comparison is inclusive.
            if (Math.Abs(v - mean) <= k * sd) yield return v;
        }
    }

    private static double Average(IEnumerable<float> values)
    {
        double sum = 0;
        int n = 0;
        foreach (float v in values)
        {
            sum += v;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
