namespace Zovanteer.Tracker.Storage;

/// <summary>
/// One statement of a write transaction: its SQL and parameters and, once it ran, the rows it changed and
/// the rows it returned. The same SQL text always comes with the same parameter names in the same
/// order, so a database may keep one prepared command per text.
/// </summary>
public sealed class WriteStatement(string sql, params (string Name, object? Value)[] parameters)
{
    public string Sql { get; } = sql;
    public (string Name, object? Value)[] Parameters { get; } = parameters;
    public bool ReturnsRow { get; } = sql.Contains(" RETURNING ", StringComparison.Ordinal);
    public int RecordsAffected { get; set; }
    /// <summary>The rows a RETURNING statement returned (in no particular order).</summary>
    public List<object?[]> Rows { get; } = [];
    public object?[]? Row => Rows.Count > 0 ? Rows[0] : null;
}

/// <summary>
/// A write turned into statements. All writes of a batch run their <see cref="Statements"/> as one round
/// (one round trip where the database can take a batch); <see cref="Finish"/> then reads what they returned,
/// may queue <see cref="FollowUps"/> for a second round, and yields the write's outcome.
/// </summary>
public sealed class PlannedWrite(IReadOnlyList<WriteStatement> statements, Func<PlannedWrite, WriteOutcome>? finish = null)
{
    public IReadOnlyList<WriteStatement> Statements { get; } = statements;
    public List<WriteStatement> FollowUps { get; } = [];
    public WriteOutcome Finish() => finish is null ? WriteOutcome.Done : finish(this);
}

/// <summary>The statements of each kind of write (ANSI SQL with upserts that both databases run).</summary>
public static class WritePlanner
{
    public static PlannedWrite Plan(TrackerWrite write) => write switch
    {
        AddGameWrite w => AddGame(w),
        SetGameSettingsWrite w => UpdateGame(w.GameId, "game_settings", w.Json),
        SetRemoteSettingsWrite w => UpdateGame(w.GameId, "remote_settings", w.Json),
        SetMinimumClientVersionWrite w => UpdateGame(w.GameId, "min_client_version", w.Version),
        SetAbTestWrite w => UpdateGame(w.GameId, "ab_test", AbTestJson.Write(w.AbTest)),
        SeenPlayerWrite or AddSessionEntriesWrite or AddProgressWrite { BatchId: null } =>
            throw new ArgumentException($"A {write.GetType().Name} shares its batch's statements (BatchPlanner).", nameof(write)),
        AddProgressWrite w => AddProgress(w),
        ConfirmSessionKeysWrite w => ConfirmKeys(w),
        AddLegacySessionWrite w => AddLegacySession(w),
        SetAttributionWrite w => UpdatePlayer(w.PlayerId,
            ("conversion_data", w.ConversionData), ("ref_source", w.RefSource), ("ref_campaign", w.RefCampaign),
            ("ref_ad_group", w.RefAdGroup), ("ref_creative", w.RefCreative)),
        SetPushTokenWrite w => UpdatePlayer(w.PlayerId, ("push_token", w.PushToken)),
        SetPlayerAbTestWrite w => UpdatePlayer(w.PlayerId, ("ab_test_id", w.AbTestId), ("ab_test_group", w.AbTestGroup)),
        SetAdvertiserIdWrite w => UpdatePlayer(w.PlayerId, ("advertiser_id", w.AdvertiserId)),
        AddPerformanceReportWrite w => AddPerformanceReport(w),
        AddEventsWrite w => new(w.Events.Select(e => new WriteStatement(EventStatements.InsertEventSql,
            ("p", w.PlayerId), ("id", e.EventId), ("src", e.Source), ("name", e.Name), ("value", e.Value), ("params", e.ParametersJson),
            ("at", e.OccurredAtMs), ("now", w.NowMs))).ToArray()),
        _ => throw new ArgumentException($"Unknown write {write.GetType().Name}", nameof(write)),
    };

    private const string GameInsertColumns =
        "INSERT INTO games(id, name, secret_salt, secret_hash, game_settings, remote_settings, created_at) ";

    private static PlannedWrite AddGame(AddGameWrite w)
    {
        // Without a requested id the next free one; two new games in one batch run in order and get two ids.
        var statement = w.RequestedId is { } requested
            ? new WriteStatement(GameInsertColumns + "VALUES (@id, @name, @salt, @hash, '{}', '{}', @now) ON CONFLICT (id) DO NOTHING RETURNING id",
                ("id", requested), ("name", w.Name), ("salt", w.SecretSalt), ("hash", w.SecretHash), ("now", w.NowMs))
            : new WriteStatement(GameInsertColumns + "SELECT (SELECT COALESCE(MAX(id), 0) + 1 FROM games), @name, @salt, @hash, '{}', '{}', @now " +
                "WHERE true ON CONFLICT (id) DO NOTHING RETURNING id",
                ("name", w.Name), ("salt", w.SecretSalt), ("hash", w.SecretHash), ("now", w.NowMs));
        return new PlannedWrite([statement], p => new WriteOutcome(p.Statements[0].Row is { } row ? Convert.ToInt64(row[0]) : 0));
    }

