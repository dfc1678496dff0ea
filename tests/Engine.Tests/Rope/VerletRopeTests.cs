/*
 * Tests the simulated rope: sagging between pins, tearing, stretch scaling, moving anchors and
 * disabling. Make builds a rope in the host's world, the test pins it and lets the host run until
 * it settles, and PieceLength measures a stretch of particles. The solver only approximates its
 * lengths, so most checks compare to one decimal place. Pins must be set before the host runs, or
 * the rope falls.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Rope;

namespace Zovanteer.Engine.Tests.Rope;

public class VerletRopeTests
{
    /// <summary>
    /// A rope of n elements has n + 1 particles, numbered 0 to n. Slack multiplies the straight
    /// distance: ends 4 apart with slack 1.5 give a rope 6 long.
    /// </summary>
    private static VerletRope Make(HeadlessHost host, Vector3 start, Vector3 end, int elements, float slack)
    {
        var rope = host.World.CreateObject("rope").Add(new VerletRope());
        rope.Build(start, end, elements, slack);
        return rope;
    }

    /// <summary>
    /// Adds up the gaps between neighbours, with both ends included. The range must not cross a
    /// torn element, since the gap there would be counted as rope.
    /// </summary>
    private static float PieceLength(VerletRope rope, int firstParticle, int lastParticle)
    {
        float length = 0f;
        for (int i = firstParticle; i < lastParticle; i++) length += Vector3.Distance(rope.ParticlePosition(i), rope.ParticlePosition(i + 1));
        return length;
    }

    [Fact]
    public void A_rope_pinned_at_both_ends_sags_and_keeps_its_element_lengths()
    {
        using var host = new HeadlessHost();
        var rope = Make(host, new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 10, slack: 1.5f);
        rope.PinStart();
        rope.PinEnd();
        host.RunFor(4f);

        Assert.True(rope.ParticlePosition(5).Y < -1f, "the middle hangs down");
        Assert.Equal(new Vector3(-2, 0, 0), rope.ParticlePosition(0));
        foreach (var e in rope.Elements)
            Assert.Equal(e.BaseLength, Vector3.Distance(rope.ParticlePosition(e.ParticleA), rope.ParticlePosition(e.ParticleB)), 1);
        Assert.Equal(6f, PieceLength(rope, 0, 10), 1);
    }

    [Fact]
    public void Tearing_an_element_splits_the_rope_into_two_hanging_pieces_of_unchanged_length()
    {
        using var host = new HeadlessHost();
        // Ten elements over a distance of 6 make each one 0.6 long, from which the lengths of the
        // torn pieces follow: 3 × 0.6 = 1.8 and 6 × 0.6 = 3.6.
        var rope = Make(host, new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 10, slack: 1f);
        rope.PinStart();
        rope.PinEnd();
        host.RunFor(1f);

        Assert.True(rope.TearAt(3));
        // The element is already torn, so the second call changes nothing and reports false.
        Assert.False(rope.TearAt(3));
        rope.RebuildConstraints();
        Assert.Equal(2, rope.PieceCount);
        Assert.True(rope.Line!.IsSegmentHidden(3));
        Assert.False(rope.Line.IsSegmentHidden(4));
        // The pieces start out stretched sideways and swing, so they need time to come to rest
        // under their pins.
        host.RunFor(6f);

        // The left piece (three elements, particles 0..3) and the right piece (six, 4..10) hang straight down from their pins.
        Assert.Equal(1.8f, PieceLength(rope, 0, 3), 1);
        Assert.Equal(3.6f, PieceLength(rope, 4, 10), 1);
        Assert.Equal(-1.8f, rope.ParticlePosition(3).Y, 1);
        Assert.InRange(rope.ParticlePosition(3).X, -3.15f, -2.85f);
        Assert.Equal(-3.6f, rope.ParticlePosition(4).Y, 1);
        Assert.InRange(rope.ParticlePosition(4).X, 2.85f, 3.15f);
        // Ten elements are numbered 0 to 9. An index outside them throws, unlike a repeated tear,
        // which returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => rope.TearAt(10));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(1.25f)]
    public void The_stretching_scale_multiplies_the_hanging_length(float scale)
    {
        using var host = new HeadlessHost();
        var rope = Make(host, Vector3.Zero, new Vector3(0, -4, 0), 8, slack: 1f);
        rope.PinStart();
        // Set after Build, so it has to act on a finished rope. The free end then hangs at 4, 3.2
        // or 5 below the pin for the three scales.
        rope.StretchScale = scale;
        host.RunFor(3f);
        Assert.Equal(4f * scale, -rope.ParticlePosition(8).Y, 1);
    }

    [Fact]
    public void Anchored_pins_follow_their_transforms_and_a_disabled_rope_stops_moving()
    {
        using var host = new HeadlessHost();
        var gun = host.World.CreateObject("gun").Transform;
        var rope = Make(host, Vector3.Zero, new Vector3(0, -2, 0), 4, slack: 1f);
        rope.PinStart(gun);
        // The anchor moves after pinning, so the pin has to read the transform while the host
        // runs, not just once at the call.
        gun.Position = new Vector3(5, 5, 0);
        host.RunFor(0.1f);
        Assert.Equal(new Vector3(5, 5, 0), rope.ParticlePosition(0));
        Assert.Equal(rope.ParticlePosition(0), rope.Line!.Points[0]);

        rope.Enabled = false;
        var frozen = rope.ParticlePosition(4);
        // A disabled rope ignores its anchor as well: the first particle stays at (5, 5, 0) while
        // the gun returns to the origin.
        gun.Position = Vector3.Zero;
        host.RunFor(1f);
        Assert.Equal(frozen, rope.ParticlePosition(4));
        Assert.Equal(new Vector3(5, 5, 0), rope.ParticlePosition(0));
        // Disabling stops the simulation only; the line remains in the scene's list and keeps its
        // last shape.
        Assert.Contains(rope.Line, RenderScene.Of(host.World).Lines);
    }
}
