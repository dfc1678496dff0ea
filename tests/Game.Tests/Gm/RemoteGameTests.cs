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
        string upgrades = """{"Upgrades":[{"Key":"Income","MaxLevel":30,"BaseStat":5,"BaseCost":999,"StatModifiers":[{"Value":5,"Modifier":2}],"CostModifiers":[{"Value":12,"Modifier":0}],"SaveUpgrade":true}]}""";
        await tracker.Games.SetRemoteSettingsAsync(1, Json.Serialize(new Dictionary<string, object?> { ["remoteUpgradeData"] = upgrades }));
        var store = new MemoryPreferenceStore();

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

    private static bool Until(GameFixture game, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            if (condition()) return true;
            game.Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
