/*
 * Checks how the character's body, hook and sword meet the level, and which hints the first level
 * shows. Most tests play a CourseFixture level, two of them with its JSON altered by string
 * replacement, and let real taps and jumps cause the contacts. The pose test follows one jump to
 * each side and reads rig weights in flight and again after landing. The hint test runs the whole
 * game through GameFixture, because the hints depend on its flow.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Player;

public class PlayerContactAndPoseTests
{
    [Fact]
    public void The_sword_hold_and_hook_rigs_follow_the_side_the_character_goes_to()
    {
        // The third node moves to the left side, in view from the second.
        using var course = new CourseFixture(CourseFixture.Course.Replace(
            "{ \"type\": \"RightNode\", \"position\": [2, 10, 0] }", "{ \"type\": \"LeftNode\", \"position\": [-2, 9, 0] }", StringComparison.Ordinal));
        var model = course.Movement.Model;

        // Checks one jump from its flight to its rest on the wall, so it must be called right
        // after the tap. When it returns the character has landed and the next node can be tapped.
        void AssertSides(bool goingLeft)
        {
            var leading = goingLeft ? model.LeftHandTransform : model.RightHandTransform;
            Assert.True(course.Host.RunUntil(() => course.Movement.IsFly, 120));
            // The rig weights blend over time, so they are read after a pause, to two decimals.
            course.Host.RunFor(0.3f);
            Assert.True(model.SwordTransform.IsChildOf(leading), "the sword is not in the leading hand");
            Assert.Equal(goingLeft ? 1f : 0f, model.LeftHandSwordRig.Weight, 2);
            Assert.Equal(goingLeft ? 0f : 1f, model.RightHandSwordRig.Weight, 2);

            Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
            course.Host.RunFor(0.6f);
            // At rest the roles swap: going left, the right hand and foot hold on with weight 1,
            // while the left hand has the hook gun and its hold rig is at 0.
            Assert.Equal(goingLeft ? 0f : 1f, model.LeftHandHoldRig.Weight, 2);
            Assert.Equal(goingLeft ? 0f : 1f, model.LeftFootHoldRig.Weight, 2);
            Assert.Equal(goingLeft ? 1f : 0f, model.RightHandHoldRig.Weight, 2);
            Assert.Equal(goingLeft ? 1f : 0f, model.RightFootHoldRig.Weight, 2);
            Assert.True(model.HookGunTransform.IsChildOf(leading), "the hook gun is not in the hand of the side gone to");
            Assert.Equal(goingLeft ? 1f : 0f, model.LeftHandHookRig.Weight, 2);
            Assert.Equal(goingLeft ? 0f : 1f, model.RightHandHookRig.Weight, 2);
            Assert.False(model.SwordTransform.IsChildOf(leading), "the sword stays out after landing");
        }

        course.TapNode(1); // left to right
        AssertSides(goingLeft: false);
        course.TapNode(2); // right to left
        AssertSides(goingLeft: true);
    }

    [Fact]
    public void Flying_through_a_cuttable_rope_cuts_it()
    {
        // The rope stands upright at x = 0 from y = −2 to 8. The jump from (−2, 0) to (2, 5) has
        // to pass x = 0 within that height.
        string level = CourseFixture.Course.Replace("\"enemies\": { \"spawn\": false } }",
            "\"enemies\": { \"spawn\": false }, \"ropes\": [ { \"start\": [0, -2, 0], \"end\": [0, 8, 0], \"elements\": 16, \"slack\": 1.0 } ] }",
            StringComparison.Ordinal);
        using var course = new CourseFixture(level);
        var cut = course.Level.GameObject.GetInChildren<RopeSweepCut>()!;
        course.Host.RunFor(0.5f);
        // Still in one piece after half a second of hanging, so the cut found later is the work of
        // the flight.
        Assert.Equal(1, cut.Rope!.PieceCount);

        course.JumpTo(1);

        Assert.True(cut.RebuildCount >= 1, "the flight crossed the rope without cutting it");
        Assert.True(cut.Rope.PieceCount > 1);
    }

    [Fact]
    public void A_hook_that_strikes_a_wall_stays_there()
    {
        using var course = new CourseFixture();
        var hook = course.Movement.Model.HookTransform;
        // Kept before the contact, because the strike moves the hook to another parent.
        var gunParent = hook.Parent;
        var wall = course.Level.GameObject.GetInChildren<WallController>()!.WallSets[0].Find("RightWall")!;

        // The hook is placed inside the wall by hand, and the frames that follow let the contact
        // be noticed.
        hook.Position = new Vector3(wall.Position.X, wall.Position.Y, 0f);
        course.Host.Step(2);

        Assert.NotSame(gunParent, hook.Parent);
        // Under the level's transform the hook no longer moves along with the gun it was fired
        // from.
        Assert.Same(course.Level.Transform, hook.Parent);
    }

    [Fact]
    public void Level_one_shows_tap_to_node_after_tap_to_play_and_the_info_hint_after_the_first_node_tap()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        game.Host.RunFor(1f);
        var tutorials = TutorialController.Instance!;
        Assert.True(Showing(tutorials, TutorialType.Tap));

        void TapScreen(Vector2 point)
        {
            game.Host.Tap(point);
        }

        TapScreen(new Vector2(270f, 20f));
        Assert.True(game.Host.RunUntil(() => Showing(tutorials, TutorialType.TapNode), 120), "no TAP TO NODE hint");
        Assert.Equal("TAP TO NODE", tutorials.ActiveTutorial!.Text!.Text);

        var nodes = new List<NodeBehaviour>();
        level.GameObject.GetAllInChildren(nodes);
        var screen = game.Host.World.MainCamera()!.WorldToScreen(nodes[1].Transform.Position);
        // WorldToScreen also returns a third component, which a tap has no use for.
        TapScreen(new Vector2(screen.X, screen.Y));
        // Already true right after the tap, while the info hint may take some frames to appear.
        Assert.True(level.GameObject.GetInChildren<PlayerMovementController>()!.IsFirstMoveDone);
        Assert.True(game.Host.RunUntil(() => Showing(tutorials, TutorialType.Info), 120), "no info hint after the first node tap");
    }

    /// <summary>
    /// Compares by reference with the entry registered for the type; with no active tutorial the
    /// pattern fails and the answer is false.
    /// </summary>
    private static bool Showing(TutorialController tutorials, TutorialType type) =>
        tutorials.ActiveTutorial is { } active && ReferenceEquals(active, tutorials.TutorialDictionary[type]);
}
