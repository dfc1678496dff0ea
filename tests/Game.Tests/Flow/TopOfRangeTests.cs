/*
 * Puts the coins and the player level at or just below int.MaxValue, earns more, and expects the
 * value to stop at the top.
 */
using Zovanteer.Game.Tests.Coins;

namespace Zovanteer.Game.Tests.Flow;

/// <summary>Stored amounts at the top of their range stay there instead of wrapping round.</summary>
public class TopOfRangeTests
{
    [Fact]
    public void Coins_at_the_top_stay_there_after_a_slice_and_a_reward()
    {
        using (var scene = new CoinScene())
        {
            PlayerData.Instance.CurrencyAmount = int.MaxValue;
            scene.Controller.SpawnCoin(System.Numerics.Vector3.Zero, 1);
            scene.Host.RunFor(1f);
            Assert.Equal(int.MaxValue, scene.Currency);
        }

        using var game = new GameFixture();
        game.RunUntilLevelRuns();
        // Only 5 below the top, so the reward must be at least 5 to reach it. A reward of 10 would
        // wrap to -2147483644 if the sum were not capped.
        PlayerData.Instance.CurrencyAmount = int.MaxValue - 5;
        game.Level!.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
        game.GameOverPanel.Leave(claim: false);
        Assert.Equal(int.MaxValue, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void The_last_level_won_stays_the_last_level()
    {
        using var game = new GameFixture();
        game.RunUntilLevelRuns();
        // Set once the level runs, so that level was loaded under its normal number. The win must
        // not wrap the level to a negative one, and the last RunUntilLevelRuns shows that a level
        // can still be found for this number.
        PlayerData.Instance.PlayerLevel = int.MaxValue;
        game.Level!.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
        game.GameOverPanel.Leave(claim: false);
        game.RunUntilLevelRuns();
        Assert.Equal(int.MaxValue, PlayerData.Instance.PlayerLevel);
    }
}
