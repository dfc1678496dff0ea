namespace Zovanteer.Plugins.VodStats;

/// <summary>A 64-bit integer kept within [Min, Max] on every write.</summary>
public class LongStat : BaseStat
{
    public LongStat(long min, long max) : this(min, max, min)
    {
    }

    /// <summary>Takes the current value as given, without clamping (stored values are trusted).</summary>
    public LongStat(long min, long max, long current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public long Min { get; }
    public long Max { get; }
    public long Current { get; private set; }

    public override Type GetStatType() => typeof(long);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        long clamped = Math.Clamp((long)(object)value!, Min, Max);
        if (clamped == Current) return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }
}
