/*
 * Plays four levels in a row in one game, claims or declines the reward each time, and checks the
 * coins paid, the player level and the leaderboard position. Each round compares with the coins
 * and level read at its start, while lastPosition carries the rank from one round to the next. A
 * quit at the end shows that the store holds the same totals as PlayerData.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Flow;

public class RewardCycleTests
{
    [Fact]
    public void Level_cycles_through_the_real_reward_panel_pay_the_chosen_reward_and_climb_the_league()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameFixture(store);
        var panel = game.GameOverPanel.Panel;
        Assert.True(panel.AdsAvailable && panel.IsLeaderboardActive);
        int lastPosition = int.MaxValue;

        var rounds = new (bool Win, bool Claim)[] { (true, true), (true, false), (false, true), (true, true) };
        for (int round = 0; round < rounds.Length; round++)
        {
            var (win, claim) = rounds[round];
            var level = game.RunUntilLevelRuns();
            int coinsBefore = PlayerData.Instance.CurrencyAmount;
            int levelBefore = PlayerData.Instance.PlayerLevel;
            level.LevelComplete(win, win ? 1f : 0f);
            Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == round + 1, 400));
            Assert.Equal(win ? $"LEVEL {levelBefore}\nCOMPLETED!" : "TRY\nAGAIN", panel.LevelCompleteMessage!.Text);

            game.GameOverPanel.Leave(claim);
            // EarnedCoin is still the plain reward after a claim: with 10 earned, a claim pays 20,
            // 30 or 50 and declining pays 10.
            int earned = panel.EarnedCoin;
            int paid = PlayerData.Instance.CurrencyAmount - coinsBefore;
            if (claim) Assert.Contains(paid, new[] { 2 * earned, 3 * earned, 5 * earned });
            else Assert.Equal(earned, paid);
            Assert.Equal(panel.ResultEarnedAmount, paid);
            Assert.Equal(levelBefore + (win ? 1 : 0), PlayerData.Instance.PlayerLevel);

            Assert.Equal(0, PlayerData.Instance.LeaderboardLeagueIndex);
            int position = PlayerData.Instance.LeaderboardPosition;
            // The rank must get better in each round, lost ones included: after 40, the worst
            // allowed is 39. The first round has no real upper bound, as lastPosition starts at
            // int.MaxValue.
            Assert.InRange(position, 1, lastPosition - 1);
            lastPosition = position;
        }

        game.RunUntilLevelRuns();
        game.Host.World.NotifyQuit();
        Assert.Equal(PlayerData.Instance.CurrencyAmount, store.ReadInt(StatKeys.CurrencyAmount));
        Assert.True(PlayerData.Instance.CurrencyAmount > 0);
        Assert.Equal(0, store.ReadInt(StatKeys.LeaderboardLeagueTypeIndex));
        Assert.Equal(lastPosition, store.ReadInt(StatKeys.LeaderboardPosition));
        // Three of the four rounds are wins, which takes the level from 1 to 4.
        Assert.Equal(4, store.ReadInt(StatKeys.PlayerLevel));
    }
}
