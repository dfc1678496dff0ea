using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// The player's persistent stats: one table for the whole application, read and written in memory and
/// copied to the preference store in save passes (every 15 s of real time, and on pause and quit).
/// </summary>
public static class PlayerStats
{
    public const float SaveIntervalSeconds = 15f;

    /// <summary>The routine runner key of the periodic save.</summary>
    public const string SaveRoutineKey = "PlayerStats.SaveRoutine";

    private static readonly WaitRealSeconds SaveWait = new(SaveIntervalSeconds);
    private static readonly List<int> SavedIndices = new();

    private static OrderedDictionary<string, BaseStat>? _stats;
    private static IPreferenceStore? _store;

    static PlayerStats() => EngineStatics.RegisterReset(Reset);

    public static KesLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    /// <summary>The store the stats are kept in; null before <see cref="Initialize(OrderedDictionary{string, BaseStat})"/>.</summary>
    public static IPreferenceStore? Store => _store;

    public static bool IsInitialized => _stats is not null;

    /// <summary>
    /// Installs the table and loads every stat from the preference store registered with the current world
    /// (seeding keys the store does not have yet with their defaults), then starts the periodic save.
    /// </summary>
    public static void Initialize(OrderedDictionary<string, BaseStat> defaults)
    {
        if (!World.HasCurrent || !World.Current.Services.TryGet<IPreferenceStore>(out var store))
            throw new InvalidOperationException(
                "PlayerStats needs a preference store: register one with world.Services.Set<IPreferenceStore>(store) " +
                "before Initialize, or pass one to Initialize(defaults, store).");
        Initialize(defaults, store);
    }

    /// <summary>As <see cref="Initialize(OrderedDictionary{string, BaseStat})"/> with the given store.</summary>
    public static void Initialize(OrderedDictionary<string, BaseStat> defaults, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(store);
        // A table the store cannot keep is a programming error: refuse it before anything is installed.
        var kinds = new StatPersistence.StatKind[defaults.Count];
        for (int i = 0; i < defaults.Count; i++) kinds[i] = StatPersistence.KindOf(defaults.GetAt(i).Value);

        _stats = defaults;
        _store = store;
        try
        {
            using (store.BeginBatch())
            {
                for (int i = 0; i < defaults.Count; i++) LoadOrSeed(store, i, kinds[i]);
            }
        }
        catch (PreferenceStoreException e)
        {
            // The values in memory are the defaults; the keys are seeded again on the next start.
            Report(LogSeverity.Error, "The player's defaults could not be stored: " + e.Message);
        }

        if (World.HasCurrent) CoroutineController.StartCoroutine(SaveRoutine(), SaveRoutineKey, overrideIfExists: true);
    }

    public static bool HasStat(string key) => _stats is not null && _stats.ContainsKey(key);

    public static T Get<T>(string key) => StatTable.Entry(_stats, key, nameof(PlayerStats)).Get<T>();

    public static void Set<T>(string key, T value) => StatTable.Entry(_stats, key, nameof(PlayerStats)).Set(value);

    /// <summary>The lower bound of an int, float or long stat; any other T throws <see cref="CustomStatException"/>.</summary>
    public static T GetMin<T>(string key) => StatTable.GetMin<T>(_stats, key, nameof(PlayerStats));

    /// <summary>The upper bound of an int, float or long stat; any other T throws <see cref="CustomStatException"/>.</summary>
    public static T GetMax<T>(string key) => StatTable.GetMax<T>(_stats, key, nameof(PlayerStats));

    /// <summary>
    /// Writes every dirty stat, in table order, as one batch. A stat becomes clean only once the batch is kept;
    /// when the store fails, the error is logged and the stats stay dirty for the next pass.
    /// </summary>
    public static void SaveDirtyStats()
    {
        var stats = _stats;
        var store = _store;
        if (stats is null || store is null) return;

        SavedIndices.Clear();
        try
        {
            using (store.BeginBatch())
            {
                for (int i = 0; i < stats.Count; i++)
                {
                    var (key, stat) = stats.GetAt(i);
                    if (!stat.IsDirty) continue;
                    if (SaveOne(store, key, stat, StatPersistence.KindOf(stat))) SavedIndices.Add(i);
                }
            }
        }
        catch (PreferenceStoreException e)
        {
            Report(LogSeverity.Error, "The player's data could not be saved and will be tried again: " + e.Message);
            SavedIndices.Clear();
            return;
        }

        for (int n = 0; n < SavedIndices.Count; n++)
        {
            var (key, stat) = stats.GetAt(SavedIndices[n]);
            stat.IsDirty = false;
            if (DebugLogOn) Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, stat.GetStatType().Name));
        }
        SavedIndices.Clear();
    }

    public static void OnAppQuit() => SaveDirtyStats();

    public static void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused) SaveDirtyStats();
    }

    private static IEnumerator SaveRoutine()
    {
        while (true)
        {
            SaveDirtyStats();
            yield return SaveWait;
        }
    }

    private static void LoadOrSeed(IPreferenceStore store, int index, StatPersistence.StatKind kind)
    {
        var (key, stat) = _stats!.GetAt(index);
        var expected = StatPersistence.StoredKind(kind);
        var found = store.KindOf(key);
        if (found is null)
        {
            SaveOne(store, key, stat, kind);
            return;
        }
        if (found != expected)
        {
            // Reading it as our kind would give an arbitrary fallback; the default is the sound value.
            Report(LogSeverity.Warning, $"The stored value of \"{key}\" is a {found}, not a {expected}; it is replaced by the default.");
            SaveOne(store, key, stat, kind);
            return;
        }

        if (DebugLogOn) Log.Debug("Populating " + key);
        try
        {
            var loaded = StatPersistence.Load(store, key, stat, kind, out string shown);
            if (!ReferenceEquals(loaded, stat)) _stats.SetAt(index, loaded);
            if (DebugLogOn)
            {
                string format = kind == StatPersistence.StatKind.Date ? "Value {0} with key {1} Loaded" : "Value {0} with Key {1} Loaded";
                Log.Debug(string.Format(CultureInfo.InvariantCulture, format, shown, key));
            }
        }
        catch (FormatException)
        {
            WarnCulture(key);
        }
        catch (Exception e) when (e is JsonFormatException or ArgumentOutOfRangeException)
        {
            Report(LogSeverity.Warning, $"The stored value of \"{key}\" cannot be read ({e.Message}); the default is used until it changes.");
        }
    }

    private static bool SaveOne(IPreferenceStore store, string key, BaseStat stat, StatPersistence.StatKind kind)
    {
        try
        {
            if (!StatPersistence.Save(store, key, stat, kind, out string shown)) return false;
            if (DebugLogOn) Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", shown, key));
            return true;
        }
        catch (FormatException)
        {
            WarnCulture(key);
            return false;
        }
    }

    private static void WarnCulture(string key) =>
        Log.Warning(key + " can not be represented as string with current language info. Culture: " + CultureInfo.CurrentCulture.Name);

    // Formatting the debug lines is skipped when they would not be written.
    private static bool DebugLogOn => KesLog.IsDebugModeOn && Log.DebugLevel <= (int)DebugLevels.Debug;

    /// <summary>Problems with the player's data are shown even when the debug log is off.</summary>
    private static void Report(LogSeverity severity, string message)
    {
        string line = Log.Compose(message);
        if (World.HasCurrent) World.Current.Log.Write(severity, line);
        else Console.Error.WriteLine(line);
    }

    private static void Reset()
    {
        _stats = null;
        _store = null;
        SavedIndices.Clear();
    }
}
