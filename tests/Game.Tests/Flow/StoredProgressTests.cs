/*
 * Wins the first level on a SQLite store, closes the game and the store, then opens the same file
 * again and expects the second level with the progress kept.
 */
using Zovanteer.Engine.Storage;

namespace Zovanteer.Game.Tests.Flow;

public class StoredProgressTests
{
    [Fact]
    public void A_won_level_survives_closing_and_reopening_the_store_file()
    {
        string folder = Directory.CreateTempSubdirectory("zov-progress").FullName;
        string file = Path.Combine(folder, "preferences.db");
        try
        {
            // Using statements dispose in reverse order, so the game ends while its store is still
            // open, and the store is closed before the second block opens the file.
            using (var store = SqlitePreferenceStore.Open(file))
            using (var game = new GameFixture(store))
            {
                var level = game.RunUntilLevelRuns();
                level.LevelComplete(true, 1f);
                Assert.True(game.Host.RunUntil(() => game.GameOverPanel.Openings.Count == 1, 400));
                game.GameOverPanel.Leave();
                game.RunUntilLevelRuns();
                game.Host.World.NotifyQuit();
            }

            using (var store = SqlitePreferenceStore.Open(file))
            using (var game = new GameFixture(store))
            {
                var level = game.RunUntilLevelRuns();
                Assert.Equal("Level_2", level.GameObject.Name);
                Assert.Equal(2, PlayerData.Instance.PlayerLevel);
                Assert.True(PlayerData.Instance.FirstLevelCompleted);
            }
        }
        finally
        {
            // Runs after the blocks above have closed the store, also when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }
}
