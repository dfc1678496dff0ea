/*
 * Checks the shipped upgrade data, buying an upgrade on the in-game panel, and what the income
 * upgrade adds to a level's reward. Upgrades load some frames after the game starts, so tests wait
 * for UpgradeManager's static list to fill before they use it. Levels and coins live in
 * PlayerData, which a later game reads back from the store it is given.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Upgrades;

public class GameUpgradeTests
{
    /// <summary>
    /// Searches the whole world for the first card with this key, and throws with the key if there
    /// is none, so a failure names the missing card.
    /// </summary>
    private static UpgradeButtonElement CardIn(GameFixture game, string key)
    {
        var cards = new List<UpgradeButtonElement>();
        game.Host.World.FindAll(cards);
        return cards.Find(c => c.UpgradeKey == key) ?? throw new InvalidOperationException("no card for " + key);
    }

    private static void RunUntilUpgradesLoaded(GameFixture game) =>
        Assert.True(game.Host.StepUntil(() => UpgradeManager.UpgradeStats.Count > 0), "the upgrades did not load");

    /// <summary>
    /// For the flight, 0.3 s at 0.02 s a level allows a maximum level of 14, which leaves 0.02 s.
    /// </summary>
    [Fact]
    public void The_shipped_upgrades_are_priced_for_a_level_s_earnings_and_jump_speed_keeps_the_flight_positive()
    {
        string path = Path.Combine(GameSetup.DefaultContentRoot, "StreamingAssets", UpgradeDataSerializer.FileName);
        var data = UpgradeDataSerializer.Parse(File.ReadAllText(path));
        // Compares the order of the keys as well as their presence.
        Assert.Equal(new[] { UpgradeKeys.Income, UpgradeKeys.JumpSpeed }, data.Upgrades.ConvertAll(u => u.Key));
        Assert.All(data.Upgrades, u => Assert.Null(u.FindProblem()));

        using var game = new GameFixture();
        game.RunUntilLevelRuns();
        RunUntilUpgradesLoaded(game);
        foreach (var key in new[] { UpgradeKeys.Income, UpgradeKeys.JumpSpeed })
        {
            var upgrade = UpgradeManager.GetUpgrade(key)!;
            // A level earns 100 to 200 coins: the first purchases cost one to three levels.
            Assert.InRange(upgrade.GetCost(1), 100f, 600f);
            // Starts at 2 because each price is compared with the one before, and stops below
            // MaxLevel, whose price is not checked.
            for (int level = 2; level < upgrade.MaxLevel; level++) Assert.True(upgrade.GetCost(level) > upgrade.GetCost(level - 1), key + " prices must rise");
        }
        // Each jump-speed level takes 0.02 s off a flight of about 0.3 s.
        Assert.True(0.3f - 0.02f * UpgradeManager.GetUpgrade(UpgradeKeys.JumpSpeed)!.MaxLevel > 0f);
    }

    [Fact]
    public void A_level_bought_on_the_in_game_panel_survives_a_new_host_on_the_same_store()
    {
        var store = new MemoryPreferenceStore();
        using (var game = new GameFixture(store))
        {
            // Set after the game is built and well above the first income price of 150, so the
            // card's button can be used.
            PlayerData.Instance.CurrencyAmount = 1_000;
            game.RunUntilLevelRuns();
            RunUntilUpgradesLoaded(game);
            game.Host.RunFor(1f);
            var card = CardIn(game, UpgradeKeys.Income);
            Assert.True(card.Button!.IsInteractable);

            game.Host.Tap(UpgradeScene.BodyOf(card));

            Assert.Equal(2, UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.Level);
            Assert.Equal("LEVEL 2", card.LevelText!.Text);
            // The next game sees nothing but what has reached the store, so the world is told of
            // the quit before this one is disposed.
            game.Host.World.NotifyQuit();
        }

        using (var game = new GameFixture(store))
        {
            game.RunUntilLevelRuns();
            RunUntilUpgradesLoaded(game);
            Assert.Equal(2, UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.Level);
            // The upgrade that was not bought must still be at level 1, so levels are kept per
            // key.
            Assert.Equal(1, UpgradeManager.GetUpgrade(UpgradeKeys.JumpSpeed)!.Level);
            Assert.Equal(1_000 - 150, PlayerData.Instance.CurrencyAmount);
        }
    }

    [Fact]
    public void Each_income_level_adds_five_coins_to_a_level_s_reward()
    {
        int EarnedWithIncomeLevel(int level)
        {
            // Both runs use the same seed, so the income level is the one intended difference
            // between them.
            using var game = new GameFixture(seed: 7);
            // Added before the upgrade file is loaded, so that the manager finds this level when
            // it builds the upgrades.
            PlayerData.Instance.UpgradeLevelDataList.Add(new UpgradeLevelData(UpgradeKeys.Income, level));
            // The file is read off the main thread: waiting for it in real time before the next frame makes the
            // frame it lands in, and with it every seeded draw after it, the same in both runs.
            Assert.True(game.Host.RunUntil(() => UpgradeDataSerializer.Reading is not null, 100), "the upgrade file was not asked for");
            Assert.True(SpinWait.SpinUntil(() => UpgradeDataSerializer.Reading is { IsDone: true }, TimeSpan.FromSeconds(10)));
            var running = game.RunUntilLevelRuns();
            RunUntilUpgradesLoaded(game);
            Assert.Equal(level, UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.Level);
            running.LevelComplete(true, 1f);
            Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
            return game.GameOverPanel.Openings[0].EarnedCoin;
        }

        // Taking the difference removes the rest of the reward: two levels apart at five coins
        // each gives 10.
        Assert.Equal(10, EarnedWithIncomeLevel(3) - EarnedWithIncomeLevel(1));
    }
}
