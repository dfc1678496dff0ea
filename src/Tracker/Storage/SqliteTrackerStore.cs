using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through one connection of their own whose commands
/// stay prepared. A commit does not wait for the disk itself (synchronous NORMAL): <see cref="WalFlusher"/> flushes
/// the log after it, while the next batch is being applied, and a batch counts as written only once that flush
/// finished, so what the writer acknowledged survives a crash of the process or the machine.
/// </summary>
public sealed class SqliteTrackerStore(string path) : SqlTrackerStore, IPipelinedTrackerStore
{
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private SqliteConnection? _writeConnection;
    private SqlitePreparedWrites? _preparedWrites;
    private WalFlusher? _flusher;

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public string Path { get; } = path;

    public override string Description => $"SQLite {Path}";

    public override async Task OpenAsync(CancellationToken cancellationToken = default)
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (directory is not null) Directory.CreateDirectory(directory);
        try
        {
            await using (var connection = await OpenConnectionAsync(cancellationToken))
            {
                await using var check = Command(connection, null, "PRAGMA quick_check");
                var result = Convert.ToString(await check.ExecuteScalarAsync(cancellationToken));
                if (result != "ok") throw Damaged($"the integrity check says: {result}");
                await SchemaTableExistsAsync(connection, cancellationToken); // refuses another program's database before WAL touches it
                await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", cancellationToken);
            }
            await base.OpenAsync(cancellationToken);
            _flusher ??= new WalFlusher(System.IO.Path.GetFullPath(Path) + "-wal");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            throw Damaged(e.Message);
        }
    }

    private TrackerStoreException Damaged(string detail) => new(
        $"The tracker database {Path} is damaged or is not a tracker database ({detail}). It was left untouched: " +
        "move it away or restore a backup, then start again.");

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    protected override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await ExecuteAsync(connection, null, "PRAGMA synchronous = FULL", cancellationToken);
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    /// <summary>The writer's commit: its <see cref="CommittedBatch.Durable"/> completes on the flush thread (see <see cref="WalFlusher.FlushAsync"/>).</summary>
    public Task<CommittedBatch> CommitBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        => RunAsync(() => CommitAsync(writes, continueOnFlushThread: true, cancellationToken));

    protected override Task<CommittedBatch> CommitAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken)
        => CommitAsync(writes, continueOnFlushThread: false, cancellationToken);

    private async Task<CommittedBatch> CommitAsync(IReadOnlyList<TrackerWrite> writes, bool continueOnFlushThread, CancellationToken cancellationToken)
    {
        var flusher = _flusher ?? throw new InvalidOperationException("The store is not open.");
        await _writeLock.WaitAsync(cancellationToken);
        try
        {
            var connection = _writeConnection ??= await OpenWriteConnectionAsync(cancellationToken);
            try
            {
                using var transaction = connection.BeginTransaction(deferred: false);
                var outcomes = await ApplyAsync(connection, transaction, writes, cancellationToken);
                transaction.Commit();
                return new CommittedBatch(outcomes, flusher.FlushAsync(continueOnFlushThread));
            }
            catch
            {
                CloseWriteConnection(); // the next batch starts on a fresh connection
                throw;
            }
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private async Task<SqliteConnection> OpenWriteConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = (SqliteConnection)await OpenConnectionAsync(cancellationToken);
        await ExecuteAsync(connection, null, "PRAGMA synchronous = NORMAL", cancellationToken);
        return connection;
    }

    private void CloseWriteConnection()
    {
        _preparedWrites?.Dispose();
        _preparedWrites = null;
        _writeConnection?.Dispose();
        _writeConnection = null;
    }

    /// <summary>Runs the writer's statements on the write connection, each kept prepared for its text.</summary>
    protected override Task ExecuteAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<WriteStatement> statements,
        CancellationToken cancellationToken)
    {
        if (connection != _writeConnection) return base.ExecuteAsync(connection, transaction, statements, cancellationToken);
        var prepared = _preparedWrites ??= new SqlitePreparedWrites(_writeConnection);
        foreach (var statement in statements)
        {
            cancellationToken.ThrowIfCancellationRequested();
            prepared.Run(statement);
        }
        return Task.CompletedTask;
    }

    protected override IEnumerable<string> CreateSchemaStatements() => SchemaTemplate("INTEGER PRIMARY KEY", "BLOB");

    protected override async Task<bool> SchemaTableExistsAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT COUNT(*), SUM(name = 'tracker_schema') FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        await reader.ReadAsync(cancellationToken);
        var tables = reader.GetInt64(0);
        var hasSchema = !reader.IsDBNull(1) && reader.GetInt64(1) > 0;
        if (tables > 0 && !hasSchema) throw Damaged("it holds tables of something else");
        return hasSchema;
    }

    protected override TrackerStoreException? MapFailure(Exception exception) => exception switch
    {
        SqliteException { SqliteErrorCode: 11 or 26 } e => Damaged(e.Message),
        SqliteException e => new TrackerStoreException($"{Description}: {e.Message}", e),
        _ => null,
    };

    public override async ValueTask DisposeAsync()
    {
        await _writeLock.WaitAsync();
        try
        {
            _flusher?.Dispose(); // flushes what is still waiting
            _flusher = null;
            CloseWriteConnection();
        }
        finally
        {
            _writeLock.Release();
        }
        // Closes this store's pooled connections so the file can be moved or deleted (tests, restarts). Only its
        // own pool: clearing every pool of the process would close connections other stores are using.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
    }
}
