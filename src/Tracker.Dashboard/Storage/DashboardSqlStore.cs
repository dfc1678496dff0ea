/*
 * Keeps the dashboard's summary tables and answers its pages from them, leaving to a subclass what
 * differs between databases: opening connections, trigger statements, JSON functions and striping.
 * OpenAsync comes first, since it creates or migrates the tables that the other methods read and
 * installs the triggers that keep them current. RebuildAsync makes the same figures again from the
 * tracker's records. The page methods mostly go through QueryAsync, which opens a connection,
 * binds parameters and maps rows through small converters such as Int, Long and Time. Instances
 * hold no state of their own here, so what calls share lies in the database. Days are counted as
 * whole days since the Unix epoch and times as Unix milliseconds.
 */
using System.Data.Common;
using Zovanteer.Tracker.Dashboard.Data;

namespace Zovanteer.Tracker.Dashboard.Storage;

/// <summary>
/// The dashboard's reads on the tracker's database, shared by SQLite and PostgreSQL: each page is a handful of
/// aggregate queries over the summary tables of <see cref="DashboardSchema"/> (summed over their stripes) or over
/// indexed tracker tables.
/// </summary>
public abstract class DashboardSqlStore : IDashboardStore
{
    /// <summary>
    /// Applies to each of the three timeline queries on its own, so a player's timeline holds at
    /// most 3 × 200 rows plus the two handshake entries.
    /// </summary>
    private const int TimelineLimit = 200;
    /// <summary>
    /// Caps the device, quality, source and event name lists. Their ORDER BY puts the largest
    /// counts first, so the rows cut off are the smallest.
    /// </summary>
    private const int ListLimit = 200;
    /// <summary>
    /// Must imply the condition of the partial index on ref_source: a database uses a partial index
    /// only when the query's own condition guarantees the index's.
    /// </summary>
    private const string ReportedSource = "ref_source IS NOT NULL AND ref_source <> ''";

    /// <summary>
    /// The connection must come back open, because callers run commands or begin a transaction on
    /// it at once. The caller disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Decides in OpenAsync between creating everything and migrating. It has to look through the
    /// given transaction, so that the check and the changes belong together.
    /// </summary>
    protected abstract Task<bool> DashboardSchemaExistsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>
    /// May give several statements for one trigger; they run in the order returned, after the
    /// helper statements they may depend on.
    /// </summary>
    private protected abstract IEnumerable<string> CreateTriggerStatements(RowTrigger trigger);

    /// <summary>SQL that is true when the step name is a level ("L" and one to nine digits).</summary>
    protected abstract string IsLevel(string stepName);

    /// <summary>
    /// Drops the first character and casts the rest, so "L12" gives 12. Use it only where IsLevel
    /// holds: other names may not cast, while nine digits at most (999,999,999) still fit a 32-bit
    /// integer.
    /// </summary>
    protected static string LevelOf(string stepName) => $"CAST(substr({stepName}, 2) AS INTEGER)";

    /// <summary>The trigger statement that adds a session entry's impressions, in this database's JSON functions.</summary>
    protected abstract string ImpressionsTriggerStatement { get; }

    /// <summary>
    /// Counts the impressions of entries already stored, where the trigger statement counts those
    /// of new ones. Both must reckon alike, or a rebuild would change the figures.
    /// </summary>
    protected abstract string ImpressionsBackfillStatement { get; }

    /// <summary>SQL true when the progress row of alias <c>o</c> was written by the running transaction (see the triggers).</summary>
    protected abstract string SameTransaction { get; }

    /// <summary>Helper functions of this database that the backfill and the triggers use.</summary>
    protected virtual IEnumerable<string> HelperStatements => [];

    /// <summary>How this database keeps the summary rows of concurrent transactions apart.</summary>
    private protected abstract Striping Striping { get; }

    /// <summary>The steps that give version 2's summary tables this database's striping.</summary>
    private protected virtual IEnumerable<string> StripeSummaryTables() => [];

    /// <summary>
    /// The same list serves to drop and to create triggers, so both sides name the same ones.
    /// </summary>
    private IReadOnlyList<RowTrigger> Triggers() =>
        DashboardSchema.Triggers(Striping, IsLevel, LevelOf, ImpressionsTriggerStatement, SameTransaction);

