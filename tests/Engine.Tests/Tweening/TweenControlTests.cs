/*
 * Exercises what happens to tweens from outside their normal run: handles killed, completed or
 * paused, targets destroyed, callbacks that throw, and records reused from the pool. Each test
 * starts tweens on a headless host, interferes between steps, then usually steps well past the
 * natural end to show that nothing more happens. Completion counters separate the two ways of
 * ending: completing runs WhenDone once, while killing or losing the target does not run it.
 * Handles outlive their tweens, so several tests call them after the end.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Color = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Tests.Tweening;

/// <summary>Kill and complete (by handle and by target), pooled handles, destroyed targets, failing callbacks.</summary>
public class TweenControlTests
{
    /// <summary>
    /// Eight frames make one second, the length of most tweens here.
    /// </summary>
    private const float Frame = 0.125f;

    private sealed class Picture : Component
    {
        public Color Tint = Color.Black;
        public float Fill;
    }

    /// <summary>
    /// Tells a tween how to read and write one value of a target passed in on each call. It holds
    /// no state, so a single instance serves any number of pictures, and the tween is registered
    /// under the picture itself.
    /// </summary>
    private sealed class PictureTint : TweenProperty<Picture, Color>
    {
        public static readonly PictureTint Instance = new();
        public override Color Read(Picture target) => target.Tint;
        public override void Write(Picture target, Color value) => target.Tint = value;
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var tweens = host.World.Tweens;
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        int doneA = 0, doneB = 0;
        a.TweenPositionX(8f, 1f).WhenDone(() => doneA++);
        a.TweenScale(2f, 1f).WhenDone(() => doneA++);
        b.TweenPositionX(8f, 1f).WhenDone(() => doneB++);
        // One frame puts the tweens under way, so completing them has to jump from a partial value
        // to the end.
        host.Step();

        Assert.True(tweens.HasTweens(a));
        Assert.Equal(2, tweens.CompleteAll(a));
        Assert.Equal((8f, 2f), (a.Position.X, a.LocalScale.X));
        Assert.Equal(2, doneA);
        Assert.False(tweens.HasTweens(a));
        // The return value counts tweens actually completed, so a second call finds none.
        Assert.Equal(0, tweens.CompleteAll(a));

        float bx = b.Position.X;
        Assert.Equal(1, b.KillTweens());
        // Ten frames are 1.25 seconds, longer than the killed tween's whole length. An unchanged X
        // proves it is no longer driven.
        host.Step(10);
        Assert.Equal(0, doneB);
        Assert.Equal(bx, b.Position.X);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Killing_with_complete_and_completing_run_the_completion_exactly_once()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("a").Transform;
        int done = 0;
        var tween = t.TweenPositionX(8f, 1f).WithLoops(3, LoopKind.PingPong).WhenDone(() => done++);
        host.Step();
        // This ends the tween and runs its completion. The two calls after it reach an ended
        // handle and must change nothing.
        tween.Kill(complete: true);
        tween.Complete();
        tween.Kill(complete: true);
        host.Step(30);
        Assert.Equal(1, done);
        Assert.Equal(8f, t.Position.X); // three ping-pong passes end at the end

        // Completing from the tween's own update callback completes it once, without recursing.
        Tween self = default;
        // The variable is declared first because the callback captures it; by the time the
        // callback runs during the step, it holds the real handle. One frame alone would move Y
        // only part of the way, so reaching 2 shows that Complete took effect from inside the
        // update.
        self = t.TweenPositionY(2f, 1f).WhenUpdated(() => self.Complete()).WhenDone(() => done++);
        host.Step();
        Assert.Equal(2, done);
        Assert.Equal(2f, t.Position.Y);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void A_game_object_target_matches_its_transform_and_component_tweens()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var go = host.World.CreateObject("panel");
        var picture = go.Add<Picture>();
        host.World.Tweens.ColorTo(picture, PictureTint.Instance, Color.White, 1f);
        go.Transform.TweenScale(0f, 1f);
        Assert.True(host.World.Tweens.HasTweens(picture));
        // One tween targets the component and the other the transform, and the owning object
        // matches both, hence 2.
        Assert.Equal(2, host.World.Tweens.KillAll(go));
        Assert.False(host.World.Tweens.HasTweens(picture));
    }

    [Fact]
    public void A_stale_handle_never_affects_the_tween_that_reuses_its_pooled_record()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("a").Transform;
        var old = t.TweenPositionX(1f, 0.25f);
        // The tween needs two frames; the third leaves no doubt that its record has been released.
        host.Step(3); // ended and back in the pool
        Assert.False(old.IsActive);

        // An unchanged capacity after the next tween is created shows that no new record was
        // allocated.
        var (pooled, _) = host.World.Tweens.PooledCapacity;
        var fresh = t.TweenPositionX(5f, 1f).WithEase(Ease.Linear);
        Assert.Equal(pooled, host.World.Tweens.PooledCapacity.Tweens); // the same record, reused
        // Control calls through a stale handle are ignored silently, but configuring through one
        // throws. If any of them reached the reused record, the new tween would stop or jump and
        // fail the checks below.
        old.Kill();
        old.Complete();
        old.Pause();
        Assert.Throws<InvalidOperationException>(() => old.WithEase(Ease.InQuad));
        Assert.NotEqual(old, fresh);

        host.Step(4);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(3f, t.Position.X, 4); // halfway from 1 to 5
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("a").Transform;
        var tween = t.TweenPositionX(8f, 1f).WithEase(Ease.Linear);
        host.Step(2);
        tween.Pause();
        // The pause lasts longer than the whole tween. X stays at 8 × 0.25 = 2, and two more
        // frames then bring it to 4, so paused time is not caught up.
        host.Step(10);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(2f, t.Position.X, 4);
        tween.Play();
        host.Step(2);
        Assert.Equal(4f, t.Position.X, 4);
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_quietly()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        var picture = host.World.CreateObject("picture").Add<Picture>();
        int done = 0;
        parent.Transform.TweenPositionX(8f, 1f).WhenDone(() => done++);
        var childTween = child.Transform.TweenScale(3f, 1f).WhenDone(() => done++);
        float fill = 0f;
        // Plain getter and setter delegates name no owner, so the picture is passed as the last
        // argument to tie the tween to its lifetime.
        host.World.Tweens.FloatTo(() => fill, v => { picture.Fill = v; fill = v; }, 1f, 1f, picture).WhenDone(() => done++);
        host.Step();

        // Destroying the parent takes the child with it, which is why the child's tween must end
        // as well.
        parent.Destroy();
        picture.Destroy(); // the component alone: its owner object lives on
        host.Step();
        // Creating a tween on a destroyed object does not throw. It simply ends without running
        // its completion.
        var late = parent.Transform.TweenPositionX(8f, 1f).WhenDone(() => done++); // made on a dead object
        host.Step(20);
        Assert.False(late.IsActive);
        Assert.Equal(0, done);
        Assert.False(childTween.IsActive);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        // Over 21 frames, 2.6 seconds, a live tween would have filled it to 1.
        Assert.True(picture.Fill < 1f);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_carry_on()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var errors = new List<string>();
        host.World.Log.AddSink((severity, message) => { if (severity == LogSeverity.Error) errors.Add(message); });
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        bool bDone = false;
        // This callback throws during updates, yet X still reaches 1: a failing callback does not
        // stop its tween.
        a.TweenPositionX(1f, 0.25f).WhenUpdated(() => throw new InvalidOperationException("boom"));
        b.TweenPositionX(1f, 0.25f).WhenDone(() => bDone = true);
        float value = 0f;
        host.World.Tweens.FloatTo(() => value, _ => throw new FormatException("bad setter"), 1f, 1f);

        host.Step(4);
        Assert.True(bDone);
        Assert.Equal(1f, a.Position.X);
        Assert.Contains(errors, e => e.Contains("boom"));
        // Four frames were stepped but the message appears once, because the tween ended at the
        // first throw. That also explains the zero count below, well before its one second was up.
        Assert.Single(errors, e => e.Contains("bad setter")); // a throwing setter ends its tween
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_made_in_a_completion_start_on_the_next_update()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var t = host.World.CreateObject("a").Transform;
        // The second tween is created while the manager is still in the update that finished the
        // first.
        t.TweenPositionX(1f, 0.125f).WithEase(Ease.Linear).WhenDone(() => t.TweenPositionX(3f, 0.25f).WithEase(Ease.Linear));
        host.Step();
        // X is exactly 1, so the new tween did not advance in the update that created it. It then
        // runs from 1 to 3 in two frames, passing 2.
        Assert.Equal(1f, t.Position.X);
        host.Step();
        Assert.Equal(2f, t.Position.X, 4);
        host.Step();
        Assert.Equal(3f, t.Position.X, 4);
    }

    [Fact]
    public void Capacity_pre_sizes_the_pools()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var tweens = host.World.Tweens;
        tweens.SetCapacity(200, 50);
        Assert.Equal((200, 50), tweens.PooledCapacity);
        var t = host.World.CreateObject("a").Transform;
        for (int i = 0; i < 150; i++) t.TweenPositionX(i, 1f);
        for (int i = 0; i < 50; i++) tweens.NewSequence();
        // Empty sequences count as active too: 150 tweens plus 50 sequences.
        Assert.Equal(200, tweens.ActiveCount);
        // Staying within the reserved sizes leaves both pools as they were.
        Assert.Equal((200, 50), tweens.PooledCapacity);
    }

    [Fact]
    public void Value_tweens_drive_vectors_colours_and_rotations()
    {
        using var host = new HeadlessHost(frameDelta: Frame);
        var tweens = host.World.Tweens;
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var q = Quaternion.Identity;
        var picture = host.World.CreateObject("p").Add<Picture>();
        tweens.Vector2To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).WithEase(Ease.Linear);
        tweens.Vector3To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).WithEase(Ease.Linear);
        tweens.QuaternionTo(() => q, v => q = v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 1f).WithEase(Ease.Linear);
        // StartingAt replaces the tint the picture would otherwise supply as the start, so alpha
        // runs from 1 down to 0 and passes 0.5 halfway.
        tweens.ColorTo(picture, PictureTint.Instance, new Color(1f, 0.5f, 0f, 0f), 1f).WithEase(Ease.Linear).StartingAt(new Color(0f, 0f, 0f, 1f));
        host.Step(4);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        // A rotation quaternion's W is the cosine of half the angle, so 2 × acos(W) recovers it:
        // half of the quarter turn, π / 4.
        Assert.Equal(MathF.PI / 4f, 2f * MathF.Acos(q.W), 4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), picture.Tint);
    }
}
