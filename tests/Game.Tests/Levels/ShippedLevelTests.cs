/*
 * Validates every listed level twice, once as data and once as a played scene. The data test loads
 * the level file, checks its nodes, hazards and ropes, and asks CourseModel about clearances and
 * safe departures. The scene test starts the game with that one level and taps its nodes in file
 * order until the level completes. Both rely on the nodes being stored bottom to top with the
 * finish last. A further test checks the level list itself and the sky colours.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Levels;

/// <summary>
/// The shipped levels as a designer checks them: a sound course (nodes climbing the shaft, hazards clear of
/// the nodes and of the hanging body, every flight of the climb with safe moments to leave) and a walk
/// through the real scene tapping each node at its screen position up to the final platform.
/// </summary>
public class ShippedLevelTests
{
    // The course spacing of the game's design.
    private const float MinStep = 4f;
    /// <summary>
    /// Together the limits bound a course's length: 60 units at no more than 7 a step take at least
    /// 9 flights, and 150 units at no less than 4 a step allow at most 37.
    /// </summary>
    private const float MaxStep = 7f;
    private const float MinClimb = 60f;
    private const float MaxClimb = 150f;
    private const float RopeClearance = 1.5f;

    /// <summary>
    /// Cases come from the game's own level list, so a level added there is picked up by both
    /// theories.
    /// </summary>
    public static TheoryData<string> ListedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneValues.InGame.LevelList) data.Add(name);
        return data;
    }

    private static LevelFile LoadShipped(string name) =>
        LevelFile.Load(Path.Combine(GameSetup.DefaultContentRoot, "Resources", "Levels", "Level_" + name + ".json"));

    [Fact]
    public void The_list_names_twelve_levels_in_order_each_with_a_sky_of_its_own()
    {
        var list = SceneValues.InGame.LevelList;
        Assert.True(list.Length >= 12, $"only {list.Length} levels are listed");
        // Names must be the plain numbers from 1 up without gaps, since each name also forms the
        // file name: "3" loads Level_3.json.
        for (int i = 0; i < list.Length; i++) Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), list[i]);

        var skies = new HashSet<(string, string)>();
        foreach (var name in list)
        {
            var level = LoadShipped(name);
            Assert.NotEqual(level.SkyTop, level.SkyBottom);
            // Add returns false for a pair already present. Two levels may share a top or a bottom
            // colour, but not both.
            Assert.True(skies.Add((level.SkyTop.ToHex(), level.SkyBottom.ToHex())), $"Level_{name} repeats another level's sky");
        }
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void A_listed_level_has_a_sound_course(string name)
    {
        var level = LoadShipped(name);
        // Course faults are gathered and reported together at the end, so one run shows a designer
        // all of them. The direct asserts below stop at once, because the later loops build on
        // what they establish.
        var problems = new List<string>();
        var nodes = level.Nodes;
        var first = nodes[0];
        var finish = level.FinishNode;

        // The loops below treat the last index as the finish, so the finish node must be stored
        // last.
        Assert.Equal(NodeType.Finish, nodes[^1].Type);
        Assert.Equal(first.Position + first.CharacterPoint, level.PlayerPosition);
        Assert.Equal(finish.Position, level.Finish);
        float climb = finish.Position.Y - first.Position.Y;
        Assert.InRange(climb, MinClimb, MaxClimb);
        Assert.InRange(level.FieldCount, 1, LevelFile.MaxFields);

        for (int i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].Position;
            if (MathF.Abs(p.X) > level.WallInnerX - 0.8f) problems.Add($"node {i} at x = {p.X} is not within the shaft");
            // CourseModel drops z from every position, so its distances hold only for nodes in the
            // plane z = 0.
            if (p.Z != 0f) problems.Add($"node {i} is off the course plane");
            // A node exactly at x = 0 fails for either side.
            if (nodes[i].Type == NodeType.LeftNode && p.X >= 0f) problems.Add($"left node {i} is right of the centre");
            if (nodes[i].Type == NodeType.RightNode && p.X <= 0f) problems.Add($"right node {i} is left of the centre");
            if (i == 0) continue;
            float step = p.Y - nodes[i - 1].Position.Y;
            // A node lower than the one before gives a negative step and is reported here too. For
            // example, nodes at y = 10 and y = 17.5 are 7.5 apart, above the limit of 7.
            if (step < MinStep || step > MaxStep) problems.Add($"node {i} is {step} above node {i - 1} (keep {MinStep} to {MaxStep})");
        }

        var model = new CourseModel(level);
        foreach (var hazard in model.Hazards)
        {
            // A slide is a straight line, so if both its ends are within the walls, its centre
            // stays within them all the way. A hazard that does not slide has its start as its
            // end.
            if (MathF.Abs(hazard.Position.X) > level.WallInnerX || MathF.Abs(hazard.EndPosition.X) > level.WallInnerX)
                problems.Add($"the {hazard} leaves the shaft");
            if (hazard.Position.Y <= first.Position.Y || MathF.Max(hazard.Position.Y, hazard.EndPosition.Y) >= finish.Position.Y)
                problems.Add($"the {hazard} is not between the first node and the finish");
            for (int i = 0; i < nodes.Count; i++)
            {
                // PointClearance takes the smallest distance over the whole watched time, so a
                // moving hazard is judged at its closest pass.
                float atNode = CourseModel.PointClearance(CourseModel.Flat(nodes[i].Position), hazard);
                float atJump = CourseModel.PointClearance(model.JumpPoint(i), hazard);
                if (MathF.Min(atNode, atJump) < CourseModel.NodeClearance)
                    problems.Add($"the {hazard} comes within {MathF.Min(atNode, atJump):0.##} of node {i} or its jump point");
                if (i == nodes.Count - 1) continue; // from the finish node the character runs onto the platform
                // The body's radius is already subtracted, so a negative value in the message
                // means that the hazard overlaps the body.
                float hanging = model.HangingClearance(i, hazard);
                if (hanging < CourseModel.BodyClearance)
                    problems.Add($"the {hazard} reaches the body hanging on node {i} ({hanging:0.##})");
            }
        }
        // Each neighbouring pair is one flight. FlightProblems yields nothing when a flight is
        // fine, so AddRange then adds nothing.
        for (int i = 0; i + 1 < nodes.Count; i++) problems.AddRange(model.FlightProblems(i, i + 1));

        // A rope is cut in passing; it must not hang over a node, where it would hide it from taps.
        foreach (var rope in level.Hazards.Ropes)
        {
            if (MathF.Max(MathF.Abs(rope.Start.X), MathF.Abs(rope.End.X)) > level.WallInnerX) problems.Add($"a rope at y = {rope.Start.Y} is pinned outside the shaft");
            for (int i = 0; i < nodes.Count; i++)
            {
                // A circle of radius 0 turns DistanceTo into the plain distance from the node's
                // centre to the rope's segment.
                float distance = CourseModel.Shape.Circle(CourseModel.Flat(nodes[i].Position), 0f).DistanceTo(CourseModel.Flat(rope.Start), CourseModel.Flat(rope.End));
                if (distance < RopeClearance) problems.Add($"the rope at y = {rope.Start.Y} passes {distance:0.##} from node {i}");
            }
        }

        Assert.True(problems.Count == 0, $"Level_{name}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void Tapping_the_nodes_bottom_to_top_in_the_real_scene_reaches_the_final_platform(string name)
    {
        var file = LoadShipped(name);
        using var game = new GameFixture(levels: new[] { name });
        var level = game.RunUntilLevelRuns();
        var root = level.Transform.Position;
        var completions = new List<bool>();
        // Subscribed before the climb, so that a completion coming too early or twice would also
        // be recorded.
        ZovLevelBehaviour.LevelCompleted += completions.Add;

        var nodes = new List<NodeBehaviour>();
        level.GameObject.GetAllInChildren(nodes);
        Assert.Equal(file.Nodes.Count, nodes.Count);
        // File positions are relative to the level's root. This also proves that scene and file
        // list the nodes in the same order, which the walk depends on.
        for (int i = 0; i < nodes.Count; i++) Assert.Equal(file.Nodes[i].Position + root, nodes[i].Transform.Position);

        var platform = level.GameObject.GetInChildren<FinalPlatformBehaviour>()!;
        Assert.Equal(file.FieldCount, platform.Renderers.Count);
        float finishY = nodes[^1].Transform.Position.Y;
        Assert.All(platform.Renderers, field => Assert.True(field.Transform.Position.Y > finishY + 1f, "a field is not above the finish node"));

        // Hazards are the course model's business; this walk only checks that each node can be tapped and held.
        var obstacles = new List<ObstacleBase>();
        level.GameObject.GetAllInChildren(obstacles);
        Assert.Equal(file.Hazards.Obstacles.Count, obstacles.Count);
        foreach (var obstacle in obstacles) obstacle.GameObject.SetActive(false);
        level.GameObject.GetInChildren<EnemySpawnController>()?.GameObject.SetActive(false);

        var movement = level.GameObject.GetInChildren<PlayerMovementController>()!;
        var player = level.GameObject.GetInChildren<PlayerBehaviour>()!;
        game.Host.RunFor(1f); // the crossfade clears
        double start = game.Host.World.Time.Time;
        for (int i = 1; i < nodes.Count; i++)
        {
            // The node must drop below 95% of the screen's height before the tap, for instance
            // under 950 on a screen 1000 pixels high.
            Assert.True(game.Host.RunUntil(() => ScreenOf(game, nodes[i]).Y < game.Host.Screen.Height * 0.95f, 120),
                $"node {i} of Level_{name} does not come into view from node {i - 1}");
            // Read after the wait, because the node's place on screen shifts while the camera
            // moves.
            var screen = ScreenOf(game, nodes[i]);
            Assert.InRange(screen.X, 0f, game.Host.Screen.Width);
            game.Host.Tap(screen);
            Assert.True(movement.IsJumping, $"the tap on node {i} of Level_{name} did not fire the hook");
            Assert.Same(nodes[i], movement.TargetNode);
            Assert.True(game.Host.RunUntil(() => !movement.IsJumping, 300), $"no landing on node {i} of Level_{name}");
            if (i == nodes.Count - 1) break; // from the finish node the character runs onto the platform
            var hanging = nodes[i].GetCharacterPoint().Position;
            // Landing ends the jump, but the body still has to reach its hanging place. The next
            // tap waits until it is within 0.05 units of it.
            Assert.True(game.Host.RunUntil(() => Vector3.Distance(player.Transform.Position, hanging) < 0.05f, 60),
                $"the character does not settle on node {i} of Level_{name}");
        }
        // Game time from the first tap's wait to the last landing; the finish run is left out.
        double climbSeconds = game.Host.World.Time.Time - start;

        Assert.True(game.Host.RunUntil(() => completions.Count > 0, 900), $"the finish run of Level_{name} did not complete the level");
        // Exactly one completion, and a successful one.
        Assert.Equal(new[] { true }, completions);
        Assert.False(player.IsDead);
        Assert.True(player.Transform.Position.Y > finishY, "the character did not end on the platform above the finish node");
        Assert.InRange(climbSeconds, 10d, 90d);
    }

    private static Vector2 ScreenOf(GameFixture game, NodeBehaviour node)
    {
        var screen = game.Host.World.MainCamera()!.WorldToScreen(node.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }
}
