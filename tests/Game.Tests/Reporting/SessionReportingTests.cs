/*
 * Plays short sessions against a real tracker and checks what reaches its database, how entries
 * are confirmed and what the client keeps when sending fails. Each test waits for initialization,
 * lets time run, then causes a send through the interval or a pause and waits for the resulting
 * rows or requests. Where requests must be counted, read or broken, a TrackerProxy sits between
 * client and tracker. The client's state is partly static, so counters are read through
 * KesGmSessionReporting as well as through the current reporter.
 */
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>Play time and impressions as keyed session entries against the real tracker.</summary>
public class SessionReportingTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the reporter of the current scene. A null
    /// Reporting throws here, which is why the waits test KesGm.IsInitialized first.
    /// </summary>
    private static KesGmSessionReporting Sessions => KesGm.Reporting!.SessionReporting;

    /// <summary>Play time counts from here on (the handshake's frames, however many a loaded machine takes, do not).</summary>
    private static void MeasureFromNow()
    {
        // The running stopwatch and the seconds already gathered in Duration are separate, so both
        // are reset; leaving either would add earlier time to the next entry.
        Sessions.RestartTimer();
        KesGmSessionReporting.Duration = 0;
    }

    [Fact]
    public async Task Entries_go_every_30_s_of_game_time_and_at_pause_with_the_real_seconds_played_and_are_confirmed()
    {
        await using var tracker = await TestTracker.StartAsync();
        using var scene = new GmScene(connection: tracker.Connection);
        double measuredFrom = -1;                          // the reporter starts measuring when the controller is initialized
        // Registered before the wait, so it notes the moment of initialization itself and not the
        // later one at which the wait returns.
        KesGmControllerBase.DoAfterInitialized(() => measuredFrom = scene.World.Time.RealTime);
        Assert.True(scene.Until(() => KesGm.IsInitialized && Sessions.IsIntervalRoutineRunning));
        scene.World.Time.Scale = 2f;                       // 30 s of game time is 15 s of play
        double start = scene.World.Time.RealTime;
        // 14.5 real seconds at scale 2 are 29 s of game time, one short of the interval, so
        // nothing may have arrived yet.
        scene.Host.RunFor(14.5f);
        Assert.Empty(TrackerRows.SessionEntries(tracker, KesGm.PlayerId));
        Assert.True(scene.Until(() => TrackerRows.SessionEntries(tracker, KesGm.PlayerId).Count == 1));

        var first = TrackerRows.SessionEntries(tracker, KesGm.PlayerId).Single();
        Assert.StartsWith(KesGm.PlayerId + "_", first.Key);
        Assert.Equal("{}", first.Impressions);
        // The entry also holds the real seconds between initialization and the scale change. If
        // those were 0.4 s, they round to 0 and 15 is expected, with 14 to 16 accepted.
        int expected = (int)Math.Round(start - measuredFrom) + 15;   // the seconds since the client started measuring
        Assert.InRange(first.Duration, expected - 1, expected + 1);
        // A row in the database does not yet mean the client has finished its confirmation. Both
        // fields are empty again only when that exchange is over, so the confirmed keys are read
        // after this wait.
        Assert.True(scene.Until(() => KesGmSessionReporting.UpdatedSessionDataKeyString.Length == 0
                                          && KesGmSessionReporting.SentSessionData == "{}"));
        Assert.Contains(first.Key, await tracker.Server.Store.ListConfirmedKeysAsync(1));

        scene.Host.RunFor(5f);
        scene.World.NotifyPause(true);
        double pausedAt = scene.World.Time.RealTime;
        Assert.True(scene.Until(() => TrackerRows.SessionEntries(tracker, KesGm.PlayerId).Count == 2));
        var entries = TrackerRows.SessionEntries(tracker, KesGm.PlayerId);
        Assert.NotEqual(entries[0].Key, entries[1].Key);
        int played = (int)Math.Round(pausedAt - measuredFrom);
        // The sum over both entries must match all the time since measuring began, so seconds lost
        // or counted twice between the interval entry and the pause entry would show.
        Assert.InRange(entries.Sum(e => e.Duration), played - 1, played + 1);
        scene.World.NotifyPause(false);
        Assert.True(Sessions.IsStopwatchRunning);
    }

    [Fact]
    public async Task A_failing_tracker_keeps_the_entry_stored_retries_every_10_s_and_the_interval_waits_for_success()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker));
        Assert.True(scene.Until(() => KesGm.IsInitialized && Sessions.IsIntervalRoutineRunning));
        // Set after initialization, so the start-up goes through and just the session endpoint
        // loses its connection.
        proxy.SetFault("updateSessionData", ProxyFault.Refuse);
        MeasureFromNow();
        scene.Host.RunFor(3f);
        scene.World.NotifyPause(true);
        Assert.True(scene.Until(() => scene.Log.Has("ReportSessionForNewMarketing FAILED!")));
        Assert.Contains("\"d\":3", KesGmSessionReporting.SentSessionData);
        // The 3 s have moved into the stored entry, so Duration starts again from zero and later
        // play time cannot be added to the entry waiting for its retry.
        Assert.Equal(0, KesGmSessionReporting.Duration);
        Assert.False(Sessions.IsIntervalRoutineRunning);
        scene.World.NotifyPause(false);

        scene.World.Time.Scale = 0.5f;
        // The proxy records a request before it applies the fault, so refused tries are counted
        // too.
        int tries = proxy.Count("updateSessionData");
        // Nine real seconds, only 4.5 of game time at this scale, are still short of the retry
        // delay.
        scene.Host.RunFor(9f);
        Assert.Equal(tries, proxy.Count("updateSessionData"));
        Assert.True(scene.Until(() => proxy.Count("updateSessionData") == tries + 1)); // the retry after 10 s of real time
        proxy.SetFault("updateSessionData", ProxyFault.None);
        Assert.True(scene.Until(() => Sessions.IsIntervalRoutineRunning && KesGmSessionReporting.SentSessionData == "{}"));
        // The entry made at the pause arrives as it was; play time measured since then came in entries of its own.
        var entries = TrackerRows.SessionEntries(tracker, KesGm.PlayerId);
        // Rows come ordered by key, and the first is the pause entry with its 3 s unchanged.
        // Distinct keys show that the retries did not store it twice.
        Assert.Equal(3, entries[0].Duration);
        Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
    }

    [Fact]
    public async Task Impressions_of_one_network_and_format_are_merged_into_the_next_entry()
    {
        await using var tracker = await TestTracker.StartAsync();
        using var scene = new GmScene(connection: tracker.Connection);
        Assert.True(scene.Until(() => KesGm.IsInitialized && Sessions.IsIntervalRoutineRunning));
        // Same network and format, so these two become one item: count 1 + 1 = 2 and revenue 0.25
        // + 0.25 = 0.5, which a double holds exactly.
        KesGm.Reporting!.SaveAdWatched(new ImpressionData { AdNetwork = "A", AdUnitFormat = "B", WatchCount = 1, AdRevenue = 0.25 });
        KesGm.Reporting.SaveAdWatched(new ImpressionData { AdNetwork = "A", AdUnitFormat = "B", WatchCount = 1, AdRevenue = 0.25 });
        KesGm.Reporting.SaveAdWatched(AdFormat.Interstitial);
        KesGm.Reporting.SaveAdWatched(AdFormat.Native);
        Assert.True(scene.Log.Has("Enter a valid AdFormat! Current AdFormat: Native"));
        Assert.Equal(1, Sessions.InterstitialCount);

        scene.Host.RunFor(2f);
        scene.World.NotifyPause(true);
        Assert.True(scene.Until(() => TrackerRows.SessionEntries(tracker, KesGm.PlayerId).Count == 1));
        var container = Engine.Json.JsonRecords.Read<ImpressionDataContainer>(TrackerRows.SessionEntries(tracker, KesGm.PlayerId)[0].Impressions);
        Assert.Equal(new[] { ("A_B", 2, 0.5), ("NaN_", 1, 0.0) },
            container.impressionDataList.Select(i => (i.AggregationKey, i.WatchCount, i.AdRevenue)));
        // Impressions leave the pending data once they are in an entry; otherwise the next entry
        // would report them again.
        Assert.Equal("{}", KesGmSessionReporting.RawImpressionData);
    }

    [Fact]
    public async Task Legacy_mode_sends_play_time_counts_and_revenues_cut_to_whole_numbers_and_clears_them()
    {
        await using var tracker = await TestTracker.StartAsync();
        // The setting must be in place before the scene connects, because the client is checked
        // for legacy behaviour straight after its initialization.
        await tracker.Games.SetGameSettingsAsync(1, """{"trackProgress":true,"legacyMarketingEnabled":true}""");
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker));
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        Assert.False(Sessions.IsIntervalRoutineRunning);
        KesGm.Reporting!.SaveAdWatched(AdFormat.Banner);
        KesGm.Reporting.UpdateEstimatedAdRevenue(1.75, AdFormat.Banner);
        KesGm.Reporting.UpdateEstimatedAdRevenue(0.9, AdFormat.RewardedVideo);
        MeasureFromNow();
        scene.Host.RunFor(4f);
        scene.World.NotifyPause(true);
        Assert.True(scene.Until(() => proxy.Count("updateSession") == 1));

        var form = proxy.Last("updateSession");
        // Revenues are cut, not rounded: 1.75 becomes 1 and 0.9 becomes 0, where rounding would
        // give 2 and 1.
        Assert.Equal(("1", "1", "0", "4"), (form["bannerWatched"], form["estBannerRevenue"], form["estRewardedRevenue"], form["duration"]));
        Assert.Equal(0, Sessions.BannerCount);
        Assert.Equal(0, KesGmSessionReporting.Duration);
        // The proxy counts a request on arrival, before passing it on, so the tracker's own row
        // needs a separate wait.
        Assert.True(scene.Until(() => tracker.Server.Store.CountAsync(1).Result.LegacySessions == 1));
    }
}
