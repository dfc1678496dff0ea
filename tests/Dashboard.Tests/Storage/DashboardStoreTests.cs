/*
 * Runs the dashboard's figures against SQLite and PostgreSQL: records go in through a running
 * tracker, and a store opened on the same database reads the summaries back. Most tests take the
 * kind of database from Stores; TestDatabase then has a connection string for PostgreSQL or none
 * for SQLite, and Open, Connect and IndexNames choose by that. The database is created before the
 * tracker, which needs its connection string, and is disposed after it. ExecuteAsync and
 * ScalarAsync go past the store with plain SQL where a test has to change or inspect the tables
 * themselves.
 */
using System.Text.Json;
using Zovanteer.Dashboard.Tests.Support;
using Zovanteer.Tracker.Dashboard.Data;
using Zovanteer.Tracker.Dashboard.Storage;

namespace Zovanteer.Dashboard.Tests.Storage;

/// <summary>The summary tables on both stores, fed by the real tracker endpoints.</summary>
[Collection(Browser.BrowserCollection.Name)]
public sealed class DashboardStoreTests
{
    /// <summary>
    /// The names are passed to TestDatabase.CreateAsync, and each theory runs once for each of
    /// them.
    /// </summary>
    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    /// <summary>
    /// Gives the test a store of its own on the database that the running tracker writes to.
    /// Without a connection string that is the SQLite file in the tracker's data folder, so the
    /// tracker must have been started first.
    /// </summary>
    private static DashboardSqlStore Open(TrackerFixture tracker, TestDatabase database) => database.ConnectionString is { } connection
        ? new PostgresDashboardStore(connection)
        : new SqliteDashboardStore(TrackerFile(tracker));

    /// <summary>The SQLite file of the tracker's data folder.</summary>
    private static string TrackerFile(TrackerFixture tracker) => Path.Combine(Path.GetDirectoryName(tracker.Server.DashboardTokenPath)!, "tracker.db");

    /// <summary>
    /// Reads the figures twice: first as they were kept up while the records came in, then after
    /// RebuildAsync has made them anew. Both must agree, or the running upkeep and the rebuild
    /// count differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Records_sent_through_the_endpoints_give_the_funnel_days_lengths_and_impressions_and_a_rebuild_agrees(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var a = (await tracker.InitializeAsync("device-a", "Model A")).GetProperty("playerId").GetInt64();
        var b = (await tracker.InitializeAsync("device-b", "Model A")).GetProperty("playerId").GetInt64();
        var c = (await tracker.InitializeAsync("device-c", "Model B")).GetProperty("playerId").GetInt64();
        await tracker.InitializeAsync("device-a", "Model A"); // a returning player is the same player, not a new one
        // Player a: level 1 won twice (sent in two requests, so the record's sums grow), then failed once; level 2 won.
        await tracker.ProgressAsync(a, ("GameStart", 1, 3, 1), ("L001", 1, 10, 1));
        await tracker.ProgressAsync(a, ("L001", 1, 30, 1), ("L001", 1, 50, 0), ("L002", 1, 70, 1));
        // The tuple holds step, attempts, their seconds together, and 1 for won or 0 for lost:
        // here b won three attempts in 90 s, which is 30 s a run.
        await tracker.ProgressAsync(b, ("L001", 3, 90, 1));
        await tracker.ProgressAsync(c, ("L001", 4, 40, 0), ("L003", 1, 10, 0), ("L003", 1, 20, 1)); // both outcomes of L003 in one request
        // The impressions travel as JSON text inside the session's JSON, so they are serialized on
        // their own first. Both entries share network and format and must add up: 2 + 1 = 3
        // impressions and 0.5 + 0.25 = 0.75 revenue.
        var impressions = JsonSerializer.Serialize(new { impressionDataList = new object[] { new { g = "", n = "NetA", f = "Banner", c = 2, r = 0.5 }, new { g = "", n = "NetA", f = "Banner", c = 1, r = 0.25 } } });
        await tracker.PostAsync("updateSessionData", ("playerId", a.ToString()),
            ("sessionData", JsonSerializer.Serialize(new { impressionDataList = new[] { new { k = $"{a}_1", d = 5, i = impressions }, new { k = $"{a}_2", d = 45, i = "{}" } } })));
        await tracker.SessionAsync(b, $"{b}_1", 700);
        await tracker.SessionAsync(b, $"{b}_1", 700); // resent after a lost reply: stored once
        // Two reports for the same model and quality setting, which the quality row averages: (30
        // + 40) / 2 = 35 fps at first and (58 + 60) / 2 = 59 at the end.
        await tracker.PostAsync("performance", ("deviceModel", "Model A"), ("deviceOs", "Linux"), ("qualitySetting", "2"), ("initialFps", "30"), ("finalFps", "58"));
        await tracker.PostAsync("performance", ("deviceModel", "Model A"), ("deviceOs", "Linux"), ("qualitySetting", "2"), ("initialFps", "40"), ("finalFps", "60"));

