namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>A row trigger, written once and rendered in each database's own trigger syntax.</summary>
internal sealed record RowTrigger(string Name, string Event, string Table, string? Condition, IReadOnlyList<string> Statements);

/// <summary>
/// Where a database keeps the summary rows of concurrent transactions apart: an extra key column of every summary
/// table (<see cref="Column"/>, <see cref="Key"/>) and the value a trigger writes into it (<see cref="Value"/>).
/// A page sums a summary's rows over it. SQLite has one writer at a time and needs none.
/// </summary>
internal sealed record Striping(string Column, string Key, string Value)
{
    public static readonly Striping None = new("", "", "");
}

/// <summary>A summary table: its key columns (which, with the stripe, are its primary key) and the counts it keeps.</summary>
internal sealed record SummaryTable(string Name, string KeyColumns, string KeyNames, string CountColumns)
{
    public string Create(Striping striping) =>
        $"CREATE TABLE {Name} ({KeyColumns}{striping.Column}, {CountColumns}, PRIMARY KEY ({KeyNames}{striping.Key}))";
}

/// <summary>
/// The dashboard's tables beside the tracker's. The summary tables (dashboard_levels, _days, ...) are kept up to
/// date by triggers on the tracker's tables in the same transaction as each write, so every page reads a few
/// hundred summary rows instead of aggregating millions of records. Every trigger only adds to summary rows (a
/// row it does not find, it makes), so that rows kept apart by a <see cref="Striping"/> sum to the right figures.
/// Days are UTC days (Unix ms / 86400000).
/// </summary>
internal static class DashboardSchema
{
    public const int Version = 3;
    public const long DayMs = 86_400_000;

    private static readonly SummaryTable Levels = new("dashboard_levels", "game_id INTEGER NOT NULL, level INTEGER NOT NULL", "game_id, level",
        "started BIGINT NOT NULL DEFAULT 0, won BIGINT NOT NULL DEFAULT 0, failed BIGINT NOT NULL DEFAULT 0, runs BIGINT NOT NULL DEFAULT 0, won_runs BIGINT NOT NULL DEFAULT 0");

    // Players per level by the mean length of their won runs, in whole seconds: the median comes from it.
    private static readonly SummaryTable WonTimes = new("dashboard_won_times",
        "game_id INTEGER NOT NULL, level INTEGER NOT NULL, seconds BIGINT NOT NULL", "game_id, level, seconds", "players BIGINT NOT NULL");

    private static readonly SummaryTable Days = new("dashboard_days", "game_id INTEGER NOT NULL, day INTEGER NOT NULL", "game_id, day",
        "new_players BIGINT NOT NULL DEFAULT 0, active_players BIGINT NOT NULL DEFAULT 0, sessions BIGINT NOT NULL DEFAULT 0, " +
        "play_seconds BIGINT NOT NULL DEFAULT 0, returned_day1 BIGINT NOT NULL DEFAULT 0, returned_day7 BIGINT NOT NULL DEFAULT 0");

    private static readonly SummaryTable SessionLengths = new("dashboard_session_lengths",
        "game_id INTEGER NOT NULL, bucket INTEGER NOT NULL", "game_id, bucket", "entries BIGINT NOT NULL");

    private static readonly SummaryTable Impressions = new("dashboard_impressions",
        "game_id INTEGER NOT NULL, network TEXT NOT NULL, format TEXT NOT NULL", "game_id, network, format",
        "impressions BIGINT NOT NULL, revenue DOUBLE PRECISION NOT NULL");

    // Players per device model and system. A summary rather than an index on the players: an index takes an entry
    // for every new player, one more page for every commit of handshakes to write and flush.
    private static readonly SummaryTable Devices = new("dashboard_devices",
        "game_id INTEGER NOT NULL, device_model TEXT NOT NULL, device_os TEXT NOT NULL", "game_id, device_model, device_os", "players BIGINT NOT NULL");

    /// <summary>The tables the triggers keep, which a rebuild empties and fills again.</summary>
    public static readonly SummaryTable[] SummaryTables = [Levels, WonTimes, Days, SessionLengths, Impressions, Devices];

