/*
 * Checks the animation state machine by stepping a headless host frame by frame. Make builds one
 * graph, a skeleton and a list of logged warnings for the tests that need a running animator.
 * Those tests set parameters or triggers, let the host step so that the animator evaluates its
 * transitions, and then read the state name, the bones or the log. The last test needs no host,
 * because the graph and clip builders reject mistakes while the definition is being written.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Tests.Animation;

public class AnimatorTests
{
    // Sample clips of the kind the game defines: a looping idle sway and a short one-shot head hit.
    private static AnimationClip Idle() => new AnimationClip("Idle", 2f, looping: true)
        .RotationCurve(BodyBone.Spine, t => new Vector3(0f, 0f, 5f * MathF.Sin(t * MathF.PI)));

    /// <summary>
    /// The pitch falls to -30 degrees at 0.15 s and is back at zero at 0.5 s. The timings in the
    /// trigger tests depend on these numbers.
    /// </summary>
    private static AnimationClip HeadHit() => new AnimationClip("HeadHit", 0.5f, looping: false)
        .RotationKeys(BodyBone.Head, (0f, Vector3.Zero), (0.15f, new Vector3(-30f, 0f, 0f)), (0.5f, Vector3.Zero));

    /// <summary>
    /// The first and last arm keys are equal, so the loop has no jump. The hip offset is never
    /// negative and peaks at 0.05 twice per loop, at 0.25 s and 0.75 s.
    /// </summary>
    private static AnimationClip Dance() => new AnimationClip("Dance", 1f, looping: true)
        .RotationKeys(BodyBone.LeftUpperArm, (0f, new Vector3(0, 0, 60)), (0.5f, new Vector3(0, 0, 20)), (1f, new Vector3(0, 0, 60)))
        .OffsetCurve(BodyBone.Hips, t => new Vector3(0f, 0.05f * MathF.Abs(MathF.Sin(t * 2f * MathF.PI)), 0f));

    private static (Animator Animator, HumanoidSkeleton Skeleton, List<string> Log) Make(HeadlessHost host)
    {
        var graph = new AnimationGraph()
            .TriggerParameter("HeadDamage")
            .TriggerParameter("Dance")
            .Float("FallType")
            .Int("Mood")
            .Bool("Hanging", true);
        // The first state added becomes the graph's entry state, so Idle has to stay first.
        var idle = graph.State("Idle", Idle());
        var hit = graph.State("HeadDamage", HeadHit());
        var dance = graph.State("Dance", Dance());
        var fall = graph.State("FallB", null);
        var cheer = graph.State("Cheer", null);
        graph.Transition(idle, hit, 0.1f).WhenTriggered("HeadDamage");
        // This is the only way out of HeadDamage unless Mood is 3, so a Dance trigger set during
        // the hit has to wait.
        graph.Transition(hit, idle, 0.1f).AfterClip();
        graph.Transition(idle, dance, 0.25f).WhenTriggered("Dance");
        // Both conditions must hold. Hanging starts as true, so raising FallType alone does not
        // leave Idle.
        graph.Transition(idle, fall, 0f).When("FallType", ConditionTest.Greater, 0.5f).WhenFalse("Hanging");
        graph.TransitionFromAny(cheer, 0f).When("Mood", ConditionTest.EqualTo, 3);

        var log = new List<string>();
        // Other severities are dropped so that tests can count warnings exactly.
        host.World.Log.AddSink((severity, line) => { if (severity == LogSeverity.Warning) log.Add(line); });
        var body = host.World.CreateObject("Hero");
        var skeleton = HumanoidSkeleton.Build(body.Transform);
        var animator = body.Add(new Animator(graph, skeleton));
        return (animator, skeleton, log);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_is_consumed_and_a_one_shot_returns_after_its_clip()
    {
        using var host = new HeadlessHost();
        var (animator, skeleton, _) = Make(host);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.Trigger("HeadDamage");
        Assert.True(animator.IsTriggerSet("HeadDamage"));
        host.Step();
        Assert.Equal("HeadDamage", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("HeadDamage"));

        // This lands near the deepest key, after the 0.1 s fade has run out. The -10 limit leaves
        // room for frame timing around the -30 peak.
        host.RunFor(0.15f);
        Assert.True(Euler.DeltaAngle(0f, skeleton[BodyBone.Head].LocalEulerAngles.X) < -10f, "the head snaps back");
        // Together with the 0.15 s above this makes 0.55 s, just past the end of the 0.5 s clip,
        // so AfterClip has fired.
        host.RunFor(0.4f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_with_no_route_now_waits_until_one_uses_it_or_it_is_cancelled()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make(host);
        animator.Trigger("HeadDamage");
        host.Step();
        animator.Trigger("Dance"); // no route from HeadDamage
        host.Step();
        Assert.Equal("HeadDamage", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Dance"));
        // 0.6 s outlasts the hit clip. The animator returns to Idle, where the trigger that is
        // still set finds its route to Dance.
        host.RunFor(0.6f);
        Assert.Equal("Dance", animator.CurrentStateName);

        // PlayState jumps without a transition, which gives a clean start in Idle. Without the
        // cancel, the next step would go to Dance again.
        animator.PlayState("Idle");
        animator.Trigger("Dance");
        animator.CancelTrigger("Dance");
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// The first row meets both fall conditions and the next two each miss one of them. The last
    /// row gets its state from Mood alone, through the transition from any state.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0, "FallB")]
    [InlineData(1f, true, 0, "Idle")]
    [InlineData(0f, false, 0, "Idle")]
    [InlineData(0f, true, 3, "Cheer")]
    public void Conditions_on_floats_bools_and_ints_pick_the_transition(float fallType, bool hanging, int mood, string expected)
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make(host);
        animator.SetFloatParam("FallType", fallType);
        animator.SetBoolParam("Hanging", hanging);
        animator.SetIntParam("Mood", mood);
        host.Step(2);
        Assert.Equal(expected, animator.CurrentStateName);
        // Unlike a trigger, a float or bool keeps its value after a transition has used it.
        Assert.Equal(fallType, animator.FloatParam("FallType"));
        Assert.Equal(hanging, animator.BoolParam("Hanging"));
    }

    [Fact]
    public void Unknown_names_and_wrong_kinds_are_ignored_with_one_warning_each()
    {
        using var host = new HeadlessHost();
        var (animator, _, log) = Make(host);
        animator.Trigger("Victory");
        animator.Trigger("Victory");
        animator.SetFloatParam("Victory", 1f);
        animator.SetIntParam("FallType", 2); // a float parameter
        Assert.False(animator.PlayState("Nowhere"));
        host.Step();

        // Three warnings from five bad calls: "Victory" counts once although two methods used it
        // three times, then FallType and Nowhere add one each.
        Assert.Equal(3, log.Count);
        Assert.Contains(log, l => l.Contains("\"Victory\"") && l.Contains("'Hero'"));
        Assert.Contains(log, l => l.Contains("\"FallType\" is a Float"));
        // The integer 2 was refused, not converted, so the parameter still has its default.
        Assert.Equal(0f, animator.FloatParam("FallType"));
        Assert.Equal("Idle", animator.CurrentStateName);

        // An animator without a graph has no state and must accept triggers without throwing.
        var bare = host.World.CreateObject("Plain").Add(new Animator());
        bare.Trigger("Dance");
        host.Step();
        Assert.Null(bare.CurrentStateName);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose_to_the_new_clip()
    {
        // At 0.025 s per frame the 0.25 s fade takes 10 frames, and the step counts below rely on
        // that.
        using var host = new HeadlessHost(frameDelta: 0.025f);
        var (animator, skeleton, _) = Make(host);
        var arm = skeleton[BodyBone.LeftUpperArm];
        host.Step();
        // Idle only turns the spine, so the arm is still at rest and the fade starts from
        // identity.
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        animator.Trigger("Dance");
        host.Step(); // fade starts: 0.25 s
        Assert.True(animator.IsFading);
        host.Step(4); // about halfway
        // Around 0.125 s the clip is on its way from 60 to 20 degrees, near 50. Blended half and
        // half with the rest pose that gives roughly 25, and the wide range allows for easing.
        float angle = Euler.DeltaAngle(0f, arm.LocalEulerAngles.Z);
        Assert.InRange(angle, 15f, 45f);
        // That makes 15 frames, or 0.375 s, which is past the fade.
        host.Step(10);
        Assert.False(animator.IsFading);
        // The expected pose is sampled separately at the animator's own state time, so any
        // remainder of the old pose would show up as a difference.
        var clipPose = new SkeletonPose();
        Dance().Sample(animator.StateTime, clipPose);
        Assert.True(Quaternion.Dot(clipPose.Rotations[(int)BodyBone.LeftUpperArm], arm.LocalRotation) > 0.99999f, "after the fade the clip alone poses the arm");
        Assert.True(skeleton[BodyBone.Hips].LocalPosition.Y > skeleton.RestPosition(BodyBone.Hips).Y, "the hips bounce");
    }

    [Fact]
    public void Graph_definitions_reject_mistakes_with_clear_messages()
    {
        var graph = new AnimationGraph().Float("Speed").TriggerParameter("Go");
        var a = graph.State("A", null);
        var b = graph.State("B", null);
        Assert.Contains("no parameter \"Missing\"", Assert.Throws<ArgumentException>(() => graph.Transition(a, b).WhenTriggered("Missing")).Message);
        Assert.Contains("is a Float", Assert.Throws<ArgumentException>(() => graph.Transition(a, b).WhenTriggered("Speed")).Message);
        // Exact equality is rejected for a float parameter, while the integer Mood may use it.
        Assert.Throws<ArgumentException>(() => graph.Transition(a, b).When("Speed", ConditionTest.EqualTo, 1f));
        Assert.Throws<ArgumentException>(() => graph.State("A", null));
        // Key times must ascend; here 0.5 comes before 0.2.
        Assert.Throws<ArgumentException>(() => new AnimationClip("Bad", 1f, false).RotationKeys(BodyBone.Head, (0.5f, Vector3.Zero), (0.2f, Vector3.Zero)));
        // The rejected duplicate "A" has not replaced the entry state.
        Assert.Same(a, graph.EntryState);
    }
}
