namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>A row trigger, written once and rendered in each database's own trigger syntax.</summary>
internal sealed record RowTrigger(string Name, string Event, string Table, string? Condition, IReadOnlyList<string> Statements);

/// <summary>
/// The dashboard's tables beside the tracker's. The summary tables (dashboard_levels, _days, ...) are kept up to
/// date by triggers on the tracker's tables in the same transaction as each write, so every page reads a few
/// hundred summary rows instead of aggregating millions of records. Days are UTC days (Unix ms / 86400000).
/// </summary>
internal static class DashboardSchema
{
    public const int Version = 2;
    public const long DayMs = 86_400_000;

    // Players per device model and system. A summary rather than an index on the players: an index takes an entry
    // for every new player, one more page for every commit of handshakes to write and flush.
    private const string DevicesTable =
        "CREATE TABLE dashboard_devices (game_id INTEGER NOT NULL, device_model TEXT NOT NULL, device_os TEXT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (game_id, device_model, device_os))";

    // Only the players a page lists: those with an attribution source, those in an A/B test. A new player has
    // neither, so its handshake writes no entry into them.
    private static readonly string[] PlayerIndexes =
    [
        "CREATE INDEX dashboard_players_source ON players (game_id, ref_source) WHERE ref_source IS NOT NULL AND ref_source <> ''",
        "CREATE INDEX dashboard_players_ab_test ON players (game_id, ab_test_id, ab_test_group) WHERE ab_test_id IS NOT NULL AND ab_test_group IS NOT NULL",
    ];

    public static readonly string[] Tables =
    [
        "CREATE TABLE dashboard_schema (version INTEGER NOT NULL)",
        "CREATE TABLE dashboard_credentials (user_name TEXT NOT NULL, kind TEXT NOT NULL, hash TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (user_name, kind))",
        "CREATE TABLE dashboard_remote_settings_history (game_id INTEGER NOT NULL, version BIGINT NOT NULL, settings TEXT NOT NULL, changed_by TEXT NOT NULL, changed_at BIGINT NOT NULL, PRIMARY KEY (game_id, version))",
        "CREATE TABLE dashboard_levels (game_id INTEGER NOT NULL, level INTEGER NOT NULL, started BIGINT NOT NULL DEFAULT 0, won BIGINT NOT NULL DEFAULT 0, failed BIGINT NOT NULL DEFAULT 0, runs BIGINT NOT NULL DEFAULT 0, won_runs BIGINT NOT NULL DEFAULT 0, PRIMARY KEY (game_id, level))",
        // Players per level by the mean length of their won runs, in whole seconds: the median comes from it.
        "CREATE TABLE dashboard_won_times (game_id INTEGER NOT NULL, level INTEGER NOT NULL, seconds BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (game_id, level, seconds))",
        "CREATE TABLE dashboard_days (game_id INTEGER NOT NULL, day INTEGER NOT NULL, new_players BIGINT NOT NULL DEFAULT 0, active_players BIGINT NOT NULL DEFAULT 0, sessions BIGINT NOT NULL DEFAULT 0, play_seconds BIGINT NOT NULL DEFAULT 0, returned_day1 BIGINT NOT NULL DEFAULT 0, returned_day7 BIGINT NOT NULL DEFAULT 0, PRIMARY KEY (game_id, day))",
        "CREATE TABLE dashboard_session_lengths (game_id INTEGER NOT NULL, bucket INTEGER NOT NULL, entries BIGINT NOT NULL, PRIMARY KEY (game_id, bucket))",
        "CREATE TABLE dashboard_impressions (game_id INTEGER NOT NULL, network TEXT NOT NULL, format TEXT NOT NULL, impressions BIGINT NOT NULL, revenue DOUBLE PRECISION NOT NULL, PRIMARY KEY (game_id, network, format))",
        DevicesTable,
        .. PlayerIndexes,
        "CREATE INDEX dashboard_performance_model ON performance_reports (game_id, device_model, initial_fps, final_fps)",
    ];

    private const string DevicesBackfill =
        "INSERT INTO dashboard_devices (game_id, device_model, device_os, players) " +
        "SELECT game_id, device_model, device_os, COUNT(*) FROM players GROUP BY game_id, device_model, device_os";

    /// <summary>
    /// From version 1: the three indexes on every player (and the progress records' index by time, which only a
    /// player's timeline read, now sorted from the player's own records) become the devices summary and two
    /// partial indexes. <paramref name="recreatePlayerTriggers"/> gives the statements that drop the players'
    /// triggers and create them anew.
    /// </summary>
    public static IEnumerable<string> MigrationFrom1(IEnumerable<string> recreatePlayerTriggers) =>
    [
        "DROP INDEX dashboard_players_device",
        "DROP INDEX dashboard_players_source",
        "DROP INDEX dashboard_players_ab_test",
        "DROP INDEX dashboard_progress_player_time",
        DevicesTable,
        .. PlayerIndexes,
        DevicesBackfill,
        .. recreatePlayerTriggers,
    ];

