/*
 * Checks that finished progress steps reach the tracker exactly once, whatever happens to the
 * requests in between. PlayLevel starts and stops a step, KesGmPlayerProgress stores and sends the
 * records, and Totals reads back what the tracker counted. Records move through three store keys,
 * for the batch being sent, those ready to send and those waiting, so a loss can be ruled out only
 * by looking at all three together. Where replies must fail or be held back, a TrackerProxy stands
 * between the scene and the tracker.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>Progress records against the real tracker, directly and through a proxy that breaks its replies.</summary>
public class ProgressSendTests
{
    private const string Endpoint = "updatePlayerProgress";

    /// <summary>
    /// The key is the step name followed by its status, so level 1 finished with status 1 is
    /// "L0011" and level 2 with status 0 is "L0020". ToDictionary throws on a repeated key, so two
    /// rows for the same step and status would also fail a test.
    /// </summary>
    private static async Task<Dictionary<string, (long Count, long Duration)>> Totals(TestTracker tracker) =>
        (await tracker.Server.Store.ListProgressAsync(KesGm.PlayerId)).ToDictionary(r => r.StepName + r.Status, r => (r.StepCount, r.StepDuration));

    /// <summary>Everything the tracker keeps of finished steps: the batch under way, the rest, those that wait.</summary>
    private static string StoredProgress(IPreferenceStore store) =>
        store.ReadString(KesGmPlayerProgress.SendingPlayerProgressKey) + store.ReadString(KesGmPlayerProgress.PlayerProgressKey)
        + store.ReadString(KesGmPlayerProgress.WaitingPlayerProgressKey);

    private static void PlayLevel(GmScene scene, int level, float seconds, int status)
    {
        KesGm.PlayerProgress!.StartProgress(level);
        scene.Host.RunFor(seconds);
        KesGm.PlayerProgress.StopProgress(level, status);
    }

    [Fact]
    public async Task Finished_levels_and_GameStart_reach_the_tracker_once_and_leave_the_store()
    {
        await using var tracker = await TestTracker.StartAsync();
        using var scene = new GmScene(connection: tracker.Connection);
        scene.World.Time.Scale = 3f;
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        PlayLevel(scene, 1, 12f, 1);
        PlayLevel(scene, 2, 6f, 0);
        Assert.True(scene.Until(() => !KesGm.PlayerProgress!.HasUnsentProgress));

        var totals = await Totals(tracker);
        Assert.Equal(1, totals["GameStart1"].Count);
        // The duration equals the 12 s given to RunFor although the time scale is 3, so it is not
        // multiplied by the scale.
        Assert.Equal((1L, 12L), totals["L0011"]);
        Assert.Equal((1L, 6L), totals["L0020"]);
        Assert.False(scene.Store.Contains(KesGmPlayerProgress.PlayerProgressKey));
        Assert.Equal(2, KesGm.PlayerProgress!.CurrentProgressLevel);
    }

    public static TheoryData<ProxyFault> RetriedFaults() => new() { ProxyFault.MinusOne, ProxyFault.Garbage, ProxyFault.Refuse };

    [Theory]
    [MemberData(nameof(RetriedFaults))]
    public async Task A_tracker_that_answers_minus_one_garbage_or_nothing_keeps_the_records_stored_and_they_arrive_after_it_recovers(ProxyFault fault)
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker));
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        Assert.True(scene.Until(() => !KesGm.PlayerProgress!.HasUnsentProgress)); // GameStart is not started before a level
        // The fault is set after the handshake, so it hits the progress requests alone and the
        // scene can still initialise.
        proxy.SetFault(Endpoint, fault);
        PlayLevel(scene, 1, 5f, 1);
        Assert.True(scene.Until(() => proxy.Count(Endpoint) >= 1 && scene.Log.Has("UpdatePlayerProgress REJECTED!")));
        Assert.Contains("\"L001\"", StoredProgress(scene.Store));

        scene.World.Time.Scale = 0.25f;                        // the resend waits 10 s of real time
        int before = proxy.Count(Endpoint);
        // Stays one second under the resend delay, so the request count must not change yet.
        scene.Host.RunFor(9f);
        Assert.Equal(before, proxy.Count(Endpoint));
        proxy.SetFault(Endpoint, ProxyFault.None);
        Assert.True(scene.Until(() => !KesGm.PlayerProgress!.HasUnsentProgress));
        // The record was sent more than once, but a failed attempt must not add to the count or
        // the 5 s.
        Assert.Equal((1L, 5L), (await Totals(tracker))["L0011"]);
        Assert.Equal("", StoredProgress(scene.Store));
    }

    [Fact]
    public async Task A_permanent_refusal_drops_the_records()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        using var scene = new GmScene(connection: proxy.Connection(tracker));
        Assert.True(scene.Until(() => KesGm.IsInitialized));
        proxy.SetFault(Endpoint, ProxyFault.Code5);
        PlayLevel(scene, 1, 2f, 1);
        Assert.True(scene.Until(() => !KesGm.PlayerProgress!.HasUnsentProgress));
        Assert.True(scene.Log.Has("UpdatePlayerProgress REJECTED! responseCode: 413"));
        // Runs past the 10 s resend delay, so a record that was wrongly kept would show up as a
        // third request.
        scene.Host.RunFor(12f);
        Assert.Equal(2, proxy.Count(Endpoint)); // GameStart and L001, each refused once and never again
        Assert.False(scene.Store.Contains(KesGmPlayerProgress.PlayerProgressKey));
        Assert.Empty(await Totals(tracker));
    }

    [Fact]
    public async Task Records_of_a_send_under_way_and_of_steps_finished_meanwhile_survive_a_kill_and_arrive_on_the_next_launch()
    {
        await using var tracker = await TestTracker.StartAsync();
        await using var proxy = await TrackerProxy.StartAsync(tracker);
        var store = new MemoryPreferenceStore();
        using (var scene = new GmScene(store, proxy.Connection(tracker), deviceId: "device-kill"))
        {
            scene.World.Time.Scale = 0.5f;
            Assert.True(scene.Until(() => KesGm.IsInitialized));
            proxy.SetFault(Endpoint, ProxyFault.Hold);
            PlayLevel(scene, 1, 3f, 1);                          // GameStart's send is held; levels 1 and 2 finish meanwhile
            // Waits until the proxy really holds the request, which pins GameStart in the sending
            // batch before level 2 is finished.
            Assert.True(scene.Until(() => proxy.HeldRequests == 1));
            PlayLevel(scene, 2, 4f, 1);
            Assert.Equal(new[] { "L0011", "L0021" }, KesGm.PlayerProgress!.WaitingProgress.Select(p => p.Key));
            Assert.Contains("GameStart", store.ReadString(KesGmPlayerProgress.SendingPlayerProgressKey));
            Assert.Contains("L002", store.ReadString(KesGmPlayerProgress.WaitingPlayerProgressKey));
        } // the process dies here: the held send never gets its answer
        // Lets new requests through, while the one already held stays at the proxy until Release
        // is called.
        proxy.SetFault(Endpoint, ProxyFault.None);

        using var next = new GmScene(store, proxy.Connection(tracker), deviceId: "device-kill");
        // The new launch has to send both the interrupted batch and the waiting records. It cannot
        // know whether the old request was received, so it sends GameStart again.
        Assert.True(next.Until(() => KesGm.IsInitialized && !KesGm.PlayerProgress!.HasUnsentProgress));
        var totals = await Totals(tracker);
        Assert.Equal(1L, totals["GameStart1"].Count);
        Assert.Equal(3L, totals["L0011"].Duration);
        Assert.Equal(4L, totals["L0021"].Duration);
        Assert.Equal("", StoredProgress(store));

        // Read before Release, so that the late request is certain to be counted as the one extra.
        // GameStart must still total 1 afterwards, which needs the tracker to recognise a batch it
        // has already taken.
        int forwarded = proxy.Forwarded;
        proxy.Release();   // the killed launch's request reaches the tracker only now: the same batch, taken once
        Assert.True(next.Until(() => proxy.Forwarded == forwarded + 1));
        Assert.Equal(1L, (await Totals(tracker))["GameStart1"].Count);
    }
}
