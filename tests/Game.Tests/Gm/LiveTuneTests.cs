/*
 * Tests how KesGmLiveTune turns frame rates into a quality level from 1 to 10 and when it stops
 * searching. Started supplies a tuner that is already running at level 10 with a target of 60 fps.
 * Most tests then feed it made-up rates through OnQuickTuneMeasured or OnSnapshotMeasured, so no
 * frames need to pass; a snapshot changes nothing until ApplyResult is called. The last two tests
 * step real frames instead, to cover a stored level and the tuner's own measurement.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class LiveTuneTests
{
    private static KesGmGameSettings LiveTuneOn() => KesGmGameSettings.FromJson(new Dictionary<string, object?> { ["liveTuneEnabled"] = true });

    /// <summary>A tuner switched on by the server's settings, at level 10, with what it applies recorded.</summary>
    private static (GmScene Scene, KesGmLiveTune Tune, List<int> Applied) Started(IPreferenceStore? store = null, float frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        // Without a controller and with the network reported as unreachable, the test starts and
        // drives its own tuner by hand.
        var scene = new GmScene(store, withController: false, reachability: NetworkReachability.NotReachable, frameDelta: frameDelta);
        var tune = new KesGmLiveTune();
        var applied = new List<int>();
        // Subscribed before Start, so a level applied from the store at the start is recorded as
        // well.
        tune.QualitySettingsApplied += applied.Add;
        tune.Start(new Dictionary<string, object?>(), LiveTuneOn());
        return (scene, tune, applied);
    }

    /// <summary>
    /// The level follows the share of the target reached: a quarter (15) gives 3, half (30) gives 6
    /// and three quarters (45) gives 8. The ends are clamped, so 0 fps still gives 1 and 200 fps
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 6)]
    [InlineData(40f, 7)]
    [InlineData(45f, 8)]
    [InlineData(20f, 4)]
    [InlineData(15f, 3)]
    [InlineData(0f, 1)]
    [InlineData(200f, 10)]
    public void A_frame_rate_gives_a_level_against_a_target_of_60(float fps, int level) =>
        Assert.Equal(level, KesGmLiveTune.CalculateQualitySetting(fps, 60));

    [Fact]
    public void A_quick_measurement_above_three_quarters_of_the_target_keeps_the_level_and_one_of_24_fps_gives_5()
    {
        var (scene, tune, applied) = Started();
        using (scene)
        {
            // 50/60 is 0.83, above three quarters, so level 10 stays and nothing is applied,
            // although the same 50 fps in a snapshot would read as level 8.
            tune.OnQuickTuneMeasured(50f);
            Assert.Equal(10, tune.CurrentQualitySetting);
            Assert.Empty(applied);
        }
        (scene, tune, applied) = Started();
        using (scene)
        {
            // 24/60 is 0.4, which gives level 5. A quick measurement only sets the starting point,
            // so tuning is still open afterwards.
            tune.OnQuickTuneMeasured(24f);
            Assert.Equal(5, tune.CurrentQualitySetting);
            Assert.Equal(24, tune.InitialFps);
            Assert.Equal(new[] { 5 }, applied);
            Assert.False(tune.IsTuningCompleted);
        }
    }

    /// <summary>
    /// The second snapshot ends the search because 58/60 is close enough to the target and the gain
    /// of 8/60 is no sudden jump. The level, 8, goes to the store, and the measured 58, not 60,
    /// becomes the screen's target frame rate.
    /// </summary>
    [Fact]
    public void Snapshots_of_50_then_58_fps_settle_on_the_level_reached_with_58_as_the_target()
    {
        var (scene, tune, _) = Started();
        using (scene)
        {
            int[] completed = { };
            tune.TuningCompleted += (level, fps, _) => completed = new[] { level, fps };
            tune.OnSnapshotMeasured(50f);
            tune.ApplyResult();                           // "Got better": 50 fps reads as level 8
            Assert.Equal(8, tune.CurrentQualitySetting);
            tune.OnSnapshotMeasured(58f);
            tune.ApplyResult();                           // ratio 0.967, increase 0.133: reached
            Assert.True(tune.IsTuningCompleted);
            Assert.Equal(new[] { 8, 58 }, completed);
            Assert.Equal(8, scene.Store.ReadInt(KesGmLiveTune.QualitySettingKey));
            Assert.Equal(58, scene.Host.Screen.TargetFrameRate);
            Assert.Equal(KesGmLiveTune.LiveTuneSource.Runtime, tune.Source);
        }
    }

    /// <summary>
    /// The final 58 fps is the rate that settles the previous test, but here it follows 40. So
    /// large a gain suggests that level 7 gave up too much quality, so the tuner tries halfway back
    /// towards 10 instead of stopping.
    /// </summary>
    [Fact]
    public void Snapshots_of_40_then_58_fps_jump_too_far_and_try_the_middle_level()
    {
        var (scene, tune, _) = Started();
        using (scene)
        {
            tune.OnSnapshotMeasured(40f);
            tune.ApplyResult();                           // level 7 (from 10)
            Assert.Equal(7, tune.CurrentQualitySetting);
            tune.OnSnapshotMeasured(58f);
            tune.ApplyResult();                           // increase 18/60 is above 0.3 in single precision
            Assert.Equal(8, tune.CurrentQualitySetting);  // (10 + 7) / 2 = 8.5 rounds to even
            Assert.False(tune.IsTuningCompleted);
        }
    }

    [Fact]
    public void A_first_snapshot_at_18_fps_drops_the_target_to_30_and_a_revisited_level_ends_with_the_best_sample()
    {
        var (scene, tune, _) = Started();
        using (scene)
        {
            // 18/60 is too far from the target, so the target itself is halved; 18/30 is then 0.6,
            // which reads as level 6.
            tune.OnSnapshotMeasured(18f);
            tune.ApplyResult();
            Assert.Equal(30, tune.TargetFps);
            int level = tune.CurrentQualitySetting;      // 18 fps against 30 reads as level 6
            Assert.Equal(6, level);

            tune.OnSnapshotMeasured(10f);                // far worse: "Gone too bad", the middle of 10 and 6 is 8
            tune.ApplyResult();
            Assert.Equal(8, tune.CurrentQualitySetting);
            // From 10 to 11 fps is a gain of only 1/30 of the target, so another change of level
            // is not worth trying.
            tune.OnSnapshotMeasured(11f);
            tune.ApplyResult();                          // hardly changed: stay at 8 for good
            Assert.True(tune.IsTuningCompleted);

            // A fresh tuner gets its samples directly, so only the revisit rule is tested: of 25
            // fps at level 6 and 40 fps at level 9, the higher rate wins even though level 6 was
            // asked for.
            var (scene2, tune2, _) = Started();
            using (scene2)
            {
                tune2.RecordSample(6, 25f);
                tune2.RecordSample(9, 40f);
                tune2.SetQualitySetting(6);              // 6 was sampled already: the loop ends at the best one
                Assert.Equal(9, tune2.CurrentQualitySetting);
                Assert.True(tune2.IsTuningCompleted);
                tune2.SetQualitySetting(42);             // beyond the range: clamped, and tuning stays complete
                Assert.InRange(tune2.CurrentQualitySetting, 1, 10);
            }
        }
    }

    /// <summary>
    /// A level from an earlier run is applied once and closes tuning straight away. A snapshot
    /// request then only logs a message, and LastReportAccepted is still null ten frames later
    /// because no report was made.
    /// </summary>
    [Fact]
    public void A_stored_level_is_applied_at_start_and_ends_tuning_without_a_report()
    {
        var store = new MemoryPreferenceStore();
        store.WriteInt(KesGmLiveTune.QualitySettingKey, 4);
        var (scene, tune, applied) = Started(store);
        using (scene)
        {
            scene.Host.Step(3);
            Assert.Equal(new[] { 4 }, applied);
            Assert.True(tune.IsTuningCompleted);
            tune.TakeSnapshot(1);
            Assert.True(scene.Log.Has("Tuning is already completed"));
            scene.Host.Step(10);
            Assert.Null(tune.LastReportAccepted);
        }
    }

    /// <summary>
    /// A frame lasts 1/32 s in real time but 1/64 s at a scale of 0.5. Measured in scaled time it
    /// would look like 64 fps and keep level 10; level 6 and an initial rate of 32 show that real
    /// time is used.
    /// </summary>
    [Fact]
    public void The_quick_measurement_samples_real_frame_time_whatever_the_time_scale()
    {
        var (scene, tune, applied) = Started(frameDelta: 1f / 32f);
        using (scene)
        {
            scene.World.Time.Scale = 0.5f;
            scene.Host.Step(3);                           // offline: the tuner measures at once
            scene.Host.RunFor(4f);
            Assert.Equal(new[] { 6 }, applied);           // 32 fps against 60: level 6
            Assert.Equal(32, tune.InitialFps);
        }
    }
}
