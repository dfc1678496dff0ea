/*
 * Drives KesGmPlayerProgress over a simulated game and checks the records it makes of finished
 * steps. The usual path is StartProgress, a stretch of RunFor, then StopProgress with a status,
 * after which the tracker's list is compared with the JSON in the preference store. Two tests run
 * without a controller, so finished steps stay with the client; the pause test needs a controller
 * and takes the tracker from KesGm once initialization is done.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Reporting;

/// <summary>The progress tracker's own bookkeeping, before any handshake (so every finished step is stored).</summary>
public class ProgressTrackerTests
{
    /// <summary>
    /// Passing the store of an earlier scene plays a later launch of the same install. The caller
    /// owns the returned scene and must dispose it.
    /// </summary>
    private static (GmScene Scene, KesGmPlayerProgress Progress) Start(IPreferenceStore? store = null, float scale = 0.5f)
    {
        var scene = new GmScene(store, withController: false);
        scene.World.Time.Scale = scale; // step clocks read real time: a scaled game must not change them
        return (scene, new KesGmPlayerProgress(persistentProgressEnabled: false));
    }

    /// <summary>
    /// Parses the saved JSON itself, so a record held just in the tracker's memory would not show
    /// up here.
    /// </summary>
    private static List<PlayerProgress> Stored(IPreferenceStore store) =>
        new(Engine.Json.JsonRecords.Read<PlayerProgressDictionary>(store.ReadString(KesGmPlayerProgress.PlayerProgressKey)).Values);

    [Fact]
    public void Level_1_won_twice_and_lost_once_is_two_records_with_summed_real_time_and_GameStart_goes_first_once()
    {
        var (scene, progress) = Start();
        scene.Host.RunFor(2f);
        foreach (var (seconds, status) in new[] { (10f, 1), (20f, 1), (5f, 0) })
        {
            progress.StartProgress(1);
            scene.Host.RunFor(seconds);
            progress.StopProgress(1, status);
        }

        var records = progress.GetPlayerProgressList();
        // Records are summed per step and status: the two wins give 10 + 20 = 30 s with count 2,
        // the loss stays apart with 5 s. At scale 0.5 game time would have given 15 for the wins.
        // GameStart's 2 s are the run before the first StartProgress.
        Assert.Equal(new[] { ("GameStart", 1, 1, 2), ("L001", 1, 2, 30), ("L001", 0, 1, 5) },
            records.Select(r => (r.stepName, r.status, r.stepCount, r.stepDuration)));
        Assert.Equal(records.Select(r => r.Key), Stored(scene.Store).Select(r => r.Key)); // waiting for the handshake, in the store
        Assert.Contains("\"stepName\":\"L001\",\"stepCount\":2,\"stepDuration\":30,\"status\":1",
            scene.Store.ReadString(KesGmPlayerProgress.PlayerProgressKey));
        Assert.True(scene.Log.Has("KesGm is NOT Initialized yet!"));

        // A later launch of the same install: GameStart is not started again, the stored steps are kept.
        var store = scene.Store;
        scene.Dispose();
        var (again, second) = Start(store);
        using var __ = again;
        Assert.Empty(second.NonFinalizedProgress);
        Assert.Equal(3, second.GetPlayerProgressList().Count);
    }

    [Fact]
    public void Statuses_levels_and_names_follow_the_rules()
    {
        var (scene, progress) = Start();
        using var _ = scene;
        progress.StartProgress();
        progress.StopProgress(2);                         // failed, but the level still counts up
        Assert.Single(progress.WaitingProgress);          // GameStart's send is under way
        scene.Host.Step();
        Assert.Equal(2, progress.CurrentProgressLevel);
        Assert.Contains("L0010:1", progress.GetPlayerProgressList().Select(r => r.Key + ":" + r.stepCount));

        progress.StartProgress();
        // 3 and -1 are refused with one error each, so L002 stays open, which the duplicate start
        // further down relies on.
        progress.StopProgress(3);
        progress.StopProgress(-1);
        Assert.Equal(2, scene.Log.Count("Stop progress could not be initiated."));
        Assert.True(progress.NonFinalizedProgress.ContainsKey("L002"));
        progress.StartProgress(0);
        Assert.True(scene.Log.Has("Level can NOT be lower than 1!"));
        progress.StopProgress("L999", 1);
        Assert.True(scene.Log.Has("Player progress with key L999 does NOT exist!"));
        progress.StartProgress("L002");
        Assert.True(scene.Log.Has("Same progress with key: L002is ALREADY being tracked!"));
        // Numbers are padded to three digits but never cut: 27 gives L027, 1234 keeps its four
        // digits.
        Assert.Equal("L1234", PlayerProgress.LevelStepName(1234));
        Assert.Equal("L027", PlayerProgress.LevelStepName(27));
    }

    [Fact]
    public void Time_while_the_application_is_paused_is_not_counted()
    {
        using var scene = new GmScene(withController: true);
        scene.World.Time.Scale = 2f;
        Assert.True(scene.Until(() => KesGmControllerBase.IsInitialized));
        var progress = KesGm.PlayerProgress!;
        progress.StartProgress(1);
        scene.Host.RunFor(4f);
        scene.World.NotifyPause(true);
        scene.Host.RunFor(20f);
        scene.World.NotifyPause(false);
        scene.Host.RunFor(3f);
        progress.StopProgress(1, 1);
        // 4 s before the pause and 3 s after it make 7; the 20 s between are left out, and the
        // doubled time scale does not turn 7 into 14.
        Assert.Equal(7, progress.GetPlayerProgressList().Single(r => r.stepName == "L001").stepDuration);
    }
}
