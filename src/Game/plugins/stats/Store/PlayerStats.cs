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
/// The player's persistent stats: one table for the whole application, read and written in memory. A save pass
/// runs every half second of real time (and on pause and quit): it captures every dirty stat at once and a
/// background batch writes them, so a change is on disk about a second after it was made and the frame never
/// waits for the store. Quitting writes what is left on the quitting thread.
/// </summary>
public static class PlayerStats
{
    public const float SaveIntervalSeconds = 0.5f;

    /// <summary>How long quitting waits for the store before it gives up on the last batch.</summary>
    public static readonly TimeSpan QuitSaveTimeout = TimeSpan.FromSeconds(12);

    /// <summary>The routine runner key of the periodic save.</summary>
    public const string SaveRoutineKey = "PlayerStats.SaveRoutine";

    private static readonly WaitRealSeconds SaveWait = new(SaveIntervalSeconds);

    private static OrderedDictionary<string, BaseStat>? _stats;
    private static IPreferenceStore? _store;
    private static StatSaver? _saver;
    private static bool _failureReported;
    private static volatile bool _saveFailing;

    static PlayerStats() => EngineStatics.RegisterReset(Reset);

    public static KesLog Log { get; } = new("PlayerStats", DebugLevels.Info);

    /// <summary>The store the stats are kept in; null before <see cref="Initialize(OrderedDictionary{string, BaseStat})"/>.</summary>
    public static IPreferenceStore? Store => _store;

    public static bool IsInitialized => _stats is not null;

    /// <summary>True from a failed batch until a batch is kept again: the player should know progress is not being saved.</summary>
    public static bool IsSaveFailing => _saveFailing;

    /// <summary>True while a change has not reached the store yet (dirty, waiting, or being written).</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            if (_saver is { HasWork: true }) return true;
            var stats = _stats;
            if (stats is null) return false;
            for (int i = 0; i < stats.Count; i++) if (stats.GetAt(i).Value.IsDirty) return true;
            return false;
        }
    }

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

    /// <summary>
    /// As <see cref="Initialize(OrderedDictionary{string, BaseStat})"/> with the given store. Loading only reads
    /// (the store holds its values in memory), so a store another process has locked still loads; the seeds of
    /// missing keys go out with the first background batch.
    /// </summary>
    public static void Initialize(OrderedDictionary<string, BaseStat> defaults, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(store);
        // A table the store cannot keep is a programming error: refuse it before anything is installed.
        var kinds = new StatPersistence.StatKind[defaults.Count];
        for (int i = 0; i < defaults.Count; i++) kinds[i] = StatPersistence.KindOf(defaults.GetAt(i).Value);

        _stats = defaults;
        _store = store;
        _saver = new StatSaver(store);
        _failureReported = false;
        _saveFailing = false;
        for (int i = 0; i < defaults.Count; i++) LoadOrSeed(store, i, kinds[i]);
        _saver.StartBackgroundWrite();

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
    /// Writes every dirty stat, with whatever earlier passes left waiting, as one batch on the calling thread
    /// (after a running background batch). When the store fails, the error is logged and the values stay waiting
    /// for the next pass.
    /// </summary>
    public static void SaveDirtyStats() => SaveNow(QuitSaveTimeout);

    /// <summary>The quit save: everything still unsaved is written before the process ends.</summary>
    public static void OnAppQuit() => SaveDirtyStats();

    /// <summary>Pausing starts a save at once, in the background: the frame does not wait for the store.</summary>
    public static void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused) SaveInBackground();
    }

    /// <summary>Captures the dirty stats and starts a background batch; the periodic pass does this.</summary>
    public static void SaveInBackground()
    {
        var saver = _saver;
        if (saver is null) return;
        ReportFailure(saver.TakeFailure());
        CaptureDirty(saver);
        saver.StartBackgroundWrite();
    }

    /// <summary>Waits until everything handed to the store is written (for tests and tools); false on timeout or failure.</summary>
    public static bool WaitForSaves(TimeSpan timeout)
    {
        var saver = _saver;
        if (saver is null) return true;
        bool done = saver.Flush(timeout);
        ReportFailure(saver.TakeFailure());
        return done;
    }

    private static void SaveNow(TimeSpan timeout)
    {
        var saver = _saver;
        if (saver is null) return;
        CaptureDirty(saver);
        saver.Flush(timeout);
        ReportFailure(saver.TakeFailure());
    }

    private static void CaptureDirty(StatSaver saver)
    {
        var stats = _stats;
        if (stats is null) return;
        bool describe = DebugLogOn;
        for (int i = 0; i < stats.Count; i++)
        {
            var (key, stat) = stats.GetAt(i);
            if (!stat.IsDirty) continue;
            if (!Capture(saver, key, stat, StatPersistence.KindOf(stat), describe)) continue;
            stat.IsDirty = false;
            if (describe) Log.Debug(string.Format(CultureInfo.InvariantCulture, " {0} stat saved as {1}", key, stat.GetStatType().Name));
        }
    }

    private static void ReportFailure(string? failure)
    {
        if (failure is null) return;
        _saveFailing = true;
        // One line per run of failures: the store is retried every pass and would fill the log.
        if (_failureReported) return;
        _failureReported = true;
        Report(LogSeverity.Error, "The player's data could not be saved and will be tried again: " + failure);
    }

    private static IEnumerator SaveRoutine()
    {
        while (true)
        {
            SaveInBackground();
            var saver = _saver;
            if (saver is not null && !saver.HasWork && saver.BatchesKept > 0) _failureReported = _saveFailing = false;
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
            Capture(_saver!, key, stat, kind, DebugLogOn);
            return;
        }
        if (found != expected)
        {
            // Reading it as our kind would give an arbitrary fallback; the default is the sound value.
            Report(LogSeverity.Warning, $"The stored value of \"{key}\" is a {found}, not a {expected}; it is replaced by the default.");
            Capture(_saver!, key, stat, kind, DebugLogOn);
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

    private static bool Capture(StatSaver saver, string key, BaseStat stat, StatPersistence.StatKind kind, bool describe)
    {
        try
        {
            if (!StatPersistence.Capture(saver, key, stat, kind, describe, out string shown)) return false;
            if (describe) Log.Debug(string.Format(CultureInfo.InvariantCulture, "Value {0} with Key {1} Saved", shown, key));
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
        _saver = null;
        _failureReported = false;
        _saveFailing = false;
    }
}
