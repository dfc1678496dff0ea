/*
 * Generates synthetic players, progress, sessions and performance reports and loads them into a
 * tracker store, either SQLite or PostgreSQL. SeedAsync first opens the tracker's own store to
 * register a game, closes it, and then streams the rows over a raw connection. Rows yields them
 * lazily, so they are never all in memory, and its four sequences share one random generator: they
 * must be read once each, in the same order, to give the same data for a seed. SQLite takes
 * prepared inserts, PostgreSQL binary COPY, and both finish by deriving the quality votes from the
 * loaded reports.
 */
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Dashboard.Bench;

/// <summary>
/// Fills a fresh tracker store straight through SQL (bulk, one transaction per table), much faster than
/// through the endpoints; the dashboard's summary tables are then made from it when the tracker starts.
/// </summary>
public static class Seeder
{
    private const long DayMs = 86_400_000;

    public static async Task SeedAsync(SeedPlan plan, string dataDirectory, string? postgres, TextWriter log)
    {
        var watch = Stopwatch.StartNew();
        // Nothing in this class creates tables, so the raw inserts rely on the store having been
        // opened once. Player and performance rows carry game id 1, which is why the store has to
        // be fresh when the game is added.
        ITrackerStore store = postgres is null ? new SqliteTrackerStore(Path.Combine(dataDirectory, "tracker.db")) : new PostgresTrackerStore(postgres);
        await store.OpenAsync();
        await store.WriteBatchAsync([new AddGameWrite("Zovanteer", new byte[16], new byte[32], Now, 1)]);
        await store.DisposeAsync();

        var rows = new Rows(plan);
        if (postgres is null) await SeedSqliteAsync(Path.Combine(dataDirectory, "tracker.db"), rows);
        else await SeedPostgresAsync(postgres, rows);
        // The written counts are read only after the load, because the lazy sequences raise them
        // while they are being consumed.
        await log.WriteLineAsync($"Seeded {plan.Players:N0} players, {rows.ProgressWritten:N0} progress records, {rows.SessionsWritten:N0} session entries, {plan.PerformanceReports:N0} performance reports in {watch.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>
    /// Taken once per process, so all rows share one reference time. The seed fixes the random
    /// draws, but the timestamps still move with the clock.
    /// </summary>
    private static readonly long Now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The rows, generated on the fly in a fixed order from the plan's seed.</summary>
    private sealed class Rows(SeedPlan plan)
    {
        /// <summary>
        /// Adding or removing a draw anywhere shifts every value generated after it, in the later
        /// tables too.
        /// </summary>
        private readonly Random _random = new(plan.Seed);
        public long ProgressWritten;
        public long SessionsWritten;

        /// <summary>
        /// Values stand in the order of PlayerColumns, and the PostgreSQL type list follows the
        /// same order; change all three together.
        /// </summary>
        public IEnumerable<object?[]> Players()
        {
            for (var id = 1; id <= plan.Players; id++)
            {
                var firstDay = _random.Next(SeedPlan.Days);
                var first = Now - (firstDay * DayMs) - _random.Next((int)DayMs / 2);
                // The added days never exceed firstDay, so a player first seen 10 days ago gets a
                // last visit 0 to 10 days later and not after Now.
                var last = Math.Min(Now, first + _random.Next(firstDay + 1) * DayMs);
                // Squaring the draw favours low model numbers: a draw of 0.5 gives 300 * 0.25 =
                // 75, so about half the players share the first 75 of 300 models.
                var model = "Model " + (int)(SeedPlan.Models * Math.Pow(_random.NextDouble(), 2));
                // Ids 1, 2, 3, 4 get groups 2, 1, null, 1. Every third player is outside the test,
                // and the test id below is null for the same players.
                int? group = id % 3 == 0 ? null : 1 + id % 2;
                yield return [id, 1, "device-" + id, 2, "en", model, SeedPlan.Systems[id % SeedPlan.Systems.Length], "1.3", 0, first, last,
                    group is null ? null : 1, group, SeedPlan.Sources[_random.Next(SeedPlan.Sources.Length)]];
            }
        }

        /// <summary>Each player climbs levels until the records run out: won records mostly, failed ones on the way.</summary>
        public IEnumerable<object?[]> Progress()
        {
            var perPlayer = (double)plan.ProgressRecords / plan.Players;
            // The plan's count is a hard upper limit. If the random budgets add up to less, fewer
            // records are written, so ProgressWritten holds the true figure. With 5,000,000
            // records for 100,000 players the mean is 50 and a budget lies between 25 and 75.
            for (var player = 1; player <= plan.Players && ProgressWritten < plan.ProgressRecords; player++)
            {
                // Levels reached: spread around the mean so that the total comes out at the plan's count.
                var budget = (int)Math.Round(perPlayer * (0.5 + _random.NextDouble()));
                for (var level = 1; budget > 0 && ProgressWritten < plan.ProgressRecords; level++)
                {
                    var step = "L" + level.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
                    var failures = _random.Next(4);
                    // All failures on a level share one row with status 0: 2 failures at a drawn
                    // 50 seconds each give a count of 2 and a duration of 100.
                    if (failures > 0 && budget > 0 && ProgressWritten < plan.ProgressRecords)
                    {
                        yield return [player, step, 0, failures, failures * (20 + _random.Next(60)), Now];
                        // Runs only when the consumer asks for the next row, so the count is
                        // complete once the sequence has been read to its end.
                        ProgressWritten++;
                        budget--;
                    }
                    // Checked again because the failure row may have used up the budget; the
                    // player's last level then has a failure and no win.
                    if (budget > 0 && ProgressWritten < plan.ProgressRecords)
                    {
                        yield return [player, step, 1, 1, 25 + level % 40 + _random.Next(60), Now];
                        ProgressWritten++;
                        budget--;
                    }
                }
            }
        }

        public IEnumerable<object?[]> Sessions()
        {
            // Rounded up so that the players together can hold all entries, while the loop limits
            // cut the surplus: 10 entries for 4 players give 3, 3, 3 and 1.
            var perPlayer = (int)Math.Ceiling((double)plan.SessionEntries / plan.Players);
            for (var player = 1; player <= plan.Players && SessionsWritten < plan.SessionEntries; player++)
            {
                for (var i = 0; i < perPlayer && SessionsWritten < plan.SessionEntries; i++)
                {
                    var received = Now - _random.Next(SeedPlan.Days) * DayMs - _random.Next((int)DayMs);
                    // Entries 0, 5, 10 and so on carry an impression and the rest an empty object.
                    // Entry 5 gets "Net2" and a count of 1 + 5 % 4 = 2.
                    var impressions = i % 5 == 0
                        ? "{\"impressionDataList\":[{\"g\":\"\",\"n\":\"Net" + (i % 3) + "\",\"f\":\"Banner\",\"c\":" + (1 + i % 4) + ",\"r\":0.01}]}"
                        : "{}";
                    // The index keeps the keys distinct when one player has two entries in the
                    // same second.
                    yield return [player, $"{player}_{received / 1000}_{i}", 10 + _random.Next(1800), impressions, received];
                    SessionsWritten++;
                }
            }
        }

        public IEnumerable<object?[]> Performance()
        {
            for (var i = 0; i < plan.PerformanceReports; i++)
            {
                var model = "Model " + (int)(SeedPlan.Models * Math.Pow(_random.NextDouble(), 2));
                yield return [1, model, "Linux 6", _random.Next(4), 20 + _random.Next(40), 40 + _random.Next(25), Now];
            }
        }
    }

    /// <summary>
    /// These lists are split on a comma and one space to count the SQLite parameters, so keep that
    /// separator exact and the order equal to the generated rows.
    /// </summary>
    private const string PlayerColumns = "id, game_id, device_id, platform, language, device_model, device_os, client_version, user_age, first_seen, last_seen, ab_test_id, ab_test_group, ref_source";
    private const string ProgressColumns = "player_id, step_name, status, step_count, step_duration, updated_at";
    private const string SessionColumns = "player_id, entry_key, duration, impression_data, received_at";
    private const string PerformanceColumns = "game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at";

    private static async Task SeedSqliteAsync(string path, Rows rows)
    {
        await using var connection = new SqliteConnection($"Data Source={path}");
        await connection.OpenAsync();
        await using (var pragma = connection.CreateCommand())
        {
            // Commits no longer wait for the disk. A crash of the machine could damage the file,
            // which is acceptable for a throwaway store; the setting holds for this connection
            // only, so the inserts must use it too.
            pragma.CommandText = "PRAGMA synchronous = OFF";
            await pragma.ExecuteNonQueryAsync();
        }
        await InsertAsync(connection, "players", PlayerColumns, rows.Players());
        await InsertAsync(connection, "progress", ProgressColumns, rows.Progress());
        await InsertAsync(connection, "session_entries", SessionColumns, rows.Sessions());
        await InsertAsync(connection, "performance_reports", PerformanceColumns, rows.Performance());
        await using var votes = connection.CreateCommand();
        // Has to come after the reports are loaded, since the votes are counted from them.
        votes.CommandText = "INSERT INTO quality_votes (game_id, device_model, quality_setting, reports) " +
                            "SELECT game_id, device_model, quality_setting, COUNT(*) FROM performance_reports GROUP BY game_id, device_model, quality_setting";
        await votes.ExecuteNonQueryAsync();
    }

    private static async Task InsertAsync(SqliteConnection connection, string table, string columns, IEnumerable<object?[]> rows)
    {
        var names = columns.Split(", ");
        // One transaction spares a commit per row; leaving without CommitAsync rolls the whole
        // table back.
        await using var transaction = connection.BeginTransaction();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"INSERT INTO {table} ({columns}) VALUES ({string.Join(", ", names.Select((_, i) => "$p" + i))})";
        // The parameters are created once and only their values change per row, so the statement
        // is prepared a single time.
        var parameters = names.Select((_, i) => command.Parameters.Add(new SqliteParameter("$p" + i, null))).ToArray();
        command.Prepare();
        foreach (var row in rows)
        {
            // The provider rejects a plain null as a parameter value, so it is sent as DBNull.
            for (var i = 0; i < row.Length; i++) parameters[i].Value = row[i] ?? DBNull.Value;
            await command.ExecuteNonQueryAsync();
        }
        await transaction.CommitAsync();
    }

    private static async Task SeedPostgresAsync(string connectionString, Rows rows)
    {
        // Bulk loads and their index builds take longer than a command's usual 30 s.
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = 0 }.ToString());
        await connection.OpenAsync();
        await CopyAsync(connection, "players", PlayerColumns, rows.Players(),
            [NpgsqlDbType.Bigint, NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text,
             NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Text]);
        await CopyAsync(connection, "progress", ProgressColumns, rows.Progress(),
            [NpgsqlDbType.Bigint, NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint]);
        await CopyAsync(connection, "session_entries", SessionColumns, rows.Sessions(),
            [NpgsqlDbType.Bigint, NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Bigint]);
        await CopyAsync(connection, "performance_reports", PerformanceColumns, rows.Performance(),
            [NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Bigint]);
        // COPY wrote explicit player ids without advancing the sequence, so setval moves it past
        // the highest one; otherwise the next player added would collide with id 1. ANALYZE then
        // gives the query planner statistics on the new rows.
        foreach (var sql in new[]
        {
            "INSERT INTO quality_votes (game_id, device_model, quality_setting, reports) SELECT game_id, device_model, quality_setting, COUNT(*) FROM performance_reports GROUP BY game_id, device_model, quality_setting",
            "SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT MAX(id) FROM players))",
            "ANALYZE",
        })
        {
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    private static async Task CopyAsync(NpgsqlConnection connection, string table, string columns, IEnumerable<object?[]> rows, NpgsqlDbType[] types)
    {
        await using var importer = await connection.BeginBinaryImportAsync($"COPY {table} ({columns}) FROM STDIN (FORMAT BINARY)");
        foreach (var row in rows)
        {
            await importer.StartRowAsync();
            for (var i = 0; i < row.Length; i++)
            {
                // Binary COPY does not convert between integer widths, and the generator yields
                // ids as int, so an int bound for a bigint column is widened to long first.
                if (row[i] is null) await importer.WriteNullAsync();
                else await importer.WriteAsync(row[i] is int n && types[i] == NpgsqlDbType.Bigint ? (long)n : row[i]!, types[i]);
            }
        }
        // Without this call, disposing the importer cancels the COPY and none of its rows are
        // kept.
        await importer.CompleteAsync();
    }

    /// <summary>
    /// Returns a closed connection that the caller opens and disposes. The SQLite path must stay
    /// the one SeedAsync writes to.
    /// </summary>
    internal static DbConnection Open(string? postgres, string dataDirectory) => postgres is null
        ? new SqliteConnection($"Data Source={Path.Combine(dataDirectory, "tracker.db")}")
        : new NpgsqlConnection(postgres);
}
