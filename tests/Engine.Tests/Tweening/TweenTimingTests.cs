/*
 * Checks when tweens start, move and end, and what value they show at each moment. The tests set
 * up a tween on a headless host, step whole frames and compare the position, scale or number with
 * a value computed from the elapsed time. Callbacks count starts and completions, so a completion
 * that is missing or comes twice fails as well. Game time is the frame time multiplied by the
 * world's time scale, while tweens and timers put on real time ignore that scale.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>Durations, eases, loops, delays, relative ends, snapping and the two clocks.</summary>
public class TweenTimingTests
{
    // An eighth of a second is exact in binary, so frame sums hit the durations exactly.
    private const float Frame = 0.125f;

    /// <summary>
    /// Hands the host to the caller, who must dispose it. The transform starts at the origin with a
    /// scale of one, which the expected values rely on.
    /// </summary>
    private static (HeadlessHost Host, Transform Transform) Setup()
    {
        var host = new HeadlessHost(frameDelta: Frame);
        return (host, host.World.CreateObject("mover").Transform);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_the_tween_ends_exactly_at_its_end()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool done = false;
        var tween = t.TweenPosition(new Vector3(10f, 0f, 0f), 1f).WhenDone(() => done = true);

        host.Step(4);
        Assert.Equal(7.5f, t.Position.X, 4); // out-quad at half time: 0.75
        Assert.True(tween.IsActive);

        // Eight frames of 0.125 s make the full second, so the tween must finish on this very
        // frame, report completion and leave the active list.
        host.Step(4);
        Assert.Equal(10f, t.Position.X, 5);
        Assert.True(done);
        Assert.False(tween.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Two entries make one pass. The last entry of a row lies one step after the end and shows
    /// that the value stays put and that completion is not reported again.
    /// </summary>
    public static TheoryData<LoopKind, int, float[]> LoopCases() => new()
    {
        // Values of a linear 0 → 4 tween of 0.5 s every quarter second.
        { LoopKind.Restart, 2, [2f, 0f, 2f, 4f, 4f] },
        { LoopKind.PingPong, 2, [2f, 4f, 2f, 0f, 0f] },
        { LoopKind.PingPong, 3, [2f, 4f, 2f, 0f, 2f, 4f, 4f] },
        { LoopKind.Incremental, 3, [2f, 4f, 6f, 8f, 10f, 12f, 12f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopKind kind, int loops, float[] expected)
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var t = host.World.CreateObject("mover").Transform;
        int done = 0;
        t.TweenPositionX(4f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, kind).WhenDone(() => done++);

        // Completion belongs to step loops × 2, which is index loops × 2 - 1: with two loops it is
        // the fourth step, at one second. Before that the count must be 0, and afterwards it must
        // stay 1.
        for (int i = 0; i < expected.Length; i++)
        {
            host.Step();
            Assert.Equal(expected[i], t.Position.X, 4);
            // Restart shows the start value right at a pass boundary.
            Assert.Equal(i >= loops * 2 - 1 ? 1 : 0, done);
        }
    }

    [Fact]
    public void Endless_loops_keep_going_and_completing_ends_at_the_end_value_once()
    {
        var (host, t) = Setup();
        using var _ = host;
        int done = 0;
        var tween = t.TweenPositionX(4f, 0.5f).WithEase(Ease.Linear).WithLoops(-1, LoopKind.PingPong).WhenDone(() => done++);

        // Halfway through a pass the value is 2 in either direction, so the check holds whichever
        // way the loop is heading.
        host.RunFor(10.25f); // 20.5 passes: on the way back, at 2
        Assert.True(tween.IsActive);
        Assert.Equal(2f, t.Position.X, 4);

        // Endless loops have no last pass to jump to, so completing uses the end value, 4. The
        // second call below goes to an ended handle and must neither move the object nor run the
        // callback again.
        tween.Complete();
        Assert.Equal(4f, t.Position.X, 4);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive);
        tween.Complete();
        host.Step(3);
        Assert.Equal(1, done);
        Assert.Equal(4f, t.Position.X, 4);
    }

    [Fact]
    public void Completing_endless_incremental_loops_ends_the_current_pass()
    {
        var (host, t) = Setup();
        using var _ = host;
        // A pass adds 1 to the one before: after 2.5 passes x is 2.5, and completing goes on to
        // the end of the third pass, 3, rather than to the original end of 1.
        var tween = t.TweenPositionX(1f, 0.5f).WithEase(Ease.Linear).WithLoops(-1, LoopKind.Incremental);
        host.RunFor(1.25f); // third pass, halfway: 2.5
        Assert.Equal(2.5f, t.Position.X, 4);
        tween.Complete();
        Assert.Equal(3f, t.Position.X, 4);
    }

    [Fact]
    public void Delay_comes_before_the_first_pass_only()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool started = false;
        // The total is 0.5 s of delay plus two passes of 0.5 s, so 1.5 s. A delay before each pass
        // would make it 2 s.
        var tween = t.TweenPositionX(4f, 0.5f).WithEase(Ease.Linear).WithDelay(0.5f).WithLoops(2).WhenStarted(() => started = true);
        Assert.Equal(1.5f, tween.TotalDuration, 5);

        host.Step(3); // 0.375 s: still waiting
        Assert.False(started);
        Assert.Equal(0f, t.Position.X);
        host.Step(2); // 0.625 s: 0.125 into the first pass
        Assert.True(started);
        Assert.Equal(1f, t.Position.X, 4);
        host.Step(4); // 1.125 s: 0.125 into the second pass, no second delay
        Assert.Equal(1f, t.Position.X, 4);
        // Twelve frames in all, which is exactly the total of 1.5 s.
        host.Step(3);
        Assert.False(tween.IsActive);
        Assert.Equal(4f, t.Position.X, 4);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start_taken_when_the_tween_starts()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.Position = new Vector3(1f, 2f, 3f);
        // The start is read when the delay is over, not on this line, so the offset gives 2 - 30 =
        // -28 for y, and x keeps the 5 set afterwards.
        t.TweenPosition(new Vector3(0f, -30f, 0f), 0.5f).AsRelative().WithDelay(0.25f);
        t.Position = new Vector3(5f, 2f, 3f); // moved before the tween starts: the offset applies from here
        host.RunFor(1f);
        Assert.Equal(new Vector3(5f, -28f, 3f), t.Position);
    }

    [Fact]
    public void Snapped_values_move_in_whole_units()
    {
        var (host, t) = Setup();
        using var _ = host;
        float seen = 0f;
        var x = 0f;
        // Unsnapped, the first frame would give 1.25. The callback copies x after the write, so
        // the loop checks what the setter really received.
        host.World.Tweens.FloatTo(() => x, v => x = v, 10f, 1f).WithEase(Ease.Linear).Snapped().WhenUpdated(() => seen = x);
        // This ease overshoots its end, so snapping is also tested for values beyond -300.
        t.TweenLocalPositionX(-300f, 1f).WithEase(Ease.OutBack).Snapped();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            // Rounding leaves a whole number unchanged, so comparing a value with its own rounding
            // tests that it is whole.
            Assert.Equal(MathF.Round(seen), seen);
            Assert.Equal(MathF.Round(t.LocalPosition.X), t.LocalPosition.X);
        }
        Assert.Equal(10f, x);
        Assert.Equal(-300f, t.LocalPosition.X);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_game_time_tweens_wait()
    {
        var (host, t) = Setup();
        using var _ = host;
        var other = host.World.CreateObject("other").Transform;
        // Stops game time before the tweens start. Four frames are then 0.5 s of real time and no
        // game time, which finishes one tween and leaves the other at its starting scale.
        host.World.Time.Scale = 0f;
        t.TweenScale(0.3f, 0.5f).OnRealTime();
        var waiting = other.TweenScale(0.3f, 0.5f);

        host.Step(4);
        Assert.Equal(0.3f, t.LocalScale.Y, 5);
        Assert.Equal(Vector3.One, other.LocalScale);
        Assert.True(waiting.IsActive);

        host.World.Time.Scale = 0.5f;
        host.Step(4); // half speed: 0.25 s of the 0.5 s
        Assert.True(waiting.IsActive);
        host.Step(4);
        Assert.False(waiting.IsActive);
        Assert.Equal(0.3f, other.LocalScale.X, 5);
    }

    [Fact]
    public void Integer_tweens_round_as_they_go()
    {
        var (host, _) = Setup();
        using var __ = host;
        int value = 0;
        var seen = new List<int>();
        // The fourth value tells the rounding rules apart: 2.5 must become 3, where rounding
        // halves to even would give 2.
        host.World.Tweens.IntTo(() => value, v => value = v, 5, 1f).WithEase(Ease.Linear).WhenUpdated(() => seen.Add(value));
        host.Step(8);
        // 5 × k/8 rounded, halves away from zero: 0.625 → 1, 1.25 → 1, 1.875 → 2, 2.5 → 3, ...
        Assert.Equal([1, 1, 2, 3, 3, 4, 4, 5], seen);
    }

    [Fact]
    public void Zero_duration_sets_the_end_at_the_first_update_even_with_endless_loops()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool done = false;
        // A pass of no length uses up no time, so endless loops of it could never get through a
        // frame. The tween counts as finished at its first update instead.
        t.TweenPositionY(3f, 0f).WithLoops(-1).WhenDone(() => done = true);
        host.Step();
        Assert.Equal(3f, t.Position.Y);
        Assert.True(done);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void After_runs_a_callback_on_game_or_real_time()
    {
        var (host, _) = Setup();
        using var __ = host;
        host.World.Time.Scale = 0f;
        int game = 0, real = 0;
        // Both timers wait 0.5 s, or four frames. The game timer gains nothing while the scale is
        // 0 and needs four more frames once it is 1.
        host.World.Tweens.After(0.5f, () => game++);
        host.World.Tweens.After(0.5f, () => real++).OnRealTime();
        host.Step(3);
        Assert.Equal(0, real);
        host.Step();
        Assert.Equal((0, 1), (game, real));
        host.World.Time.Scale = 1f;
        host.Step(4);
        Assert.Equal((1, 1), (game, real));
    }

    /// <summary>
    /// NaN needs its own case because every ordering comparison with it is false, so a plain test
    /// for negative values lets it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_are_refused_with_a_clear_message(float duration)
    {
        var (host, t) = Setup();
        using var _ = host;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, duration));
        Assert.Contains("duration", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPosition(Vector3.One, 1f).WithLoops(0));
        // The one active tween is the valid one created just above, before its loop count was
        // refused. The refused duration must not leave a tween behind.
        Assert.Equal(1, host.World.Tweens.ActiveCount);
    }
}