        var store = Open(tracker, database);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        var before = await FiguresAsync(store, today);

        // Level 1 traced: a, b and c started it, a and b won, a and c failed. Its attempts are 1 +
        // 1 + 1 + 3 + 4 = 10, of which 1 + 1 + 3 = 5 were won. Player a counts under both won and
        // failed, so these two can add up to more than the players who started. GameStart is no
        // level and gets no row.
        Assert.Equal(
            [new LevelFunnelRow(1, 3, 2, 2, 10, 5, 25), new LevelFunnelRow(2, 1, 1, 0, 1, 1, 70), new LevelFunnelRow(3, 1, 1, 1, 2, 1, 20)],
            before.Funnel);
        // Level 1's won runs per player: a 20 s on average, b 30 s; the median of the two is 25 s.
        Assert.Equal(3, before.Overview.Players);
        // The last day in the list is today. Its play time is 5 + 45 + 700 = 750 s over three
        // sessions; counting the resent session again would give four sessions and 1450 s.
        var day = before.Overview.Days[^1];
        Assert.Equal((3L, 3L, 3L, 750L), (day.NewPlayers, day.ActivePlayers, day.Sessions, day.PlayTimeSeconds));
        // The three sessions fall into the first, third and seventh of the ten length ranges;
        // empty ranges are listed with 0.
        Assert.Equal([1L, 0, 1, 0, 0, 0, 1, 0, 0, 0], before.Sessions.SessionLengths.Select(s => s.Count)); // 5 s, 45 s, 700 s
        Assert.Equal(new ImpressionRow("NetA", "Banner", 3, 0.75), Assert.Single(before.Sessions.Impressions));
        // Player a sent two handshakes but counts once, so Model A has two players, a and b. The
        // model with more players comes first.
        Assert.Equal([new DeviceRow("Model A", "Linux 6", 2), new DeviceRow("Model B", "Linux 6", 1)], before.Devices.Devices);
        Assert.Equal(new QualityRow("Model A", 2, 2, 35, 59), Assert.Single(before.Devices.Quality));

        await store.RebuildAsync();
        var after = await FiguresAsync(store, today);
        // Compared list by list, because the equality of the Figures record would compare its
        // lists by reference and fail even on equal rows.
        Assert.Equal(before.Funnel, after.Funnel);
        Assert.Equal(before.Overview.Days, after.Overview.Days);
        Assert.Equal(before.Overview.Retention, after.Overview.Retention);
        Assert.Equal(before.Sessions.SessionLengths, after.Sessions.SessionLengths);
        Assert.Equal(before.Sessions.Impressions, after.Sessions.Impressions);
        Assert.Equal(before.Devices.Devices, after.Devices.Devices);

        // The triggers are back after the rebuild: new records count again, and a player whose handshake comes
        // from another model moves to that model's row.
        await tracker.ProgressAsync(c, ("L002", 1, 10, 1));
        // Index 1 is level 2, which player a alone had started; c makes it two.
        Assert.Equal(2, (await store.GetLevelFunnelAsync(1, default))[1].Started);
        await tracker.InitializeAsync("device-c", "Model A");
        // Model B falls from one player to none, and a model without players is not listed.
        Assert.Equal([new DeviceRow("Model A", "Linux 6", 3)], (await store.GetDevicesAsync(1, default)).Devices);
        // Open returns the base type, so the store is tested for being disposable before it is
        // disposed.
        if (store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }

