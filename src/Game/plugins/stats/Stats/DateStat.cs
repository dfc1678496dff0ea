/*
 * Keeps a date as bare ticks, so the Kind of a DateTime is not held: a UTC value set here reads
 * back as Unspecified. Get and Set accept exactly DateTime; any other type throws in ValidateType.
 */
namespace Zovanteer.Plugins.VodStats;

/// <summary>A date and time, held and compared as tick counts (100 ns since 0001-01-01 00:00:00).</summary>
public class DateStat : BaseStat
{
    private readonly long _minTicks;
    private readonly long _maxTicks;
    private long _currentTicks;

    public DateStat() : this(DateTime.MinValue)
    {
    }

    public DateStat(DateTime current)
    {
        _minTicks = DateTime.MinValue.Ticks;
        _maxTicks = DateTime.MaxValue.Ticks;
        _currentTicks = current.Ticks;
    }

    public DateTime Min => new(_minTicks);
    public DateTime Max => new(_maxTicks);
    public DateTime Current => new(_currentTicks);

    public override Type GetStatType() => typeof(DateTime);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        long ticks = Math.Clamp(((DateTime)(object)value!).Ticks, _minTicks, _maxTicks);
        // Only ticks are compared, so the same clock time with another Kind is no change and
        // raises nothing.
        if (ticks == _currentTicks) return false;
        _currentTicks = ticks;
        IsDirty = true;
        return true;
    }
}
