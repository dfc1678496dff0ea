/*
 * Wins a level while the tap tutorial is still up and checks that the tutorial is gone once the
 * game over panel shows.
 */
namespace Zovanteer.Game.Tests.Flow;

public class LevelEndTutorialTests
{
    [Fact]
    public void A_level_that_ends_before_the_first_tap_puts_its_tutorial_away_before_the_reward_panel()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        Assert.True(game.Host.RunUntil(() => TutorialController.Instance?.ActiveTutorial is not null, 300), "the tap tutorial did not start");
        // Kept before the win, because ActiveTutorial is null afterwards and the object could not
        // be reached through it.
        var tutorial = TutorialController.Instance!.ActiveTutorial!;

        level.LevelComplete(true, 1f);
        Assert.True(game.Host.RunUntil(() => game.IsShowing(GameContentTypes.GameOverPanel), 600));
        Assert.Null(TutorialController.Instance.ActiveTutorial);
        Assert.False(tutorial.GameObject.ActiveInHierarchy);
    }
}
