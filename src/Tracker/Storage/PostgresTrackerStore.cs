using System.Data.Common;
using Npgsql;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The shared store for deployments: several tracker processes may use one PostgreSQL database at once
/// (the tracker keeps no state between requests; unique keys and upserts settle concurrent writers).
/// </summary>
/// <remarks>
/// Writes are pipelined: while one batch's COMMIT waits for the server's flush, the writer applies the next batch
/// on another connection (at most <see cref="MaxCommitsInFlight"/> commits at once). A batch being applied can
/// only wait for rows of batches that are committing, which wait for nothing but the disk, so no deadlock arises.
/// </remarks>
public sealed class PostgresTrackerStore : SqlTrackerStore, IPipelinedTrackerStore
{
    private const int MaxCommitsInFlight = 4;
    private readonly SemaphoreSlim _commitsInFlight = new(MaxCommitsInFlight, MaxCommitsInFlight);
    private readonly NpgsqlDataSource _dataSource;
    private readonly string _description;

    public PostgresTrackerStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new TrackerStoreException($"The PostgreSQL connection string is not valid: {e.Message}");
        }
        // Described without the password.
        _description = $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}";
        // The writes repeat a few statement texts: prepared on the server once per connection, they skip parsing
        // and planning (unless the connection string chose otherwise).
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        _dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Description => _description;

    public override async Task OpenAsync(CancellationToken cancellationToken = default)
    {
        // Two processes starting on a fresh database must not both create the schema.
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await ExecuteAsync(connection, null, "SELECT pg_advisory_lock(74201)", cancellationToken);
        try
        {
            await base.OpenAsync(cancellationToken);
        }
        finally
        {
            await ExecuteAsync(connection, null, "SELECT pg_advisory_unlock(74201)", CancellationToken.None);
        }
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await _dataSource.OpenConnectionAsync(cancellationToken);
        }
        catch (Exception e) when (MapFailure(e) is { } mapped)
        {
            throw mapped;
        }
    }

    public Task<CommittedBatch> CommitBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        => RunAsync(async () =>
        {
            await _commitsInFlight.WaitAsync(cancellationToken);
            DbConnection? connection = null;
            DbTransaction? transaction = null;
            try
            {
                connection = await OpenConnectionAsync(cancellationToken);
                transaction = await connection.BeginTransactionAsync(cancellationToken);
                var outcomes = await ApplyAsync(connection, transaction, writes, cancellationToken);
                return new CommittedBatch(outcomes, FinishCommitAsync(connection, transaction));
            }
            catch
            {
                if (transaction is not null) await transaction.DisposeAsync();
                if (connection is not null) await connection.DisposeAsync();
                _commitsInFlight.Release();
                throw;
            }
        });

    /// <summary>Completes once the server confirmed the commit (it has flushed it: synchronous commit).</summary>
    private async Task FinishCommitAsync(DbConnection connection, DbTransaction transaction)
    {
        try
        {
            await transaction.CommitAsync();
        }
        catch (Exception e) when (MapFailure(e) is { } mapped)
        {
            throw mapped;
        }
        finally
        {
            await transaction.DisposeAsync();
            await connection.DisposeAsync();
            _commitsInFlight.Release();
        }
    }

    /// <summary>Sends all statements of a round as one batch: one round trip for a whole group commit.</summary>
    protected override async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<WriteStatement> statements,
        CancellationToken cancellationToken)
    {
        await using var batch = new NpgsqlBatch((NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        foreach (var statement in statements)
        {
            var command = new NpgsqlBatchCommand(statement.Sql);
            foreach (var (name, value) in statement.Parameters) command.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
            batch.BatchCommands.Add(command);
        }
        await using (var reader = await batch.ExecuteReaderAsync(cancellationToken))
        {
            // Only the statements that return rows have a result set, in the order of the batch; the reader
            // starts on the first of them.
            var first = true;
            foreach (var statement in statements)
            {
                if (!statement.ReturnsRow) continue;
                if (!first && !await reader.NextResultAsync(cancellationToken))
                    throw new InvalidOperationException("The batch returned fewer result sets than it has returning statements.");
                first = false;
                statement.Rows.Clear();
                while (await reader.ReadAsync(cancellationToken)) statement.Rows.Add(RowOf(reader));
            }
        }
        for (var i = 0; i < statements.Count; i++)
            if (!statements[i].ReturnsRow) statements[i].RecordsAffected = batch.BatchCommands[i].RecordsAffected;
            else statements[i].RecordsAffected = statements[i].Rows.Count;
    }

    protected override IEnumerable<string> CreateSchemaStatements()
        => SchemaTemplate("BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", "BYTEA");

    protected override async Task<bool> SchemaTableExistsAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT to_regclass('tracker_schema') IS NOT NULL";
        return (bool)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    protected override TrackerStoreException? MapFailure(Exception exception) => exception switch
    {
        PostgresException e => new TrackerStoreException($"{Description}: {e.MessageText} ({e.SqlState})", e,
            isConflict: e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure),
        NpgsqlException e => new TrackerStoreException($"{Description} cannot be reached: {e.Message}", e),
        TimeoutException e => new TrackerStoreException($"{Description} did not answer in time", e),
        _ => null,
    };

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
