/*
 * Exercises the one-time player updates that KesGm.Reporting sends to the tracker. Each test runs
 * a GmScene through a TrackerProxy, which counts requests by endpoint and can make them fail.
 * Completion shows in the config flags and log messages, so the tests wait on those and then
 * compare the tracker's player record and the proxy's counts.
 */
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>Push token, AB test, advertising id and attribution against the real tracker.</summary>
public class PlayerReportingTests
{
    [Fact]
    public async Task Push_token_ab_test_and_advertising_id_reach_the_player_once_each_and_the_all_zero_id_never()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker), deviceId: "device-attrs");
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        var reporting = KesGm.Reporting!;

        reporting.UpdatePushToken("push-abc", "signal-1");
        Assert.True(scene.Until(() => KesGm.Config!.IsPushTokenSent));
        // A different token is still turned away: the sent flag decides, not a comparison of
        // tokens. The tracker therefore keeps "push-abc".
        reporting.UpdatePushToken("push-other", "signal-1");
        Assert.True(scene.Until(() => scene.Log.Has("PushToken is ALREADY updated!")));

        var results = new List<bool>();
        reporting.UpdateAbTestAttributes(7, 2, results.Add);
        Assert.True(scene.Until(() => results.Count == 1));

        KesGm.Config!.AdvertisingId = KesGmConfig.AllZeroAdvertisingId;
        reporting.UpdatePlayerAdvertisingId(true);
        // Leaves time for a wrongly sent all-zero id to reach the proxy, where it would raise the
        // final count for this endpoint to 2.
        scene.Host.Step(10);
        KesGm.Config.AdvertisingId = "adv-123";
        reporting.UpdatePlayerAdvertisingId(false);
        Assert.True(scene.Until(() => KesGm.Config.IsAdvertisingIdUpdated));
        reporting.UpdatePlayerAdvertisingId(false);
        Assert.True(scene.Until(() => scene.Log.Has("Advertising Id is ALREADY Sent!")));

        var player = await tracker.Games.FindPlayerByDeviceAsync(1, "device-attrs");
        Assert.Equal(("push-abc", 7, 2, "adv-123"), (player!.PushToken, player.AbTestId, player.AbTestGroup, player.AdvertiserId));
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, proxy.Count("updatePlayerPushAttributes"));
        Assert.Equal(1, proxy.Count("updatePlayerAdvertiserId"));
    }

    [Fact]
    public async Task Attribution_goes_once_retries_while_the_tracker_fails_and_a_reply_without_a_source_keeps_Organic()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker), deviceId: "device-attr");
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        var reporting = KesGm.Reporting!;
        reporting.UpdatePlayerAttribution();
        Assert.True(scene.Until(() => scene.Log.Has("Conversion Data is EMPTY!")));

        // There is no media_source here, so the source falls back to "Organic" even though
        // af_status says otherwise, while the campaign is taken over as "autumn".
        KesGm.Config!.ConversionData = """{"af_status":"Non-organic","campaign":"autumn"}""";
        proxy.SetFault("updatePlayerAppsFlyerAttributes", ProxyFault.Refuse);
        reporting.UpdatePlayerAttribution();
        Assert.True(scene.Until(() => scene.Log.Has("UpdatePlayerAppsFlyerAttribution FAILED!")));
        Assert.False(KesGm.Config.IsAttributionUpdated);
        proxy.SetFault("updatePlayerAppsFlyerAttributes", ProxyFault.None);
        scene.World.Time.Scale = 0.3f;
        // UpdatePlayerAttribution is not called again before this wait, so the retry has to come
        // from the pending update itself.
        Assert.True(scene.Until(() => KesGm.Config.IsAttributionUpdated));   // the retry 10 s of real time later
        Assert.Equal(("Organic", "autumn"), (KesGm.Config.GetNonEmptyRefSource(), KesGm.Config.RefCampaign));
        // One refused request and one retry. The earlier call without conversion data ended before
        // sending anything.
        Assert.Equal(2, proxy.Count("updatePlayerAppsFlyerAttributes"));

        reporting.UpdatePlayerAttribution();
        Assert.True(scene.Until(() => scene.Log.Has("Player Attribution data is ALREADY updated!")));
        Assert.Equal("autumn", (await tracker.Games.FindPlayerByDeviceAsync(1, "device-attr"))!.RefCampaign);
    }
}
