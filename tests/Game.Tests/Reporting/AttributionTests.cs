/*
 * Checks how install attribution travels from the SDK's conversion data into the stored config,
 * the deep link decision and the tracker's player record. Some tests feed JSON to the controller
 * by hand, while others place a LaunchReferrer in the scene's services and let the desktop SDK
 * deliver it. Relaunches are played by opening a second GmScene on the same preference store,
 * which carries the state from one launch to the next.
 */
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;
using Zovanteer.Tracker.Storage;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>The attribution controller with the desktop attribution SDK, against the real tracker.</summary>
public class AttributionTests
{
    private static KesGMAppsFlyerController AddController(GmScene scene) =>
        scene.World.CreateObject("KesGMAppsFlyerController").Add<KesGMAppsFlyerController>();

    [Fact]
    public void First_launch_conversion_data_is_stored_without_the_excluded_fields_and_decides_the_deep_link()
    {
        using var scene = new GmScene(withController: true);
        var controller = AddController(scene);
        Assert.True(scene.Until(() => KesGmControllerBase.IsInitialized));
        var checks = new List<bool>();
        controller.DeeplinkCheckCompleted += checks.Add;

        controller.onConversionDataSuccess("""{"af_status":"Organic","is_first_launch":true,"media_source":"x","click_time":"2026-01-01","af_r":"r"}""");
        var stored = (Dictionary<string, object?>)Json.Deserialize(KesGm.Config!.ConversionData!)!;
        // Of the five fields received, is_first_launch, click_time and af_r are left out, and the
        // SDK's own id is added as appsFlyerId.
        Assert.Equal(new[] { "af_status", "appsFlyerId", "media_source" }, stored.Keys.Order());
        Assert.Equal(KesGMAppsFlyerController.Sdk.getAppsFlyerId(), stored["appsFlyerId"]);
        Assert.False(controller.IsDeeplinkSession);
        Assert.Equal(new[] { true }, checks);

        controller.onConversionDataSuccess("""{"is_first_launch":false,"media_source":"other"}""");
        Assert.Contains("\"x\"", KesGm.Config.ConversionData);   // later launches do not rewrite it
        Assert.True(controller.IsDeeplinkSession);                // no status counts as a deep link
        // The event's flag matches is_first_launch in both calls. It is not the deep link result,
        // which here goes the other way: false for the first call and true for the second.
        Assert.Equal(new[] { true, false }, checks);
    }

    [Fact]
    public async Task A_launch_referrer_becomes_the_players_attribution_at_the_tracker_with_a_stable_id_and_FirstSession_once()
    {
        await using var tracker = await TestTracker.StartAsync();
        var store = new Engine.Storage.MemoryPreferenceStore();
        string firstId;
        using (var scene = new GmScene(store, tracker.Connection, deviceId: "device-ref"))
        {
            // The referrer is set before the controller is added, so that it is in place when the
            // SDK starts. Both "%20" and "+" decode to a space.
            scene.World.Services.Set(new LaunchReferrer("media_source=spring%20ads&campaign=launch+week"));
            var controller = AddController(scene);
            Assert.True(scene.Until(() => KesGm.Config?.IsAttributionUpdated == true && KesGmEventIntake.Pending.Count == 0));
            Assert.True(controller.IsDeeplinkSession);
            Assert.Equal("spring ads", KesGm.Config!.RefSource);
            var player = await tracker.Games.FindPlayerByDeviceAsync(1, "device-ref");
            Assert.Equal(("spring ads", "launch week"), (player!.RefSource, player.RefCampaign));
            firstId = KesGMAppsFlyerController.Sdk.getAppsFlyerId();
            Assert.Contains(firstId, player.ConversionData);
            controller.SendLevelReachedEvent(12);
            Assert.True(scene.Until(() => KesGmEventIntake.Pending.Count == 0));
        }

        using (var again = new GmScene(store, tracker.Connection, deviceId: "device-ref"))
        {
            again.World.Services.Set(new LaunchReferrer("media_source=elsewhere"));   // an install is attributed once
            var controller = AddController(again);
            Assert.True(again.Until(() => KesGm.IsInitialized && controller.IsDeeplinkCheckCompleted));
            // Gives a wrong second attribution time to go out, so that the unchanged "spring ads"
            // at the end means something.
            again.Host.Step(30);
            Assert.Equal(firstId, KesGMAppsFlyerController.Sdk.getAppsFlyerId());
            Assert.True(again.Log.Has("Attribution is ALREADY updated!"));
            Assert.True(again.Until(() => KesGmEventIntake.Pending.Count == 0));
        }
        // The scenes are closed by now, so the player's id is looked up at the tracker by device
        // instead of being taken from KesGm.
        var events = await tracker.Server.Store.ListEventsAsync((await tracker.Games.FindPlayerByDeviceAsync(1, "device-ref"))!.Id);
        // Covers both launches in stored order: a second FirstSession from the relaunch would make
        // this fail.
        Assert.Equal(new[] { "FirstSession", "level_reached_12" }, events.Where(e => e.Source == "attribution").Select(e => e.Name));
        Assert.Equal("""{"Source":"Organic"}""", events.First(e => e.Name == "FirstSession").ParametersJson);
        Assert.Equal("spring ads", (await tracker.Games.FindPlayerByDeviceAsync(1, "device-ref"))!.RefSource);
    }

    [Fact]
    public void A_first_launch_killed_before_its_conversion_data_arrived_is_delivered_as_the_first_launch_again()
    {
        var store = new Engine.Storage.MemoryPreferenceStore();
        using (var killed = new GmScene(store, withController: true))
        {
            killed.World.Services.Set(new LaunchReferrer("media_source=ads"));
            AddController(killed);
            killed.Host.Step();                       // started; the data would arrive a physics step later
        }
        using var again = new GmScene(store, withController: true);
        var controller = AddController(again);
        // This launch sets no referrer, so "ads" can come from nowhere but the store: the killed
        // launch must have saved it before delivery. The delivered flag is what stops a further
        // launch from counting as the first again.
        Assert.True(again.Until(() => controller.IsDeeplinkCheckCompleted));
        Assert.Contains("\"media_source\":\"ads\"", KesGm.Config!.ConversionData);
        Assert.Equal(1, store.ReadInt(DesktopAttributionSdk.FirstLaunchDeliveredKey));
    }

    /// <summary>
    /// Refused are a part without "=", an empty name, a name given twice and a text with no parts.
    /// Assert.Throws wants exactly ArgumentException, so a derived type such as
    /// ArgumentNullException would fail.
    /// </summary>
    [Theory]
    [InlineData("media_source")]
    [InlineData("=x")]
    [InlineData("a=1&a=2")]
    [InlineData("")]
    public void A_malformed_referrer_is_refused_with_a_message(string text) =>
        Assert.Throws<ArgumentException>(() => new LaunchReferrer(text));
}
