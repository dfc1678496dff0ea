using System.Net;
using System.Text;

namespace Zovanteer.Tracker.Tests;

/// <summary>Bad requests get a code and a message, never a 200, and change nothing in the store.</summary>
public abstract class RefusalTests : IAsyncLifetime
{
    private TrackerHarness _t = null!;
    private long _player;
    private long _playerOfOtherGame;

    public async Task InitializeAsync()
    {
        _t = await StartTrackerAsync();
        _player = await _t.InitializeAsync("refusal-dev");
        var (otherGame, otherSecret) = await _t.Server.Games.AddGameAsync("Other");
        _playerOfOtherGame = (await _t.PostAsGameAsync("initialize", otherGame, otherSecret, ("deviceId", "x"))).Json.GetProperty("playerId").GetInt64();
    }

    public async Task DisposeAsync() => await _t.DisposeAsync();

    protected abstract Task<TrackerHarness> StartTrackerAsync();

    private const string Progress = """[{"stepName":"L001","stepCount":1,"stepDuration":5,"status":1}]""";

    public static TheoryData<string, string, HttpStatusCode, int> Cases() => new()
    {
        // endpoint, form after gameId (PLAYER/OTHER stand for player ids), expected status and code
        { "initialize", "", HttpStatusCode.BadRequest, 1 },                                     // no device id
        { "initialize", "deviceId=", HttpStatusCode.BadRequest, 1 },
        { "initialize", "deviceId=a&platform=two", HttpStatusCode.BadRequest, 1 },
        { "initialize", "deviceId=a&deviceId=b", HttpStatusCode.BadRequest, 1 },              // duplicated field
        { "initialize", "deviceId=" + new string('d', 300), HttpStatusCode.RequestEntityTooLarge, 5 },
        { "updatePlayerProgress", "playerId=abc&progress=" + Uri.EscapeDataString(Progress), HttpStatusCode.BadRequest, 1 },
        { "updatePlayerProgress", "playerId=999999&progress=" + Uri.EscapeDataString(Progress), HttpStatusCode.NotFound, 4 },
        { "updatePlayerProgress", "playerId=OTHER&progress=" + Uri.EscapeDataString(Progress), HttpStatusCode.NotFound, 4 },
        { "updatePlayerProgress", "playerId=PLAYER&progress=%5B%7B%22stepName%22", HttpStatusCode.BadRequest, 1 },
        { "updatePlayerProgress", "playerId=PLAYER&progress=%7B%7D", HttpStatusCode.BadRequest, 1 },        // not an array
        { "updatePlayerProgress", "playerId=PLAYER&progress=" + Uri.EscapeDataString("""[{"stepName":"L1","stepCount":"x","stepDuration":1,"status":1}]"""), HttpStatusCode.BadRequest, 1 },
        { "updatePlayerProgress", "playerId=PLAYER&progress=" + Uri.EscapeDataString("""[{"stepName":"L1","stepCount":1,"stepDuration":1,"status":7}]"""), HttpStatusCode.BadRequest, 1 },
        { "updatePlayerProgress", "playerId=PLAYER&progress=" + Uri.EscapeDataString(new string('[', 40) + new string(']', 40)), HttpStatusCode.RequestEntityTooLarge, 5 },
        { "updatePlayerProgress", "playerId=PLAYER&progress=" + Uri.EscapeDataString("[" + string.Join(",", Enumerable.Repeat("""{"stepName":"L1","stepCount":1,"stepDuration":1,"status":1}""", 501)) + "]"), HttpStatusCode.RequestEntityTooLarge, 5 },
        { "updateSessionData", "playerId=PLAYER&sessionData=" + Uri.EscapeDataString("""{"impressionDataList":[{"k":"","d":1,"i":"{}"}]}"""), HttpStatusCode.BadRequest, 1 },
        { "updateSessionData", "playerId=PLAYER&sessionData=" + Uri.EscapeDataString("""{"impressionDataList":[{"k":"a","d":1,"i":"{broken"}]}"""), HttpStatusCode.BadRequest, 1 },
        { "updateSessionData", "playerId=PLAYER&sessionData=" + Uri.EscapeDataString("""{"list":[]}"""), HttpStatusCode.BadRequest, 1 },
        { "updateSessionDataSuccess", "keys=", HttpStatusCode.BadRequest, 1 },
        { "updatePlayerAppsFlyerAttributes", "playerId=PLAYER&conversionData=%5B1%5D", HttpStatusCode.BadRequest, 1 },
        { "updatePlayerPushAttributes", "playerId=PLAYER", HttpStatusCode.BadRequest, 1 },
        { "updatePlayerAbTestAttributes", "playerId=PLAYER&abTestId=1&abTestGroup=1.5", HttpStatusCode.BadRequest, 1 },
        { "updatePlayerAdvertiserId", "playerId=OTHER&advertiserId=x", HttpStatusCode.NotFound, 4 },
        { "performance", "deviceModel=M&deviceOs=O&qualitySetting=11&initialFps=1&finalFps=1", HttpStatusCode.BadRequest, 1 },
        { "updateSession", "playerId=PLAYER&duration=-5&rewardedWatched=0&interstitialWatched=0&bannerWatched=0&estBannerRevenue=0&estInterstitialRevenue=0&estRewardedRevenue=0", HttpStatusCode.BadRequest, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_is_refused_with_its_code_and_stores_nothing(string endpoint, string fields, HttpStatusCode status, int code)
    {
        var before = await _t.Server.Games.CountAsync(1);
        var body = $"clientApiVersion=1.2&secretKey={_t.Secret}&gameId=1&" +
                   fields.Replace("PLAYER", _player.ToString()).Replace("OTHER", _playerOfOtherGame.ToString());
        var reply = await _t.PostRawAsync(endpoint, new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal((status, code), (reply.Status, reply.Code));
        Assert.False(string.IsNullOrWhiteSpace(reply.Json.GetProperty("message").GetString()));
        Assert.Equal(before, await _t.Server.Games.CountAsync(1));
    }

    public static TheoryData<string, HttpStatusCode, int> AuthenticationCases() => new()
    {
        { "clientApiVersion=1.2&secretKey=SECRET&gameId=99&deviceId=a", HttpStatusCode.NotFound, 2 },
        { "clientApiVersion=1.2&secretKey=wrong-secret-123&gameId=1&deviceId=a", HttpStatusCode.Forbidden, 3 },
        { "clientApiVersion=1.2&gameId=1&deviceId=a", HttpStatusCode.BadRequest, 1 },
        { "clientApiVersion=1.2&secretKey=SECRET&gameId=one&deviceId=a", HttpStatusCode.BadRequest, 1 },
        { "clientApiVersion=1.2&secretKey=SECRET&gameId=1&gameId=1&deviceId=a", HttpStatusCode.BadRequest, 1 },
    };

    [Theory]
    [MemberData(nameof(AuthenticationCases))]
    public async Task Unknown_games_and_wrong_secrets_are_refused_without_echoing_the_secret(string body, HttpStatusCode status, int code)
    {
        var reply = await _t.PostRawAsync("initialize",
            new StringContent(body.Replace("SECRET", _t.Secret), Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal((status, code), (reply.Status, reply.Code));
        Assert.DoesNotContain(_t.Secret, reply.Body);
        Assert.DoesNotContain("wrong-secret-123", reply.Body);
        Assert.Null(await _t.Server.Games.FindPlayerByDeviceAsync(1, "a"));
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_or_too_large_is_refused()
    {
        var json = await _t.PostRawAsync("initialize", new StringContent("""{"gameId":1}""", Encoding.UTF8, "application/json"));
        Assert.Equal((HttpStatusCode.BadRequest, 1), (json.Status, json.Code));

        // The server answers 413 as soon as it sees the size and may close the connection before the client has
        // sent all of it; a client then sees the connection cut instead of the reply. Both are a refusal.
        var huge = $"clientApiVersion=1.2&secretKey={_t.Secret}&gameId=1&deviceId=big&pad=" + new string('x', 300 * 1024);
        foreach (var chunked in new[] { false, true })
        {
            var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge)));
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            if (!chunked) content.Headers.ContentLength = Encoding.UTF8.GetByteCount(huge);
            var request = new HttpRequestMessage(HttpMethod.Post, _t.Server.TrackerUrl + "/initialize") { Content = content };
            request.Headers.TransferEncodingChunked = chunked;
            try
            {
                using var response = await _t.Http.SendAsync(request);
                Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
                Assert.Contains("\"ServerReturnCode\":5", await response.Content.ReadAsStringAsync());
            }
            catch (HttpRequestException e) when (e.InnerException is IOException)
            {
            }
        }
        Assert.Null(await _t.Server.Games.FindPlayerByDeviceAsync(1, "big"));
    }
}

/// <summary>Rate limits answer 429 with the "send again" code.</summary>
public sealed class RateLimitTests
{
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 5)]
    public async Task Requests_past_the_rate_get_429_and_code_minus_one(int perAddress, int perGame)
    {
        await using var t = await TrackerHarness.StartAsync(limits: new TrackerLimits
        {
            RequestsPerSecondPerAddress = perAddress,
            RequestsPerSecondPerGame = perGame,
        });
        var replies = new List<Reply>();
        for (var i = 0; i < 30; i++) replies.Add(await t.PostAsync("initialize", ("deviceId", "rate-dev")));

        var limited = replies.Where(r => r.Status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(limited);
        Assert.All(limited, r => Assert.Equal(-1, r.Code));
        Assert.Contains(replies, r => r.Status == HttpStatusCode.OK);
    }
}

public sealed class SqliteRefusalTests : RefusalTests
{
    protected override Task<TrackerHarness> StartTrackerAsync() => TrackerHarness.StartAsync();
}

[Trait("Store", "PostgreSQL")]
public sealed class PostgresRefusalTests : RefusalTests
{
    protected override async Task<TrackerHarness> StartTrackerAsync()
        => await TrackerHarness.StartAsync(database: await StoreKinds.NewPostgresDatabaseAsync());
}
