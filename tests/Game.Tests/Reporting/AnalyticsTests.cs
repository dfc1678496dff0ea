/*
 * Follows analytics events from a report call, through the controller's connectors, into the
 * KesGmEventIntake queue and on to the tracker. One report can yield two events: a "design" event
 * with its parameters folded into the name, and an "engine" event with them as JSON. The tests
 * with a tracker step the scene until the queue drains and then read the tracker's store; the
 * others inspect the queue or the connectors directly.
 */
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>The analytics controller, its connectors and the desktop SDKs' events at the tracker's intake.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Parameters are appended as ":key_value" in insertion order. A null value leaves the bare
    /// "c_", true becomes "True", and in the "Five" case the fifth pair is cut off. A null
    /// dictionary and an empty one both give the plain name.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string> HierarchyNames() => new()
    {
        { "Level", new() { ["world"] = 2L, ["result"] = "win" }, "Level:world_2:result_win" },
        { "Bare", null, "Bare" },
        { "Empty", new(), "Empty" },
        { "Five", new() { ["a"] = 1L, ["b"] = 2.5, ["c"] = null, ["d"] = true, ["e"] = "dropped" }, "Five:a_1:b_2.5:c_:d_True" },
    };

    [Theory]
    [MemberData(nameof(HierarchyNames))]
    public void Design_event_names_carry_at_most_four_parameters(string name, Dictionary<string, object?>? parameters, string expected) =>
        Assert.Equal(expected, KesGameAnalyticsConnector.MapDictionaryToHierarchyString(name, parameters));

    /// <summary>
    /// Asks for the current KesGm.PlayerId, so it is called after the handshake has set up the
    /// player.
    /// </summary>
    private static async Task<List<(string Source, string Name, string Parameters)>> Events(TestTracker tracker) =>
        (await tracker.Server.Store.ListEventsAsync(KesGm.PlayerId)).Select(e => (e.Source, e.Name, e.ParametersJson)).ToList();

    [Fact]
    public async Task FirstOpen_and_FirstLevelCompleted_reach_both_services_once_and_events_before_the_handshake_wait()
    {
        await using var tracker = await TestTracker.StartAsync();
        using var scene = new GmScene(connection: tracker.Connection);
        scene.World.CreateObject("KesAnalyticsController").Add<KesAnalyticsController>();
        KesAnalyticsController.Report("Early", null, new Dictionary<string, object?> { ["k"] = "v" });
        Assert.False(KesGm.IsInitialized);
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        KesAnalyticsController.ReportFirstLevelCompleted();
        KesAnalyticsController.ReportFirstLevelCompleted();
        Assert.Equal(1, scene.Store.ReadInt("gmFirstLevelCompleted"));
        // Six is three event names times two sources, although FirstLevelCompleted was reported
        // twice. The tracker's count is polled as well as the local queue, so the lists below are
        // read when everything has been stored.
        Assert.True(scene.Until(() => KesGmEventIntake.Pending.Count == 0 && tracker.Server.Store.ListEventsAsync(KesGm.PlayerId).Result.Count == 6));

        var events = await Events(tracker);
        Assert.Equal(new[] { ("design", "Early:k_v", "{}"), ("design", "FirstLevelCompleted", "{}"), ("design", "FirstOpen", "{}") },
            events.Where(e => e.Source == "design").OrderBy(e => e.Name));
        Assert.Equal(new[] { ("engine", "Early", """{"k":"v"}"""), ("engine", "FirstLevelCompleted", "{}"), ("engine", "FirstOpen", "{}") },
            events.Where(e => e.Source == "engine").OrderBy(e => e.Name));
    }

    [Fact]
    public void The_old_first_level_flag_is_carried_over_so_FirstLevelCompleted_is_never_sent_and_a_disabled_engine_service_hears_nothing()
    {
        using var scene = new GmScene(withController: false);
        // Has to be written before the controller exists. No step runs before the assertions, so
        // the old flag must be carried over within Add or the report call itself.
        scene.Store.WriteInt(KesAnalyticsController.FacebookFirstLevelCompletedKey, 1);
        KesAnalyticsController.EngineAnalyticsService = new DesktopEngineAnalytics { Enabled = false };
        var heard = new List<string>();
        KesAnalyticsController.ReportSent += (name, _, _) => heard.Add(name);
        var controller = scene.World.CreateObject("KesAnalyticsController").Add<KesAnalyticsController>();
        KesAnalyticsController.ReportFirstLevelCompleted();
        Assert.Empty(heard);
        Assert.Equal(1, scene.Store.ReadInt("gmFirstLevelCompleted"));
        Assert.False(controller.Connectors[SupportedAnalyticsTools.EngineAnalytics].IsListening);
        Assert.True(controller.Connectors[SupportedAnalyticsTools.GameAnalytics].IsListening);
        Assert.True(scene.Log.Has("is disabled"));
    }

    [Fact]
    public void The_common_screens_reports_reach_the_analytics_and_attribution_connectors()
    {
        using var scene = new GmScene(withController: false);
        scene.World.CreateObject("KesAnalyticsController").Add<KesAnalyticsController>();
        scene.World.CreateObject("KesGMAppsFlyerController").Add<KesGMAppsFlyerController>();
        var services = new KesGmCommonUiServices();
        services.ReportAnalytics("ATTCustomOverlay", new Dictionary<string, object> { ["Result"] = "Accepted", ["Count"] = 1 });
        services.ReportAttribution("ATTCustomOverlay", new Dictionary<string, string> { ["Result"] = "Accepted" });

        // Filtering by the exact name leaves out the design event, whose name has the parameters
        // appended, such as "ATTCustomOverlay:Result_Accepted:Count_1". What remains is one event
        // per connector that sends parameters as JSON.
        Assert.Equal(new[] { ("engine", """{"Result":"Accepted","Count":1}"""), ("attribution", """{"Result":"Accepted"}""") },
            KesGmEventIntake.Pending.Where(e => e.name == "ATTCustomOverlay").Select(e => (e.source, e.ParametersJson)));
    }

    [Fact]
    public async Task Events_wait_in_the_store_while_the_intake_fails_and_arrive_once_it_recovers()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker));
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        proxy.SetFault(KesGmEventIntake.Endpoint.Replace("{0}/", ""), ProxyFault.Garbage);
        // Both events are reported with no step in between, so they are queued together and can
        // leave in a single request.
        KesGmEventIntake.Report("design", "One", null, null);
        KesGmEventIntake.Report("design", "Two", 2.5, null);
        Assert.True(scene.Until(() => scene.Log.Has("Sending events FAILED!")));
        // The store must still hold the events after a failed send, since a restart would
        // otherwise lose them.
        Assert.Contains("\"Two\"", scene.Store.ReadString(KesGmEventIntake.StoreKey));
        Assert.Equal(1, proxy.Count("events"));                  // both went in one batch

        proxy.SetFault("events", ProxyFault.None);
        // Slows the game clock while the retry is awaited; delivery must still come through.
        scene.World.Time.Scale = 0.2f;
        Assert.True(scene.Until(() => KesGmEventIntake.Pending.Count == 0));
        var stored = await tracker.Server.Store.ListEventsAsync(KesGm.PlayerId);
        Assert.Equal(new[] { ("One", (double?)null), ("Two", 2.5) }, stored.Select(e => (e.Name, e.Value)).OrderBy(e => e.Name));
        // A drained queue is saved as an empty JSON array, so the key itself remains in the store.
        Assert.Equal("[]", scene.Store.ReadString(KesGmEventIntake.StoreKey));
    }
}