    /// <summary>The tables the triggers keep, which a rebuild empties and fills again.</summary>
    public static readonly string[] SummaryTables =
        ["dashboard_levels", "dashboard_won_times", "dashboard_days", "dashboard_session_lengths", "dashboard_impressions", "dashboard_devices"];

    /// <summary>Session lengths in seconds where the distribution's buckets start.</summary>
    public static readonly int[] SessionBuckets = [0, 10, 30, 60, 120, 300, 600, 1200, 1800, 3600];

    public static string Bucket(string seconds) =>
        "CASE " + string.Join(' ', SessionBuckets.Skip(1).Select((upper, i) => $"WHEN {seconds} < {upper} THEN {SessionBuckets[i]}")) +
        $" ELSE {SessionBuckets[^1]} END";

    /// <summary>Mean seconds of a summed record, rounded half up, in integer arithmetic both databases share.</summary>
    public static string MeanSeconds(string row) => $"(2 * {row}.step_duration + {row}.step_count) / (2 * {row}.step_count)";

    private const string GameOfPlayer = "(SELECT game_id FROM players WHERE id = NEW.player_id)";

    /// <param name="sameTransaction">SQL that is true when the row of alias <c>o</c> was written by the running
    /// transaction: where triggers run at commit (PostgreSQL), both records of a player's level written in one
    /// transaction see each other, and only the won one then counts the player as started.</param>
    public static IReadOnlyList<RowTrigger> Triggers(Func<string, string> isLevel, Func<string, string> levelOf, string impressionsStatement,
        string sameTransaction) =>
    [
        // Each trigger's condition keeps it from running at all where it has nothing to change: the tracker's
        // writes pay only for the summaries they move.
        new("dashboard_progress_insert", "INSERT", "progress", isLevel("NEW.step_name"),
        [
            "INSERT INTO dashboard_levels (game_id, level, started, won, failed, runs, won_runs) VALUES (" +
            $"{GameOfPlayer}, {levelOf("NEW.step_name")}, " +
            "CASE WHEN NOT EXISTS (SELECT 1 FROM progress o WHERE o.player_id = NEW.player_id AND o.step_name = NEW.step_name AND o.status <> NEW.status) THEN 1 " +
            $"WHEN NEW.status = 1 AND EXISTS (SELECT 1 FROM progress o WHERE o.player_id = NEW.player_id AND o.step_name = NEW.step_name AND o.status <> NEW.status AND {sameTransaction}) THEN 1 ELSE 0 END, " +
            "CASE WHEN NEW.status = 1 THEN 1 ELSE 0 END, CASE WHEN NEW.status = 0 THEN 1 ELSE 0 END, NEW.step_count, " +
            "CASE WHEN NEW.status = 1 THEN NEW.step_count ELSE 0 END) " +
            "ON CONFLICT (game_id, level) DO UPDATE SET started = dashboard_levels.started + excluded.started, " +
            "won = dashboard_levels.won + excluded.won, failed = dashboard_levels.failed + excluded.failed, " +
            "runs = dashboard_levels.runs + excluded.runs, won_runs = dashboard_levels.won_runs + excluded.won_runs",
        ]),
        new("dashboard_progress_won_insert", "INSERT", "progress", $"{isLevel("NEW.step_name")} AND NEW.status = 1 AND NEW.step_count > 0",
        [
            $"INSERT INTO dashboard_won_times (game_id, level, seconds, players) VALUES ({GameOfPlayer}, {levelOf("NEW.step_name")}, {MeanSeconds("NEW")}, 1) " +
            "ON CONFLICT (game_id, level, seconds) DO UPDATE SET players = dashboard_won_times.players + 1",
        ]),
        new("dashboard_progress_update", "UPDATE", "progress", $"{isLevel("NEW.step_name")} AND NEW.step_count <> OLD.step_count",
        [
            "UPDATE dashboard_levels SET runs = runs + NEW.step_count - OLD.step_count, " +
            "won_runs = won_runs + CASE WHEN NEW.status = 1 THEN NEW.step_count - OLD.step_count ELSE 0 END " +
            $"WHERE game_id = {GameOfPlayer} AND level = {levelOf("NEW.step_name")}",
        ]),
        // A won record whose mean run length moved: the player moves to another second of the histogram.
        new("dashboard_progress_won_update", "UPDATE", "progress",
            $"{isLevel("NEW.step_name")} AND NEW.status = 1 AND NEW.step_count > 0 AND (OLD.step_count = 0 OR {MeanSeconds("OLD")} <> {MeanSeconds("NEW")})",
        [
            $"UPDATE dashboard_won_times SET players = players - 1 WHERE OLD.step_count > 0 AND game_id = {GameOfPlayer} " +
            $"AND level = {levelOf("NEW.step_name")} AND seconds = {MeanSeconds("OLD")}",
            $"INSERT INTO dashboard_won_times (game_id, level, seconds, players) VALUES ({GameOfPlayer}, {levelOf("NEW.step_name")}, {MeanSeconds("NEW")}, 1) " +
            "ON CONFLICT (game_id, level, seconds) DO UPDATE SET players = dashboard_won_times.players + 1",
        ]),
        // A player is active on a day when it makes a handshake that day (the game makes one at every start). Its
        // last-seen time moves into a later day once per day it plays: that is when the day's active players,
        // and the return of its first day's cohort one or seven days later, are counted.
        new("dashboard_player_insert", "INSERT", "players", null,
        [
            $"INSERT INTO dashboard_days (game_id, day, new_players, active_players) VALUES (NEW.game_id, NEW.first_seen / {DayMs}, 1, 1) " +
            "ON CONFLICT (game_id, day) DO UPDATE SET new_players = dashboard_days.new_players + 1, active_players = dashboard_days.active_players + 1",
            AddDevice,
        ]),
        // A handshake from another model or system moves the player from its old device row to its new one.
        new("dashboard_player_device", "UPDATE OF device_model, device_os", "players",
            "OLD.device_model <> NEW.device_model OR OLD.device_os <> NEW.device_os",
        [
            "UPDATE dashboard_devices SET players = players - 1 " +
            "WHERE game_id = OLD.game_id AND device_model = OLD.device_model AND device_os = OLD.device_os",
            AddDevice,
        ]),
        new("dashboard_player_seen", "UPDATE OF last_seen", "players", $"NEW.last_seen / {DayMs} > OLD.last_seen / {DayMs}",
        [
            $"INSERT INTO dashboard_days (game_id, day, active_players) VALUES (NEW.game_id, NEW.last_seen / {DayMs}, 1) " +
            "ON CONFLICT (game_id, day) DO UPDATE SET active_players = dashboard_days.active_players + 1",
            $"UPDATE dashboard_days SET returned_day1 = returned_day1 + 1 WHERE NEW.last_seen / {DayMs} = NEW.first_seen / {DayMs} + 1 " +
            $"AND game_id = NEW.game_id AND day = NEW.first_seen / {DayMs}",
            $"UPDATE dashboard_days SET returned_day7 = returned_day7 + 1 WHERE NEW.last_seen / {DayMs} = NEW.first_seen / {DayMs} + 7 " +
            $"AND game_id = NEW.game_id AND day = NEW.first_seen / {DayMs}",
        ]),
        new("dashboard_session_insert", "INSERT", "session_entries", null,
        [
            $"INSERT INTO dashboard_days (game_id, day, sessions, play_seconds) VALUES ({GameOfPlayer}, NEW.received_at / {DayMs}, 1, NEW.duration) " +
            "ON CONFLICT (game_id, day) DO UPDATE SET sessions = dashboard_days.sessions + 1, play_seconds = dashboard_days.play_seconds + excluded.play_seconds",
            $"INSERT INTO dashboard_session_lengths (game_id, bucket, entries) VALUES ({GameOfPlayer}, {Bucket("NEW.duration")}, 1) " +
            "ON CONFLICT (game_id, bucket) DO UPDATE SET entries = dashboard_session_lengths.entries + 1",
        ]),
        new("dashboard_session_impressions", "INSERT", "session_entries", "NEW.impression_data LIKE '%impressionDataList%'", [impressionsStatement]),
    ];

