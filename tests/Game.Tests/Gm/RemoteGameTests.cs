/*
 * Runs the game against a tracker started inside the test and checks that values set on that
 * tracker take effect in play. Each test writes its setting first and builds the GameFixture
 * afterwards, so the value is already there when the game connects. The tests then step the host
 * by hand until a condition holds or a wall-clock limit passes, because the tracker answers in
 * real time. Game state is read through static classes such as KesGm, UpgradeManager and Nav, not
 * through the fixture.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Flow;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

/// <summary>The whole game meeting the real tracker: what the maker sets there changes the game.</summary>
public class RemoteGameTests
{
    [Fact]
    public async Task An_upgrade_price_set_on_the_tracker_is_the_price_in_the_game_and_is_kept_for_an_offline_start()
    {
        await using var tracker = await TestTracker.StartAsync();
        // The upgrade list is JSON carried as a string inside the settings JSON, so it is
        // serialized a second time on the next line. The cost of 999 is the value both halves of
        // the test look for.
        string upgrades = """{"Upgrades":[{"Key":"Income","MaxLevel":30,"BaseStat":5,"BaseCost":999,"StatModifiers":[{"Value":5,"Modifier":2}],"CostModifiers":[{"Value":12,"Modifier":0}],"SaveUpgrade":true}]}""";
        await tracker.Games.SetRemoteSettingsAsync(1, Json.Serialize(new Dictionary<string, object?> { ["remoteUpgradeData"] = upgrades }));
        // Both games share this store: what the first one saves is the offline game's source for
        // the price.
        var store = new MemoryPreferenceStore();

        // The block disposes the first game before the offline one is built.
        using (var game = new GameFixture(store, connection: tracker.Connection))
        {
            Assert.True(Until(game, () => KesGm.IsInitialized && UpgradeManager.GetUpgrade("Income")?.BaseCost == 999f), "the tracker's price did not reach the game");
            game.RunUntilLevelRuns();
        }
        using (var offline = new GameFixture(store, connection: new KesGmConnection()))
        {
            Assert.True(Until(offline, () => KesGmControllerBase.IsInitialized && UpgradeManager.GetUpgrade("Income")?.BaseCost == 999f), "the stored price was not used offline");
            Assert.False(KesGm.IsInitialized);
        }
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame. The limit is
    /// 20 real seconds, and the short sleep gives the tracker time to answer between frames.
    /// </summary>
    private static bool Until(GameFixture game, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            if (condition()) return true;
            game.Host.Step();
            Thread.Sleep(1);
        }
        // Looks once more, since the last step before the limit may have met the condition.
        return condition();
    }
}

public class UpdateRequiredGameTests
{
    [Fact]
    public async Task A_tracker_asking_for_a_newer_client_shows_the_update_required_popup()
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetMinimumClientVersionAsync(1, "1.4");
        using var game = new GameFixture(connection: tracker.Connection);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The pattern also counts a missing popup or a missing view as "not yet", so the loop
        // keeps stepping through both.
        while (clock.Elapsed.TotalSeconds < 20 && Nav.Popup?.ActiveView is not UpdateRequiredPopup)
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
        Assert.IsType<UpdateRequiredPopup>(Nav.Popup!.ActiveView);
        Assert.True(KesGm.IsInitialized);
    }
}

public class LiveTuneGameTests
{
    [Fact]
    public async Task With_live_tune_on_the_tracker_the_level_settles_during_play_and_the_report_is_accepted()
    {
        await using var tracker = await TestTracker.StartAsync();
        await tracker.Games.SetGameSettingsAsync(1, """{"liveTuneEnabled":true}""");
        using var game = new GameFixture(connection: tracker.Connection);
        int[] settled = { };
        // Evaluates the condition again after the loop, so it must be a repeatable check without
        // side effects.
        bool Until(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < 30 && !condition())
            {
                game.Host.Step();
                Thread.Sleep(1);
            }
            return condition();
        }
        Assert.True(Until(() => KesGm.IsInitialized && KesGm.LiveTune is not null));
        // Subscribed before play begins so the completion is not missed. The array stays empty
        // until then, and reading settled[0] without an event would throw.
        KesGm.LiveTune!.TuningCompleted += (level, fps, _) => settled = new[] { level, fps };
        game.RunUntilLevelRuns();
        game.Host.RunFor(3f);                                   // the quick measurement at start has ended
        PlayerMovementController.RaiseGameStarted();            // play begins
        Assert.True(Until(() => KesGm.LiveTune.IsTuningCompleted), "the tuner did not settle during play");
        Assert.Equal(10, settled[0]);                           // 60 fps meets the target at full quality
        Assert.InRange(settled[1], 59, 60);                     // the measured rate, cut to a whole number
        Assert.Equal(10, game.Store.ReadInt(KesGmLiveTune.QualitySettingKey));
        // Null means no answer to the report yet. Waiting for a value first lets the next line
        // tell acceptance from refusal.
        Assert.True(Until(() => KesGm.LiveTune.LastReportAccepted is not null));
        Assert.True(KesGm.LiveTune.LastReportAccepted);
    }
}
