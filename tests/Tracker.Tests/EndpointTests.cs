using System.Net;
using System.Text.Json;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Tracker.Tests;

/// <summary>Every endpoint's happy path through the real HTTPS stack, with the reply forms the client reads.</summary>
public abstract class EndpointTests : IAsyncLifetime
{
    private TrackerHarness _t = null!;

    public async Task InitializeAsync() => _t = await StartTrackerAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    protected abstract Task<TrackerHarness> StartTrackerAsync();

    [Fact]
    public async Task Handshake_gives_a_player_id_settings_as_text_and_the_server_time()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var reply = await _t.PostAsync("initialize", ("platform", "2"), ("environment", "3"), ("deviceId", "dev-a"),
            ("userAge", "0"), ("lang", "en"), ("deviceModel", "Pixel 7"), ("deviceOs", "Android 14"), ("clientVersion", "1.3"));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal("application/json", reply.MediaType);
        var json = reply.Json;
        Assert.Equal(JsonValueKind.Number, json.GetProperty("ServerReturnCode").ValueKind);
        Assert.Equal(0, reply.Code);
        Assert.Equal(JsonValueKind.Number, json.GetProperty("playerId").ValueKind);
        Assert.NotEqual(0, json.GetProperty("playerId").GetInt64());
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(json.GetProperty("gameSettings").GetString()!).RootElement.ValueKind);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(json.GetProperty("settings").GetString()!).RootElement.ValueKind);
        var serverTime = json.GetProperty("serverTime").GetInt64();
        Assert.InRange(serverTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        Assert.False(json.TryGetProperty("abTestId", out _));
        Assert.False(json.TryGetProperty("qualitySetting", out _));
    }

    [Fact]
    public async Task The_same_device_keeps_its_player_and_its_fields_follow_the_latest_handshake()
    {
        var first = await _t.InitializeAsync("dev-same", model: "Old Phone");
        var again = await _t.InitializeAsync("dev-same", model: "New Phone");
        var other = await _t.InitializeAsync("dev-other");

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        var player = await _t.Server.Games.FindPlayerByDeviceAsync(1, "dev-same");
        Assert.NotNull(player);
        Assert.Equal(first, player.Id);
        Assert.Equal("New Phone", player.DeviceModel);
        Assert.Equal("1.3", player.ClientVersion);
        Assert.True(player.LastSeenMs >= player.FirstSeenMs);
    }

    [Fact]
    public async Task Handshake_delivers_the_games_settings_with_the_minimum_version_and_the_ab_groups_overrides()
    {
        var (gameId, secret) = await _t.Server.Games.AddGameAsync("Settings game");
        await _t.Server.Games.SetGameSettingsAsync(gameId, """{"trackProgress":true,"appStoreId":"123"}""");
        await _t.Server.Games.SetRemoteSettingsAsync(gameId, """{"IncomeBase":10,"ShowLeague":true}""");
        await _t.Server.Games.SetMinimumClientVersionAsync(gameId, "1.4");
        await _t.Server.Games.SetAbTestAsync(gameId, 7, [new AbTestGroup(1, 0, """{"IncomeBase":99}"""), new AbTestGroup(2, 1)]);

        var reply = await _t.PostAsGameAsync("initialize", gameId, secret, ("platform", "2"), ("deviceId", "ab-dev"));
        var json = reply.Json;
        Assert.Equal(0, reply.Code);
        Assert.Equal(7, json.GetProperty("abTestId").GetInt32());
        Assert.Equal(2, json.GetProperty("abTestGroup").GetInt32());
        var game = JsonDocument.Parse(json.GetProperty("gameSettings").GetString()!).RootElement;
        Assert.True(game.GetProperty("trackProgress").GetBoolean());
        Assert.Equal(1.4, game.GetProperty("minClientVersion").GetDouble());
        Assert.Equal("""{"IncomeBase":10,"ShowLeague":true}""", json.GetProperty("settings").GetString());

        // Everyone into group 1 now: its override replaces the key, the other keys stay.
        await _t.Server.Games.SetAbTestAsync(gameId, 7, [new AbTestGroup(1, 1, """{"IncomeBase":99}"""), new AbTestGroup(2, 0)]);
        json = (await _t.PostAsGameAsync("initialize", gameId, secret, ("platform", "2"), ("deviceId", "ab-dev"))).Json;
        Assert.Equal(1, json.GetProperty("abTestGroup").GetInt32());
        Assert.Equal("""{"IncomeBase":99,"ShowLeague":true}""", json.GetProperty("settings").GetString());
        var player = await _t.Server.Games.FindPlayerByDeviceAsync(gameId, "ab-dev");
        Assert.Equal((7, 1), (player!.AbTestId, player.AbTestGroup));
    }

    [Fact]
    public async Task Ab_groups_are_stable_per_player_over_repeated_handshakes()
    {
        var (gameId, secret) = await _t.Server.Games.AddGameAsync("AB game");
        await _t.Server.Games.SetAbTestAsync(gameId, 3, [new AbTestGroup(0, 50), new AbTestGroup(1, 50)]);
        var groups = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var first = (await _t.PostAsGameAsync("initialize", gameId, secret, ("deviceId", $"stable-{i}"))).Json;
            var second = (await _t.PostAsGameAsync("initialize", gameId, secret, ("deviceId", $"stable-{i}"))).Json;
            Assert.Equal(first.GetProperty("abTestGroup").GetInt32(), second.GetProperty("abTestGroup").GetInt32());
            groups.Add(first.GetProperty("abTestGroup").GetInt32());
        }
        Assert.Equal([0, 1], groups.Order());
    }

    [Fact]
    public async Task Progress_records_are_summed_per_step_and_outcome()
    {
        var player = await _t.InitializeAsync("dev-progress");
        var first = await _t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()), ("progress",
            """[{"stepName":"L001","stepCount":2,"stepDuration":75,"status":1},{"stepName":"L001","stepCount":1,"stepDuration":20,"status":0}]"""));
        var second = await _t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()), ("progress",
            """[{"stepName":"L001","stepCount":1,"stepDuration":30,"status":1}]"""));

        Assert.Equal((HttpStatusCode.OK, """{"ServerReturnCode":0}"""), (first.Status, first.Body));
        Assert.Equal(0, second.Code);
        var rows = await _t.Server.Store.ListProgressAsync(player);
        Assert.Equal([new ProgressTotal("L001", 0, 1, 20), new ProgressTotal("L001", 1, 3, 105)], rows);
    }

    [Fact]
    public async Task A_progress_batch_with_an_id_counts_once_however_often_it_is_resent()
    {
        var player = await _t.InitializeAsync("dev-batch");
        const string Records = """[{"stepName":"L002","stepCount":1,"stepDuration":40,"status":1}]""";
        foreach (var batch in new[] { "b-1", "b-1", "b-2" })
            Assert.Equal(0, (await _t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()), ("progress", Records), ("batchId", batch))).Code);
        Assert.Equal([new ProgressTotal("L002", 1, 2, 80)], await _t.Server.Store.ListProgressAsync(player));
        Assert.Equal(1, (await _t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()), ("progress", Records), ("batchId", ""))).Code);
    }

    [Fact]
    public async Task Events_are_stored_per_player_once_by_their_id_and_malformed_ones_are_refused()
    {
        var player = await _t.InitializeAsync("dev-events");
        const string Events = """[{"id":"e1","source":"design","name":"Level:world_2","value":null,"params":{},"at":1700000000000},""" +
                              """{"id":"e2","source":"attribution","name":"FirstSession","value":2.5,"params":{"Source":"Organic"},"at":1700000000001}]""";
        for (int i = 0; i < 2; i++)
            Assert.Equal(0, (await _t.PostAsync("events", ("playerId", player.ToString()), ("events", Events))).Code);
        var stored = await _t.Server.Store.ListEventsAsync(player);
        Assert.Equal([("e1", "design", "Level:world_2", (double?)null, "{}"), ("e2", "attribution", "FirstSession", 2.5, """{"Source":"Organic"}""")],
            stored.Select(e => (e.EventId, e.Source, e.Name, e.Value, e.ParametersJson)));
        Assert.Equal(2, (await _t.Server.Store.ListGameEventsAsync(1)).Count);

        foreach (var bad in new[] { "{}", """[{"id":"x","source":"s","name":"n"}]""", """[{"id":"","source":"s","name":"n","at":1}]""",
                                     """[{"id":"x","source":"s","name":"n","at":1,"params":[1]}]""", """[{"id":"x","source":"s","name":"n","at":1,"value":"v"}]""" })
        {
            var reply = await _t.PostAsync("events", ("playerId", player.ToString()), ("events", bad));
            Assert.Equal((HttpStatusCode.BadRequest, 1), (reply.Status, reply.Code));
        }
        Assert.Equal(4, (await _t.PostAsync("events", ("playerId", "999999"), ("events", Events))).Code);
    }

    [Fact]
    public async Task A_batch_with_repeated_keys_stores_what_its_writes_one_after_another_would()
    {
        // Writes of one batch share multi-row statements; a key that comes again must still apply after its first row.
        // The repeated device id is not ASCII: its returned row is matched to its writes by the text the database gives back.
        var store = _t.Server.Store;
        static DeviceReport Device(string id, string model, string? advertiserId = null) => new(id, 2, "en", model, "Linux", "1.3", 0, advertiserId);
        var players = await store.WriteBatchAsync([
            new SeenPlayerWrite(1, Device("dev-répété-端末", "First", "ad-1"), 1000, _ => null),
            new SeenPlayerWrite(1, Device("dev-neighbour", "Other"), 1000, _ => null),
            new SeenPlayerWrite(1, Device("dev-répété-端末", "Second"), 2000, _ => null),
        ]);
        Assert.Equal(players[0].Id, players[2].Id);
        Assert.NotEqual(players[0].Id, players[1].Id);
        var player = await store.FindPlayerAsync(players[0].Id);
        Assert.Equal(("Second", "ad-1", 1000L, 2000L), (player!.DeviceModel, player.AdvertiserId, player.FirstSeenMs, player.LastSeenMs));

        var id = players[0].Id;
        var manySteps = Enumerable.Range(1, 40).Select(i => new ProgressRecord($"S{i:00}", 1, 10, 1)).ToList(); // more rows than one statement takes
        await store.WriteBatchAsync([
            new AddProgressWrite(id, [new("L001", 1, 10, 1), new("L001", 2, 20, 1)], 3000),
            new AddProgressWrite(id, manySteps, 3000),
            new AddProgressWrite(id, [new("L001", 4, 40, 1), new("L001", 1, 5, 0)], 3000),
            new AddSessionEntriesWrite(id, [new("k-1", 30, "{}"), new("k-2", 40, "{}")], 3000),
            new AddSessionEntriesWrite(id, [new("k-1", 99, "{}")], 3000),
        ]);
        var progress = await store.ListProgressAsync(id);
        Assert.Equal(42, progress.Count);
        Assert.Equal([new ProgressTotal("L001", 0, 1, 5), new ProgressTotal("L001", 1, 7, 70)], progress.Take(2));
        Assert.All(progress.Skip(2), p => Assert.Equal((1, 1L, 10L), (p.Status, p.StepCount, p.StepDuration)));
        Assert.Equal(["k-1", "k-2"], await store.ListSessionKeysAsync(id));
        Assert.Equal(2, (await store.CountAsync(1)).SessionEntries);
    }

    [Fact]
    public async Task Session_entries_are_stored_once_by_key_and_confirmed_keys_once()
    {
        var player = await _t.InitializeAsync("dev-session");
        var sessionData = $$"""{"impressionDataList":[{"k":"{{player}}_1650000000","d":30,"i":"{\"impressionDataList\":[{\"g\":\"\",\"n\":\"NaN\",\"f\":\"\",\"c\":1,\"r\":0.0}]}"},{"k":"{{player}}_1650000030","d":12,"i":"{}"}]}""";
        var sent = await _t.PostAsync("updateSessionData", ("playerId", player.ToString()), ("sessionData", sessionData));
        var resent = await _t.PostAsync("updateSessionData", ("playerId", player.ToString()), ("sessionData", sessionData));

        Assert.Equal(HttpStatusCode.OK, sent.Status);
        Assert.Equal(HttpStatusCode.OK, resent.Status);
        Assert.Equal([$"{player}_1650000000", $"{player}_1650000030"], sent.Json.GetProperty("Keys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal([$"{player}_1650000000", $"{player}_1650000030"], await _t.Server.Store.ListSessionKeysAsync(player));

        var keys = $"{player}_1650000000,{player}_1650000030";
        Assert.Equal(HttpStatusCode.OK, (await _t.PostAsync("updateSessionDataSuccess", ("keys", keys))).Status);
        Assert.Equal(HttpStatusCode.OK, (await _t.PostAsync("updateSessionDataSuccess", ("keys", keys))).Status);
        var confirmed = await _t.Server.Store.ListConfirmedKeysAsync(1);
        Assert.Equal(2, confirmed.Count(k => k.StartsWith($"{player}_", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Legacy_session_is_stored()
    {
        var (gameId, secret) = await _t.Server.Games.AddGameAsync("Legacy game");
        var player = (await _t.PostAsGameAsync("initialize", gameId, secret, ("deviceId", "legacy"))).Json.GetProperty("playerId").GetInt64();
        var reply = await _t.PostAsGameAsync("updateSession", gameId, secret, ("playerId", player.ToString()), ("duration", "120"),
            ("rewardedWatched", "1"), ("interstitialWatched", "2"), ("bannerWatched", "3"), ("estBannerRevenue", "1"),
            ("estInterstitialRevenue", "0"), ("estRewardedRevenue", "0"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(1, (await _t.Server.Games.CountAsync(gameId)).LegacySessions);
    }

    [Fact]
    public async Task Attribution_is_answered_with_the_ref_values_and_the_attributes_are_stored()
    {
        var player = await _t.InitializeAsync("dev-attributes");
        var id = player.ToString();
        var attribution = await _t.PostAsync("updatePlayerAppsFlyerAttributes", ("playerId", id), ("conversionData",
            """{"af_status":"Non-organic","media_source":"ads_net","campaign":"spring","adset":"set-1","ad":"creative-9"}"""));
        Assert.Equal(HttpStatusCode.OK, attribution.Status);
        Assert.Equal(0, attribution.Code);
        Assert.Equal(("ads_net", "spring", "set-1", "creative-9"), (attribution.Json.GetProperty("refSource").GetString(),
            attribution.Json.GetProperty("refCampaign").GetString(), attribution.Json.GetProperty("refAdGroup").GetString(),
            attribution.Json.GetProperty("refCreative").GetString()));

        var organic = await _t.PostAsync("updatePlayerAppsFlyerAttributes", ("playerId", id), ("conversionData", """{"af_status":"Organic"}"""));
        Assert.Equal("Organic", organic.Json.GetProperty("refSource").GetString());
        Assert.False(organic.Json.TryGetProperty("refCampaign", out _));

        Assert.Equal(0, (await _t.PostAsync("updatePlayerPushAttributes", ("playerId", id), ("pushToken", "tok-1"))).Code);
        Assert.Equal(HttpStatusCode.OK, (await _t.PostAsync("updatePlayerAbTestAttributes", ("playerId", id), ("abTestId", "4"), ("abTestGroup", "2"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await _t.PostAsync("updatePlayerAdvertiserId", ("playerId", id), ("advertiserId", "ad-id-1"))).Status);

        var stored = await _t.Server.Games.FindPlayerAsync(player);
        Assert.Equal(("tok-1", 4, 2, "ad-id-1", "Organic"), (stored!.PushToken, stored.AbTestId, stored.AbTestGroup, stored.AdvertiserId, stored.RefSource));
        Assert.Equal("""{"af_status":"Organic"}""", stored.ConversionData);
    }

    [Fact]
    public async Task Quality_setting_is_the_level_most_reports_of_the_model_settled_on_once_there_are_enough()
    {
        async Task Report(string model, int level) => Assert.Equal(0, (await _t.PostAsync("performance", ("deviceModel", model),
            ("deviceOs", "Android 14"), ("qualitySetting", level.ToString()), ("initialFps", "24"), ("finalFps", "58"))).Code);
        foreach (var level in new[] { 6, 8, 6, 8 }) await Report("Slow Phone", level);
        var few = await _t.PostAsync("initialize", ("deviceId", "quality-dev"), ("deviceModel", "Slow Phone"));
        Assert.False(few.Json.TryGetProperty("qualitySetting", out _));

        await Report("Slow Phone", 6);
        await Report("Other Phone", 9);
        var enough = await _t.PostAsync("initialize", ("deviceId", "quality-dev"), ("deviceModel", "Slow Phone"));
        Assert.Equal(JsonValueKind.String, enough.Json.GetProperty("qualitySetting").ValueKind);
        Assert.Equal("6", enough.Json.GetProperty("qualitySetting").GetString());
    }

    [Fact]
    public async Task The_no_op_endpoint_answers_without_a_game()
    {
        var reply = await _t.PostRawAsync("noop", new FormUrlEncodedContent([new("a", "b")]));
        Assert.Equal((HttpStatusCode.OK, 0), (reply.Status, reply.Code));
    }
}

public sealed class SqliteEndpointTests : EndpointTests
{
    protected override Task<TrackerHarness> StartTrackerAsync() => TrackerHarness.StartAsync();
}

[Trait("Store", "PostgreSQL")]
public sealed class PostgresEndpointTests : EndpointTests
{
    protected override async Task<TrackerHarness> StartTrackerAsync()
        => await TrackerHarness.StartAsync(database: await StoreKinds.NewPostgresDatabaseAsync());
}
