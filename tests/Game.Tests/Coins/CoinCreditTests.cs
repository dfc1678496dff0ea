/*
 * Checks when a slice pays and how much, by calling the controller's SpawnCoin and running the
 * host past the payment time. The theory runs in a GameFixture, where the upgrades load and the
 * income level adds to the pay; the two facts use a CoinScene, where a slice pays a bare ten.
 * Currency lives in the static PlayerData.Instance, so the tests read it first and assert the
 * difference.
 */
using System.Numerics;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Coins;

public class CoinCreditTests
{
    [Theory]
    [InlineData(0, 0, 11)] // income level 1, nothing flies
    [InlineData(0, 6, 11)]
    [InlineData(2, 0, 13)] // income level 3
    [InlineData(2, 6, 13)]
    public void A_slice_pays_the_income_level_plus_ten_half_a_second_later_whatever_flies(int levelUps, int coinSpawnAmount, int paid)
    {
        using var game = new GameFixture();
        Assert.True(StepUntilUpgradesLoad(game), "the upgrades did not load");
        // Two level-ups take the income level from 1 to 3, so the slice pays 3 + 10 = 13.
        for (int i = 0; i < levelUps; i++) UpgradeManager.GetUpgrade(UpgradeKeys.Income)!.LevelUp();
        var level = game.Host.World.CreateObject("CoinLevel");
        var controller = CoinSetup.AddTo(game.Host.World, level.Transform, coinSpawnAmount: coinSpawnAmount);
        game.Host.Step();
        int before = PlayerData.Instance.CurrencyAmount;

        controller.SpawnCoin(new Vector3(2f, 10f, 0f), 1);

        // The two runs bracket the payment: at 0.4 s nothing has landed yet, and at 0.6 s the half
        // second has passed.
        game.Host.RunFor(0.4f);
        Assert.Equal(before, PlayerData.Instance.CurrencyAmount);
        game.Host.RunFor(0.2f);
        Assert.Equal(before + paid, PlayerData.Instance.CurrencyAmount);
    }

    // The upgrade file is read off the main thread; give it real time.
    private static bool StepUntilUpgradesLoad(GameFixture game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10)
        {
            game.Host.Step();
            if (UpgradeManager.GetUpgrade(UpgradeKeys.Income) is not null) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void Without_loaded_upgrades_a_slice_pays_ten_and_each_slice_pays_once()
    {
        using var scene = new CoinScene();
        int before = scene.Currency;

        scene.Controller.SpawnCoin(Vector3.Zero, 1);
        scene.Controller.SpawnCoin(Vector3.Zero, 3);
        scene.Host.RunFor(1.5f);

        // Two slices at ten give 20; the multipliers 1 and 3 leave the sum alone.
        Assert.Equal(before + 20, scene.Currency);
    }

    [Fact]
    public void The_credit_is_counted_in_real_time_and_still_lands_when_the_level_is_gone()
    {
        using var scene = new CoinScene();
        scene.World.Time.Scale = 0.1f; // the first level's slow motion
        int before = scene.Currency;

        scene.Controller.SpawnCoin(Vector3.Zero, 1);
        scene.Level.Destroy();
        // At scale 0.1 this run covers only 0.06 s of scaled time, so a credit counted in scaled
        // time would still be waiting.
        scene.Host.RunFor(0.6f);

        Assert.Equal(before + 10, scene.Currency);
    }
}
