/*
 * Takes the client through whole handshakes with a TestTracker and checks both ends: the state in
 * KesGm and the store, and what the tracker saved or accepted. Settings are written through
 * tracker.Games before the handshake that should fetch them. StepUntil then runs frames until the
 * gate in KesGmControllerBase opens, which also happens after a failed or offline start, so tests
 * that need a real handshake look at KesGm.Status or KesGm.IsInitialized too. Two scenes that
 * share one preference store and device id stand for two launches of the same installation.
 */
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>The client against the real tracker, hosted in-process over HTTPS on 127.0.0.1.</summary>
public class HandshakeTests
{
    [Fact]
    public async Task A_first_launch_gets_a_player_id_the_servers_settings_and_clock_and_the_tracker_keeps_the_player()
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetRemoteSettingsAsync(1, """{"five":55,"greeting":"hi"}""");
        await tracker.Games.SetGameSettingsAsync(1, """{"trackProgress":true,"appStoreId":"42"}""");
        using var scene = new GmScene(connection: tracker.Connection, deviceId: "device-first");
        // The local default of 5 differs from the server's 55, so reading 55 later proves that the
        // handshake's value reached this setting.
        var five = new RemoteInt("five", 5);
        int early = 0, withReply = 0;
        KesGm.DoAfterInitialized(() => early++);
        // Adds 1 only when the reply holds a playerId and the parsed settings have TrackProgress
        // on, so a final count of 1 checks both arguments and that the callback ran once.
        KesGm.DoAfterInitialized((reply, settings) => withReply += reply.ContainsKey("playerId") && settings.TrackProgress ? 1 : 0);

        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized), string.Join("\n", scene.Log.Lines));
        Assert.Equal(KesGm.InitializationStatus.Initialized, KesGm.Status);
        Assert.True(KesGm.PlayerId > 0);
        Assert.Equal(55, five.Value);
        Assert.Equal("hi", KesGm.RemoteSettings.GetString("greeting", ""));
        Assert.Equal("42", KesGm.GameSettings.AppStoreId);
        Assert.InRange((KesGm.ServerTimeNow - DateTime.UtcNow).Duration().TotalSeconds, 0, 5);
        Assert.True(KesGm.Config!.IsFirstSession);
        // Five more frames give a callback that wrongly runs again the chance to show up in the
        // counts.
        scene.Host.Step(5);
        KesGm.DoAfterInitialized(() => early++);
        Assert.Equal((2, 1), (early, withReply)); // once at success, once at once afterwards

        var player = await tracker.Games.FindPlayerByDeviceAsync(1, "device-first");
        Assert.NotNull(player);
        Assert.Equal(KesGm.PlayerId, player!.Id);
        Assert.True(scene.Log.Has("Initialization to GM server completed! PlayerId: " + KesGm.PlayerId));
    }

    /// <summary>
    /// The first scene stores {"five":55}, then the tracker moves to 66. With a default of 5, each
    /// value names its source: 5 the code, 55 the store, 66 the server.
    /// </summary>
    [Fact]
    public async Task An_offline_start_plays_on_the_stored_set_then_takes_the_servers_set_when_connectivity_comes()
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetRemoteSettingsAsync(1, """{"five":55}""");
        var store = new MemoryPreferenceStore();
        using (var first = new GmScene(store, tracker.Connection, deviceId: "device-b"))
        {
            // Both flags are needed: the gate also opens without a handshake, and then no set from
            // the server would be in the store for the second launch.
            Assert.True(first.StepUntil(() => KesGmControllerBase.IsInitialized && KesGm.IsInitialized));
        }
        await tracker.Games.SetRemoteSettingsAsync(1, """{"five":66}""");

        // The tracker is running all along; the reported reachability alone holds the client back,
        // which is why the status is WaitingToConnectInternet and not Failed.
        using var scene = new GmScene(store, tracker.Connection, NetworkReachability.NotReachable, deviceId: "device-b");
        var five = new RemoteInt("five", 5);
        var received = new List<bool>();
        KesGm.RemoteSettings.RemoteSettingsReceived += received.Add;
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        Assert.Equal(KesGm.InitializationStatus.WaitingToConnectInternet, KesGm.Status);
        Assert.Equal(55, five.Value);              // the set the last handshake stored
        Assert.False(KesGm.Config!.IsFirstSession);

        scene.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(scene.StepUntil(() => KesGm.IsInitialized && received.Count == 2));
        Assert.Equal(new[] { true, true }, received);
        Assert.Equal(66, five.Value);
        // The new set has also replaced the stored one, so a later offline launch would start from
        // 66.
        Assert.Equal("""{"five":66}""", store.ReadString(KesGmRemoteSettings.RemoteSettingsKey));
    }

    /// <summary>
    /// A minimum of 1.4 is above 1.0.0 and asks for the update; a minimum of 1 equals it and does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("1.4", 1)]
    [InlineData("1", 0)]
    public async Task A_minimum_client_version_above_ours_asks_for_an_update_once(string minimum, int expected)
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetMinimumClientVersionAsync(1, minimum); // this build's version is 1.0.0
        using var scene = new GmScene(connection: tracker.Connection);
        int updates = 0;
        KesGmControllerBase.UpdateRequired += () => updates++;
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        // The extra frames would let a repeated request raise the count above 1.
        scene.Host.Step(10);
        Assert.Equal(expected, updates);
        Assert.Equal(float.Parse(minimum, System.Globalization.CultureInfo.InvariantCulture), KesGm.GameSettings.MinClientVersion);
    }

    [Fact]
    public async Task A_wrong_secret_is_refused_and_the_game_starts_offline()
    {
        await using var tracker = await TestTracker.StartAsync();
        // URL, game id and trusted authorities are all correct, so TLS succeeds and the secret is
        // the only reason left for a refusal.
        var wrong = new KesGmConnection { TrackerUrl = tracker.Connection.TrackerUrl, GameId = 1, SecretKey = "not-the-secret", TrustedAuthorities = tracker.Connection.TrustedAuthorities };
        using var scene = new GmScene(connection: wrong);
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized));
        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.False(scene.Log.Lines.Exists(l => l.Line.Contains("not-the-secret", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_live_tuners_final_level_is_stored_and_the_tracker_accepts_the_report()
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetGameSettingsAsync(1, """{"liveTuneEnabled":true}""");
        // Each frame lasts 1/32 s, so every measurement reads 32 fps and the levels below are
        // predictable: 6 from the quick measurement, then 5 after the first snapshot, where the
        // second one settles.
        using var scene = new GmScene(connection: tracker.Connection, frameDelta: 1f / 32f);
        var applied = new List<int>();
        KesGm.LiveTune!.QualitySettingsApplied += applied.Add;
        Assert.True(scene.StepUntil(() => KesGm.IsInitialized));
        Assert.True(scene.StepUntil(() => applied.Count > 0));     // a quick measurement: 32 fps gives level 6
        Assert.Equal(6, KesGm.LiveTune.CurrentQualitySetting);
        Assert.Equal(420, scene.Host.Screen.RenderWidth);           // 540 × 14/18, the window keeps its size
        Assert.Equal(540, scene.Host.Screen.Width);

        for (int i = 0; i < 2; i++)
        {
            // A snapshot is measured over the following frames, so ApplyResult has to wait until
            // the tuner reports that it has a result to apply.
            KesGm.LiveTune.TakeSnapshot(1);
            Assert.True(scene.StepUntil(() => KesGm.LiveTune.IsWaitingForApplyResult));
            KesGm.LiveTune.ApplyResult();   // first "got better" (no earlier snapshot): one level down; then 32 fps meets a target of 30
        }
        Assert.True(KesGm.LiveTune.IsTuningCompleted);
        Assert.Equal(5, scene.Store.ReadInt(KesGmLiveTune.QualitySettingKey));
        // One level down is one eighteenth less: 540 × 13/18 = 390.
        Assert.Equal(390, scene.Host.Screen.RenderWidth);
        Assert.Equal(32, scene.Host.Screen.TargetFrameRate);
        // LastReportAccepted stays null until the report is answered. Waiting for a value first
        // keeps "no answer yet" apart from "refused", which the next line checks.
        Assert.True(scene.StepUntil(() => KesGm.LiveTune.LastReportAccepted is not null));
        Assert.True(KesGm.LiveTune.LastReportAccepted, string.Join("\n", scene.Log.Lines));
    }
}
