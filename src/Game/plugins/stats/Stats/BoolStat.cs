/*
 * Holds a flag whose Set marks the stat dirty only on a real flip.
 */
namespace Zovanteer.Plugins.VodStats;

public class BoolStat : BaseStat
{
    public BoolStat(bool value) => Current = value;

    public bool Current { get; private set; }

    public override Type GetStatType() => typeof(bool);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        bool flag = (bool)(object)value!;
        if (flag == Current) return false;
        Current = flag;
        // Comes after the assignment because it raises Changed at once, and listeners must read
        // the new flag.
        IsDirty = true;
        return true;
    }
}