    /// <summary>
    /// Fills the summary tables from existing records. It adds to what is there, so it runs only on
    /// newly made or emptied tables.
    /// </summary>
    private IReadOnlyList<string> Backfill() => DashboardSchema.Backfill(Striping, IsLevel, LevelOf, ImpressionsBackfillStatement);

    /// <summary>Creates the dashboard's tables, fills them from existing data and adds the triggers, once.</summary>
    public virtual async Task OpenAsync(CancellationToken cancellationToken = default)
    {
        // Everything below is one transaction: an exception before the commit leaves the database
        // as it was, with no half-made schema.
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var triggers = Triggers();
        if (!await DashboardSchemaExistsAsync(connection, transaction, cancellationToken))
        {
            // The order matters: the backfill needs the tables and helpers, and the triggers come
            // last so that they take over from a finished backfill. The version row marks the
            // schema as complete.
            await RunAsync(connection, transaction, DashboardSchema.Tables(Striping)
                .Concat(HelperStatements)
                .Concat(Backfill())
                .Concat(triggers.SelectMany(CreateTriggerStatements))
                .Append($"INSERT INTO dashboard_schema (version) VALUES ({DashboardSchema.Version})"), cancellationToken);
        }
        else
        {
            // The update takes the write lock first, so of two trackers starting on one database the second reads
            // the version the first one left.
            await RunAsync(connection, transaction, ["UPDATE dashboard_schema SET version = version"], cancellationToken);
            // Read only after the update above has taken the lock; read earlier, it could be a
            // version that another tracker is just replacing.
            await using var read = Command(connection, transaction, "SELECT MAX(version) FROM dashboard_schema");
            var version = Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken));
            // Stops before any trigger or table is touched, as this tracker cannot know what a
            // later version's tables mean.
            if (version > DashboardSchema.Version)
                throw new DashboardSchemaException(
                    $"The dashboard's tables have version {version}, newer than this tracker ({DashboardSchema.Version}); use a newer tracker.");
            // At an equal version nothing is dropped or migrated, so a normal start does little
            // more than check the version and the index.
            if (version < DashboardSchema.Version)
            {
                // Each version's steps in turn, then the triggers made anew in their latest form.
                var steps = new List<string>();
                // The conditions build on each other: version 1 runs both sets of steps, version 2
                // only the striping. A further version adds its own line below with the next
                // number.
                if (version <= 1) steps.AddRange(DashboardSchema.MigrationFrom1);
                if (version <= 2) steps.AddRange(StripeSummaryTables());
                // Triggers go first so that none fires on or refers to a table while it changes
                // shape. Only triggers in the present list are dropped here, so one that is
                // renamed or removed needs its own drop among the steps. No backfill runs: the
                // steps must carry the existing figures over.
                await RunAsync(connection, transaction, triggers.Select(DropTriggerStatement)
                    .Concat(steps)
                    .Concat(HelperStatements)
                    .Concat(triggers.SelectMany(CreateTriggerStatements))
                    .Append($"UPDATE dashboard_schema SET version = {DashboardSchema.Version}"), cancellationToken);
            }
        }
        // Indexes on tables the tracker may add after the dashboard's schema was made (its event intake).
        await using (var index = Command(connection, transaction, "CREATE INDEX IF NOT EXISTS dashboard_events_received ON events (received_at)"))
            await index.ExecuteNonQueryAsync(cancellationToken);
        // Makes schema, figures, triggers and version visible to others in one go.
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Recomputes the summary tables from the tracker's records (after a restore of tracker tables from a backup,
    /// say). Tracker writes wait while it runs; it is one transaction.
    /// </summary>
    public async Task RebuildAsync(CancellationToken cancellationToken = default)
    {
        var triggers = Triggers();
        // Empties the tables before the backfill, which would otherwise count every record twice,
        // and restores the triggers at the end. The helper statements are not run here, so
        // OpenAsync must have installed them before.
        var statements = triggers.Select(DropTriggerStatement)
            .Concat(DashboardSchema.SummaryTables.Select(table => $"DELETE FROM {table.Name}"))
            .Concat(Backfill())
            .Concat(triggers.SelectMany(CreateTriggerStatements));
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await RunAsync(connection, transaction, statements, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>Runs schema statements in order, without a time limit (a backfill reads every record).</summary>
    private static async Task RunAsync(DbConnection connection, DbTransaction transaction, IEnumerable<string> statements, CancellationToken cancellationToken)
    {
        // Runs one statement at a time, since later ones rely on earlier ones. The first failure
        // throws and skips the rest; undoing what ran is left to the caller's transaction.
        foreach (var statement in statements)
        {
            await using var command = Command(connection, transaction, statement);
            command.CommandTimeout = 0;
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
    }

    /// <summary>
    /// Must be a single statement that matches the names CreateTriggerStatements uses, or creating
    /// the trigger anew would collide with the old one.
    /// </summary>
    private protected abstract string DropTriggerStatement(RowTrigger trigger);

    public Task<IReadOnlyList<GameSummary>> ListGamesAsync(CancellationToken cancellationToken) =>
        QueryAsync("SELECT id, name FROM games ORDER BY id", _ => { }, r => new GameSummary(Int(r, 0), r.GetString(1)), cancellationToken);

    /// <summary>
    /// Combines the daily activity with the player total and the return shares. The two parts are
    /// read on separate connections, one after the other, so a write between them can show in only
    /// one.
    /// </summary>
    public async Task<OverviewFigures> GetOverviewAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken)
    {
        var activity = await GetDaysAsync(gameId, today, days, cancellationToken);
        var todayNumber = DayNumber(today);
        // The window includes today: with today as day 20000 and 7 days, it runs from 19994 to
        // 20000.
        var first = todayNumber - days + 1;
        // Retention of the window's cohorts whose return day has come: of the players first seen on a day, the
        // share that came back one (seven) days later.
        await using var connection = await OpenConnectionAsync(cancellationToken);
        // Aggregates without GROUP BY give exactly one row, even when no day matches. The sums are
        // then NULL, which Long turns into 0 and Share into null.
        await using var command = Command(connection, null,
            "SELECT (SELECT COUNT(*) FROM players WHERE game_id = @g), " +
            "SUM(CASE WHEN day <= @to1 THEN new_players ELSE 0 END), SUM(CASE WHEN day <= @to1 THEN returned_day1 ELSE 0 END), " +
            "SUM(CASE WHEN day <= @to7 THEN new_players ELSE 0 END), SUM(CASE WHEN day <= @to7 THEN returned_day7 ELSE 0 END) " +
            "FROM dashboard_days WHERE game_id = @g AND day >= @first");
        Add(command, "g", gameId);
        Add(command, "first", first);
        // Cuts off cohorts whose return day lies ahead, which would pull the share down. With
        // today as day 20000, day-1 cohorts end at 19999 and day-7 cohorts at 19993. A window of 7
        // days starts at 19994, so its day-7 share is null; it takes 8 days to include one cohort.
        Add(command, "to1", todayNumber - 1);
        Add(command, "to7", todayNumber - 7);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        await reader.ReadAsync(cancellationToken);
        // Null means that there is no cohort to measure, as opposed to 0 for one where nobody
        // returned. The cast avoids integer division: 10 of 40 gives 0.25.
        double? Share(int cohort, int returned) => Long(reader, cohort) == 0 ? null : Long(reader, returned) / (double)Long(reader, cohort);
        return new OverviewFigures(Long(reader, 0), activity, new Retention(Share(1, 2), Share(3, 4)));
    }

    /// <summary>
    /// Finds each level's median from counts per time, using running totals. With 2 players at 10 s
    /// and 2 at 30 s, the total is 4 and the middle positions are 5 / 2 = 2 and 4 / 2 + 1 = 3,
    /// giving 10 and 30 and so 20. With an odd total such as 5 both positions are 3. The casts to
    /// BIGINT keep these divisions whole, as PostgreSQL can sum to NUMERIC. A level nobody has won
    /// stays in the list with a null median.
    /// </summary>
    public Task<IReadOnlyList<LevelFunnelRow>> GetLevelFunnelAsync(int gameId, CancellationToken cancellationToken) =>
        QueryAsync(
            // The median of a level: the middle of the players ordered by their mean won run (of the two middle ones, their mean).
            "WITH won AS (SELECT level, seconds, CAST(SUM(players) AS BIGINT) AS players FROM dashboard_won_times " +
            "WHERE game_id = @g GROUP BY level, seconds HAVING SUM(players) > 0), " +
            "times AS (SELECT level, seconds, " +
            "CAST(SUM(players) OVER (PARTITION BY level ORDER BY seconds) AS BIGINT) AS running, " +
            "CAST(SUM(players) OVER (PARTITION BY level) AS BIGINT) AS total FROM won), " +
            "medians AS (SELECT level, (MIN(CASE WHEN running >= (total + 1) / 2 THEN seconds END) + " +
            "MIN(CASE WHEN running >= total / 2 + 1 THEN seconds END)) / 2.0 AS median FROM times GROUP BY level), " +
            "levels AS (SELECT level, SUM(started) AS started, SUM(won) AS won, SUM(failed) AS failed, SUM(runs) AS runs, " +
            "SUM(won_runs) AS won_runs FROM dashboard_levels WHERE game_id = @g GROUP BY level) " +
            "SELECT l.level, l.started, l.won, l.failed, l.runs, l.won_runs, m.median FROM levels l " +
            "LEFT JOIN medians m ON m.level = l.level WHERE l.started > 0 ORDER BY l.level",
            c => Add(c, "g", gameId),
            r => new LevelFunnelRow(Int(r, 0), Long(r, 1), Long(r, 2), Long(r, 3), Long(r, 4), Long(r, 5), Double(r, 6)),
            cancellationToken);

    /// <summary>
    /// Only the daily activity follows the window; session lengths and impressions cover all
    /// recorded time.
    /// </summary>
    public async Task<SessionFigures> GetSessionsAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken)
    {
        var activity = await GetDaysAsync(gameId, today, days, cancellationToken);
        var counted = await QueryAsync("SELECT bucket, SUM(entries) FROM dashboard_session_lengths WHERE game_id = @g GROUP BY bucket",
            c => Add(c, "g", gameId), r => (Bucket: Int(r, 0), Entries: Long(r, 1)), cancellationToken);
        // Starts from the defined bounds, so a bucket without entries still appears with 0. A
        // bound's successor is its end, and the last bucket has none. Stored rows are matched by
        // their exact lower bound, so after a change of bounds the old rows no longer count until
        // a rebuild.
        var buckets = DashboardSchema.SessionBuckets.Select((from, i) => new Bucket(from,
            i + 1 < DashboardSchema.SessionBuckets.Length ? DashboardSchema.SessionBuckets[i + 1] : null,
            counted.Where(c => c.Bucket == from).Sum(c => c.Entries))).ToList();
        // Revenue goes through Convert because the two databases may return a sum as different
        // .NET types.
        var impressions = await QueryAsync(
            "SELECT network, format, SUM(impressions), SUM(revenue) FROM dashboard_impressions WHERE game_id = @g " +
            "GROUP BY network, format ORDER BY SUM(impressions) DESC, network, format",
            c => Add(c, "g", gameId), r => new ImpressionRow(r.GetString(0), r.GetString(1), Long(r, 2), Convert.ToDouble(r.GetValue(3))), cancellationToken);
        return new SessionFigures(activity, buckets, impressions);
    }

    public async Task<DeviceFigures> GetDevicesAsync(int gameId, CancellationToken cancellationToken)
    {
        // Sums over the stripes before testing for more than 0, since one stripe holds only part
        // of a count. Ordering ties by name keeps the cut at the limit steady between calls.
        var devices = await QueryAsync(
            "SELECT device_model, device_os, SUM(players) FROM dashboard_devices WHERE game_id = @g GROUP BY device_model, device_os " +
            $"HAVING SUM(players) > 0 ORDER BY SUM(players) DESC, device_model, device_os LIMIT {ListLimit}",
            c => Add(c, "g", gameId), r => new DeviceRow(r.GetString(0), r.GetString(1), Long(r, 2)), cancellationToken);
        // Picks one quality setting per device model: the one with most reports, or the lower on a
        // tie, so settings 2 and 3 with 10 reports each give 2. The left join keeps models that
        // have reports but no votes, with a null setting.
        var quality = await QueryAsync(
            "WITH votes AS (SELECT device_model, quality_setting, " +
            "ROW_NUMBER() OVER (PARTITION BY device_model ORDER BY reports DESC, quality_setting) AS rank FROM quality_votes WHERE game_id = @g), " +
            "fps AS (SELECT device_model, COUNT(*) AS reports, AVG(initial_fps) AS first_fps, AVG(final_fps) AS final_fps " +
            "FROM performance_reports WHERE game_id = @g GROUP BY device_model) " +
            "SELECT f.device_model, v.quality_setting, f.reports, f.first_fps, f.final_fps FROM fps f " +
            $"LEFT JOIN votes v ON v.device_model = f.device_model AND v.rank = 1 ORDER BY f.reports DESC, f.device_model LIMIT {ListLimit}",
            c => Add(c, "g", gameId),
            r => new QualityRow(r.GetString(0), r.IsDBNull(1) ? null : Int(r, 1), Long(r, 2), Double(r, 3), Double(r, 4)),
            cancellationToken);
        return new DeviceFigures(devices, quality);
    }

    public async Task<EventFigures> GetEventsAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken)
    {
        // Players without a source are found by subtraction: 100 players with 30 reported gives
        // 70. COALESCE covers a game with no reported source, where the sum is NULL, and the outer
        // filter drops the extra row when it comes to 0.
        var sources = await QueryAsync(
            // The reported sources from their partial index; the players without one are all the others.
            $"WITH reported AS (SELECT ref_source AS source, COUNT(*) AS players FROM players WHERE game_id = @g AND {ReportedSource} GROUP BY ref_source) " +
            "SELECT source, players FROM (SELECT source, players FROM reported UNION ALL " +
            "SELECT '(not reported)', (SELECT COUNT(*) FROM players WHERE game_id = @g) - (SELECT COALESCE(SUM(players), 0) FROM reported)) counted " +
            $"WHERE players > 0 ORDER BY players DESC, source LIMIT {ListLimit}",
            c => Add(c, "g", gameId), r => new EventCount(r.GetString(0), Long(r, 1)), cancellationToken);
        // Start of the window's first day in Unix milliseconds, so days begin at midnight UTC.
        var from = (DayNumber(today) - days + 1) * DashboardSchema.DayMs;
        void Bind(DbCommand c)
        {
            Add(c, "g", gameId);
            Add(c, "from", from);
        }
        // Events are tied to a game through their player, hence the join. Both queries that use
        // this text need the parameters that Bind sets.
        const string window = "FROM events e JOIN players p ON p.id = e.player_id WHERE p.game_id = @g AND e.received_at >= @from";
        var byName = await QueryAsync(
            $"SELECT e.source, e.name, COUNT(*) AS events {window} GROUP BY e.source, e.name ORDER BY events DESC, e.name LIMIT {ListLimit}",
            Bind, r => new EventCount($"{r.GetString(0)}: {r.GetString(1)}", Long(r, 2)), cancellationToken);
        // Integer division turns a time into its Unix day, the key by which the daily list looks
        // up its counts.
        var perDay = await QueryAsync(
            $"SELECT e.received_at / {DashboardSchema.DayMs} AS day, COUNT(*) {window} GROUP BY e.received_at / {DashboardSchema.DayMs}",
            Bind, r => (Day: Int(r, 0), Events: Long(r, 1)), cancellationToken);
        // Takes the 50 newest events whatever the window is. A null value leaves out the "value"
        // part, and the invariant culture keeps a decimal point on every server.
        var latest = await QueryAsync(
            "SELECT e.received_at, e.player_id, e.source, e.name, e.value, e.parameters FROM events e JOIN players p ON p.id = e.player_id " +
            "WHERE p.game_id = @g ORDER BY e.received_at DESC LIMIT 50",
            c => Add(c, "g", gameId),
            r => new EventRow(Time(Long(r, 0)), Long(r, 1), $"{r.GetString(2)}: {r.GetString(3)}",
                (r.IsDBNull(4) ? "" : $"value {Convert.ToDouble(r.GetValue(4), System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture)} ") + r.GetString(5)),
            cancellationToken);
        var counts = perDay.ToDictionary(d => d.Day, d => d.Events);
        var first = DayNumber(today) - days + 1;
        // Gives one entry per day of the window, oldest first. The query returns no row for a day
        // without events, so such days get 0 here.
        var daily = Enumerable.Range(first, days).Select(n => new DailyCount(DateOnly.FromDayNumber(DayOffset + n), counts.GetValueOrDefault(n))).ToList();
        return new EventFigures(byName, latest, sources, daily);
    }

    /// <summary>
    /// Matches a device id exactly and, when the text is a number, a player id as well.
    /// </summary>
    public async Task<IReadOnlyList<PlayerMatch>> FindPlayersAsync(int gameId, string query, CancellationToken cancellationToken)
    {
        const string columns = "SELECT id, device_id, device_model, first_seen, last_seen FROM players WHERE game_id = @g AND ";
        // NumberStyles.None accepts digits alone, so a sign, a space or a number too large for a
        // long leaves just the device id search. UNION, unlike UNION ALL, lists a player once when
        // both branches find it.
        var byId = long.TryParse(query, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id);
        var sql = columns + "device_id = @q" + (byId ? " UNION " + columns + "id = @id" : "") + " ORDER BY 1 LIMIT 50";
        return await QueryAsync(sql, c =>
        {
            Add(c, "g", gameId);
            Add(c, "q", query);
            if (byId) Add(c, "id", id);
        }, r => new PlayerMatch(Long(r, 0), r.GetString(1), r.GetString(2), Time(Long(r, 3)), Time(Long(r, 4))), cancellationToken);
    }

    /// <summary>
    /// Returns null when the game has no such player. This first query is also what ties the player
    /// to the game: the later ones filter by player id alone.
    /// </summary>
    public async Task<PlayerDetails?> GetPlayerAsync(int gameId, long playerId, CancellationToken cancellationToken)
    {
        var players = await QueryAsync(
            "SELECT id, device_id, platform, language, device_model, device_os, client_version, first_seen, last_seen, ab_test_id, ab_test_group, ref_source " +
            "FROM players WHERE game_id = @g AND id = @p",
            c =>
            {
                Add(c, "g", gameId);
                Add(c, "p", playerId);
            },
            r => new PlayerDetails(Long(r, 0), r.GetString(1), Int(r, 2).ToString(System.Globalization.CultureInfo.InvariantCulture), r.GetString(3),
                r.GetString(4), r.GetString(5), r.GetString(6), Time(Long(r, 7)), Time(Long(r, 8)),
                r.IsDBNull(9) ? null : Int(r, 9), r.IsDBNull(10) ? null : Int(r, 10), r.IsDBNull(11) ? "" : r.GetString(11), []),
            cancellationToken);
        if (players.Count == 0) return null;
        var player = players[0];

        // Status 1 is shown as won and any other value as failed. Runs and seconds are the row's
        // totals, placed at the time of its latest change.
        var progress = await QueryAsync(
            $"SELECT updated_at, step_name, status, step_count, step_duration FROM progress WHERE player_id = @p ORDER BY updated_at DESC LIMIT {TimelineLimit}",
            c => Add(c, "p", playerId),
            r => new TimelineEntry(Time(Long(r, 0)), Int(r, 2) == 1 ? "Won" : "Failed",
                $"{r.GetString(1)}: {Long(r, 3)} run(s), {Long(r, 4)} s in all (latest change)"),
            cancellationToken);
        // Impressions are mentioned only when the entry has some: an empty JSON object or empty
        // text is left out.
        var sessions = await QueryAsync(
            $"SELECT received_at, entry_key, duration, impression_data FROM session_entries WHERE player_id = @p ORDER BY received_at DESC LIMIT {TimelineLimit}",
            c => Add(c, "p", playerId),
            r => new TimelineEntry(Time(Long(r, 0)), "Session", $"{Int(r, 2)} s of play (entry {r.GetString(1)}){(r.GetString(3) is "{}" or "" ? "" : ", impressions " + r.GetString(3))}"),
            cancellationToken);
        var events = await QueryAsync(
            $"SELECT received_at, source, name, parameters FROM events WHERE player_id = @p ORDER BY received_at DESC LIMIT {TimelineLimit}",
            c => Add(c, "p", playerId),
            r => new TimelineEntry(Time(Long(r, 0)), "Event", $"{r.GetString(1)}: {r.GetString(2)} {r.GetString(3)}"),
            cancellationToken);
        // The sort is stable, so entries of equal time keep this order. A player seen just once
        // gets the first handshake listed before the latest, both at the same time.
        var timeline = progress.Concat(sessions).Concat(events)
            .Append(new TimelineEntry(player.FirstSeen, "First handshake", $"client {player.ClientVersion} on {player.Model}"))
            .Append(new TimelineEntry(player.LastSeen, "Latest handshake", $"client {player.ClientVersion}"))
            .OrderByDescending(t => t.Time).ToList();
        return player with { Timeline = timeline };
    }

    /// <summary>
    /// Counts players with both a test and a group. A group without players has no row, so callers
    /// must take a missing one as 0.
    /// </summary>
    public Task<IReadOnlyList<AbTestGroupCount>> CountAbTestPlayersAsync(int gameId, CancellationToken cancellationToken) =>
        QueryAsync(
            "SELECT ab_test_id, ab_test_group, COUNT(*) FROM players WHERE game_id = @g AND ab_test_id IS NOT NULL AND ab_test_group IS NOT NULL " +
            "GROUP BY ab_test_id, ab_test_group ORDER BY ab_test_id, ab_test_group",
            c => Add(c, "g", gameId), r => new AbTestGroupCount(Int(r, 0), Int(r, 1), Long(r, 2)), cancellationToken);

    public Task<IReadOnlyList<RemoteSettingsVersion>> GetRemoteSettingsHistoryAsync(int gameId, CancellationToken cancellationToken) =>
        QueryAsync(
            "SELECT version, settings, changed_by, changed_at FROM dashboard_remote_settings_history WHERE game_id = @g ORDER BY version DESC LIMIT 50",
            c => Add(c, "g", gameId), r => new RemoteSettingsVersion(Long(r, 0), r.GetString(1), r.GetString(2), Time(Long(r, 3))), cancellationToken);

    /// <summary>
    /// Appends a version and leaves earlier ones as they are. Numbers run per game, starting at 1.
    /// </summary>
    public async Task AddRemoteSettingsVersionAsync(int gameId, string json, string changedBy, DateTimeOffset changedAt, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        // The primary key settles two saves at the same moment: one of them fails and is retried with the next number.
        for (var attempt = 0; ; attempt++)
        {
            // Makes four tries at most: the filter lets attempts 0 to 2 go round again, and a
            // failure of attempt 3 reaches the caller. Any database error is retried, not just a
            // key conflict.
            try
            {
                // Number and row come from one statement, so each retry reads the highest version
                // afresh. MAX without GROUP BY yields a row even for a game with no history, where
                // COALESCE makes the first version 0 + 1.
                await using var command = Command(connection, null,
                    "INSERT INTO dashboard_remote_settings_history (game_id, version, settings, changed_by, changed_at) " +
                    "SELECT @g, COALESCE(MAX(version), 0) + 1, @s, @by, @at FROM dashboard_remote_settings_history WHERE game_id = @g");
                Add(command, "g", gameId);
                Add(command, "s", json);
                Add(command, "by", changedBy);
                Add(command, "at", changedAt.ToUnixTimeMilliseconds());
                await command.ExecuteNonQueryAsync(cancellationToken);
                return;
            }
            catch (DbException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>
    /// Null means that no hash is stored for this user and kind.
    /// </summary>
    public async Task<string?> GetCredentialHashAsync(string userName, string kind, CancellationToken cancellationToken)
    {
        var found = await QueryAsync("SELECT hash FROM dashboard_credentials WHERE user_name = @u AND kind = @k",
            c =>
            {
                Add(c, "u", userName);
                Add(c, "k", kind);
            }, r => r.GetString(0), cancellationToken);
        return found.Count == 0 ? null : found[0];
    }

    /// <summary>
    /// Keeps one hash per user and kind: a second call replaces the first. The conflict clause
    /// needs a unique key on exactly these two columns, and "excluded" is the row that could not be
    /// inserted.
    /// </summary>
    public async Task SetCredentialHashAsync(string userName, string kind, string hash, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Command(connection, null,
            "INSERT INTO dashboard_credentials (user_name, kind, hash, updated_at) VALUES (@u, @k, @h, @at) " +
            "ON CONFLICT (user_name, kind) DO UPDATE SET hash = excluded.hash, updated_at = excluded.updated_at");
        Add(command, "u", userName);
        Add(command, "k", kind);
        Add(command, "h", hash);
        Add(command, "at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Returns exactly one entry per day, oldest first and ending today, with zeros for days that
    /// have no row. GROUP BY joins a day's stripes into one row, which also keeps the dictionary's
    /// keys unique.
    /// </summary>
    private async Task<IReadOnlyList<DailyActivity>> GetDaysAsync(int gameId, DateOnly today, int days, CancellationToken cancellationToken)
    {
        var last = DayNumber(today);
        var first = last - days + 1;
        void Bind(DbCommand c)
        {
            Add(c, "g", gameId);
            Add(c, "first", first);
            Add(c, "last", last);
        }
        var stored = await QueryAsync(
            "SELECT day, SUM(new_players), SUM(active_players), SUM(sessions), SUM(play_seconds) FROM dashboard_days " +
            "WHERE game_id = @g AND day BETWEEN @first AND @last GROUP BY day",
            Bind, r => new DailyActivity(DateOnly.FromDayNumber(DayOffset + Int(r, 0)), Long(r, 1), Long(r, 2), Long(r, 3), Long(r, 4)),
            cancellationToken);
        var byDay = stored.ToDictionary(d => d.Day);
        return Enumerable.Range(first, days)
            .Select(n => DateOnly.FromDayNumber(DayOffset + n))
            .Select(day => byDay.TryGetValue(day, out var found) ? found : new DailyActivity(day, 0, 0, 0, 0))
            .ToList();
    }

    /// <summary>DateOnly's day number of 1970-01-01: a Unix day plus this is a DateOnly day number.</summary>
    private static readonly int DayOffset = new DateOnly(1970, 1, 1).DayNumber;

    /// <summary>
    /// Turns a date into the Unix day the tables use; adding DayOffset goes back.
    /// </summary>
    private static int DayNumber(DateOnly day) => day.DayNumber - DayOffset;

    /// <summary>
    /// Reads all rows into a list before the connection closes, so results stay usable afterwards;
    /// no rows gives an empty list. Each call has its own connection and no transaction, so two
    /// queries for one page may see different states.
    /// </summary>
    protected async Task<IReadOnlyList<T>> QueryAsync<T>(string sql, Action<DbCommand> bind, Func<DbDataReader, T> read, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken);
        await using var command = Command(connection, null, sql);
        bind(command);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<T>();
        while (await reader.ReadAsync(cancellationToken)) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// The caller disposes the command. Statements inside a transaction must pass it here; null
    /// lets the statement stand on its own.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Turns null into DBNull, which is how ADO.NET expresses an SQL NULL. Names are given without
    /// the @ that the SQL text carries.
    /// </summary>
    protected static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    private static DateTimeOffset Time(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs);

    /// <summary>
    /// Converts rather than casts, since the databases return integers in different widths. NULL or
    /// a value beyond 32 bits throws, so nullable columns are checked first.
    /// </summary>
    private static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads NULL as 0, which suits sums over no rows; where a missing value must differ from 0,
    /// check IsDBNull first.
    /// </summary>
    private static long Long(DbDataReader r, int i) => r.IsDBNull(i) ? 0 : Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps NULL as null, so an average or median without data is not shown as 0.
    /// </summary>
    private static double? Double(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToDouble(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
}
