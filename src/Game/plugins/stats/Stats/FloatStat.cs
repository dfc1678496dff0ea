namespace Zovanteer.Plugins.VodStats;

/// <summary>A 32-bit float kept within [Min, Max] on every write.</summary>
public class FloatStat : BaseStat
{
    public FloatStat(float min, float max) : this(min, max, min)
    {
    }

    /// <summary>Takes the current value as given, without clamping (stored values are trusted).</summary>
    public FloatStat(float min, float max, float current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public float Min { get; }
    public float Max { get; }
    public float Current { get; private set; }

    public override Type GetStatType() => typeof(float);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    /// <summary>A change smaller than the smallest positive float is no change; NaN is never stored.</summary>
    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        float clamped = Math.Clamp((float)(object)value!, Min, Max);
        if (!(MathF.Abs(clamped - Current) >= float.Epsilon)) return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }
}
