/*
 * Plays small hand-made levels in the real game and checks how each one ends: won by the
 * autoplayer, lost to an obstacle, or lost to enemy hits. Each test writes a level into a
 * temporary content folder and runs it headless through AutoplayRun. The two losing tests switch
 * off the autoplayer's node taps, so that the test decides when the character moves, and then call
 * PlayLevel to collect the result.
 */
using System.Numerics;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Game.Tests.Autoplay;

public class AutoplayOutcomeTests
{
    // An electric pylon pair across the line from the start node to the right node.
    private const string ElectricOnTheCrossing = """
        "enemies": { "spawn": false },
        "obstacles": [ { "kind": "electric", "position": [0.4, 2.4, 0], "length": 1.6, "angle": 0 } ]
        """;

    [Fact]
    public void Autoplay_takes_the_side_the_electric_obstacle_leaves_free_and_wins()
    {
        using var content = new HandMadeLevel(HandMadeLevel.Course(ElectricOnTheCrossing));
        using var run = new AutoplayRun(new[] { "1" }, content.Root, playerLevel: 2);
        var result = run.PlayLevel();

        Assert.True(result.IsSuccess, result.ToString());
        // Up the left side past the blocked right node, then the finish.
        Assert.Equal(2, run.Player.JumpCount);
    }

    [Fact]
    public void A_tap_that_flies_into_the_electric_obstacle_loses_the_level_to_the_obstacle()
    {
        using var content = new HandMadeLevel(HandMadeLevel.Course(ElectricOnTheCrossing));
        using var run = new AutoplayRun(new[] { "1" }, content.Root, playerLevel: 2);
        run.Player.TapsNodes = false;
        var level = run.Game.RunUntilLevelRuns();
        var movement = level.GameObject.GetInChildren<PlayerMovementController>()!;
        // The autoplayer still makes the tap that starts the game. Its pointer must be idle again
        // before the test taps, or the two taps would compete for it.
        Assert.True(run.RunUntil(() => movement.IsGameStarted && !run.Player.Pointer.IsBusy, 600), "the autoplayer did not tap to play");

        // This is the course's right node. The straight way there from (-2, 0) passes height 2.4
        // at x = -0.08, which is 0.48 from the pylons' centre and less than half their length of
        // 1.6, so the jump meets them.
        var rightNode = FindNode(level, new Vector3(2f, 5f, 0f));
        var screen = run.Host.World.MainCamera()!.WorldToScreen(rightNode.Transform.Position);
        Assert.True(run.Player.Pointer.Tap(new Vector2(screen.X, screen.Y)));
        run.Step();
        Assert.True(movement.IsJumping, "the tap on the right node did not fire the hook");
        var result = run.PlayLevel();

        Assert.False(result.IsSuccess);
        Assert.Equal(AutoPlayLoss.Obstacle, result.Loss);
        Assert.Equal(0, result.HealthLeft);
    }

    [Fact]
    public void A_character_left_hanging_under_falling_enemies_is_hit_three_times_and_loses_to_hits()
    {
        // Enemies stop falling within 20 units of the finish. The character hangs near height 0,
        // so the default finish at 15 would keep them away, while 40 leaves it in reach.
        using var content = new HandMadeLevel(HandMadeLevel.Course("""
            "enemies": { "spawn": true }
            """, finishY: 40));
        using var run = new AutoplayRun(new[] { "1" }, content.Root, playerLevel: 2);
        run.Player.TapsNodes = false;
        var level = run.Game.RunUntilLevelRuns();
        var player = level.GameObject.GetInChildren<PlayerBehaviour>()!;
        var healthSeen = new List<int>();
        Assert.True(run.RunUntil(() =>
        {
            // Health is noted only when it changes, once per frame. The exact list 3, 2, 1, 0
            // therefore also shows that no frame took two points at once.
            if (healthSeen.Count == 0 || healthSeen[^1] != player.Health) healthSeen.Add(player.Health);
            return player.IsDead;
        }, 6000), "the hanging character was never brought down");
        var result = run.PlayLevel();

        Assert.Equal(new[] { 3, 2, 1, 0 }, healthSeen);
        Assert.False(result.IsSuccess);
        Assert.Equal(AutoPlayLoss.Hits, result.Loss);
        Assert.Equal(0, result.EnemiesSliced);
    }

    private static NodeBehaviour FindNode(ZovLevelBehaviour level, Vector3 position)
    {
        var nodes = new List<NodeBehaviour>();
        level.GameObject.GetAllInChildren(nodes);
        // Positions are compared with a tolerance of 0.01, since a placed node's coordinates may
        // carry rounding.
        foreach (var node in nodes)
            if (Vector3.Distance(node.Transform.Position, position) < 0.01f) return node;
        throw new InvalidOperationException($"no node at {position}");
    }
}
