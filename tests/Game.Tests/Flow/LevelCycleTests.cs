/*
 * Plays the whole game loop in the real main scene: loading, level, reward panel, and then the
 * next level or the same one again. GameFixture builds the scene, RunUntilLevelRuns waits for a
 * level with its in-game panel, LevelComplete ends it, and the reward panel is left by pressing
 * its button. Further tests cover which completion counts, how long the panel takes to open, when
 * stats reach the store and how player levels map to the level list.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Flow;

public class LevelCycleTests
{
    [Fact]
    public void Boot_opens_the_gate_loads_level_one_and_a_win_goes_through_the_reward_panel_to_level_two()
    {
        using var game = new GameFixture();
        Assert.True(game.IsShowing(GameContentTypes.LoadingPanel));

        var level = game.RunUntilLevelRuns();
        Assert.True(KesGmControllerBase.IsInitialized);
        Assert.True(GameController.Instance!.IsInitialized);
        Assert.Equal("Level_1", level.GameObject.Name);
        Assert.Equal("LEVEL 1", InGamePanelProbe.Text(Nav.Panel!.ActiveView));

        level.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 300));
        var reward = game.GameOverPanel.Openings[0];
        Assert.True(reward.IsSuccess);
        Assert.InRange(reward.EarnedCoin, 100, 199);

        // Presses the claim button and waits until the panel is no longer the active one; without
        // this the reward panel would stay open and the next wait would run out.
        game.GameOverPanel.Leave();
        var next = game.RunUntilLevelRuns();
        Assert.Equal("Level_2", next.GameObject.Name);
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);
        Assert.True(PlayerData.Instance.FirstLevelCompleted);
        Assert.Equal("LEVEL 2", InGamePanelProbe.Text(Nav.Panel.ActiveView));
        Assert.False(level.IsAlive);

        // Changed stats stay in memory until they are saved, so the store is read only after this
        // call.
        PlayerStats.SaveDirtyStats();
        Assert.Equal(2, game.Store.ReadInt(StatKeys.PlayerLevel));
    }

    [Fact]
    public void The_game_s_panels_report_their_close_once_the_loading_panel_as_unsuccessful()
    {
        using var game = new GameFixture();
        var reports = new List<string>();
        // The flag passed to Closed is recorded for the loading panel alone, which must close with
        // False; for the in-game panel only the close itself and its place in the order count.
        Nav.Panel!.GetPanelView(GameContentTypes.LoadingPanel)!.Closed += ok => reports.Add("loading " + ok);
        Nav.Panel.GetPanelView(GameContentTypes.InGamePanel)!.Closed += _ => reports.Add("in-game");

        var level = game.RunUntilLevelRuns();
        Assert.Equal(new[] { "loading False" }, reports);

        level.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 300));
        // The in-game panel must have closed by the time the reward panel's opening is recorded,
        // and the loading panel must not have reported again.
        Assert.Equal(new[] { "loading False", "in-game" }, reports);
    }

    [Fact]
    public void A_loss_replays_the_same_level_and_marks_the_first_level_done_once()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        level.LevelComplete(false, 0f);
        Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 300));
        Assert.False(game.GameOverPanel.Openings[0].IsSuccess);
        game.GameOverPanel.Leave();
        var again = game.RunUntilLevelRuns();
        Assert.Equal("Level_1", again.GameObject.Name);
        // The name is the same but the object is a new one, so the replay does not carry over the
        // state of the lost run.
        Assert.NotSame(level, again);
        Assert.Equal(1, PlayerData.Instance.PlayerLevel);
        // A loss sets this flag as well, even though the player's level stays at 1.
        Assert.True(PlayerData.Instance.FirstLevelCompleted);
    }

    [Fact]
    public void Only_the_first_completion_of_a_level_counts()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        var results = new List<bool>();
        ZovLevelBehaviour.LevelCompleted += results.Add;
        level.LevelComplete(false, 0f);
        level.LevelComplete(true, 1f);
        // Longer than the 2 s a win needs to open its panel, so a second opening caused by the
        // ignored win would have shown up by now.
        game.Host.RunFor(3f);
        Assert.Equal(new[] { false }, results);
        Assert.Single(game.GameOverPanel.Openings);
        Assert.False(game.GameOverPanel.Openings[0].IsSuccess);
    }

    [Theory]
    [InlineData(true, 1.95f, 2.1f)]
    [InlineData(false, 0.95f, 1.1f)]
    public void A_win_waits_a_real_second_then_a_game_second_and_a_loss_only_the_game_second(bool success, float notYet, float opened)
    {
        // A win opens the panel after 1 + 1 = 2 s and a loss after 1 s. Each case looks 0.05 s
        // before that moment and 0.1 s after it.
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        double start = game.Host.World.Time.RealTime;
        level.LevelComplete(success, success ? 1f : 0f);
        game.Host.RunUntil(() => game.Host.World.Time.RealTime - start >= notYet, 600);
        Assert.Empty(game.GameOverPanel.Openings);
        game.Host.RunUntil(() => game.Host.World.Time.RealTime - start >= opened, 600);
        Assert.Single(game.GameOverPanel.Openings);
    }

    [Fact]
    public void Pausing_saves_changed_stats_at_once_and_resuming_does_not()
    {
        var store = new MemoryPreferenceStore();
        using var game = new GameFixture(store);
        game.RunUntilLevelRuns();
        PlayerData.Instance.CurrencyAmount = 345;
        // Setting the property changes only the value in memory; the store still holds the old
        // amount until something saves it.
        Assert.NotEqual(345, store.ReadInt(StatKeys.CurrencyAmount));
        game.Host.World.NotifyPause(true);
        // The pause starts the batch in the background at once; the frame does not wait for it.
        Assert.True(PlayerStats.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(345, store.ReadInt(StatKeys.CurrencyAmount));
        PlayerData.Instance.CurrencyAmount = 400;
        game.Host.World.NotifyPause(false);
        // Still the amount from the pause: resuming has not written the 400 set just before it.
        Assert.Equal(345, store.ReadInt(StatKeys.CurrencyAmount));
        game.Host.World.NotifyQuit();
        // Read straight after the quit with no wait, so quitting must finish its save before it
        // returns, unlike the pause, whose save runs in the background.
        Assert.Equal(400, store.ReadInt(StatKeys.CurrencyAmount));
    }

    [Fact]
    public void Player_levels_cycle_through_the_level_list()
    {
        using var game = new GameFixture();
        int count = SceneValues.InGame.LevelList.Length;
        // The expected index is (playerLevel - 1) modulo count. Level count + 1 starts again at 0,
        // and 2 * count + 3 gives 2 after two full rounds, which needs a list of at least three
        // levels.
        var cases = new[] { (1, 0), (2, 1), (count, count - 1), (count + 1, 0), (count + 2, 1), (2 * count + 3, 2) };
        foreach (var (playerLevel, expectedIndex) in cases)
        {
            var template = InGameController.Instance!.GetLevelToLoad(playerLevel);
            // The name is built from the entry stored in the list, not from the index, so the list
            // may hold its levels in any order.
            Assert.Equal("Level_" + SceneValues.InGame.LevelList[expectedIndex], template!.Name);
        }
    }
}

/// <summary>Reads what the in-game panel shows.</summary>
internal static class InGamePanelProbe
{
    /// <summary>
    /// Throws when there is no panel or when another kind of panel is active, so a test that reads
    /// the text too early fails here instead of comparing a wrong text.
    /// </summary>
    public static string Text(ContentBase? panel) => ((InGamePanel)panel!).LevelText!.Text;
}