    private const string AddDevice =
        "INSERT INTO dashboard_devices (game_id, device_model, device_os, players) VALUES (NEW.game_id, NEW.device_model, NEW.device_os, 1) " +
        "ON CONFLICT (game_id, device_model, device_os) DO UPDATE SET players = dashboard_devices.players + 1";

    /// <summary>The triggers on the players table (those a migration of the players' summaries makes anew).</summary>
    public static bool OnPlayers(RowTrigger trigger) => trigger.Table == "players";

    /// <summary>
    /// Fills the summary tables from what the tracker already holds, once, when the dashboard's tables are made
    /// on an existing database (before the triggers exist, so nothing is counted twice).
    /// </summary>
    public static IReadOnlyList<string> Backfill(Func<string, string> isLevel, Func<string, string> levelOf, string impressionsBackfill) =>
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
        "ON CONFLICT (game_id, day) DO UPDATE SET active_players = dashboard_days.active_players + excluded.active_players",
        $"INSERT INTO dashboard_days (game_id, day, sessions, play_seconds) SELECT p.game_id, s.received_at / {DayMs}, COUNT(*), SUM(s.duration) " +
        $"FROM session_entries s JOIN players p ON p.id = s.player_id WHERE 1 = 1 GROUP BY p.game_id, s.received_at / {DayMs} " +
        "ON CONFLICT (game_id, day) DO UPDATE SET sessions = excluded.sessions, play_seconds = excluded.play_seconds",
        $"INSERT INTO dashboard_session_lengths (game_id, bucket, entries) SELECT p.game_id, {Bucket("s.duration")}, COUNT(*) " +
        $"FROM session_entries s JOIN players p ON p.id = s.player_id WHERE 1 = 1 GROUP BY p.game_id, {Bucket("s.duration")}",
        impressionsBackfill,
        DevicesBackfill,
    ];
}
