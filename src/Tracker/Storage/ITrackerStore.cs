namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The tracker's storage. Two implementations pass the same tests: <see cref="SqliteTrackerStore"/> (one file,
/// the embedded default) and <see cref="PostgresTrackerStore"/> (shared by several tracker processes).
/// Reads may run concurrently. Writes come as batches; a batch is one transaction, all or nothing, and
/// <see cref="WriteBatchAsync"/> returns only once it is committed durably.
/// Failures of the database itself surface as <see cref="TrackerStoreException"/>.
/// </summary>
public interface ITrackerStore : IAsyncDisposable
{
    /// <summary>What the store is, for log lines ("SQLite /path/tracker.db").</summary>
    string Description { get; }

    /// <summary>Opens the database and creates or migrates the schema; refuses a damaged or foreign file.</summary>
    Task OpenAsync(CancellationToken cancellationToken = default);

    Task<GameRecord?> FindGameAsync(int gameId, CancellationToken cancellationToken = default);
    Task<IReadOnlyList<GameRecord>> ListGamesAsync(CancellationToken cancellationToken = default);
    Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken = default);
    Task<PlayerRecord?> FindPlayerByDeviceAsync(int gameId, string deviceId, CancellationToken cancellationToken = default);
    Task<IReadOnlyList<ProgressTotal>> ListProgressAsync(long playerId, CancellationToken cancellationToken = default);
    Task<IReadOnlyList<string>> ListSessionKeysAsync(long playerId, CancellationToken cancellationToken = default);
    /// <summary>Confirmed session keys of a game (the confirmation carries no player id; keys begin with it).</summary>
    Task<IReadOnlyList<string>> ListConfirmedKeysAsync(int gameId, CancellationToken cancellationToken = default);

    /// <summary>The quality level most performance reports of this model settled on, once there are enough.</summary>
    Task<int?> FindQualitySettingAsync(int gameId, string deviceModel, int minimumReports, CancellationToken cancellationToken = default);

    Task<TrackerCounts> CountAsync(int gameId, CancellationToken cancellationToken = default);

    /// <summary>Applies the writes in one transaction and returns one outcome per write, in order.</summary>
    Task<IReadOnlyList<WriteOutcome>> WriteBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default);
}

/// <summary>The database failed or refused (unreachable, damaged, locked): a temporary or set-up problem.</summary>
public sealed class TrackerStoreException(string message, Exception? inner = null, bool isConflict = false) : Exception(message, inner)
{
    /// <summary>
    /// The transaction lost a conflict with another one (a deadlock, a serialization failure) and was rolled back:
    /// nothing of it is applied, so running it again is safe.
    /// </summary>
    public bool IsConflict { get; } = isConflict;
}

/// <summary>A write that refers to something that does not exist (for example an unknown game id).</summary>
public sealed class TrackerWriteRefusedException(string message) : Exception(message);
