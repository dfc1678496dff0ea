/*
 * Checks tweens whose value follows a shape rather than a straight run between two numbers: turns,
 * punches, jumps and paths. Each test builds a headless host, starts a tween on a fresh transform
 * and advances the host by fixed frames, then compares the transform with values worked out by
 * hand. Linear easing is set wherever a value partway is compared with an exact figure, so that
 * the share of time passed equals the share of the shape covered. Hosts are disposed by the test
 * that made them, including those that come out of Setup.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>Rotations (shortest, beyond 360°, about local axes), punches, jumps and paths.</summary>
public class TweenShapeTests
{
    /// <summary>
    /// Four frames make exactly 0.5 s with no rounding, so a tween lasting a whole number of frames
    /// ends on a frame and not one later.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The caller takes ownership of the host and must dispose it, which the tests do with a using
    /// on the returned value.
    /// </summary>
    private static (HeadlessHost Host, Transform Transform) Setup()
    {
        var host = new HeadlessHost(frameDelta: Frame);
        return (host, host.World.CreateObject("mover").Transform);
    }

    /// <summary>
    /// Gives the angle in degrees between two rotations. The absolute value is needed because q and
    /// -q are the same rotation, and the clamp keeps a dot product rounded to just above 1 from
    /// turning the arc cosine into NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Euler.Rad2Deg;

    [Theory]
    // Full turns pass beyond 360°: 720° about y is at 180° a quarter of the way and at a whole turn halfway.
    [InlineData(RotationMode.Full, 720f, 0.25f, 180f)]
    [InlineData(RotationMode.Full, 720f, 0.5f, 0f)]
    [InlineData(RotationMode.Full, 350f, 0.5f, 175f)]
    // The shortest way to 350° is back by 10°.
    [InlineData(RotationMode.Shortest, 350f, 0.5f, -5f)]
    [InlineData(RotationMode.Shortest, 720f, 0.5f, 0f)]
    public void Rotations_take_the_shortest_way_or_the_full_turn(RotationMode mode, float endY, float at, float expectedY)
    {
        var (host, t) = Setup();
        using var _ = host;
        // The turn lasts one second, so the time run is also the share of the turn: 720° at 0.25
        // is 180°, while the shortest way to 350° is -10°, which gives -5° at half time.
        t.TweenRotation(new Vector3(0f, endY, 0f), 1f, mode).WithEase(Ease.Linear);
        host.RunFor(at);
        Assert.True(AngleBetween(Euler.ToQuaternion(0f, expectedY, 0f), t.Rotation) < 0.05f, $"got {t.EulerAngles}");
    }

    [Fact]
    public void Full_rotation_loops_incrementally_keep_turning()
    {
        var (host, t) = Setup();
        using var _ = host;
        var seen = new List<float>();
        // A pass adds 90° in 0.25 s, which is two frames. The callback reads the angle after the
        // tween has written it, so the first entry is already 45°.
        t.TweenLocalRotation(new Vector3(0f, 0f, 90f), 0.25f, RotationMode.Full).AsRelative().WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.Incremental).WhenUpdated(() => seen.Add(t.LocalEulerAngles.Z));
        host.Step(6);
        // 45° a frame, on and on past 360°.
        float[] expected = [45f, 90f, 135f, 180f, 225f, 270f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 2);
        // Ten frames in all make 10 × 45° = 450°, which reads back as 90° because Euler angles
        // wrap at a whole turn.
        host.Step(4);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 2); // 450°
    }

    [Fact]
    public void Turning_about_local_axes_adds_to_the_current_rotation()
    {
        var (host, t) = Setup();
        using var _ = host;
        var tilt = Euler.ToQuaternion(0f, 0f, 30f);
        t.LocalRotation = tilt;
        t.TweenLocalRotation(new Vector3(0f, 90f, 0f), 0.5f, RotationMode.ByLocalAxes).WithEase(Ease.Linear);
        host.RunFor(0.5f);
        // The order of the product matters: with the turn on the right it happens about the tilted
        // y axis. Swapping the factors would describe a turn about the parent's y axis and a
        // different result.
        Assert.True(AngleBetween(tilt * Euler.ToQuaternion(0f, 90f, 0f), t.LocalRotation) < 0.05f);
    }

    [Fact]
    public void Starting_rotation_can_be_given()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool reset = false;
        // Three passes of 0.1 s last 0.3 s, so the tween is still running after one frame and over
        // after three. The callback overwrites the rotation that the tween leaves at its end.
        t.TweenLocalRotation(new Vector3(0f, 0f, -5f), 0.1f).StartingAt(new Vector3(0f, 0f, 5f)).WithLoops(3)
            .WhenDone(() => { t.LocalRotation = Quaternion.Identity; reset = true; });
        host.Step(); // 0.125 s: a quarter into the second pass, which starts again from +5°
        // With the default out-quad ease, a quarter of a pass covers 0.4375 of the way, so the
        // angle is 5 - 10 × 0.4375 = 0.625°. The signed difference tells this from an angle just
        // below zero.
        Assert.True(Euler.DeltaAngle(0f, t.LocalEulerAngles.Z) > 0f);
        host.Step(2);
        Assert.True(reset);
        // Exact equality holds only if the completion callback runs after the tween's last write;
        // otherwise the final -5° would replace the identity.
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    /// <summary>
    /// Covers a punch with no vibrato, one that swings to both sides, and one whose elasticity of
    /// zero keeps it on the punch's side of the start.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 1f)]
    [InlineData(3, 0f)]
    public void Punches_peak_at_the_punch_and_return_to_the_start(int vibrato, float elasticity)
    {
        // 64 frames of 1/64 s add up to exactly one second, so the loop below ends on the punch's
        // last frame, and the frames are fine enough to sample close to the peak.
        using var host = new HeadlessHost(frameDelta: 1f / 64f);
        var t = host.World.CreateObject("mover").Transform;
        t.LocalScale = new Vector3(2f);
        var punch = new Vector3(1f, 0.5f, 0f);
        t.TweenPunchScale(punch, 1f, vibrato, elasticity).WithEase(Ease.Linear);
        // Both extremes are offsets from the starting scale of 2 and begin at zero, so a punch
        // that never swings back leaves the lowest at zero.
        float highest = 0f, lowest = 0f;
        for (int i = 0; i < 64; i++)
        {
            host.Step();
            highest = MathF.Max(highest, t.LocalScale.X - 2f);
            lowest = MathF.Min(lowest, t.LocalScale.X - 2f);
            Assert.Equal((t.LocalScale.X - 2f) * 0.5f, t.LocalScale.Y - 2f, 4); // along the punch's direction
        }
        Assert.Equal(1f, highest, 2);
        if (vibrato == 0 || elasticity == 0f) Assert.True(lowest >= -1e-5f, $"went back past the start: {lowest}");
        else Assert.True(lowest < -0.1f);
        // The end must be the starting scale exactly, without a tolerance, so that repeated
        // punches cannot make an object drift.
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Punched_rotation_and_position_come_back()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        t.TweenPunchPosition(new Vector3(0f, 1f, 0f), 0.5f);
        t.TweenPunchRotation(new Vector3(0f, 0f, 20f), 0.5f);
        // Two of the four frames: the check at half time proves that the punch moved the object,
        // since otherwise the final comparison would also pass for a tween that did nothing.
        host.Step(2);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), t.LocalPosition);
        host.Step(2);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
        Assert.True(AngleBetween(Quaternion.Identity, t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Jumps_end_at_the_end_and_peak_at_the_height_above_the_line()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var t = host.World.CreateObject("enemy").Transform;
        var end = new Vector3(4f, -20f, 8f);
        bool landed = false;
        // The arguments after the end are the height, the number of jumps and the duration. The
        // height is added to the straight line from start to end, not to the higher of the two
        // points.
        t.TweenJump(end, 10f, 1, 1f).WithEase(Ease.Linear).WhenDone(() => landed = true);
        host.Step(2); // halfway: on the line at -10, plus the height
        Assert.Equal(new Vector3(2f, 0f, 4f), t.Position);
        host.Step(2);
        Assert.True(landed);
        Assert.Equal(end, t.Position);
    }

    [Fact]
    public void Several_jumps_touch_the_line_between_arcs()
    {
        using var host = new HeadlessHost(frameDelta: 0.125f);
        var t = host.World.CreateObject("ball").Transform;
        // Two jumps in eight frames give four frames to an arc. Within an arc the height is 4 × 2
        // × p × (1 - p), so p = 0.25 gives 1.5, p = 0.5 gives 2 and p = 1 gives 0.
        t.TweenJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).WithEase(Ease.Linear);
        var heights = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            heights.Add(t.Position.Y);
        }
        Assert.Equal([1.5f, 2f, 1.5f, 0f, 1.5f, 2f, 1.5f, 0f], heights);
    }

    [Fact]
    public void Linear_paths_pass_through_every_point_at_constant_speed()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var t = host.World.CreateObject("mover").Transform;
        // Segments of length 1, 1 and 2: a quarter of the time per unit.
        t.TweenPath([new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(3f, 1f, 0f)], 1f).WithEase(Ease.Linear);
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            // A frame covers one unit of the four. The transform's own position, the origin,
            // begins the path without being listed, and the third frame falls in the middle of the
            // last segment.
            host.Step();
            seen.Add(t.Position);
        }
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(2f, 1f, 0f), new Vector3(3f, 1f, 0f)], seen);
    }

    [Fact]
    public void Smooth_paths_pass_through_their_points_and_end_at_the_last()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 200f);
        var t = host.World.CreateObject("mover").Transform;
        var middle = new Vector3(2f, 2f, 0f);
        var end = new Vector3(4f, 0f, 0f);
        t.TweenLocalPath([middle, end], 1f, PathKind.Smooth).WithEase(Ease.Linear);
        // Keeps the smallest distance over all frames, because the curve may pass the middle point
        // between two frames. The straight lines through the points measure about 5.7 units, or
        // about 0.03 a frame, so 0.05 leaves room for that.
        float nearest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(t.LocalPosition, middle));
            // Start and end both lie at y = 0, so the curve must not swing below them on its way
            // to or from the middle point.
            Assert.True(t.LocalPosition.Y >= -1e-4f);
        }
        Assert.True(nearest < 0.05f, $"missed the middle point by {nearest}");
        Assert.Equal(end, t.LocalPosition);
    }
}
