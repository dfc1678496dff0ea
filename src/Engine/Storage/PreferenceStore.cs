using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Storage;

/// <summary>The store a host opened, whether it keeps what is written, and what to tell the player about it.</summary>
public sealed record PreferenceStoreOpening(IPreferenceStore Store, bool Saves, string? Notice);

/// <summary>How hosts get their store.</summary>
public static class PreferenceStore
{
    /// <summary>Attempts at opening a store another process holds locked before the game gives up saving.</summary>
    public const int LockedAttempts = 3;

    /// <summary>
    /// The file store at the path; when the location cannot be used at all (no permission, no space), the
    /// error is logged and the game runs with an in-memory store rather than not at all.
    /// </summary>
    public static IPreferenceStore OpenFileOrMemory(string path, EngineLog? log = null) => Open(path, log).Store;

    /// <summary>
    /// Readies SQLite for the store (its library loaded, its first statement run): call it on a worker early in
    /// the start, and opening the store later is quicker. Safe on any thread, any number of times.
    /// </summary>
    public static void Preload() => SqliteStoreFile.Preload();

    /// <summary>
    /// Opens the file store, and never lets a store it could not read be written over:
    /// <list type="bullet">
    /// <item>a file another process holds locked is tried again (<paramref name="attempts"/> times, each waiting
    /// <paramref name="busyTimeoutSeconds"/>), then the game plays from defaults in memory;</item>
    /// <item>a file that cannot be written (read-only folder, file or file system) is read and played from in
    /// memory, so the progress is there but not saved;</item>
    /// <item>a damaged file is moved aside and the game starts fresh.</item>
    /// </list>
    /// Each case, and a store that was empty or missing where one was expected, comes with a notice for the player.
    /// </summary>
    public static PreferenceStoreOpening Open(string path, EngineLog? log = null, bool expectExisting = false,
        int attempts = LockedAttempts, int busyTimeoutSeconds = SqlitePreferenceStore.DefaultBusyTimeoutSeconds)
    {
        log ??= World.HasCurrent ? World.Current.Log : new EngineLog();
        path = Path.GetFullPath(path);
        var before = new FileInfo(path);
        bool existed = before.Exists;
        bool wasEmpty = existed && before.Length == 0;

        PreferenceStoreException? failure = null;
        for (int attempt = 1; attempt <= Math.Max(1, attempts); attempt++)
        {
            try
            {
                var store = SqlitePreferenceStore.Open(path, log, busyTimeoutSeconds);
                return new PreferenceStoreOpening(store, true, FreshStartNotice(store, existed, wasEmpty, expectExisting));
            }
            catch (PreferenceStoreException e)
            {
                failure = e;
                if (!SqliteStoreFile.IsBusy(e)) break;
                log.Warning($"The preference store \"{path}\" is locked by another program (attempt {attempt} of {attempts}).");
            }
        }

        if (SqliteStoreFile.IsBusy(failure))
        {
            log.Error(failure!.Message + " Another program holds it locked; this session plays from defaults and saves nothing, so the stored progress stays as it is.");
            return new PreferenceStoreOpening(new MemoryPreferenceStore(), false,
                "Your saved progress is locked by another program. This session will not be saved.");
        }

        if (existed && !wasEmpty)
        {
            try
            {
                var values = SqliteStoreFile.ReadSnapshot(path, log);
                log.Error(failure!.Message + " The stored progress is played from memory and this session will not be saved.");
                return new PreferenceStoreOpening(new MemoryPreferenceStore(values), false,
                    "The save folder cannot be written. Progress of this session will not be saved.");
            }
            catch (PreferenceStoreException e)
            {
                log.Error(e.Message);
            }
        }
        log.Error(failure!.Message + " Preferences are kept in memory only and will be lost when the game ends.");
        return new PreferenceStoreOpening(new MemoryPreferenceStore(), false,
            "Progress cannot be saved here (the save folder cannot be used). The game starts fresh and this session will not be saved.");
    }

    private static string? FreshStartNotice(SqlitePreferenceStore store, bool existed, bool wasEmpty, bool expectExisting)
    {
        if (store.MovedAsidePath is not null) return "Your saved progress was damaged and has been set aside. The game starts fresh.";
        if (wasEmpty) return "Your save file was empty. The game starts fresh.";
        if (!existed && expectExisting) return "No saved progress was found in the save folder. The game starts fresh.";
        return null;
    }
}
