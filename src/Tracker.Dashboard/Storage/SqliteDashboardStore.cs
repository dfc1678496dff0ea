/*
 * Gives the shared DashboardSqlStore its SQLite connections and the SQL that SQLite words
 * differently. Two kinds of statement feed the dashboard_impressions sums: the trigger statement
 * adds up each new session entry's impression data, and the backfill does the same over the
 * entries already stored. Both share one column list and one upsert, so new and old entries are
 * counted by the same rules. All connections use a single connection string, which also identifies
 * the pool that disposal clears.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>The dashboard's side of the tracker's SQLite file (opened after the tracker made its schema).</summary>
public sealed class SqliteDashboardStore(string path) : DashboardSqlStore, IAsyncDisposable
{
    /// <summary>
    /// ReadWrite mode opens an existing file but does not create one, so opening fails until the
    /// tracker has made its database. Commands wait up to 30 seconds for a lock held by another
    /// connection.
    /// </summary>
    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWrite,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>Closes the dashboard's pooled connections to the file (its own pool only).</summary>
    public ValueTask DisposeAsync()
    {
        // Pools are keyed by connection string, so a connection that is never opened is enough to
        // name the one to clear.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
        return ValueTask.CompletedTask;
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    protected override async Task<bool> DashboardSchemaExistsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'dashboard_schema'");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) > 0;
    }

    private protected override IEnumerable<string> CreateTriggerStatements(RowTrigger trigger)
    {
        // Statements arrive without semicolons: A and B become "BEGIN A; B; END".
        var when = trigger.Condition is null ? "" : $" WHEN {trigger.Condition}";
        yield return $"CREATE TRIGGER {trigger.Name} AFTER {trigger.Event} ON {trigger.Table} FOR EACH ROW{when} BEGIN " +
                     string.Join("; ", trigger.Statements) + "; END";
    }

    private protected override string DropTriggerStatement(RowTrigger trigger) => $"DROP TRIGGER IF EXISTS {trigger.Name}";

    // One writer at a time: its summary rows need no stripes.
    private protected override Striping Striping => Striping.None;

    // SQLite runs a trigger at once, with its statement: the second record of a pair always finds the first.
    protected override string SameTransaction => "0 = 1";

    /// <summary>
    /// GLOB cannot count repetitions, so the length test limits the digits to nine: L12 passes, L1a
    /// fails the last test and L1234567890 (11 characters) fails the length.
    /// </summary>
    protected override string IsLevel(string stepName) =>
        $"({stepName} GLOB 'L[0-9]*' AND length({stepName}) BETWEEN 2 AND 10 AND substr({stepName}, 2) NOT GLOB '*[^0-9]*')";

    private const string ImpressionColumns =
        "COALESCE(CAST(json_extract(e.value, '$.n') AS TEXT), ''), COALESCE(CAST(json_extract(e.value, '$.f') AS TEXT), ''), " +
        "SUM(COALESCE(CAST(json_extract(e.value, '$.c') AS INTEGER), 0)), SUM(COALESCE(CAST(json_extract(e.value, '$.r') AS REAL), 0))";

    /// <summary>
    /// Adds to an existing row instead of replacing it: 3 stored impressions and 2 new ones give 5.
    /// </summary>
    private const string ImpressionUpsert =
        " ON CONFLICT (game_id, network, format) DO UPDATE SET impressions = dashboard_impressions.impressions + excluded.impressions, " +
        "revenue = dashboard_impressions.revenue + excluded.revenue";

    /// <summary>
    /// Text that is not JSON, or NULL, is read as '{}', which yields no rows, so the tracker's own
    /// insert goes through.
    /// </summary>
    protected override string ImpressionsTriggerStatement =>
        "INSERT INTO dashboard_impressions (game_id, network, format, impressions, revenue) " +
        $"SELECT (SELECT game_id FROM players WHERE id = NEW.player_id), {ImpressionColumns} " +
        "FROM json_each(CASE WHEN json_valid(NEW.impression_data) THEN NEW.impression_data ELSE '{}' END, '$.impressionDataList') e " +
        "WHERE e.type = 'object' GROUP BY 2, 3" + ImpressionUpsert;

    /// <summary>
    /// The upsert adds, so a second run over the same entries would count them twice.
    /// </summary>
    protected override string ImpressionsBackfillStatement =>
        "INSERT INTO dashboard_impressions (game_id, network, format, impressions, revenue) " +
        $"SELECT p.game_id, {ImpressionColumns} FROM session_entries s JOIN players p ON p.id = s.player_id, " +
        "json_each(CASE WHEN json_valid(s.impression_data) THEN s.impression_data ELSE '{}' END, '$.impressionDataList') e " +
        "WHERE e.type = 'object' GROUP BY 1, 2, 3" + ImpressionUpsert;
}
