/*
 * Drives node-to-node jumps through simulated taps and checks hook timing, landing points, tap
 * handling and the game's time scale. Every test builds its own CourseFixture, taps through it and
 * advances its Host before reading the movement controller. A jump has two phases that matter
 * here: IsJumping is set by the tap, and IsFly follows once the hook has arrived.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Player;

public class PlayerMovementTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Quick_node_taps_shorten_the_hook_flight_by_combo_and_a_pause_of_two_seconds_resets_it()
    {
        using var course = new CourseFixture();
        var hooks = new List<float>();
        for (int node = 1; node <= 6; node++) hooks.Add(course.JumpTo(node).Hook);

        // Quick taps take 0.05 s off the hook time per jump until it stops at 0.15, which the
        // fifth and sixth jumps share. With the constant 0.1 added, the first jump must measure
        // 0.43 to 0.483 s and the sixth 0.23 to 0.283 s.
        float[] expected = { 0.35f, 0.30f, 0.25f, 0.20f, 0.15f, 0.15f };
        for (int i = 0; i < expected.Length; i++) Assert.InRange(hooks[i], 0.1f + expected[i] - 0.02f, 0.1f + expected[i] + 2 * Frame);

        // Just past the two-second limit, so the next jump is back at the first duration: 0.1 +
        // 0.35 = 0.45 s.
        course.Host.RunFor(2.1f);
        Assert.Equal(0, course.Movement.NodeComboCount);
        Assert.InRange(course.JumpTo(7).Hook, 0.43f, 0.45f + 2 * Frame);
    }

    [Fact]
    public void Tapping_the_node_the_character_hangs_on_does_not_jump_but_counts_toward_the_combo()
    {
        using var course = new CourseFixture();
        var before = course.Player.Transform.Position;
        course.TapNode(0);
        // Long enough for a mistaken jump to show as movement, yet short of the two-second reset,
        // so the combo of 1 is still there for the next jump to use.
        course.Host.RunFor(0.6f);
        Assert.False(course.Movement.IsJumping);
        Assert.True(Vector3.Distance(before, course.Player.Transform.Position) < 0.01f);
        Assert.Equal(1, course.Movement.NodeComboCount);
        Assert.InRange(course.JumpTo(1).Hook, 0.1f + 0.30f - 0.02f, 0.1f + 0.30f + 2 * Frame);
    }

    /// <summary>
    /// The flight takes 0.5 - 0.02 * level seconds: 0.48 at level 1 and 0.40 at level 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0.48f)]
    [InlineData(5, 0.40f)]
    public void Each_jump_speed_level_shortens_the_flight_by_two_hundredths(int level, float flight)
    {
        using var course = new CourseFixture();
        var datum = new UpgradeDatum { Key = UpgradeKeys.JumpSpeed, MaxLevel = 10, BaseStat = 1f, BaseCost = 1f };
        var stat = new UpgradeStat(datum);
        while (stat.Level < level) stat.LevelUp();
        // UpgradeStats is static, so this entry would reach tests that run later; the finally
        // block removes it even when the assertion fails.
        UpgradeManager.UpgradeStats[UpgradeKeys.JumpSpeed] = stat;
        try
        {
            Assert.InRange(course.JumpTo(1).Flight, flight - 0.02f, flight + 2 * Frame);
        }
        finally
        {
            UpgradeManager.UpgradeStats.Remove(UpgradeKeys.JumpSpeed);
        }
    }

    [Fact]
    public void A_crossing_jump_hooks_the_jump_point_and_tilts_toward_the_target_a_same_side_jump_hooks_the_node()
    {
        using var course = new CourseFixture();
        var hook = course.Level.GameObject.GetInChildren<HookBehaviour>()!.Transform;

        course.TapNode(1); // left to right: crosses the centre line
        // IsFly marks the hook's arrival, so the hook's position is compared at this moment, while
        // the character has yet to land.
        Assert.True(course.Host.RunUntil(() => course.Movement.IsFly, 120));
        Assert.True(Vector3.Distance(hook.Position, course.Nodes[1].GetJumpPoint().Position) < 0.01f);
        course.Host.RunFor(0.3f);
        Assert.True(course.Player.Transform.EulerAngles.Z > 1f, "a jump to the right tilts toward +20");
        Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
        Assert.True(Vector3.Distance(course.Player.Transform.Position, course.Nodes[1].GetJumpPoint().Position) < 0.01f);

        course.Host.RunFor(0.3f);
        course.TapNode(2); // right to right: stays on its side
        Assert.True(course.Host.RunUntil(() => course.Movement.IsFly, 120));
        Assert.True(Vector3.Distance(hook.Position, course.Nodes[2].Transform.Position) < 0.01f);
        Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
        course.Host.RunFor(0.3f);
        Assert.True(Vector3.Distance(course.Player.Transform.Position, course.Nodes[2].GetCharacterPoint().Position) < 0.01f);
    }

    [Fact]
    public void Taps_are_ignored_while_the_hook_and_the_character_are_on_their_way()
    {
        using var course = new CourseFixture();
        course.TapNode(1);
        Assert.True(course.Movement.IsJumping);
        course.TapNode(3);
        Assert.Same(course.Nodes[1], course.Movement.TargetNode);
        Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
        // Checked again after landing, because a tap that had been remembered would show up as a
        // new target.
        Assert.Same(course.Nodes[1], course.Movement.TargetNode);
    }

    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(2, 1f)]
    public void The_first_tap_starts_the_game_and_on_level_one_slows_it_until_a_node_is_hit(int playerLevel, float scaleAfterMiss)
    {
        using var course = new CourseFixture();
        PlayerData.Instance.PlayerLevel = playerLevel;
        int started = 0;
        PlayerMovementController.GameStarted += () => started++;

        course.TapScreen(new Vector2(270f, 40f)); // empty sky below the course
        Assert.Equal(1, started);
        Assert.Equal(scaleAfterMiss, course.World.Time.Scale);
        Assert.False(course.Movement.IsJumping);

        course.TapNode(1);
        Assert.Equal(1f, course.World.Time.Scale);
        Assert.True(course.Movement.IsJumping);
        Assert.Equal(1, started);
    }

    [Fact]
    public void The_level_one_slow_motion_ends_with_the_level_when_no_node_was_reached()
    {
        using var course = new CourseFixture();
        PlayerData.Instance.PlayerLevel = 1;
        course.TapScreen(new Vector2(270f, 40f));
        Assert.Equal(PlayerMovementController.FirstTapTimeScale, course.World.Time.Scale);

        course.Level.LevelComplete(false, 0f);
        Assert.Equal(1f, course.World.Time.Scale);
    }

    [Theory]
    [InlineData(0.1f, true)]   // late in the flight: remembered and taken on landing
    [InlineData(0.35f, false)] // early in the flight: dropped, as taps on the way are
    public void A_node_tap_late_in_a_flight_is_taken_on_landing(float beforeLanding, bool taken)
    {
        using var course = new CourseFixture();
        course.TapNode(1);
        Assert.True(course.Host.RunUntil(() => course.Movement.IsFly, 120));
        float flight = course.Movement.FlightDuration;
        // Counts back from the landing: in a 0.5 s flight the second tap falls at 0.4 s in the
        // first case and at 0.15 s in the second.
        course.Host.RunFor(flight - beforeLanding);
        Assert.True(course.Movement.IsFly);

        course.TapNode(2);
        Assert.Same(course.Nodes[1], course.Movement.TargetNode);
        // A tap that was taken changes the target, and a dropped one lets the jump end, so the
        // wait finishes in both cases.
        Assert.True(course.Host.RunUntil(() => course.Movement.TargetNode != course.Nodes[1] || !course.Movement.IsJumping, 120));
        course.Host.Step();

        Assert.Equal(taken, course.Movement.IsJumping);
        Assert.Same(taken ? course.Nodes[2] : course.Nodes[1], course.Movement.TargetNode);
        if (taken) Assert.True(course.Host.RunUntil(() => !course.Movement.IsJumping, 120));
        // The buffer has to be empty in both cases, or a leftover node could set off a later jump.
        Assert.Null(course.Movement.BufferedNode);
    }
}
