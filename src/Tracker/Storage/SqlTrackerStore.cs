/*
 * Holds the SQL and the control flow that the tracker's databases share, while a subclass supplies
 * connections, column types and failure mapping. Reads go through ReadAsync, which opens a
 * connection for one query and closes it once the whole result is built. A write batch goes from
 * WriteBatchAsync through CommitAsync to ApplyAsync, which plans the statements, runs them in the
 * transaction and turns their results into outcomes. Both paths run inside RunAsync, where
 * database failures become TrackerStoreException. OpenAsync has to come first, because it creates
 * or checks the tables the other methods query.
 */
using System.Data.Common;

namespace Zovanteer.Tracker.Storage;

/// <summary>
/// The reads both databases share and the write transaction (statements in <see cref="WritePlanner"/>); the subclasses bring the connection, the
/// schema's column types and the mapping of their failures.
/// </summary>
public abstract class SqlTrackerStore : ITrackerStore, ITrackerEventReads
{
    /// <summary>The schema version this code writes; a newer database is refused.</summary>
    protected const int SchemaVersion = 1;

    public abstract string Description { get; }

    /// <summary>
    /// The caller owns the returned connection and disposes it; the methods here take a new one for
    /// each read, batch or schema check.
    /// </summary>
    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    /// <summary>Starts the write transaction (SQLite takes its write lock at once).</summary>
    protected virtual ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken)
        => connection.BeginTransactionAsync(cancellationToken);

    /// <summary>Statements that create schema version 1, with this database's column types.</summary>
    protected abstract IEnumerable<string> CreateSchemaStatements();

    /// <summary>
    /// OpenAsync asks this while its write transaction is open on the same connection, so the
    /// answer and the creation that may follow belong to one transaction.
    /// </summary>
    protected abstract Task<bool> SchemaTableExistsAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>Turns a failure of the database into a <see cref="TrackerStoreException"/>, or null when it is not one.</summary>
    protected abstract TrackerStoreException? MapFailure(Exception exception);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Creates the schema on an empty database, or checks the version of an existing one.
    /// Everything happens in one transaction, so a failure on the way leaves neither half of the
    /// tables nor a version row behind.
    /// </summary>
    public virtual async Task OpenAsync(CancellationToken cancellationToken = default)
    {
        await RunAsync(async () =>
        {
            await using var connection = await OpenConnectionAsync(cancellationToken);
            await using var transaction = await BeginWriteAsync(connection, cancellationToken);
            if (!await SchemaTableExistsAsync(connection, cancellationToken))
            {
                // The order of the statements matters: players refers to games, and progress,
                // session_entries and legacy_sessions refer to players, so a referenced table has
                // to exist first.
                foreach (var statement in CreateSchemaStatements())
                    await ExecuteAsync(connection, transaction, statement, cancellationToken);
                await ExecuteAsync(connection, transaction, $"INSERT INTO tracker_schema(version) VALUES ({SchemaVersion})", cancellationToken);
            }
            else
            {
                await using var command = Command(connection, transaction, "SELECT MAX(version) FROM tracker_schema");
                var found = await command.ExecuteScalarAsync(cancellationToken);
                // MAX over an empty table still returns one row holding NULL, which arrives as
                // DBNull. It counts as version 0 and is refused below, instead of being taken for
                // a new database.
                var version = found is null or DBNull ? 0 : Convert.ToInt32(found);
                // With SchemaVersion 1, a stored 2 is refused here, a stored 1 passes both checks,
                // and 0 fails the next one. Throwing leaves the transaction uncommitted.
                if (version > SchemaVersion)
                    throw new TrackerStoreException($"{Description} has schema version {version}, newer than this tracker ({SchemaVersion}); use a newer tracker.");
                if (version < 1)
                    throw new TrackerStoreException($"{Description} has a tracker_schema table without a version; it was left untouched.");
                // Later versions add their migration steps here, one transaction per step.
            }
            // Runs for new and existing databases alike, because the events table is not among the
            // statements of SchemaTemplate.
            await EventStatements.EnsureTableAsync(connection, transaction, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            // RunAsync needs a result type; this value is discarded.
            return true;
        });
    }

    public Task<GameRecord?> FindGameAsync(int gameId, CancellationToken cancellationToken = default)
        => ReadAsync(async connection =>
        {
            await using var command = Command(connection, null, GameColumns + " WHERE id = @id");
            Add(command, "id", gameId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // The id is the primary key, so there is one row or none; an unknown game gives null,
            // not an exception.
            return await reader.ReadAsync(cancellationToken) ? ReadGame(reader) : null;
        }, cancellationToken);

    public Task<IReadOnlyList<GameRecord>> ListGamesAsync(CancellationToken cancellationToken = default)
        => ReadAsync<IReadOnlyList<GameRecord>>(async connection =>
        {
            await using var command = Command(connection, null, GameColumns + " ORDER BY id");
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var games = new List<GameRecord>();
            while (await reader.ReadAsync(cancellationToken)) games.Add(ReadGame(reader));
            return games;
        }, cancellationToken);

    public Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken = default)
        => FindPlayerWhereAsync("id = @id", c => Add(c, "id", playerId), cancellationToken);

    /// <summary>
    /// The pair of game and device is unique in players, so at most one row matches. The same
    /// device id under another game is another player.
    /// </summary>
    public Task<PlayerRecord?> FindPlayerByDeviceAsync(int gameId, string deviceId, CancellationToken cancellationToken = default)
        => FindPlayerWhereAsync("game_id = @game AND device_id = @device", c =>
        {
            Add(c, "game", gameId);
            Add(c, "device", deviceId);
        }, cancellationToken);

    /// <summary>
    /// Gives one row per step and status, already summed by the upsert in BatchPlanner.Progress:
    /// counts of 2 and 3 for the same step and status come back as a single 5. A player without
    /// progress gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<ProgressTotal>> ListProgressAsync(long playerId, CancellationToken cancellationToken = default)
        => ReadAsync<IReadOnlyList<ProgressTotal>>(async connection =>
        {
            await using var command = Command(connection, null,
                "SELECT step_name, status, step_count, step_duration FROM progress WHERE player_id = @p ORDER BY step_name, status");
            Add(command, "p", playerId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var rows = new List<ProgressTotal>();
            while (await reader.ReadAsync(cancellationToken))
                rows.Add(new ProgressTotal(reader.GetString(0), Int(reader, 1), Long(reader, 2), Long(reader, 3)));
            return rows;
        }, cancellationToken);

    /// <summary>
    /// The event queries live in EventStatements; going through ReadAsync gives them the same
    /// connection handling and failure mapping as the other reads.
    /// </summary>
    public Task<IReadOnlyList<StoredEvent>> ListEventsAsync(long playerId, CancellationToken cancellationToken = default)
        => ReadAsync(connection => EventStatements.ListByPlayerAsync(connection, playerId, cancellationToken), cancellationToken);

    public Task<IReadOnlyList<StoredEvent>> ListGameEventsAsync(int gameId, CancellationToken cancellationToken = default)
        => ReadAsync(connection => EventStatements.ListByGameAsync(connection, gameId, cancellationToken), cancellationToken);

    public Task<IReadOnlyList<string>> ListSessionKeysAsync(long playerId, CancellationToken cancellationToken = default)
        => ListKeysAsync("session_entries", playerId, cancellationToken);

    /// <summary>
    /// Has its own query because ListKeysAsync filters by player_id, a column confirmed_keys does
    /// not have.
    /// </summary>
    public Task<IReadOnlyList<string>> ListConfirmedKeysAsync(int gameId, CancellationToken cancellationToken = default)
        => ReadAsync<IReadOnlyList<string>>(async connection =>
        {
            await using var command = Command(connection, null, "SELECT entry_key FROM confirmed_keys WHERE game_id = @g ORDER BY entry_key");
            Add(command, "g", gameId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var keys = new List<string>();
            while (await reader.ReadAsync(cancellationToken)) keys.Add(reader.GetString(0));
            return keys;
        }, cancellationToken);

    /// <summary>
    /// The minimum is compared with the reports of all levels for the model, not with those of the
    /// winning level, which needs only the largest share. With 6 reports for level 1, 6 for level 2
    /// and 3 for level 3, the total is 15: a minimum of 15 returns level 1, a minimum of 16 returns
    /// null.
    /// </summary>
    public Task<int?> FindQualitySettingAsync(int gameId, string deviceModel, int minimumReports, CancellationToken cancellationToken = default)
        => ReadAsync(async connection =>
        {
            // Most reports win; on a tie the lower level, which runs smoothly on more devices of the model.
            await using var command = Command(connection, null,
                "SELECT quality_setting, reports, (SELECT SUM(reports) FROM quality_votes WHERE game_id = @g AND device_model = @m) " +
                "FROM quality_votes WHERE game_id = @g AND device_model = @m ORDER BY reports DESC, quality_setting ASC LIMIT 1");
            Add(command, "g", gameId);
            Add(command, "m", deviceModel);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // Without votes for this game and model the outer query has no row at all, so the NULL
            // sum of the subquery is never read.
            if (!await reader.ReadAsync(cancellationToken)) return (int?)null;
            return Long(reader, 2) >= minimumReports ? Int(reader, 0) : null;
        }, cancellationToken);

    /// <summary>
    /// Seven scalar subqueries in one statement, so one round trip fetches all the counts. Tables
    /// without a game_id reach the game by joining players. An unknown game gives zeros; the step
    /// sum needs COALESCE for that, because SUM over no rows is NULL while COUNT is 0.
    /// </summary>
    public Task<TrackerCounts> CountAsync(int gameId, CancellationToken cancellationToken = default)
        => ReadAsync(async connection =>
        {
            await using var command = Command(connection, null,
                "SELECT (SELECT COUNT(*) FROM players WHERE game_id = @g), " +
                "(SELECT COUNT(*) FROM progress r JOIN players p ON p.id = r.player_id WHERE p.game_id = @g), " +
                "(SELECT COALESCE(SUM(r.step_count), 0) FROM progress r JOIN players p ON p.id = r.player_id WHERE p.game_id = @g), " +
                "(SELECT COUNT(*) FROM session_entries s JOIN players p ON p.id = s.player_id WHERE p.game_id = @g), " +
                "(SELECT COUNT(*) FROM confirmed_keys WHERE game_id = @g), " +
                "(SELECT COUNT(*) FROM legacy_sessions l JOIN players p ON p.id = l.player_id WHERE p.game_id = @g), " +
                "(SELECT COUNT(*) FROM performance_reports WHERE game_id = @g)");
            Add(command, "g", gameId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            // A SELECT of scalar subqueries without a FROM returns exactly one row, so the result
            // of the read needs no check.
            await reader.ReadAsync(cancellationToken);
            // The positions follow the order of the subqueries above; a count added in the middle
            // shifts the ones after it.
            return new TrackerCounts(Long(reader, 0), Long(reader, 1), Long(reader, 2), Long(reader, 3), Long(reader, 4),
                Long(reader, 5), Long(reader, 6));
        }, cancellationToken);

    public Task<IReadOnlyList<WriteOutcome>> WriteBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default)
        => RunAsync<IReadOnlyList<WriteOutcome>>(async () =>
        {
            var committed = await CommitAsync(writes, cancellationToken);
            // The outcomes are handed out only after this wait, so a caller never sees success for
            // a batch that is not yet durable. Waiting inside RunAsync also lets a late flush
            // failure be mapped.
            await committed.Durable;
            return committed.Outcomes;
        });

    /// <summary>
    /// Commits the writes in one transaction. <see cref="CommittedBatch.Durable"/> completes once the commit is on
    /// disk: for a database that flushes in its commit at once, for SQLite when its log was flushed after it.
    /// </summary>
    protected virtual async Task<CommittedBatch> CommitAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken)
    {
        // Disposal runs in reverse order, the transaction before its connection. When ApplyAsync
        // throws, the commit is not reached and disposing the transaction rolls the whole batch
        // back.
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var transaction = await BeginWriteAsync(connection, cancellationToken);
        var outcomes = await ApplyAsync(connection, transaction, writes, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        // The commit has already been awaited, so there is nothing left to wait for. An override
        // whose commit returns before the flush has to pass the pending task here instead.
        return new CommittedBatch(outcomes, Task.CompletedTask);
    }

    /// <summary>
    /// Runs the writes' statements inside the transaction: one round for all (the frequent kinds of writes share
    /// multi-row statements, see <see cref="BatchPlanner"/>), a second for what their results ask.
    /// </summary>
    protected async Task<IReadOnlyList<WriteOutcome>> ApplyAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken)
    {
        var plan = BatchPlanner.Plan(writes);
        // This has to run before Finish, because the finishers read the rows that execution stores
        // in these same statement objects.
        await ExecuteAsync(connection, transaction, plan.Statements, cancellationToken);
        // Sized and indexed like the writes: the planner may run them in another order, but each
        // finisher fills the slot of its own write.
        var outcomes = new WriteOutcome[writes.Count];
        var followUps = new List<WriteStatement>();
        plan.Finish(outcomes, followUps);
        // Follow-ups depend on the first round's results, such as a player id returned by the
        // upsert, and so cannot join it. They run in the same transaction, so a failure here also
        // undoes the first round. Their own results are not turned into outcomes.
        if (followUps.Count > 0) await ExecuteAsync(connection, transaction, followUps, cancellationToken);
        return outcomes;
    }

    /// <summary>Runs the statements in order and records what each changed and returned; one command each by default.</summary>
    protected virtual async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<WriteStatement> statements,
        CancellationToken cancellationToken)
    {
        // One at a time and in list order: a key repeated within the batch sits in a later
        // statement and must be applied after its earlier row. An override that sends them
        // together has to keep that order.
        foreach (var statement in statements)
        {
            await using var command = Command(connection, transaction, statement.Sql);
            foreach (var (name, value) in statement.Parameters) Add(command, name, value);
            await RunStatementAsync(command, statement, cancellationToken);
        }
    }

    /// <summary>Executes a command prepared for <paramref name="statement"/> and records its result.</summary>
    protected static async Task RunStatementAsync(DbCommand command, WriteStatement statement, CancellationToken cancellationToken)
    {
        // Statements without returned rows only report how many rows they changed; their Rows list
        // is left as it was.
        if (!statement.ReturnsRow)
        {
            statement.RecordsAffected = await command.ExecuteNonQueryAsync(cancellationToken);
            return;
        }
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // Emptied first so that running the same statement object again does not add to the rows
        // of an earlier run.
        statement.Rows.Clear();
        while (await reader.ReadAsync(cancellationToken)) statement.Rows.Add(RowOf(reader));
        // Here the count is that of the returned rows: an upsert of 4 handshakes with RETURNING
        // gives 4, whether the players were inserted or updated.
        statement.RecordsAffected = statement.Rows.Count;
    }

    /// <summary>
    /// Copies the current row, since the reader's values are gone after its next read. DBNull
    /// becomes null, which the finishers test for; other values keep the provider's type, so
    /// whoever uses them converts them.
    /// </summary>
    protected static object?[] RowOf(DbDataReader reader)
    {
        var row = new object?[reader.FieldCount];
        for (var i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
        return row;
    }

    /// <summary>
    /// ReadGame reads these columns by position, so both have to change together. Callers append
    /// their WHERE or ORDER BY.
    /// </summary>
    private const string GameColumns =
        "SELECT id, name, secret_salt, secret_hash, game_settings, remote_settings, min_client_version, ab_test, created_at FROM games";

    /// <summary>
    /// Only min_client_version and ab_test may be NULL in the schema, so only they are checked. A
    /// NULL ab_test passes through AbTestJson.Read as null, meaning the game has no test.
    /// </summary>
    private static GameRecord ReadGame(DbDataReader r) => new(
        Int(r, 0), r.GetString(1), (byte[])r.GetValue(2), (byte[])r.GetValue(3), r.GetString(4), r.GetString(5),
        r.IsDBNull(6) ? null : r.GetString(6), AbTestJson.Read(r.IsDBNull(7) ? null : r.GetString(7)), Long(r, 8));

    /// <summary>
    /// The condition is joined into the SQL text, so it must hold only fixed text with parameter
    /// names; the values go in through bind. It should match at most one player, because only the
    /// first row is read.
    /// </summary>
    private Task<PlayerRecord?> FindPlayerWhereAsync(string where, Action<DbCommand> bind, CancellationToken cancellationToken)
        => ReadAsync(async connection =>
        {
            await using var command = Command(connection, null,
                "SELECT id, game_id, device_id, platform, language, device_model, device_os, client_version, user_age, first_seen, " +
                "last_seen, advertiser_id, ab_test_id, ab_test_group, conversion_data, ref_source, ref_campaign, ref_ad_group, " +
                "ref_creative, push_token FROM players WHERE " + where);
            bind(command);
            await using var r = await command.ExecuteReaderAsync(cancellationToken);
            if (!await r.ReadAsync(cancellationToken)) return null;
            // Positions follow the SELECT list above. Columns 11 to 19, from advertiser_id to
            // push_token, are nullable in the schema and go through a null check; the earlier ones
            // are NOT NULL.
            return new PlayerRecord(Long(r, 0), Int(r, 1), r.GetString(2), Int(r, 3), r.GetString(4), r.GetString(5),
                r.GetString(6), r.GetString(7), Int(r, 8), Long(r, 9), Long(r, 10), Text(r, 11),
                r.IsDBNull(12) ? null : Int(r, 12), r.IsDBNull(13) ? null : Int(r, 13), Text(r, 14), Text(r, 15), Text(r, 16),
                Text(r, 17), Text(r, 18), Text(r, 19));
        }, cancellationToken);

    /// <summary>
    /// A table name cannot be a parameter, so it is placed in the text and has to be a constant
    /// from this class. The table needs the columns player_id and entry_key. The order of the keys
    /// follows the database's collation.
    /// </summary>
    private Task<IReadOnlyList<string>> ListKeysAsync(string table, long playerId, CancellationToken cancellationToken)
        => ReadAsync<IReadOnlyList<string>>(async connection =>
        {
            await using var command = Command(connection, null, $"SELECT entry_key FROM {table} WHERE player_id = @p ORDER BY entry_key");
            Add(command, "p", playerId);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            var keys = new List<string>();
            while (await reader.ReadAsync(cancellationToken)) keys.Add(reader.GetString(0));
            return keys;
        }, cancellationToken);

    /// <summary>
    /// Gives each read its own connection, which is how reads can run side by side. The delegate
    /// must finish building its result before it returns: a reader or lazy sequence handed out
    /// would outlive the connection.
    /// </summary>
    private Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken)
        => RunAsync(async () =>
        {
            await using var connection = await OpenConnectionAsync(cancellationToken);
            // Awaited rather than returned as a task, because otherwise the connection would be
            // disposed while the query still runs.
            return await read(connection);
        });

    /// <summary>
    /// Translates failures in one place. Exceptions that are already the tracker's own pass
    /// unchanged, so nested calls do not wrap them twice, and so does anything MapFailure answers
    /// with null, such as a programming error. The filter decides this before the catch is entered,
    /// which leaves the stack trace of unmapped exceptions intact.
    /// </summary>
    protected async Task<T> RunAsync<T>(Func<Task<T>> action)
    {
        try
        {
            // The await keeps the failure inside the try; returning the bare task would let
            // asynchronous failures bypass the mapping.
            return await action();
        }
        catch (Exception e) when (e is not TrackerStoreException and not TrackerWriteRefusedException && MapFailure(e) is { } mapped)
        {
            throw mapped;
        }
    }

    /// <summary>
    /// For statements without parameters whose result does not matter, such as creating tables; the
    /// overload above handles planned writes.
    /// </summary>
    protected static async Task ExecuteAsync(DbConnection c, DbTransaction? t, string sql, CancellationToken ct)
    {
        await using var command = Command(c, t, sql);
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// The caller disposes the command. Reads pass a null transaction; statements of a batch pass
    /// the one they belong to.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Names come without the @ that the SQL text puts before them. A null value has to be sent as
    /// DBNull, since ADO.NET does not take a plain null for SQL NULL.
    /// </summary>
    protected static DbParameter Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>
    /// Converted rather than cast, because providers differ in the integer type they return: SQLite
    /// gives long even for small values. A value outside the int range throws OverflowException
    /// instead of being cut off.
    /// </summary>
    private static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i));
    /// <summary>
    /// Also takes results wider than BIGINT: PostgreSQL returns SUM over a BIGINT column as
    /// numeric, which arrives as decimal. NULL is not handled, so queries must rule it out or the
    /// caller must check first.
    /// </summary>
    private static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i));
    private static string? Text(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    /// <summary>The tables; {ID} is this database's auto-numbered key column, {BYTES} its binary type.</summary>
    protected static IEnumerable<string> SchemaTemplate(string idColumn, string bytesType) => new[]
    {
        "CREATE TABLE tracker_schema (version INTEGER NOT NULL)",
        "CREATE TABLE games (id INTEGER PRIMARY KEY, name TEXT NOT NULL, secret_salt {BYTES} NOT NULL, secret_hash {BYTES} NOT NULL, " +
        "game_settings TEXT NOT NULL, remote_settings TEXT NOT NULL, min_client_version TEXT, ab_test TEXT, created_at BIGINT NOT NULL)",
        "CREATE TABLE players (id {ID}, game_id INTEGER NOT NULL REFERENCES games(id), device_id TEXT NOT NULL, " +
        "platform INTEGER NOT NULL, language TEXT NOT NULL, device_model TEXT NOT NULL, device_os TEXT NOT NULL, " +
        "client_version TEXT NOT NULL, user_age INTEGER NOT NULL, first_seen BIGINT NOT NULL, last_seen BIGINT NOT NULL, " +
        "advertiser_id TEXT, ab_test_id INTEGER, ab_test_group INTEGER, conversion_data TEXT, ref_source TEXT, ref_campaign TEXT, " +
        "ref_ad_group TEXT, ref_creative TEXT, push_token TEXT, UNIQUE (game_id, device_id))",
        "CREATE TABLE progress (player_id BIGINT NOT NULL REFERENCES players(id), step_name TEXT NOT NULL, status INTEGER NOT NULL, " +
        "step_count BIGINT NOT NULL, step_duration BIGINT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, step_name, status))",
        "CREATE TABLE session_entries (player_id BIGINT NOT NULL REFERENCES players(id), entry_key TEXT NOT NULL, " +
        "duration INTEGER NOT NULL, impression_data TEXT NOT NULL, received_at BIGINT NOT NULL, PRIMARY KEY (player_id, entry_key))",
        "CREATE TABLE confirmed_keys (game_id INTEGER NOT NULL REFERENCES games(id), entry_key TEXT NOT NULL, " +
        "confirmed_at BIGINT NOT NULL, PRIMARY KEY (game_id, entry_key))",
        "CREATE TABLE legacy_sessions (id {ID}, player_id BIGINT NOT NULL REFERENCES players(id), duration INTEGER NOT NULL, " +
        "rewarded_watched INTEGER NOT NULL, interstitial_watched INTEGER NOT NULL, banner_watched INTEGER NOT NULL, " +
        "est_banner_revenue BIGINT NOT NULL, est_interstitial_revenue BIGINT NOT NULL, est_rewarded_revenue BIGINT NOT NULL, " +
        "received_at BIGINT NOT NULL)",
        "CREATE INDEX legacy_sessions_player ON legacy_sessions (player_id)",
        "CREATE TABLE performance_reports (id {ID}, game_id INTEGER NOT NULL REFERENCES games(id), device_model TEXT NOT NULL, " +
        "device_os TEXT NOT NULL, quality_setting INTEGER NOT NULL, initial_fps INTEGER NOT NULL, final_fps INTEGER NOT NULL, " +
        "received_at BIGINT NOT NULL)",
        "CREATE TABLE quality_votes (game_id INTEGER NOT NULL, device_model TEXT NOT NULL, quality_setting INTEGER NOT NULL, " +
        "reports BIGINT NOT NULL, PRIMARY KEY (game_id, device_model, quality_setting))",
    }.Select(s => s.Replace("{ID}", idColumn).Replace("{BYTES}", bytesType));
}