    /// <summary>
    /// Covers the player search and the version history of the remote settings, both per game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Players_are_found_by_id_or_device_and_the_history_numbers_versions(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var a = (await tracker.InitializeAsync("4711")).GetProperty("playerId").GetInt64();
        var b = (await tracker.InitializeAsync("device-b")).GetProperty("playerId").GetInt64();
        var store = Open(tracker, database);

        // The text looks like a player id but is a's device name, so the search must try both
        // meanings.
        Assert.Equal([a], (await store.FindPlayersAsync(1, "4711", default)).Select(p => p.PlayerId));
        Assert.Equal([b], (await store.FindPlayersAsync(1, b.ToString(), default)).Select(p => p.PlayerId));
        // Must be taken as plain search text, which fits no player; run as SQL, its condition
        // would be true for all of them.
        Assert.Empty(await store.FindPlayersAsync(1, "' OR 1=1 --", default));
        Assert.Null(await store.GetPlayerAsync(2, a, default)); // another game's view does not show the player

        // The caller passes no version number: the store counts 1, 2 within the game, and the
        // history lists the newest first.
        await store.AddRemoteSettingsVersionAsync(1, "{\"v\":1}", "admin", DateTimeOffset.FromUnixTimeSeconds(1_800_000_000), default);
        await store.AddRemoteSettingsVersionAsync(1, "{\"v\":2}", "ana", DateTimeOffset.FromUnixTimeSeconds(1_800_000_100), default);
        Assert.Equal(
            [new RemoteSettingsVersion(2, "{\"v\":2}", "ana", DateTimeOffset.FromUnixTimeSeconds(1_800_000_100)),
             new RemoteSettingsVersion(1, "{\"v\":1}", "admin", DateTimeOffset.FromUnixTimeSeconds(1_800_000_000))],
            await store.GetRemoteSettingsHistoryAsync(1, default));
        if (store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }

    /// <summary>
    /// Puts players on chosen days in the past and checks the daily counts and the shares of
    /// players who came back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Daily_active_players_and_retention_follow_the_days_players_come_back(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Noon UTC of the day, well away from both midnights, so the time falls on the intended
        // day.
        long Day(int daysAgo) => new DateTimeOffset(today.AddDays(-daysAgo).ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero).ToUnixTimeMilliseconds();
        // Writes to the tracker's store directly, since such a write carries its own time; a
        // handshake through the endpoint would count for the present day.
        async Task SeenAsync(string device, int daysAgo) => await tracker.Server.Store.WriteBatchAsync(
            [new Tracker.Storage.SeenPlayerWrite(1, new Tracker.Storage.DeviceReport(device, 2, "en", "PC", "Linux", "1.3", 0, null), Day(daysAgo), _ => null)]);
        // p1 comes back one and seven days after its first day, p2 never, p3 the day after; p4 is new today.
        await SeenAsync("p1", 8);
        await SeenAsync("p2", 8);
        await SeenAsync("p1", 7);
        await SeenAsync("p1", 1);
        await SeenAsync("p3", 1);
        await SeenAsync("p3", 0);
        await SeenAsync("p4", 0);

        var store = Open(tracker, database);
        var overview = await store.GetOverviewAsync(1, today, 30, default);
        // One day on: p1, p2 and p3 can be judged, p1 and p3 came back, so 2/3; p4 is new today
        // and has had no next day yet. Seven days on: just p1 and p2 are old enough, and p1 came
        // back, so 1/2.
        Assert.Equal(new Retention(2 / 3.0, 1 / 2.0), overview.Retention);
        // The nine days run from eight days ago to today: p1 and p2, then p1 alone, five days with
        // nobody, p1 and p3, and last p3 and p4. Days without players must appear with 0. In the
        // line below each player counts on its first day alone.
        Assert.Equal([2L, 1, 0, 0, 0, 0, 0, 2, 2], overview.Days.TakeLast(9).Select(d => d.ActivePlayers));
        Assert.Equal([2L, 0, 0, 0, 0, 0, 0, 1, 1], overview.Days.TakeLast(9).Select(d => d.NewPlayers));
        if (store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }

