/*
 * Covers what KesGmControllerBase and KesGmIDFAController do for the game without a tracker: the
 * start gate, pause, focus and quit notices, the single controller, render resolutions and
 * tracking authorization. Scenes that need the gate report the network as unreachable, so it opens
 * by the offline route. Handlers and stored values are put in place before the step that should
 * use them, because the controller reads the store as it starts and the notices are raised
 * immediately.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class ManagementGateTests
{
    [Fact]
    public void Actions_wait_at_the_gate_until_the_client_is_ready_and_later_ones_run_at_once()
    {
        using var scene = new GmScene(reachability: NetworkReachability.NotReachable, withController: false);
        var ran = new List<string>();
        // The gate is static, so an action can be queued before any controller exists; it runs
        // when the gate opens, while one added later runs inside the call itself.
        KesGmControllerBase.DoAfterInitialized(() => ran.Add("early"));
        scene.World.CreateObject("KesGmController").Add<KesGmController>();
        Assert.Empty(ran);

        scene.Host.Step();
        Assert.False(KesGmControllerBase.IsInitialized); // the provider finishes one physics step after the fallback
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized, 5));
        Assert.Equal(new[] { "early" }, ran);
        KesGmControllerBase.DoAfterInitialized(() => ran.Add("late"));
        Assert.Equal(new[] { "early", "late" }, ran);
        // More frames show that the queue is not played again: the count stays at 2.
        scene.Host.Step(5);
        Assert.Equal(2, ran.Count);
    }

    /// <summary>
    /// Notices sent too early are dropped, not held back: the final list has no trace of the first
    /// pause or focus, and that pause writes no gmLastActiveAt either.
    /// </summary>
    [Fact]
    public void Pause_and_focus_notices_reach_subscribers_only_after_the_first_frame_interval()
    {
        using var scene = new GmScene(frameDelta: 0.005f);
        var heard = new List<string>();
        KesGmControllerBase.PauseStateChanged += p => heard.Add("pause:" + p);
        KesGmControllerBase.FocusStateChanged += f => heard.Add("focus:" + f);
        KesGmControllerBase.ApplicationQuit += () => heard.Add("quit");
        scene.Host.Step();
        scene.World.NotifyPause(true);
        scene.World.NotifyFocus(false);
        Assert.Empty(heard);
        Assert.False(scene.Store.Contains("gmLastActiveAt"));

        // 0.1 s is twenty frames of 0.005 s, enough to get past the first interval, so the notices
        // from here on are delivered.
        scene.Host.RunFor(0.1f);
        scene.World.NotifyPause(false);
        Assert.False(scene.Store.Contains("gmLastActiveAt")); // resuming writes nothing
        scene.World.NotifyPause(true);
        Assert.True(scene.Store.Contains("gmLastActiveAt"));
        scene.World.NotifyFocus(true);
        scene.World.NotifyQuit();
        Assert.Equal(new[] { "pause:False", "pause:True", "focus:True", "quit" }, heard);
    }

    /// <summary>
    /// The controller added first is the one that stays. The duplicate goes with its whole game
    /// object, after a frame has run, and ClearScene leaves the survivor alone.
    /// </summary>
    [Fact]
    public void The_controller_survives_scene_loads_and_a_duplicate_removes_itself()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("KesGmController").Add<KesGmController>();
        var second = host.World.CreateObject("Another").Add<KesGmController>();
        host.Step();
        Assert.False(second.GameObject.IsAlive);
        host.World.ClearScene();
        Assert.True(first.IsAlive);
    }

    /// <summary>
    /// Both sides are scaled by (level + 8) / 18: level 10 keeps full size, level 1 gives half, and
    /// level 5 gives 13/18. For 1920 that is 1386.67, rounded to 1387; for 1170 it is exactly 845.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 1920, 1080, 1920)]
    [InlineData(5, 1080, 1920, 780, 1387)]
    [InlineData(1, 1080, 1920, 540, 960)]
    [InlineData(5, 540, 1170, 390, 845)]
    public void A_quality_level_gives_its_render_resolution(int level, int w, int h, int expectedW, int expectedH)
    {
        var (width, height, _) = KesGmControllerBase.ResolutionFor(level, w, h);
        Assert.Equal((expectedW, expectedH), (width, height));
    }

    [Fact]
    public void The_remote_switches_of_tracking_authorization_are_followed()
    {
        var store = new Engine.Storage.MemoryPreferenceStore();
        // The set has to be in the store before the scene is built, because an offline start has
        // no other source for these switches.
        store.WriteString(KesGmRemoteSettings.RemoteSettingsKey, """{"idfaAuthorizationWithCustomUi":true,"idfaAuthorizationEnabled":false,"idfaAuthenticationOnInitialize":false}""");
        using var scene = new GmScene(store, reachability: NetworkReachability.NotReachable);
        Assert.True(scene.StepUntil(() => KesGmControllerBase.IsInitialized, 5));
        Assert.False(scene.Log.Has("Request Authorization is ONLY avaliable in iOS")); // no attempt at start
        Assert.True(scene.Log.Has("Kestal GM is not initialized yet!"));                 // the version is still checked

        var custom = new List<(bool, bool)>();
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated += (a, i) => custom.Add((a, i));
        // With the custom-screen switch on, triggering only raises the event that lets the game
        // show its own screen, and it does so even though authorization itself is switched off.
        KesGmIDFAController.TriggerRequestAuthorization(true, false);
        Assert.Equal(new[] { (true, false) }, custom);
        KesGmIDFAController.RequestAuthorization(true, false);
        Assert.False(store.Contains("idfaAuthorizationRequested")); // switched off remotely
    }

    [Fact]
    public void Tracking_authorization_needs_nothing_on_the_desktop_and_is_asked_at_most_once()
    {
        using var scene = new GmScene(reachability: NetworkReachability.NotReachable);
        int ran = 0;
        // Nothing has to be asked on the desktop, so the callback runs at once and is used up; the
        // ExecuteCallback below finds nothing left to run.
        KesGmIDFAController.TryToInitiateAuthorization(true, true, () => ran++);
        Assert.Equal(1, ran);
        KesGmIDFAController.ExecuteCallback();
        Assert.Equal(1, ran);
        KesGmIDFAController.RequestAuthorization(false, false);
        Assert.Equal(1, scene.Store.ReadInt("idfaAuthorizationRequested"));
        // The mark is cleared so that the trigger below is not stopped by the earlier request; the
        // empty list then comes from the missing custom-screen switch alone.
        scene.Store.WriteInt("idfaAuthorizationRequested", 0);
        var custom = new List<(bool, bool)>();
        KesGmIDFAController.IDFACustomUiAuthorizationInitiated += (a, i) => custom.Add((a, i));
        KesGmIDFAController.TriggerRequestAuthorization(true, false);
        Assert.Empty(custom); // without the custom-screen switch it asks directly
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, KesGmIDFAController.AuthorizationStatus);
    }
}
