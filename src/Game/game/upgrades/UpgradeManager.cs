using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Loads the upgrade definitions at its first frame and keeps the live upgrades by key, rebuilt whole when a
/// remote override arrives.
/// </summary>
public sealed class UpgradeManager : SingletonBehaviour<UpgradeManager>
{
    private static readonly HashSet<string> ReportedMissingKeys = new(StringComparer.Ordinal);
    private readonly Action _onRemoteValuesUpdated;

    static UpgradeManager() => EngineStatics.RegisterReset(static () =>
    {
        UpgradeStats = new UpgradeDictionary();
        UpgradeStatsBuilt = null;
        ReportedMissingKeys.Clear();
    });

    public UpgradeManager() => _onRemoteValuesUpdated = BuildStatsFromRemote;

    /// <summary>Raised each time <see cref="UpgradeStats"/> has been built anew (after the load and after a remote override).</summary>
    public static event Action? UpgradeStatsBuilt;

    /// <summary>Empty until the data has loaded; replaced whole, with new upgrade objects, at every build.</summary>
    public static UpgradeDictionary UpgradeStats { get; private set; } = new();

    public static KesLog Log { get; } = new(nameof(UpgradeManager), DebugLevels.Info);

    public UpgradeData UpgradeData { get; set; } = new();

    public bool CreateUpgradeStats { get; set; } = true;

    /// <summary>Whether a remote override arriving after the load rebuilds the upgrades.</summary>
    public bool UpdateValuesAfterInitialization { get; set; } = true;

    /// <summary>The live upgrade with exactly this key, or none (also before the data has loaded).</summary>
    public static UpgradeStat? GetUpgrade(string key) =>
        key is not null && UpgradeStats.TryGetValue(key, out var stat) ? stat : null;

    /// <summary>
    /// The level of an upgrade for the game's consumers: a missing upgrade (data not loaded or unreadable) counts
    /// as level 0, reported once per key.
    /// </summary>
    public static int GetUpgradeLevel(string key)
    {
        var stat = GetUpgrade(key);
        if (stat is not null) return stat.Level;
        if (ReportedMissingKeys.Add(key ?? ""))
        {
            string line = "The upgrade \"" + key + "\" is not loaded; it counts as level 0.";
            if (World.HasCurrent) World.Current.Log.Warning(line);
            else Console.Error.WriteLine(line);
        }
        return 0;
    }

    /// <summary>The last definition with exactly this key, or none.</summary>
    public UpgradeDatum? GetUpgradeData(string key) => UpgradeData.GetUpgradeData(key);

    protected override void OnAwake()
    {
    }

    protected override void OnStarted() => UpgradeData.Initialize(OnDataInitialized);

    protected override void OnDestroyed()
    {
        UpgradeData.ValuesUpdated -= _onRemoteValuesUpdated;
        UpgradeData.Dispose();
    }

    private void OnDataInitialized()
    {
        if (!CreateUpgradeStats) return;
        if (UpgradeData.IsRemoteDataUpdated)
        {
            BuildStatsFromRemote();
            return;
        }
        BuildStats();
        if (UpdateValuesAfterInitialization)
        {
            UpgradeData.ValuesUpdated -= _onRemoteValuesUpdated;
            UpgradeData.ValuesUpdated += _onRemoteValuesUpdated;
        }
    }

    /// <summary>Runs once per subscription: it takes itself off first.</summary>
    private void BuildStatsFromRemote()
    {
        UpgradeData.ValuesUpdated -= _onRemoteValuesUpdated;
        BuildStats();
    }

    private void BuildStats()
    {
        var stats = new UpgradeDictionary();
        var entries = UpgradeData.Upgrades;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (stats.ContainsKey(entry.Key))
            {
                World.Log.Error("The upgrade key \"" + entry.Key + "\" appears twice in the upgrade data; the later entry is left out.");
                continue;
            }
            stats.Add(entry.Key, new UpgradeStat(entry));
        }
        UpgradeStats = stats;
        Log.Info("Upgrades built: " + stats.Count);
        UpgradeStatsBuilt?.Invoke();
    }
}
