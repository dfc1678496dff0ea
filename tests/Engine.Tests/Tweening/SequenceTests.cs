/*
 * Builds sequences on a headless host, steps it a known number of frames and compares positions,
 * scales and callback counts with times worked out by hand. A sequence is filled before its first
 * step, because once started it refuses new entries. Tweens put into it are driven by its
 * playhead: they no longer count as active on their own and cannot be completed or looped
 * separately, though they can still be killed. Loops, nesting and clock choice therefore act on
 * the whole sequence.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>Sequence timing (append, join, insert, interval, callback), loops, completion and control.</summary>
public class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames hit entry boundaries exactly and
    /// many results can be compared without a tolerance. Eight steps make one second.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// A linear ease makes the value proportional to time, so expected values in mid-play can be
    /// read off the timeline.
    /// </summary>
    private static Tween Linear(Tween t) => t.WithEase(Ease.Linear);

    [Fact]
    public void Entries_play_at_exact_times()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var log = new List<string>();
        // Append starts at the current end, Join starts together with the entry appended before
        // it, and Insert takes an absolute time. The inserted tween ends at 0.75, exactly where
        // the sequence already ended, so it does not push the last Append back.
        var seq = host.World.Tweens.NewSequence()
            .Append(Linear(t.TweenPositionX(1f, 0.5f)))            // 0 .. 0.5
            .Join(Linear(t.TweenPositionY(1f, 0.25f)))             // 0 .. 0.25
            .AppendInterval(0.25f)                                  // end: 0.75
            .AppendCallback(() => log.Add("callback " + t.Position.Z))
            .Insert(0.25f, Linear(t.TweenPositionZ(1f, 0.5f)))     // 0.25 .. 0.75
            .Append(Linear(t.TweenScale(3f, 0.25f).WithDelay(0.25f))) // waits 0.75 .. 1.0, scales 1.0 .. 1.25
            .WhenDone(() => log.Add("done"));
        // 0.5 for X, 0.25 for the interval, then 0.25 delay plus 0.25 scaling. A child's delay
        // counts towards its length.
        Assert.Equal(1.25f, seq.Duration, 5);

        host.Step(); // 0.125
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), t.Position);
        // X is at 0.375 / 0.5 = 0.75, Y has finished and holds 1, and Z is (0.375 − 0.25) / 0.5 =
        // 0.25.
        host.Step(2); // 0.375
        Assert.Equal(new Vector3(0.75f, 1f, 0.25f), t.Position);
        host.Step(3); // 0.75
        Assert.Equal(new Vector3(1f, 1f, 1f), t.Position);
        // The callback shares its time with the end of the Z tween yet reads 1, so the tween's
        // final value is written before the callback runs, although it was added later.
        Assert.Equal(["callback 1"], log);
        host.Step(2); // 1.0: the scale's delay is over, still at its start
        Assert.Equal(Vector3.One, t.LocalScale);
        // Halfway through the scaling from 1 to 3.
        host.Step(); // 1.125
        Assert.Equal(2f, t.LocalScale.X, 4);
        host.Step();
        Assert.Equal(3f, t.LocalScale.X, 4);
        Assert.Equal(["callback 1", "done"], log);
        Assert.False(seq.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_children_from_their_starts()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var hand = host.World.CreateObject("hand").Transform;
        var point = host.World.CreateObject("point").Transform;
        int passes = 0;
        // One pass lasts 0.25 + 0.25 + 0.5 = 1 second, or eight frames, and brings both scales
        // back to 1. Each object is driven by two tweens in turn, so a replay must put the earlier
        // one back in charge.
        host.World.Tweens.NewSequence()
            .Append(Linear(hand.TweenScale(0.5f, 0.25f)))
            .Append(Linear(point.TweenScale(2f, 0.25f)))
            .Append(Linear(hand.TweenScale(1f, 0.25f).WithDelay(0.25f)))
            .Join(Linear(point.TweenScale(1f, 0.25f).WithDelay(0.25f)))
            .AppendCallback(() => passes++)
            .WithLoops(-1);

        var first = new List<(float, float)>();
        var second = new List<(float, float)>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            first.Add((hand.LocalScale.X, point.LocalScale.X));
        }
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            second.Add((hand.LocalScale.X, point.LocalScale.X));
        }
        // Any drift in the children's start values between passes would show up as a difference
        // here.
        Assert.Equal(first, second);
        Assert.Equal((0.75f, 1f), first[0]);
        Assert.Equal((0.5f, 2f), first[3]);
        // The callback sits at the very end of the pass and runs on frames 8 and 16, without
        // needing a later frame to cross it.
        Assert.Equal(2, passes);
    }

    [Fact]
    public void A_ping_pong_sequence_plays_back_and_runs_callbacks_when_crossed()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var log = new List<float>();
        bool done = false;
        host.World.Tweens.NewSequence()
            .Append(Linear(t.TweenPositionX(1f, 0.25f)))
            .AppendCallback(() => log.Add(t.Position.X))
            .Append(Linear(t.TweenPositionY(1f, 0.25f)))
            .WithLoops(2, LoopKind.PingPong)
            .WhenDone(() => done = true);

        // Four frames are the whole forward pass of 0.5 seconds. The next two undo Y and the last
        // two undo X.
        host.Step(4);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.Position);
        host.Step(2);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);
        host.Step(2);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.True(done);
        // On the way back the callback still reads X = 1, so it runs before the X tween has been
        // rewound.
        Assert.Equal([1f, 1f], log); // once each way
    }

    [Fact]
    public void Completing_a_sequence_runs_what_is_left_once_and_ends_at_the_end()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        int childDone = 0, callbacks = 0, done = 0;
        var seq = host.World.Tweens.NewSequence()
            .Append(t.TweenPositionX(2f, 1f).WhenDone(() => childDone++))
            .AppendCallback(() => callbacks++)
            .Append(t.TweenScale(2f, 1f))
            .WithLoops(2)
            .WhenDone(() => done++);
        host.Step();
        // HasTweens finds tweens inside a sequence, while CompleteAll neither completes nor counts
        // them.
        Assert.True(host.World.Tweens.HasTweens(t));
        Assert.Equal(0, host.World.Tweens.CompleteAll(t)); // the transform's tweens are inside: they go on with it
        Assert.True(seq.IsActive);

        seq.Complete();
        // Completion plays out the rest of the first pass and the whole second one, so the child's
        // completion and the callback run once per pass, and the sequence's own completion once.
        Assert.Equal((2, 2, 1), (childDone, callbacks, done));
        Assert.Equal(2f, t.Position.X);
        Assert.Equal(2f, t.LocalScale.X);
        // Completing an ended sequence does nothing.
        seq.Complete();
        Assert.Equal(1, done);
        Assert.False(host.World.Tweens.HasTweens(t));
    }

    [Fact]
    public void Completing_an_endless_sequence_finishes_the_current_pass()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var target = new object();
        int done = 0;
        // The target given here is what lets CompleteAll(target) find the sequence, as its
        // children belong to the transform.
        host.World.Tweens.NewSequence(target)
            .Append(t.TweenPositionX(2f, 0.5f))
            .Append(t.TweenPositionY(2f, 0.5f))
            .WithLoops(-1, LoopKind.PingPong)
            .WhenDone(() => done++);
        // Twelve frames are 1.5 seconds: one full pass and half of the backward one. Completing
        // lands on the children's end values (2, 2), not on the (0, 0) this pass was heading for.
        host.Step(12); // on the way back
        Assert.Equal(1, host.World.Tweens.CompleteAll(target));
        Assert.Equal(new Vector3(2f, 2f, 0f), t.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_a_sequence_or_a_tween_inside_it()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        int done = 0;
        var inner = Linear(a.TweenPositionX(1f, 1f)).WhenDone(() => done++);
        var seq = host.World.Tweens.NewSequence().Append(inner).Join(Linear(b.TweenPositionX(1f, 1f))).WhenDone(() => done++);
        Assert.Equal(1, host.World.Tweens.ActiveCount); // the tweens are part of it
        // A tween inside a sequence has no playhead of its own to finish, so Complete throws,
        // whereas Kill below is accepted.
        Assert.Throws<InvalidOperationException>(() => inner.Complete());

        host.Step(2);
        inner.Kill(); // stops driving a; the sequence and b go on
        Assert.False(inner.IsActive);
        host.Step(2);
        // The killed tween leaves X at its value after two frames, 2 × 0.125 = 0.25, while b goes
        // on to 0.5.
        Assert.Equal(0.25f, a.Position.X);
        Assert.Equal(0.5f, b.Position.X);

        seq.Kill();
        host.Step(8);
        Assert.Equal(0.5f, b.Position.X);
        // Killing runs no completion, neither the child's nor the sequence's.
        Assert.Equal(0, done);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_target_inside_a_sequence_is_skipped()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var doomed = host.World.CreateObject("doomed");
        var other = host.World.CreateObject("other").Transform;
        bool done = false;
        host.World.Tweens.NewSequence()
            .Append(doomed.Transform.TweenPositionX(1f, 0.5f))
            .Append(other.TweenPositionX(1f, 0.5f))
            .WhenDone(() => done = true);
        host.Step();
        doomed.Destroy();
        // Nine frames in all make 1.125 seconds, enough for both half-second entries even if the
        // dead one still takes its time.
        host.Step(8);
        Assert.True(done);
        Assert.Equal(1f, other.Position.X);
    }

    [Fact]
    public void Nested_sequences_and_real_time()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        // With game time stopped, any movement must come from the outer sequence's real-time
        // clock, which the inner one follows without being set to it.
        host.World.Time.Scale = 0f;
        var inner = host.World.Tweens.NewSequence()
            .Append(Linear(t.TweenPositionX(1f, 0.25f)))
            .Append(Linear(t.TweenPositionX(0f, 0.25f)))
            .WithLoops(2);
        var outer = host.World.Tweens.NewSequence()
            .AppendInterval(0.25f)
            .Append(inner)
            .OnRealTime();
        // 0.25 of interval plus two inner passes of 0.5 each.
        Assert.Equal(1.25f, outer.Duration, 5);
        host.Step(4); // 0.5: the inner's first pass, at its top
        Assert.Equal(1f, t.Position.X);
        // At 1.0 the inner sequence is 0.75 in, which is 0.25 into its second pass.
        host.Step(4);
        Assert.Equal(1f, t.Position.X); // second pass at its top
        host.Step(2);
        Assert.Equal(0f, t.Position.X);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Building_mistakes_are_refused_clearly()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var tweens = host.World.Tweens;
        var t = host.World.CreateObject("mover").Transform;
        var running = t.TweenPositionX(1f, 1f);
        // Starts the first tween, which makes it unfit for a sequence. The tweens and the sequence
        // made below stay unstarted until the next step.
        host.Step();
        var seq = tweens.NewSequence();
        var endless = t.TweenScale(2f, 1f).WithLoops(-1);
        // An endless child has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(endless));
        var error = Assert.Throws<InvalidOperationException>(() => seq.Append(running));
        Assert.Contains("not started", error.Message);
        var fresh = t.TweenPositionY(1f, 1f);
        // The refused calls above leave the sequence usable. From here the tween belongs to it, so
        // another sequence cannot take it and its loops can no longer be set.
        seq.Append(fresh);
        Assert.Throws<InvalidOperationException>(() => tweens.NewSequence().Append(fresh));
        Assert.Throws<InvalidOperationException>(() => fresh.WithLoops(2));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        // Starting the sequence fixes its contents.
        host.Step();
        error = Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Contains("started", error.Message);
    }
}
