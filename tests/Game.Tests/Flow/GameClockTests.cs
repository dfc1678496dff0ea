using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Flow;

/// <summary>
/// The level's end on its two clocks, run at a time scale other than 1 so game time and real time differ:
/// the completion delay runs on real time, the wait before the reward panel on game time.
/// </summary>
public class GameClockTests
{
    private const float Scale = 0.25f;
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(true, 1f + 1f / Scale)] // 1 s of real time, then 1 s of game time
    [InlineData(false, 1f / Scale)]     // no completion delay, 1 s of game time
    public void The_reward_panel_opens_a_real_second_after_a_win_plus_a_game_second(bool win, float realSeconds)
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        bool completed = false;
        LevelBehaviour.Completed += _ => completed = true;

        level.LevelComplete(win, win ? 1f : 0f);
        game.Host.World.Time.Scale = Scale; // the end of the level itself restores 1
        int frames = 0;
        int completedAt = -1;
        Assert.True(game.Host.RunUntil(() =>
        {
            if (completed && completedAt < 0) completedAt = frames;
            frames++;
            return game.GameOverPanel.Openings.Count == 1;
        }, 1200), "the reward panel never opened");

        Assert.InRange(completedAt * Frame, (win ? 1f : 0f) - 2 * Frame, (win ? 1f : 0f) + 2 * Frame);
        Assert.InRange(frames * Frame, realSeconds - 2 * Frame, realSeconds + 0.1f);
    }

    [Fact]
    public void Input_is_off_once_the_level_has_ended()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        int taps = 0;
        game.Host.RunFor(1f); // the crossfade has faded out
        InputController.PointerDown += _ => taps++;
        void Tap()
        {
            game.Host.Tap(new Vector2(game.Host.Screen.Width * 0.5f, game.Host.Screen.Height * 0.5f));
        }

        Tap();
        Assert.Equal(1, taps);
        level.LevelComplete(false, 0f);
        Tap();
        Assert.Equal(1, taps);
    }
}
