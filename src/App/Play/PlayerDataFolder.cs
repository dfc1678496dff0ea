using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Storage;

namespace Zovanteer.App.Play;

/// <summary>The data folder of one run: its lock, the player's store in it, and what to tell the player about that store.</summary>
internal sealed class PlayerDataFolder : IDisposable
{
    /// <summary>The preference store's file in the data folder.</summary>
    public const string PreferencesFileName = "preferences.db";

    private readonly DataFolderLock _lock;

    private PlayerDataFolder(DataFolderLock folderLock, PreferenceStoreOpening opening)
    {
        _lock = folderLock;
        Store = opening.Store;
        Saves = opening.Saves;
        Notice = opening.Notice;
    }

    public IPreferenceStore Store { get; }
    public bool Saves { get; }
    public string? Notice { get; }

    /// <summary>Locks the folder and opens the store; null when another running game holds the folder.</summary>
    public static PlayerDataFolder? Open(string dataDirectory, EngineLog log) => Claim(dataDirectory)?.OpenStore(log);

    /// <summary>
    /// Locks the folder without opening the store yet (the window's start can take the folder before its log
    /// exists); null when another running game holds the folder.
    /// </summary>
    public static Claimed? Claim(string dataDirectory)
    {
        bool lockedHereBefore = File.Exists(Path.Combine(dataDirectory, DataFolderLock.FileName));
        var folderLock = DataFolderLock.TryTake(dataDirectory);
        return folderLock is null ? null : new Claimed(dataDirectory, folderLock, lockedHereBefore);
    }

    /// <summary>A locked data folder whose store is not open yet; disposing it before opening releases the lock.</summary>
    internal sealed class Claimed : IDisposable
    {
        private readonly string _dataDirectory;
        private readonly bool _lockedHereBefore;
        private DataFolderLock? _lock;

        public Claimed(string dataDirectory, DataFolderLock folderLock, bool lockedHereBefore)
        {
            _dataDirectory = dataDirectory;
            _lock = folderLock;
            _lockedHereBefore = lockedHereBefore;
        }

        /// <summary>Opens the store; the returned folder owns the lock from here on.</summary>
        public PlayerDataFolder OpenStore(EngineLog log)
        {
            var folderLock = _lock ?? throw new InvalidOperationException("The data folder's store is open already.");
            // A folder the game has run in before (an earlier session's log or its lock is there) should hold a
            // store too. The current log is no sign of that: this start has just made it (and moved an earlier
            // one aside as the previous log).
            bool playedHereBefore = _lockedHereBefore || File.Exists(Path.Combine(_dataDirectory, LogFile.PreviousFileName));
            var opening = PreferenceStore.Open(Path.Combine(_dataDirectory, PreferencesFileName), log, expectExisting: playedHereBefore);
            _lock = null;
            return new PlayerDataFolder(folderLock, opening);
        }

        public void Dispose() => _lock?.Dispose();
    }

    public void Dispose()
    {
        // The client library's writes go out in the background; what is left goes before the store closes.
        Zovanteer.Sdk.KesGm.FlushStoredData(TimeSpan.FromSeconds(6));
        (Store as IDisposable)?.Dispose();
        _lock.Dispose();
    }
}
