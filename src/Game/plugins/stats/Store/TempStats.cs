using Zovanteer.Engine.Hosting;
using Zovanteer.Sdk;

namespace Zovanteer.Plugins.VodStats;

/// <summary>Stats that live only as long as the process: the same typed access as <see cref="PlayerStats"/>, never stored.</summary>
public static class TempStats
{
    private static OrderedDictionary<string, BaseStat>? _stats;

    static TempStats() => EngineStatics.RegisterReset(static () => _stats = null);

    public static KesLog Log { get; } = new("TempStats", DebugLevels.Info);

    /// <summary>Installs the table; nothing is read or written anywhere.</summary>
    public static void Initialize(OrderedDictionary<string, BaseStat> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        _stats = stats;
    }

    public static bool HasStat(string key) => _stats is not null && _stats.ContainsKey(key);

    public static T Get<T>(string key) => StatTable.Entry(_stats, key, nameof(TempStats)).Get<T>();

    public static void Set<T>(string key, T value) => StatTable.Entry(_stats, key, nameof(TempStats)).Set(value);

    public static T GetMin<T>(string key) => StatTable.GetMin<T>(_stats, key, nameof(TempStats));

    public static T GetMax<T>(string key) => StatTable.GetMax<T>(_stats, key, nameof(TempStats));
}
