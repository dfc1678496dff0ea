/*
 * Looks up a stat by key and reads the range limits of numeric ones, turning a missing table, an
 * unknown key or a mismatched type into its own exception. GetMin and GetMax go through Entry
 * first and then pick the stat class from T.
 */
namespace Zovanteer.Plugins.VodStats;

/// <summary>Typed access to a stat table by key, shared by the persistent and the temporary store.</summary>
internal static class StatTable
{
    public static BaseStat Entry(OrderedDictionary<string, BaseStat>? table, string key, string owner)
    {
        if (table is null)
            throw new InvalidOperationException($"{owner} is used before Initialize: hand it its stat table first.");
        if (!table.TryGetValue(key, out var stat))
            throw new KeyNotFoundException($"{owner} has no stat with the key \"{key}\".");
        return stat;
    }

    public static T GetMin<T>(OrderedDictionary<string, BaseStat>? table, string key, string owner)
    {
        var stat = Entry(table, key, owner);
        // T must match the stat's own type exactly: int on a LongStat fails in As, and a T without
        // a range, such as bool, reaches the final throw. The detour through object is needed
        // because C# allows no direct cast from int to T.
        if (typeof(T) == typeof(int)) return (T)(object)As<IntStat>(stat, key).Min;
        if (typeof(T) == typeof(float)) return (T)(object)As<FloatStat>(stat, key).Min;
        if (typeof(T) == typeof(long)) return (T)(object)As<LongStat>(stat, key).Min;
        throw new CustomStatException(typeof(T));
    }

    public static T GetMax<T>(OrderedDictionary<string, BaseStat>? table, string key, string owner)
    {
        var stat = Entry(table, key, owner);
        if (typeof(T) == typeof(int)) return (T)(object)As<IntStat>(stat, key).Max;
        if (typeof(T) == typeof(float)) return (T)(object)As<FloatStat>(stat, key).Max;
        if (typeof(T) == typeof(long)) return (T)(object)As<LongStat>(stat, key).Max;
        throw new CustomStatException(typeof(T));
    }

    private static TStat As<TStat>(BaseStat stat, string key) where TStat : BaseStat =>
        stat as TStat ?? throw new InvalidCastException($"The stat \"{key}\" is a {stat.GetType().Name}, not a {typeof(TStat).Name}.");
}