    /// <summary>
    /// Gives four players different attributes and checks the counts per source and per test group.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Attribution_sources_and_test_groups_count_the_players_that_have_them(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var ids = new List<string>();
        foreach (var device in new[] { "s1", "s2", "s3", "s4" })
            ids.Add((await tracker.InitializeAsync(device)).GetProperty("playerId").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The conversion data is JSON text in a form field; its media_source is the name under
        // which the player is counted.
        async Task AttributeAsync(string id, string source) => await tracker.PostAsync("updatePlayerAppsFlyerAttributes", ("playerId", id),
            ("conversionData", JsonSerializer.Serialize(new Dictionary<string, string> { ["af_status"] = "Non-organic", ["media_source"] = source })));
        await AttributeAsync(ids[0], "ads_net");
        await AttributeAsync(ids[1], "ads_net");
        await AttributeAsync(ids[2], "video_net");
        await tracker.PostAsync("updatePlayerAbTestAttributes", ("playerId", ids[0]), ("abTestId", "4"), ("abTestGroup", "2"));
        await tracker.PostAsync("updatePlayerAbTestAttributes", ("playerId", ids[3]), ("abTestId", "4"), ("abTestGroup", "1"));

        var store = Open(tracker, database);
        var events = await store.GetEventsAsync(1, DateOnly.FromDateTime(DateTime.UtcNow), 30, default);
        // s4 sent no source and is counted as not reported, so the counts add up to all four
        // players. Larger counts come first, and equal ones are ordered by name.
        Assert.Equal([new EventCount("ads_net", 2), new EventCount("(not reported)", 1), new EventCount("video_net", 1)], events.Sources);
        // Test 4 has s4 in group 1 and s1 in group 2, listed by group and not in the order sent.
        // Players without a test are left out.
        Assert.Equal([new AbTestGroupCount(4, 1, 1), new AbTestGroupCount(4, 2, 1)], await store.CountAbTestPlayersAsync(1, default));
        if (store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }

    /// <summary>
    /// Creates players, turns the tables back to their first form with SQL, and starts a second
    /// tracker on the same data. That start has to upgrade the tables and fill them from the
    /// players already stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Tables_of_the_first_version_are_brought_up_to_date_when_the_tracker_starts(string kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // Not held by await using, because the test stops this tracker itself midway and needs its
        // data folder again.
        var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var dataDirectory = Path.GetDirectoryName(tracker.Server.DashboardTokenPath)!;
        try
        {
            await tracker.InitializeAsync("old-a", "Model A");
            await tracker.InitializeAsync("old-b", "Model A");
            await tracker.InitializeAsync("old-c", "Model B");
            // On PostgreSQL the first versions' summary tables had no stripes either (a rebuild first puts all rows into one).
            if (database.ConnectionString is not null)
            {
                await using (var rebuilt = (PostgresDashboardStore)Open(tracker, database)) await rebuilt.RebuildAsync();
                // PostgreSQL drops a primary key together with a column it contains, so the key is
                // added again without the stripe. That works only while a key has one row, which
                // is why the rebuild above has to come first.
                foreach (var (table, key) in new[] { ("dashboard_levels", "game_id, level"), ("dashboard_won_times", "game_id, level, seconds"),
                             ("dashboard_days", "game_id, day"), ("dashboard_session_lengths", "game_id, bucket"), ("dashboard_impressions", "game_id, network, format") })
                    await ExecuteAsync(tracker, database, $"ALTER TABLE {table} DROP COLUMN stripe", $"ALTER TABLE {table} ADD PRIMARY KEY ({key})");
            }
            // Leave the database as the first version of the dashboard left it: no devices summary, and the
            // indexes on every player and on the progress records by time.
            await ExecuteAsync(tracker, database,
                "DROP TABLE dashboard_devices", "DROP INDEX dashboard_players_source", "DROP INDEX dashboard_players_ab_test",
                "CREATE INDEX dashboard_players_device ON players (game_id, device_model, device_os)",
                "CREATE INDEX dashboard_players_source ON players (game_id, ref_source)",
                "CREATE INDEX dashboard_players_ab_test ON players (game_id, ab_test_id, ab_test_group)",
                "CREATE INDEX dashboard_progress_player_time ON progress (player_id, updated_at)",
                "UPDATE dashboard_schema SET version = 1");
        }
        finally
        {
            // Stands in the finally block so the server also stops when a statement above fails;
            // it must be down before another one opens the same folder.
            tracker.Http.Dispose();
            await tracker.Server.DisposeAsync(); // stopped, its data folder kept for the restart
        }

        await using var restarted = await TrackerFixture.StartAsync(database.ConnectionString, dataDirectory);
        var store = Open(restarted, database);
        // The devices table was dropped, so these counts can only come from the players stored
        // before the restart.
        Assert.Equal([new DeviceRow("Model A", "Linux 6", 2), new DeviceRow("Model B", "Linux 6", 1)], (await store.GetDevicesAsync(1, default)).Devices);
        // A new player and one that changes its model show that later handshakes keep the new
        // table current: Model B goes from 1 to 3, Model A from 2 to 1.
        await restarted.InitializeAsync("new-d", "Model B");
        await restarted.InitializeAsync("old-a", "Model B");
        Assert.Equal([new DeviceRow("Model B", "Linux 6", 3), new DeviceRow("Model A", "Linux 6", 1)], (await store.GetDevicesAsync(1, default)).Devices);
        // Three players from before the restart and new-d; old-a's second handshake adds none.
        Assert.Equal(4, (await store.GetOverviewAsync(1, DateOnly.FromDateTime(DateTime.UtcNow), 30, default)).Days[^1].NewPlayers);
        // One text checks both results: schema version 3, and just two dashboard indexes left on
        // these tables, so the ones on devices and on progress by time must be gone.
        Assert.Equal("3 dashboard_players_ab_test dashboard_players_source", await ScalarAsync(restarted, database,
            "SELECT (SELECT MAX(version) FROM dashboard_schema) || ' ' || " + IndexNames(database)));
        if (store is IAsyncDisposable disposable) await disposable.DisposeAsync();
    }

