/*
 * Plays level one from start to win through the running game, using screen taps alone. It waits
 * for the level, taps the nodes in list order, letting each jump land first, and then lets the
 * finish run complete the level.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Player;

public class PlaythroughTests
{
    [Fact]
    public void Tapping_every_node_at_its_screen_position_climbs_level_one_to_the_finish_and_wins()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        var completions = new List<bool>();
        ZovLevelBehaviour.LevelCompleted += completions.Add;
        var nodes = new List<NodeBehaviour>();
        level.GameObject.GetAllInChildren(nodes);
        var movement = level.GameObject.GetInChildren<PlayerMovementController>()!;
        game.Host.RunFor(1f); // the crossfade clears

        // Node 0 is left out as the starting place. The screen position is worked out anew for
        // each node, because an earlier one would be stale once the camera has moved.
        for (int i = 1; i < nodes.Count; i++)
        {
            var screen = game.Host.World.MainCamera()!.WorldToScreen(nodes[i].Transform.Position);
            Assert.InRange(screen.Y, 0f, game.Host.Screen.Height);
            game.Host.Tap(new Vector2(screen.X, screen.Y));
            Assert.True(movement.IsJumping, $"the tap on node {i} did not fire the hook");
            Assert.True(game.Host.RunUntil(() => !movement.IsJumping, 300), $"no landing on node {i}");
        }

        Assert.True(game.Host.RunUntil(() => completions.Count > 0, 900), "the finish run did not complete the level");
        Assert.Equal(new[] { true }, completions);
        Assert.False(level.GameObject.GetInChildren<PlayerBehaviour>()!.IsDead);
    }
}