    // Only the players a page lists: those with an attribution source, those in an A/B test. A new player has
    // neither, so its handshake writes no entry into them.
    private static readonly string[] PlayerIndexes =
    [
        "CREATE INDEX dashboard_players_source ON players (game_id, ref_source) WHERE ref_source IS NOT NULL AND ref_source <> ''",
        "CREATE INDEX dashboard_players_ab_test ON players (game_id, ab_test_id, ab_test_group) WHERE ab_test_id IS NOT NULL AND ab_test_group IS NOT NULL",
    ];

    public static IEnumerable<string> Tables(Striping striping) =>
    [
        "CREATE TABLE dashboard_schema (version INTEGER NOT NULL)",
        "CREATE TABLE dashboard_credentials (user_name TEXT NOT NULL, kind TEXT NOT NULL, hash TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (user_name, kind))",
        "CREATE TABLE dashboard_remote_settings_history (game_id INTEGER NOT NULL, version BIGINT NOT NULL, settings TEXT NOT NULL, changed_by TEXT NOT NULL, changed_at BIGINT NOT NULL, PRIMARY KEY (game_id, version))",
        .. SummaryTables.Select(table => table.Create(striping)),
        .. PlayerIndexes,
        "CREATE INDEX dashboard_performance_model ON performance_reports (game_id, device_model, initial_fps, final_fps)",
    ];

    private const string DevicesBackfill =
        "INSERT INTO dashboard_devices (game_id, device_model, device_os, players) " +
        "SELECT game_id, device_model, device_os, COUNT(*) FROM players GROUP BY game_id, device_model, device_os";

    /// <summary>
    /// From version 1: the three indexes on every player (and the progress records' index by time, which only a
    /// player's timeline read, now sorted from the player's own records) become the devices summary and two
    /// partial indexes. The triggers are made anew after the last step.
    /// </summary>
    public static IEnumerable<string> MigrationFrom1 =>
    [
        "DROP INDEX dashboard_players_device",
        "DROP INDEX dashboard_players_source",
        "DROP INDEX dashboard_players_ab_test",
        "DROP INDEX dashboard_progress_player_time",
        Devices.Create(Striping.None), // as version 2 had it: a striping comes with the step from version 2
        .. PlayerIndexes,
        DevicesBackfill,
    ];

    /// <summary>Session lengths in seconds where the distribution's buckets start.</summary>
    public static readonly int[] SessionBuckets = [0, 10, 30, 60, 120, 300, 600, 1200, 1800, 3600];

    public static string Bucket(string seconds) =>
        "CASE " + string.Join(' ', SessionBuckets.Skip(1).Select((upper, i) => $"WHEN {seconds} < {upper} THEN {SessionBuckets[i]}")) +
        $" ELSE {SessionBuckets[^1]} END";

    /// <summary>Mean seconds of a summed record, rounded half up, in integer arithmetic both databases share.</summary>
    public static string MeanSeconds(string row) => $"(2 * {row}.step_duration + {row}.step_count) / (2 * {row}.step_count)";

    private const string GameOfPlayer = "(SELECT game_id FROM players WHERE id = NEW.player_id)";

    /// <summary>
    /// Adds <paramref name="values"/> to the <paramref name="counts"/> of the summary row with the given key (in
    /// this transaction's stripe), making the row when it is missing; nothing when <paramref name="when"/> is false.
    /// </summary>
    private static string AddTo(Striping striping, SummaryTable table, string keyValues, string counts, string values, string when = "1 = 1")
    {
        var sums = string.Join(", ", counts.Split(", ").Select(c => $"{c} = {table.Name}.{c} + excluded.{c}"));
        return $"INSERT INTO {table.Name} ({table.KeyNames}{striping.Key}, {counts}) SELECT {keyValues}{striping.Value}, {values} WHERE {when} " +
               $"ON CONFLICT ({table.KeyNames}{striping.Key}) DO UPDATE SET {sums}";
    }

