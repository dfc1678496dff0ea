namespace Zovanteer.Plugins.VodStats;

/// <summary>A 32-bit integer kept within [Min, Max] on every write.</summary>
public class IntStat : BaseStat
{
    public IntStat(int min, int max) : this(min, max, min)
    {
    }

    /// <summary>Takes the current value as given, without clamping (stored values are trusted).</summary>
    public IntStat(int min, int max, int current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public int Min { get; }
    public int Max { get; }
    public int Current { get; private set; }

    public override Type GetStatType() => typeof(int);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        int clamped = Math.Clamp((int)(object)value!, Min, Max);
        if (clamped == Current) return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }
}
