/*
 * Checks that a slot holds one running tween at a time and that starting another in it ends the
 * one before. The tests put tweens in slots, step a headless host and then look at the handles,
 * the slot and the world's count of active tweens. They also cover what is easy to break here: a
 * pooled record reused by a tween elsewhere, a completion callback that refills the slot while it
 * is being killed, and restarts that must not allocate.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>
/// Exercises slots through the same calls as game code: a tween is configured first and put in its
/// slot last.
/// </summary>
public class TweenSlotTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void Starting_a_tween_in_a_slot_ends_the_running_one_without_its_completion()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        host.World.Time.Scale = 0.5f;
        var t = host.World.CreateObject("mover").Transform;
        var slot = new TweenSlot();
        var log = new List<string>();
        var first = t.TweenPositionX(10f, 1f).WithEase(Ease.Linear).WhenDone(() => log.Add("first")).InSlot(slot);
        host.Step(4); // 0.25 s of game time: 2.5
        Assert.Equal(2.5f, t.Position.X, 4);

        // The sequence takes over from where the first tween left the object: ending that one
        // neither jumps to 10 nor logs "first". The way back therefore starts at 2.5 and is at
        // 1.25 after 0.25 s of game time.
        var second = host.World.Tweens.NewSequence()
            .Append(t.TweenPositionX(0f, 0.5f).WithEase(Ease.Linear))
            .WhenDone(() => log.Add("second"))
            .InSlot(slot);
        Assert.False(first.IsActive);
        Assert.Equal((Tween)second, slot.Running);
        host.Step(4); // halfway back from 2.5
        Assert.Equal(1.25f, t.Position.X, 4);
        host.Step(12);
        Assert.Equal(0f, t.Position.X, 4);
        Assert.Equal(["second"], log);
        // Zero shows that neither the replaced tween nor the one inside the sequence is left
        // running.
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Slots_do_not_touch_each_other_nor_tweens_outside_them()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var move = new TweenSlot();
        var grow = new TweenSlot();
        var moving = t.TweenPositionX(4f, 1f).InSlot(move);
        var loose = t.TweenPositionY(4f, 1f);
        // Replaced at once by the next tween in the same slot, so four tweens are created and
        // three stay active.
        t.TweenScale(2f, 1f).InSlot(grow);
        var growing = t.TweenScale(3f, 1f).InSlot(grow);

        Assert.True(moving.IsActive);
        Assert.True(loose.IsActive);
        Assert.True(growing.IsActive);
        Assert.Equal(3, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_finished_tween_frees_its_slot_and_its_reused_record_is_left_alone()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var slot = new TweenSlot();
        int done = 0;
        t.TweenPositionX(1f, 0.25f).WhenDone(() => done++).InSlot(slot);
        host.Step(3); // ends, and its record goes back to the pool
        Assert.Equal(1, done);
        Assert.False(slot.IsActive);

        // The slot last held this same record, so a slot that compared records alone would take
        // this tween for its own and end it on the next start or kill.
        var other = t.TweenScale(2f, 1f); // reuses the pooled record
        Assert.Equal((1, 0), host.World.Tweens.PooledCapacity);
        t.TweenPositionY(1f, 1f).InSlot(slot);
        Assert.True(other.IsActive);
        Assert.Equal(2, host.World.Tweens.ActiveCount);

        slot.Kill();
        Assert.False(slot.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Killing_a_slot_with_completion_keeps_a_tween_the_completion_starts_there()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("mover").Transform;
        var slot = new TweenSlot();
        Tween next = default;
        // The callback starts a tween in the slot while the kill is still under way. The slot must
        // not be cleared after the callback, or the new tween would be lost from it.
        t.TweenPositionX(4f, 1f).WhenDone(() => next = t.TweenPositionX(0f, 1f).InSlot(slot)).InSlot(slot);

        slot.Kill(complete: true);

        Assert.Equal(4f, t.Position.X);
        Assert.True(next.IsActive);
        Assert.Equal(next, slot.Running);
    }

    [Fact]
    public void Restarting_a_slot_allocates_nothing()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        host.World.Tweens.SetCapacity(8, 2);
        var t = host.World.CreateObject("mover").Transform;
        var slot = new TweenSlot();
        // Warms up first, so that one-time costs such as compiling methods and filling the pool
        // fall outside the measurement.
        for (int i = 0; i < 20; i++)
        {
            t.TweenScale(1f + i % 3, 0.5f).WithEase(Ease.OutBack).InSlot(slot);
            host.Step();
        }

        long allocated = 0;
        for (int i = 0; i < 500; i++)
        {
            // Counts bytes of this thread alone, and only around the two starts. The frame step
            // stays outside the measured span.
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.TweenScale(1f + i % 3, 0.5f).WithEase(Ease.OutBack).InSlot(slot);
            t.TweenScale(new Vector3(2f), 0.5f).InSlot(slot);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }

        Assert.Equal(0, allocated);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        // A thousand restarts fit in the reserved records only if the ended ones return to the
        // pool.
        Assert.True(host.World.Tweens.PooledCapacity.Tweens <= 8);
    }
}
