/*
 * Checks cutting a rope with a straight line, from the bare segment-crossing maths up to a rope
 * hung in a simulated scene. The scene tests hang a rope with ObstacleTemplates.CuttableRope, send
 * a line through CollidedWithPlayer or ScreenSpaceCut, and then read tears, pieces and rebuilds
 * from the rope and its cutter. Element i joins particles i and i + 1, so the expected indices
 * follow from where the particles sit. Time passes when the host is stepped, so tests about motion
 * run it before comparing positions.
 */
using System.Numerics;
using Zovanteer.Engine.Rope;
using Zovanteer.Game.Tests.Enemies;

namespace Zovanteer.Game.Tests.Obstacles;

public sealed class RopeSweepCutTests
{
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]    // an X
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false)]   // parallel (d = 0)
    [InlineData(1f, 0f, 1f, 2f, 0f, 0f, 2f, 0f, false)]   // a1 lies on b (n = 0): touching is no crossing
    [InlineData(0f, 0f, 1f, 1f, 3f, 0f, 3f, 5f, false)]   // the lines cross beyond a
    [InlineData(0f, 0f, 4f, 0f, 2f, 1f, 2f, 3f, false)]   // the lines cross beyond b
    [InlineData(0f, -1f, 0f, 1f, 0f, 0f, 5f, 0f, true)]   // a crosses b at b1 (s = 0)
    public void Segment_crossings(float a1x, float a1y, float a2x, float a2y, float b1x, float b1y, float b2x, float b2y, bool crosses)
    {
        bool result = RopeSweepCut.SegmentSegmentIntersection(new(a1x, a1y), new(a2x, a2y), new(b1x, b1y), new(b2x, b2y), out float r, out float s);

        Assert.Equal(crosses, result);
        // A refused pair must come back as (−1, −1) or with r or s outside 0 to 1. Plain geometry
        // gives the touching row r = 0 and s = 0.5, both in range, so that row also demands that
        // those values are not handed out.
        if (!crosses && (r, s) != (-1f, -1f)) Assert.False(r is >= 0f and <= 1f && s is >= 0f and <= 1f);
    }

    /// <summary>A rope held in a zig-zag (every particle pinned) so a straight cut can cross several elements.</summary>
    private static RopeSweepCut ZigZagRope(EnemyScene scene)
    {
        var cut = ObstacleTemplates.CuttableRope(scene.World, scene.Level.Transform, new Vector3(-2f, 4f, 0f), new Vector3(2f, 4f, 0f), elements: 6);
        var rope = cut.Rope!;
        for (int i = 0; i < rope.ParticleCount; i++)
        {
            // Even particles sit at y = 3.5 and odd ones at 4.5, so element i crosses y = 4 at x =
            // −1.25 + 0.5 · i. Pinning them before the step holds those crossings in place.
            rope.SetParticlePosition(i, new Vector3(-1.5f + i * 0.5f, i % 2 == 0 ? 3.5f : 4.5f, 0f));
            rope.Pin(i);
        }
        scene.Host.Step();
        return cut;
    }

    [Fact]
    public void A_jump_line_crossing_three_elements_tears_all_three_and_rebuilds_once()
    {
        using var scene = new EnemyScene();
        var cut = ZigZagRope(scene);
        var rope = cut.Rope!;

        // A horizontal swipe through the zig-zag's middle, over elements 1, 2 and 3 (they cross y = 4 at x = −0.75, −0.25, 0.25).
        cut.CollidedWithPlayer(new Vector3(-0.9f, 4f, 0f), new Vector3(0.4f, 4f, 0f));

        var torn = new List<int>();
        for (int i = 0; i < rope.Elements.Length; i++)
            if (rope.Elements[i].IsTorn) torn.Add(i);
        Assert.Equal(new[] { 1, 2, 3 }, torn);
        // Three tears in one strand leave 3 + 1 = 4 pieces, yet the rebuild count below stays at 1
        // because the whole swipe is handled as one cut.
        Assert.Equal(4, rope.PieceCount);
        Assert.Equal(1, cut.RebuildCount);
        Assert.Equal(RopeSweepCut.StretchAfterCut, rope.StretchScale);
        Assert.True(rope.Line!.IsSegmentHidden(2));
        Assert.False(rope.Line.IsSegmentHidden(0));
    }

    [Fact]
    public void A_line_that_misses_the_rope_tears_nothing_and_rebuilds_nothing()
    {
        using var scene = new EnemyScene();
        var cut = ZigZagRope(scene);

        // The line is given in screen pixels and stays in one corner of the view, far from the
        // rope; the return value is the number of elements torn.
        int torn = cut.ScreenSpaceCut(new Vector2(0f, 0f), new Vector2(40f, 30f));

        Assert.Equal(0, torn);
        Assert.Equal(0, cut.RebuildCount);
        Assert.Equal(1, cut.Rope!.PieceCount);
    }

    [Fact]
    public void A_cut_rope_falls_apart_where_it_was_cut()
    {
        using var scene = new EnemyScene();
        var cut = ObstacleTemplates.CuttableRope(scene.World, scene.Level.Transform, new Vector3(-2f, 4f, 0f), new Vector3(2f, 4f, 0f), elements: 8);
        scene.Host.RunFor(1f);
        var rope = cut.Rope!;
        // Eight elements over four units put particle 4 near x = 0 and particle 5 near x = 0.5.
        // The vertical line at x = 0.25 therefore tears element 4, between them. The height is
        // read after a second of settling, so the later drop comes from the cut.
        float middle = rope.ParticlePosition(4).Y;

        cut.CollidedWithPlayer(new Vector3(0.25f, 6f, 0f), new Vector3(0.25f, 1f, 0f));
        scene.Host.RunFor(1f);

        Assert.Equal(2, rope.PieceCount);
        Assert.True(rope.ParticlePosition(4).Y < middle - 0.5f, $"the loose halves swing down: {rope.ParticlePosition(4)} against {middle}");
        Assert.True(Vector3.Distance(rope.ParticlePosition(4), rope.ParticlePosition(5)) > 1f, "the cut ends part");
    }

    [Fact]
    public void The_rope_is_cuttable_from_the_first_tap_and_freezes_16_below_the_camera()
    {
        using var scene = new EnemyScene();
        var cut = ObstacleTemplates.CuttableRope(scene.World, scene.Level.Transform, new Vector3(-2f, 4f, 0f), new Vector3(2f, 4f, 0f));
        scene.Host.Step();
        Assert.False(cut.IsActive);
        Assert.True(cut.Rope!.Enabled);

        PlayerMovementController.RaiseGameStarted();
        Assert.True(cut.IsActive);
        // The rope hangs at y = 4, so a camera at 20 is exactly 16 above and still leaves it
        // enabled; 20.1 passes the limit.
        scene.Camera.Transform.Position = new Vector3(0f, 20f, -15f);
        scene.Host.Step();
        Assert.True(cut.Rope.Enabled);
        scene.Camera.Transform.Position = new Vector3(0f, 20.1f, -15f);
        scene.Host.Step();
        Assert.False(cut.Rope.Enabled);

        scene.LevelBehaviour.LevelComplete(false, 0f);
        Assert.False(cut.IsActive);
    }

    [Fact]
    public void A_new_rope_is_already_at_rest_when_it_is_first_drawn()
    {
        using var scene = new EnemyScene();
        var cut = ObstacleTemplates.CuttableRope(scene.World, scene.Level.Transform, new Vector3(-3f, 4f, 0f), new Vector3(3f, 5f, 0f), elements: 16, slack: 1.08f);
        var rope = cut.Rope!;
        var first = new Vector3[rope.ParticleCount];
        // The points are copied before any frame runs, so they hold the shape the rope was built
        // with. Particle 8 is the middle of 17, and the straight line between the ends passes it
        // at y = 4.5.
        rope.Line!.Points.CopyTo(first);
        Assert.True(first[8].Y < 4.5f - 0.3f, "the rope does not sag");

        scene.Host.RunFor(3f);

        for (int i = 0; i < first.Length; i++)
            Assert.True(Vector3.Distance(first[i], rope.ParticlePosition(i)) < 0.05f, $"point {i} moved from {first[i]} to {rope.ParticlePosition(i)} after the rope was first drawn");
    }
}