    /// <summary>
    /// Keeps one transaction open after it has written its summary rows and commits another for the
    /// same level meanwhile. This works if the two write rows of different stripes, which the
    /// funnel then adds together.
    /// </summary>
    [Fact]
    public async Task On_postgres_two_commits_that_move_one_level_do_not_wait_for_each_other_and_the_funnel_sums_both()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        await using var tracker = await TrackerFixture.StartAsync(database.ConnectionString);
        var a = (await tracker.InitializeAsync("device-a")).GetProperty("playerId").GetInt64();
        var b = (await tracker.InitializeAsync("device-b")).GetProperty("playerId").GetInt64();
        // Two connections whose transactions write different stripes.
        var connections = new List<Npgsql.NpgsqlConnection>();
        try
        {
            Npgsql.NpgsqlConnection? first = null, second = null;
            for (var attempt = 0; attempt < 40 && second is null; attempt++)
            {
                // Without pooling each connection gets a server process of its own, and disposing
                // it really ends that process.
                var connection = new Npgsql.NpgsqlConnection(database.ConnectionString + ";Pooling=false");
                await connection.OpenAsync();
                connections.Add(connection);
                // The stripe follows from the id of the server process behind the connection, so a
                // second connection fits once its remainder differs from the first one's. Those
                // that do not fit stay open until the finally block, so their ids are not given
                // out again.
                var stripe = connection.ProcessID % PostgresDashboardStore.Stripes;
                if (first is null) first = connection;
                else if (stripe != first.ProcessID % PostgresDashboardStore.Stripes) second = connection;
            }
            Assert.NotNull(second);

            // The first transaction adds its record and runs the summary triggers (which wait for commit otherwise),
            // then stays open holding its summary rows.
            await using var open = await first!.BeginTransactionAsync();
            await RunAsync(first, $"INSERT INTO progress (player_id, step_name, status, step_count, step_duration, updated_at) VALUES ({a}, 'L001', 1, 1, 30, 0)");
            await RunAsync(first, "SET CONSTRAINTS ALL IMMEDIATE");
            // The second commits a record of the same level meanwhile; it would wait for the first (and fail here)
            // if both wrote the same summary rows.
            await using (var other = await second.BeginTransactionAsync())
            {
                // The first transaction commits only after this block, so without a limit a
                // blocked insert would wait for good; LOCAL keeps the setting to this transaction.
                await RunAsync(second, "SET LOCAL lock_timeout = '3s'");
                await RunAsync(second, $"INSERT INTO progress (player_id, step_name, status, step_count, step_duration, updated_at) VALUES ({b}, 'L001', 0, 2, 50, 0)");
                await other.CommitAsync();
            }
            await open.CommitAsync();
        }
        finally
        {
            foreach (var connection in connections) await connection.DisposeAsync();
        }