    private static PlannedWrite UpdateGame(int gameId, string column, string? value)
        => new([new WriteStatement($"UPDATE games SET {column} = @v WHERE id = @id", ("v", value), ("id", gameId))],
            p => p.Statements[0].RecordsAffected > 0 ? WriteOutcome.Done : throw new TrackerWriteRefusedException($"There is no game {gameId}."));

    /// <summary>A handshake's outcome from its player row; queues the update of its A/B assignment when that moved.</summary>
    internal static WriteOutcome SeenPlayerOutcome(SeenPlayerWrite w, long id, int? storedTest, int? storedGroup, List<WriteStatement> followUps)
    {
        if (w.AssignAbTest(id) is not { } a) return new WriteOutcome(id);
        if (storedTest != a.AbTestId || storedGroup != a.Group)
            followUps.Add(PlayerUpdate(id, ("ab_test_id", a.AbTestId), ("ab_test_group", a.Group)));
        return new WriteOutcome(id, a.AbTestId, a.Group);
    }

    /// <summary>A progress write with a batch id: its records are added only when the id is new (a batch taken before is in already).</summary>
    private static PlannedWrite AddProgress(AddProgressWrite w)
    {
        var take = new WriteStatement(EventStatements.TakeProgressBatchSql, ("p", w.PlayerId), ("b", w.BatchId), ("now", w.NowMs));
        return new PlannedWrite([take], p =>
        {
            if (p.Statements[0].RecordsAffected == 1) p.FollowUps.AddRange(BatchPlanner.ProgressStatements(w));
            return WriteOutcome.Done;
        });
    }

    private const string ConfirmKeySql =
        "INSERT INTO confirmed_keys(game_id, entry_key, confirmed_at) VALUES (@g, @k, @now) ON CONFLICT (game_id, entry_key) DO NOTHING";

    private static PlannedWrite ConfirmKeys(ConfirmSessionKeysWrite w)
        => new(w.Keys.Select(k => new WriteStatement(ConfirmKeySql, ("g", w.GameId), ("k", k), ("now", w.NowMs))).ToArray());

    private static PlannedWrite AddLegacySession(AddLegacySessionWrite w)
        => new([new WriteStatement(
            "INSERT INTO legacy_sessions(player_id, duration, rewarded_watched, interstitial_watched, banner_watched, " +
            "est_banner_revenue, est_interstitial_revenue, est_rewarded_revenue, received_at) VALUES (@p, @d, @rw, @iw, @bw, @br, @ir, @rr, @now)",
            ("p", w.PlayerId), ("d", w.Duration), ("rw", w.RewardedWatched), ("iw", w.InterstitialWatched), ("bw", w.BannerWatched),
            ("br", w.EstBannerRevenue), ("ir", w.EstInterstitialRevenue), ("rr", w.EstRewardedRevenue), ("now", w.NowMs))]);

    private static PlannedWrite AddPerformanceReport(AddPerformanceReportWrite w)
        => new([
            new WriteStatement(
                "INSERT INTO performance_reports(game_id, device_model, device_os, quality_setting, initial_fps, final_fps, received_at) " +
                "VALUES (@g, @m, @os, @q, @i, @f, @now)",
                ("g", w.GameId), ("m", w.DeviceModel), ("os", w.DeviceOs), ("q", w.QualitySetting), ("i", w.InitialFps),
                ("f", w.FinalFps), ("now", w.NowMs)),
            new WriteStatement(
                "INSERT INTO quality_votes(game_id, device_model, quality_setting, reports) VALUES (@g, @m, @q, 1) " +
                "ON CONFLICT (game_id, device_model, quality_setting) DO UPDATE SET reports = quality_votes.reports + 1",
                ("g", w.GameId), ("m", w.DeviceModel), ("q", w.QualitySetting)),
        ]);

    private static PlannedWrite UpdatePlayer(long playerId, params (string Column, object? Value)[] values)
        => new([PlayerUpdate(playerId, values)],
            p => p.Statements[0].RecordsAffected > 0 ? WriteOutcome.Done : throw new TrackerWriteRefusedException($"There is no player {playerId}."));

    private static WriteStatement PlayerUpdate(long playerId, params (string Column, object? Value)[] values)
    {
        var sets = string.Join(", ", values.Select((v, i) => $"{v.Column} = @v{i}"));
        var parameters = values.Select((v, i) => ("v" + i, v.Value)).Append(("id", (object?)playerId)).ToArray();
        return new WriteStatement($"UPDATE players SET {sets} WHERE id = @id", parameters);
    }
}

/// <summary>A committed batch: each write's outcome, and a task that completes once the commit is on disk.</summary>
public sealed record CommittedBatch(IReadOnlyList<WriteOutcome> Outcomes, Task Durable);

/// <summary>
/// A store that returns a batch's outcomes before its commit is on disk, so that the writer can apply the next
/// batch while the previous one is being flushed; a write is acknowledged only once its batch is durable.
/// <see cref="CommittedBatch.Durable"/> may complete on a thread of the store's own and run its continuations
/// there: the writer registers only continuations that hand the results on.
/// </summary>
internal interface IPipelinedTrackerStore
{
    Task<CommittedBatch> CommitBatchAsync(IReadOnlyList<TrackerWrite> writes, CancellationToken cancellationToken = default);
}
