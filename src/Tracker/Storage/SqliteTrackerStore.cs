using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Each committed batch is flushed to disk (synchronous FULL),
/// so what the writer acknowledged survives a crash of the process or the machine.
/// </summary>
public sealed class SqliteTrackerStore(string path) : SqlTrackerStore
{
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

    public override ValueTask DisposeAsync()
    {
        // Closes the pooled connections so the file can be moved or deleted (tests, restarts).
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
