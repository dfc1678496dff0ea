/*
 * Covers what happens to the character on contact with enemies and obstacles, and how a climb
 * ends. Contacts are made by calling the player's collision methods directly, so the tests decide
 * when they occur; whether the character is hanging or in flight decides if an enemy costs health
 * or counts as sliced. A death or a finished run shows up in CourseFixture.Completions as false or
 * true. Slices gathered on the way choose the platform field where the winning run ends.
 */
using System.Numerics;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Game.Tests.Player;

public class PlayerBehaviourTests
{
    [Fact]
    public void Three_hits_while_hanging_kill_at_health_three_and_end_the_level_in_failure()
    {
        using var course = new CourseFixture();
        int deaths = 0;
        PlayerBehaviour.PlayerDied += () => deaths++;
        var material = course.Player.Renderer!.Material;
        Assert.Equal(1f, material.GetProperty(MaterialProperty.ProgressValue));

        course.Player.CollidedWithEnemy(1);
        course.Player.CollidedWithEnemy(1);
        // The health shown on the material follows over time, so it gets 0.6 seconds to reach 1/3
        // before it is read.
        course.Host.RunFor(0.6f);
        Assert.Equal(1, course.Player.Health);
        Assert.False(course.Player.IsDead);
        Assert.InRange(material.GetProperty(MaterialProperty.ProgressValue), 0.33f, 0.34f);

        course.Player.CollidedWithEnemy(1);
        Assert.True(course.Player.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(new[] { false }, course.Completions);
        // A hit after death is ignored: health stays at 0 instead of going to −1, and the death
        // event is not raised again.
        course.Player.CollidedWithEnemy(1);
        Assert.Equal(0, course.Player.Health);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void An_enemy_touched_in_flight_is_counted_as_sliced_and_costs_no_health()
    {
        using var course = new CourseFixture();
        course.TapNode(1);
        Assert.True(course.Host.RunUntil(() => course.Player.IsFly, 120));
        course.Player.CollidedWithEnemy(2);
        course.Player.CollidedWithEnemy(2);
        Assert.Equal(3, course.Player.Health);
        // The argument 2 is damage and has no part in the count, so two contacts make 2 slices,
        // not 4.
        Assert.Equal(2, course.Player.EnemyDeathCount);
    }

    [Fact]
    public void An_obstacle_kills_at_once_the_camera_stops_following_and_the_body_falls_six_units()
    {
        using var course = new CourseFixture();
        int deaths = 0;
        PlayerBehaviour.PlayerDied += () => deaths++;
        var camera = CameraController.Instance!.CurrentCamera!;
        Assert.NotNull(camera.FollowTarget);
        var start = course.Player.Transform.Position;

        course.Player.CollidedWithObstacle();
        Assert.Equal(0, course.Player.Health);
        Assert.True(course.Player.IsDead);
        // The camera lets go of the body within the same call; no frame has run since the contact.
        Assert.Null(camera.FollowTarget);
        Assert.Null(camera.LookTarget);
        Assert.Equal(new[] { false }, course.Completions);

        // Further contacts of the falling body change nothing: the death and its fall happen once.
        course.Host.RunFor(1f);
        course.Player.CollidedWithObstacle();
        course.Host.RunFor(1.1f);
        Assert.Equal(1, deaths);
        // The second contact comes one second into the fall. Had it started the fall again from
        // there, the body would end well below start − 6.
        Assert.InRange(course.Player.Transform.Position.Y, start.Y - 6.01f, start.Y - 5.99f);

        // Taps no longer move the character.
        course.TapNode(1);
        Assert.False(course.Movement.IsJumping);
    }

    /// <summary>
    /// The index is sliced / 3 in whole numbers, held to the last field and never below 0. So 14
    /// gives 4, 99 gives 33 and is held to 4, and with no fields at all 4 still gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(2, 5, 0)]
    [InlineData(3, 5, 1)]
    [InlineData(6, 5, 2)]
    [InlineData(14, 5, 4)]
    [InlineData(99, 5, 4)]
    [InlineData(4, 0, 0)]
    public void The_finish_field_is_one_more_for_every_three_sliced_enemies_within_the_platform(int sliced, int fields, int expected) =>
        Assert.Equal(expected, PlayerBehaviour.FinishFieldIndex(sliced, fields));

    [Fact]
    public void The_finish_run_rides_to_the_field_the_sliced_enemies_earned_dances_and_wins()
    {
        using var course = new CourseFixture();
        int finishes = 0;
        PlayerMovementController.FinishNodeReached += () => finishes++;
        // Three slices on the way earn the second field.
        course.TapNode(1);
        Assert.True(course.Host.RunUntil(() => course.Player.IsFly, 120));
        // These contacts have to fall within the flight; the same calls while hanging would use up
        // all three health points and end the level.
        for (int i = 0; i < 3; i++) course.Player.CollidedWithEnemy(1);
        Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
        for (int node = 2; node < course.Nodes.Count; node++)
        {
            course.Host.RunFor(0.1f);
            course.TapNode(node);
            Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 200), "no landing on node " + node);
        }
        // Landing on the finish node raises the event once, but the level is not won until the
        // ride to the field is over, which the next wait covers.
        Assert.Equal(1, finishes);
        Assert.True(course.Host.RunUntil(() => course.Completions.Count > 0, 600));
        Assert.Equal(new[] { true }, course.Completions);

        var platform = FinalPlatformBehaviour.Instance!;
        // Index 1 is 3 / 3, the second field. Depth is set to 0 in the comparison because the
        // character stands in the plane z = 0, whatever the depth of the field.
        var field = platform.Renderers[1].Transform.Position + platform.StandOffset;
        var at = course.Player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(field.X, field.Y, 0f), at) < 0.01f, $"ended at {at}, not on the second field {field}");
        // One more frame lets the animator enter the state asked for at the end of the ride.
        course.Host.Step();
        Assert.Equal("Dance", course.Movement.Model.Animator.CurrentStateName);
    }
}
