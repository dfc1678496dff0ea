/*
 * Starts two trackers on one fresh database and one data directory, then sends them simultaneous
 * requests for 120 devices. Handshakes come first because the progress and session posts need the
 * player ids they return. The final counts and key list, read straight from the trackers' stores,
 * show whether concurrent writes were lost, doubled or split over two players.
 */
using System.Net;

namespace Zovanteer.Tracker.Tests;

/// <summary>Two trackers on one PostgreSQL database, as behind a load balancer: they act as one service.</summary>
[Trait("Store", "PostgreSQL")]
public sealed class SharedPostgresTests
{
    [Fact]
    public async Task Two_trackers_on_one_database_share_players_and_lose_or_double_nothing()
    {
        var database = await StoreKinds.NewPostgresDatabaseAsync();
        var dir = TrackerHarness.NewDirectory();
        try
        {
            // Both harnesses get the directory from outside, so neither deletes it; they are
            // disposed on leaving the try block, before the finally removes it.
            await using var first = await TrackerHarness.StartAsync(dir, database);
            await using var second = await TrackerHarness.StartAsync(dir, database);
            TrackerHarness[] trackers = [first, second];
            const int devices = 120;

            // Each device shakes hands with both trackers at once: both must give it the same, single player.
            var handshakes = await Task.WhenAll(Enumerable.Range(0, devices).Select(async d =>
            {
                var both = await Task.WhenAll(trackers.Select(t => t.InitializeAsync("shared-" + d)));
                return both;
            }));
            foreach (var pair in handshakes) Assert.Equal(pair[0], pair[1]);
            var players = handshakes.Select(p => p[0]).ToArray();
            // Matching pairs alone would also pass if two devices shared a player; 120 distinct
            // ids rule that out.
            Assert.Equal(devices, players.Distinct().Count());

            // Every player reports to both trackers at once: progress adds up, a resent session key is stored once.
            var replies = await Task.WhenAll(players.SelectMany((player, i) => trackers.Select((t, n) => Task.Run(async () =>
            {
                var progress = await t.PostAsync("updatePlayerProgress", ("playerId", player.ToString()),
                    ("progress", $$"""[{"stepName":"L{{i % 7}}","stepCount":1,"stepDuration":10,"status":1}]"""));
                var session = await t.PostAsync("updateSessionData", ("playerId", player.ToString()),
                    ("sessionData", $$"""{"impressionDataList":[{"k":"{{player}}_same","d":5,"i":"{}"},{"k":"{{player}}_from{{n}}","d":5,"i":"{}"}]}"""));
                return new[] { progress.Status, session.Status };
            }))));
            Assert.All(replies.SelectMany(r => r), status => Assert.Equal(HttpStatusCode.OK, status));

            var counts = await first.Server.Store.CountAsync(1);
            Assert.Equal(devices, counts.Players);
            // Both trackers add a stepCount of 1 per player: 2 * 120 = 240.
            Assert.Equal(2 * devices, counts.ProgressStepCount);
            // Four entries are sent per player, but _same arrives twice under one key, so three
            // remain: 360 in all.
            Assert.Equal(3 * devices, counts.SessionEntries);
            var player = players[0];
            Assert.Equal("shared-0", (await second.Server.Store.FindPlayerAsync(player))!.DeviceId);
            // The comparison is ordered, so the keys must come back sorted: _from0, _from1, _same.
            Assert.Equal([$"{player}_from0", $"{player}_from1", $"{player}_same"], await second.Server.Store.ListSessionKeysAsync(player));
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }
}