    /// <param name="sameTransaction">SQL that is true when the row of alias <c>o</c> was written by the running
    /// transaction: where triggers run at commit (PostgreSQL), both records of a player's level written in one
    /// transaction see each other, and only the won one then counts the player as started.</param>
    public static IReadOnlyList<RowTrigger> Triggers(Striping striping, Func<string, string> isLevel, Func<string, string> levelOf,
        string impressionsStatement, string sameTransaction)
    {
        var level = $"{GameOfPlayer}, {levelOf("NEW.step_name")}";
        var newDay = $"NEW.game_id, NEW.first_seen / {DayMs}";
        var addDevice = AddTo(striping, Devices, "NEW.game_id, NEW.device_model, NEW.device_os", "players", "1");
        return
        [
            // Each trigger's condition keeps it from running at all where it has nothing to change: the tracker's
            // writes pay only for the summaries they move.
            new("dashboard_progress_insert", "INSERT", "progress", isLevel("NEW.step_name"),
            [
                AddTo(striping, Levels, level, "started, won, failed, runs, won_runs",
                    "CASE WHEN NOT EXISTS (SELECT 1 FROM progress o WHERE o.player_id = NEW.player_id AND o.step_name = NEW.step_name AND o.status <> NEW.status) THEN 1 " +
                    $"WHEN NEW.status = 1 AND EXISTS (SELECT 1 FROM progress o WHERE o.player_id = NEW.player_id AND o.step_name = NEW.step_name AND o.status <> NEW.status AND {sameTransaction}) THEN 1 ELSE 0 END, " +
                    "CASE WHEN NEW.status = 1 THEN 1 ELSE 0 END, CASE WHEN NEW.status = 0 THEN 1 ELSE 0 END, NEW.step_count, " +
                    "CASE WHEN NEW.status = 1 THEN NEW.step_count ELSE 0 END"),
            ]),
            new("dashboard_progress_won_insert", "INSERT", "progress", $"{isLevel("NEW.step_name")} AND NEW.status = 1 AND NEW.step_count > 0",
            [
                AddTo(striping, WonTimes, $"{level}, {MeanSeconds("NEW")}", "players", "1"),
            ]),
            new("dashboard_progress_update", "UPDATE", "progress", $"{isLevel("NEW.step_name")} AND NEW.step_count <> OLD.step_count",
            [
                AddTo(striping, Levels, level, "runs, won_runs",
                    "NEW.step_count - OLD.step_count, CASE WHEN NEW.status = 1 THEN NEW.step_count - OLD.step_count ELSE 0 END"),
            ]),
            // A won record whose mean run length moved: the player moves to another second of the histogram.
            new("dashboard_progress_won_update", "UPDATE", "progress",
                $"{isLevel("NEW.step_name")} AND NEW.status = 1 AND NEW.step_count > 0 AND (OLD.step_count = 0 OR {MeanSeconds("OLD")} <> {MeanSeconds("NEW")})",
            [
                AddTo(striping, WonTimes, $"{level}, {MeanSeconds("OLD")}", "players", "-1", when: "OLD.step_count > 0"),
                AddTo(striping, WonTimes, $"{level}, {MeanSeconds("NEW")}", "players", "1"),
            ]),
            // A player is active on a day when it makes a handshake that day (the game makes one at every start). Its
            // last-seen time moves into a later day once per day it plays: that is when the day's active players,
            // and the return of its first day's cohort one or seven days later, are counted.
            new("dashboard_player_insert", "INSERT", "players", null,
            [
                AddTo(striping, Days, newDay, "new_players, active_players", "1, 1"),
                addDevice,
            ]),
            // A handshake from another model or system moves the player from its old device row to its new one.
            new("dashboard_player_device", "UPDATE OF device_model, device_os", "players",
                "OLD.device_model <> NEW.device_model OR OLD.device_os <> NEW.device_os",
            [
                AddTo(striping, Devices, "OLD.game_id, OLD.device_model, OLD.device_os", "players", "-1"),
                addDevice,
            ]),
            new("dashboard_player_seen", "UPDATE OF last_seen", "players", $"NEW.last_seen / {DayMs} > OLD.last_seen / {DayMs}",
            [
                AddTo(striping, Days, $"NEW.game_id, NEW.last_seen / {DayMs}", "active_players", "1"),
                AddTo(striping, Days, newDay, "returned_day1", "1", when: $"NEW.last_seen / {DayMs} = NEW.first_seen / {DayMs} + 1"),
                AddTo(striping, Days, newDay, "returned_day7", "1", when: $"NEW.last_seen / {DayMs} = NEW.first_seen / {DayMs} + 7"),
            ]),
            new("dashboard_session_insert", "INSERT", "session_entries", null,
            [
                AddTo(striping, Days, $"{GameOfPlayer}, NEW.received_at / {DayMs}", "sessions, play_seconds", "1, NEW.duration"),
                AddTo(striping, SessionLengths, $"{GameOfPlayer}, {Bucket("NEW.duration")}", "entries", "1"),
            ]),
            new("dashboard_session_impressions", "INSERT", "session_entries", "NEW.impression_data LIKE '%impressionDataList%'", [impressionsStatement]),
        ];
    }

