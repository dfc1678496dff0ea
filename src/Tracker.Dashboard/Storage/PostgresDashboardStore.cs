using System.Data.Common;
using Npgsql;

namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>The dashboard's side of the tracker's PostgreSQL database; several tracker processes may share it.</summary>
public sealed class PostgresDashboardStore(string connectionString) : DashboardSqlStore, IAsyncDisposable
{
    private const long SchemaLock = 74_202;
    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(connectionString);

    public override async Task OpenAsync(CancellationToken cancellationToken = default)
    {
        // Two processes starting at once must not both create the dashboard's tables.
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using (var command = Command(connection, null, $"SELECT pg_advisory_lock({SchemaLock})"))
            await command.ExecuteNonQueryAsync(cancellationToken);
        try
        {
            await base.OpenAsync(cancellationToken);
        }
        finally
        {
            await using var unlock = Command(connection, null, $"SELECT pg_advisory_unlock({SchemaLock})");
            await unlock.ExecuteNonQueryAsync(CancellationToken.None);
        }
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken) =>
        await _dataSource.OpenConnectionAsync(cancellationToken);

    protected override async Task<bool> DashboardSchemaExistsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT to_regclass('dashboard_schema') IS NOT NULL");
        return (bool)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    // Session entries may carry impression text that is not JSON: it is skipped, never fails the tracker's write.
    protected override IEnumerable<string> HelperStatements =>
    [
        "CREATE OR REPLACE FUNCTION dashboard_try_jsonb(t text) RETURNS jsonb LANGUAGE plpgsql IMMUTABLE AS $fn$ " +
        "BEGIN RETURN t::jsonb; EXCEPTION WHEN others THEN RETURN NULL; END $fn$",
    ];

    /// <summary>
    /// The triggers run at commit (deferred constraint triggers), after all of the tracker's own rows are locked.
    /// Every transaction writes its summary rows into one stripe of <see cref="Stripes"/>, chosen by its connection,
    /// and holds that stripe's transaction-level advisory lock while it does: concurrent commits of one tracker
    /// (which pipelines them) and of several tracker processes mostly write different rows and so do not wait for
    /// each other's flush; two that meet on one stripe take its rows one after the other and cannot deadlock.
    /// </summary>
    private protected override IEnumerable<string> CreateTriggerStatements(RowTrigger trigger)
    {
        yield return $"CREATE OR REPLACE FUNCTION {trigger.Name}_fn() RETURNS trigger LANGUAGE plpgsql AS $fn$ BEGIN " +
                     $"PERFORM pg_advisory_xact_lock({SummaryLock}, {StripeOfTransaction}); " +
                     string.Join("; ", trigger.Statements) + "; RETURN NULL; END $fn$";
        var when = trigger.Condition is null ? "" : $" WHEN ({trigger.Condition})";
        yield return $"CREATE CONSTRAINT TRIGGER {trigger.Name} AFTER {trigger.Event} ON {trigger.Table} DEFERRABLE INITIALLY DEFERRED " +
                     $"FOR EACH ROW{when} EXECUTE FUNCTION {trigger.Name}_fn()";
    }

    private const int SummaryLock = 74_203;

    /// <summary>How many stripes the summary rows have: a page sums at most this many rows per figure.</summary>
    public const int Stripes = 16;

    // A connection's server process stays the same for all of its transactions; the tracker commits each batch on
    // a pooled connection of its own.
    private static readonly string StripeOfTransaction = $"pg_backend_pid() % {Stripes}";

    private protected override Striping Striping => new(", stripe INTEGER NOT NULL DEFAULT 0", ", stripe", $", {StripeOfTransaction}");

    private protected override IEnumerable<string> StripeSummaryTables() => DashboardSchema.SummaryTables.SelectMany(table => new[]
    {
        $"ALTER TABLE {table.Name} ADD COLUMN stripe INTEGER NOT NULL DEFAULT 0",
        $"ALTER TABLE {table.Name} DROP CONSTRAINT {table.Name}_pkey",
        $"ALTER TABLE {table.Name} ADD PRIMARY KEY ({table.KeyNames}, stripe)",
    });

    // xmin is the id of the transaction that wrote the row version (the tracker writes no savepoints).
    protected override string SameTransaction => "o.xmin::text = (pg_current_xact_id()::text::bigint % 4294967296)::text";

    private protected override string DropTriggerStatement(RowTrigger trigger) => $"DROP TRIGGER IF EXISTS {trigger.Name} ON {trigger.Table}";

    protected override string IsLevel(string stepName) => $"({stepName} ~ '^L[0-9]{{1,9}}$')";

    private const string Number = "'^-?[0-9]+(\\.[0-9]+)?$'";

    private static string ImpressionColumns =>
        "COALESCE(e->>'n', ''), COALESCE(e->>'f', ''), " +
        $"SUM(CASE WHEN e->>'c' ~ {Number} THEN (e->>'c')::numeric ELSE 0 END), " +
        $"SUM(CASE WHEN e->>'r' ~ {Number} THEN (e->>'r')::double precision ELSE 0 END)";

    private const string ImpressionUpsert =
        " ON CONFLICT (game_id, network, format, stripe) DO UPDATE SET impressions = dashboard_impressions.impressions + excluded.impressions, " +
        "revenue = dashboard_impressions.revenue + excluded.revenue";

    private static string ImpressionList(string text) =>
        $"CASE WHEN jsonb_typeof(dashboard_try_jsonb({text}) -> 'impressionDataList') = 'array' THEN dashboard_try_jsonb({text}) -> 'impressionDataList' ELSE '[]'::jsonb END";

    protected override string ImpressionsTriggerStatement =>
        "IF NEW.impression_data LIKE '%impressionDataList%' THEN " +
        "INSERT INTO dashboard_impressions (game_id, network, format, impressions, revenue, stripe) " +
        $"SELECT (SELECT game_id FROM players WHERE id = NEW.player_id), {ImpressionColumns}, {StripeOfTransaction} " +
        $"FROM jsonb_array_elements({ImpressionList("NEW.impression_data")}) e WHERE jsonb_typeof(e) = 'object' GROUP BY 2, 3" +
        ImpressionUpsert + "; END IF";

    protected override string ImpressionsBackfillStatement =>
        "INSERT INTO dashboard_impressions (game_id, network, format, impressions, revenue) " +
        $"SELECT p.game_id, {ImpressionColumns} FROM session_entries s JOIN players p ON p.id = s.player_id " +
        $"CROSS JOIN LATERAL jsonb_array_elements({ImpressionList("s.impression_data")}) e " +
        "WHERE s.impression_data LIKE '%impressionDataList%' AND jsonb_typeof(e) = 'object' GROUP BY 1, 2, 3" + ImpressionUpsert;

    public async ValueTask DisposeAsync() => await _dataSource.DisposeAsync();
}