        await using var store = (PostgresDashboardStore)Open(tracker, database);
        // Player a won one attempt in 30 s and b lost two: two players started, one won, one
        // failed, 1 + 2 = 3 attempts with one won. The 50 s of the lost attempts do not enter the
        // median.
        Assert.Equal([new LevelFunnelRow(1, 2, 1, 1, 3, 1, 30)], await store.GetLevelFunnelAsync(1, default));
        // Two stripes for the level prove that the commits really wrote separate rows, and did not
        // merely happen to miss each other.
        Assert.Equal("2", await ScalarAsync(tracker, database, "SELECT COUNT(DISTINCT stripe) FROM dashboard_levels WHERE level = 1"));
    }

    /// <summary>
    /// Uses the caller's connection, so the statement runs inside the transaction open on it;
    /// ExecuteAsync opens a connection of its own.
    /// </summary>
    private static async Task RunAsync(Npgsql.NpgsqlConnection connection, string sql)
    {
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>The dashboard's indexes on the players and progress tables, by name, in one text.</summary>
    private static string IndexNames(TestDatabase database) => database.ConnectionString is null
        ? "(SELECT group_concat(name, ' ') FROM (SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name IN ('players', 'progress') AND name LIKE 'dashboard%' ORDER BY name))"
        : "(SELECT string_agg(indexname, ' ' ORDER BY indexname) FROM pg_indexes WHERE tablename IN ('players', 'progress') AND indexname LIKE 'dashboard%')";

    /// <summary>
    /// Runs the statements in the given order, each taking effect by itself. The order matters
    /// where an index is dropped and created again under the same name; a failing statement throws,
    /// and those before it stay done.
    /// </summary>
    private static async Task ExecuteAsync(TrackerFixture tracker, TestDatabase database, params string[] statements)
    {
        await using var connection = Connect(tracker, database);
        await connection.OpenAsync();
        foreach (var sql in statements)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Returns the first value as text in the invariant culture, so that a count and a text can be
    /// compared the same way on both databases.
    /// </summary>
    private static async Task<string?> ScalarAsync(TrackerFixture tracker, TestDatabase database, string sql)
    {
        await using var connection = Connect(tracker, database);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes the same choice as Open, but gives a plain connection, not yet open, that the caller
    /// must dispose. Pooling is off for SQLite because a pooled connection would keep the file open
    /// after its disposal, which can hinder deleting the data folder.
    /// </summary>
    private static System.Data.Common.DbConnection Connect(TrackerFixture tracker, TestDatabase database) => database.ConnectionString is { } connection
        ? new Npgsql.NpgsqlConnection(connection)
        : new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
        {
            DataSource = TrackerFile(tracker),
            Pooling = false,
        }.ToString());

    /// <summary>
    /// One reading of the four sets of figures, so that two moments can be compared.
    /// </summary>
    private sealed record Figures(IReadOnlyList<LevelFunnelRow> Funnel, OverviewFigures Overview, SessionFigures Sessions, DeviceFigures Devices);

    /// <summary>
    /// Reads game 1 over the 30 days up to the given day. The four queries run one after another,
    /// so no records should be sent meanwhile if the figures are to fit together.
    /// </summary>
    private static async Task<Figures> FiguresAsync(DashboardSqlStore store, DateOnly today) => new(
        await store.GetLevelFunnelAsync(1, default), await store.GetOverviewAsync(1, today, 30, default),
        await store.GetSessionsAsync(1, today, 30, default), await store.GetDevicesAsync(1, default));
}