    /// <summary>
    /// Fills the summary tables from what the tracker already holds, once, when the dashboard's tables are made
    /// on an existing database (before the triggers exist, so nothing is counted twice). The rows go to the first
    /// stripe (the column's default).
    /// </summary>
    public static IReadOnlyList<string> Backfill(Striping striping, Func<string, string> isLevel, Func<string, string> levelOf, string impressionsBackfill) =>
    [
        "INSERT INTO dashboard_levels (game_id, level, started, won, failed, runs, won_runs) " +
        $"SELECT p.game_id, {levelOf("r.step_name")}, COUNT(DISTINCT r.player_id), " +
        "COUNT(DISTINCT CASE WHEN r.status = 1 THEN r.player_id END), COUNT(DISTINCT CASE WHEN r.status = 0 THEN r.player_id END), " +
        "SUM(r.step_count), SUM(CASE WHEN r.status = 1 THEN r.step_count ELSE 0 END) " +
        $"FROM progress r JOIN players p ON p.id = r.player_id WHERE {isLevel("r.step_name")} GROUP BY p.game_id, {levelOf("r.step_name")}",
        "INSERT INTO dashboard_won_times (game_id, level, seconds, players) " +
        $"SELECT p.game_id, {levelOf("r.step_name")}, {MeanSeconds("r")}, COUNT(*) " +
        $"FROM progress r JOIN players p ON p.id = r.player_id WHERE r.status = 1 AND r.step_count > 0 AND {isLevel("r.step_name")} " +
        $"GROUP BY p.game_id, {levelOf("r.step_name")}, {MeanSeconds("r")}",
        // Before the dashboard existed only each player's first and last day are known: the history of active
        // players and returns is rebuilt from those two days (a lower bound), new players exactly.
        $"INSERT INTO dashboard_days (game_id, day, new_players, active_players, returned_day1, returned_day7) " +
        $"SELECT game_id, first_seen / {DayMs}, COUNT(*), COUNT(*), " +
        $"COUNT(CASE WHEN last_seen / {DayMs} = first_seen / {DayMs} + 1 THEN 1 END), COUNT(CASE WHEN last_seen / {DayMs} = first_seen / {DayMs} + 7 THEN 1 END) " +
        $"FROM players GROUP BY game_id, first_seen / {DayMs}",
        $"INSERT INTO dashboard_days (game_id, day, active_players) SELECT game_id, last_seen / {DayMs}, COUNT(*) FROM players " +
        $"WHERE last_seen / {DayMs} > first_seen / {DayMs} GROUP BY game_id, last_seen / {DayMs} " +
        $"ON CONFLICT (game_id, day{striping.Key}) DO UPDATE SET active_players = dashboard_days.active_players + excluded.active_players",
        $"INSERT INTO dashboard_days (game_id, day, sessions, play_seconds) SELECT p.game_id, s.received_at / {DayMs}, COUNT(*), SUM(s.duration) " +
        $"FROM session_entries s JOIN players p ON p.id = s.player_id WHERE 1 = 1 GROUP BY p.game_id, s.received_at / {DayMs} " +
        $"ON CONFLICT (game_id, day{striping.Key}) DO UPDATE SET sessions = excluded.sessions, play_seconds = excluded.play_seconds",
        $"INSERT INTO dashboard_session_lengths (game_id, bucket, entries) SELECT p.game_id, {Bucket("s.duration")}, COUNT(*) " +
        $"FROM session_entries s JOIN players p ON p.id = s.player_id WHERE 1 = 1 GROUP BY p.game_id, {Bucket("s.duration")}",
        impressionsBackfill,
        DevicesBackfill,
    ];
}
