using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>
/// A tween and a sequence place their playhead on one kind of timeline (delay, passes, end); the same timing
/// given to a tween and to a sequence holding an equal tween plays frame for frame alike.
/// </summary>
public class TimelineTests
{
    private sealed class Probe
    {
        public float Value;
        public int StartedAt = -1;
        public int DoneAt = -1;
    }

    public static TheoryData<float, float, int, LoopKind, bool> Timings() => new()
    {
        // delay, pass length, loops, kind, real time
        { 0f, 0.3f, 1, LoopKind.Restart, false },
        { 0.2f, 0.3f, 3, LoopKind.Restart, false },
        { 0.25f, 0.35f, 4, LoopKind.PingPong, false },
        { 0.1f, 0.3f, 2, LoopKind.PingPong, true },
        { 0.4f, 0.2f, 3, LoopKind.Restart, true },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_tween_and_a_sequence_with_the_same_timing_play_alike(float delay, float length, int loops, LoopKind kind, bool realTime)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        host.World.Time.Scale = 0.5f; // game time runs at half the real rate
        var tween = new Probe();
        var sequence = new Probe();
        int frame = 0;
        var single = host.World.Tweens.FloatTo(() => tween.Value, v => tween.Value = v, 1f, length).WithEase(Ease.Linear)
            .WithDelay(delay).WithLoops(loops, kind).OnRealTime(realTime)
            .WhenStarted(() => tween.StartedAt = frame).WhenDone(() => tween.DoneAt = frame);
        var timeline = host.World.Tweens.NewSequence()
            .Append(host.World.Tweens.FloatTo(() => sequence.Value, v => sequence.Value = v, 1f, length).WithEase(Ease.Linear))
            .WithDelay(delay).WithLoops(loops, kind).OnRealTime(realTime)
            .WhenStarted(() => sequence.StartedAt = frame).WhenDone(() => sequence.DoneAt = frame);
        Assert.Equal(single.TotalDuration, timeline.TotalDuration, 5);

        float clockRate = realTime ? 1f : 0.5f;
        int expectedEnd = (int)Math.Ceiling((delay + length * loops) / clockRate * 60f - 1e-3);
        for (frame = 1; frame <= expectedEnd + 3; frame++)
        {
            host.Step();
            Assert.Equal(tween.Value, sequence.Value, 5);
            Assert.Equal(single.IsActive, timeline.IsActive);
            Assert.Equal(single.Elapsed, timeline.Elapsed, 5);
        }
        Assert.Equal((tween.StartedAt, tween.DoneAt), (sequence.StartedAt, sequence.DoneAt));
        Assert.Equal(expectedEnd, tween.DoneAt);
        Assert.Equal(Math.Max(1, (int)Math.Ceiling(delay / clockRate * 60f - 1e-3)), tween.StartedAt);
        Assert.Equal(kind == LoopKind.PingPong && loops % 2 == 0 ? 0f : 1f, tween.Value, 5);
    }

    [Fact]
    public void Endless_loops_given_before_a_sequence_is_filled_loop_for_ever()
    {
        using var host = new HeadlessHost(frameDelta: 0.125f);
        host.World.Time.Scale = 0.5f;
        float x = 0f;
        var timeline = host.World.Tweens.NewSequence().WithLoops(-1, LoopKind.PingPong)
            .Append(host.World.Tweens.FloatTo(() => x, v => x = v, 1f, 0.5f).WithEase(Ease.Linear));
        Assert.True(float.IsPositiveInfinity(timeline.TotalDuration));

        host.Step(20); // 2.5 s of real time, 1.25 s of game time: a quarter into the third pass, going forward
        Assert.True(timeline.IsActive);
        Assert.Equal(0.5f, x, 5);
        host.Step(8); // 0.5 s of game time on: a quarter into the fourth pass, on the way back
        Assert.Equal(0.5f, x, 5);
        Assert.True(timeline.IsActive);
    }

    [Fact]
    public void A_tween_inside_a_sequence_takes_its_clock_from_the_sequence()
    {
        using var host = new HeadlessHost(frameDelta: 0.125f);
        host.World.Time.Scale = 0f;
        float x = 0f;
        var child = host.World.Tweens.FloatTo(() => x, v => x = v, 1f, 0.5f).WithEase(Ease.Linear);
        var timeline = host.World.Tweens.NewSequence().Append(child);

        var error = Assert.Throws<InvalidOperationException>(() => child.OnRealTime());
        Assert.Contains("sequence's clock", error.Message);
        host.Step(2);
        Assert.Equal(0f, x); // game time stands still
        timeline.OnRealTime();
        host.Step(2);
        Assert.Equal(0.5f, x, 5);
    }
}
