/*
 * Builds a player model with CharacterBuilder in a headless world and checks which animator state
 * it is in and where its bones end up. Every test has its own host and model, changes one kind of
 * input (a trigger, the hanging side, a rig target or a rig weight), runs frames, and only then
 * reads the result. The frames are essential, because triggers are used up and poses are checked
 * after stepping, not at the moment an input is set.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game.Tests.Look;

public class CharacterPoseTests
{
    private static PlayerModel Build(HeadlessHost host) =>
        CharacterBuilder.BuildPlayer(host.World, host.World.CreateObject("Player").Transform);

    public static TheoryData<string, string> TriggersAndStates => new()
    {
        { "Idle", "Idle" }, { "Fly", "Fly" }, { "HeadDamage", "HeadDamage" }, { "Dance", "Dance" }, { "Victory", "Victory" },
    };

    [Theory]
    [MemberData(nameof(TriggersAndStates))]
    public void Each_trigger_reaches_its_state_and_is_used_up(string trigger, string state)
    {
        using var host = new HeadlessHost();
        var model = Build(host);
        host.Step(5);
        // The model already rests in Idle, so the Idle row first moves to Dance. Without this the
        // assertion would hold even if the trigger did nothing.
        if (trigger == "Idle") model.Animator.PlayState("Dance");

        model.Animator.Trigger(trigger);
        host.Step();

        Assert.Equal(state, model.Animator.CurrentStateName);
        Assert.False(model.Animator.IsTriggerSet(trigger));
    }

    [Fact]
    public void The_head_hit_plays_once_and_returns_to_hanging_while_the_dance_and_the_cheer_keep_going()
    {
        using var host = new HeadlessHost();
        var model = Build(host);
        host.Step();
        Assert.Equal("Idle", model.Animator.CurrentStateName);

        model.Animator.Trigger("HeadDamage");
        // The two runs bracket the length of the hit: after 0.3 s it must still be playing, and
        // 1.3 s after the trigger it must have gone back to Idle by itself.
        host.RunFor(0.3f);
        Assert.Equal("HeadDamage", model.Animator.CurrentStateName);
        host.RunFor(1f);
        Assert.Equal("Idle", model.Animator.CurrentStateName);

        model.Animator.Trigger("Dance");
        host.RunFor(4f);
        Assert.Equal("Dance", model.Animator.CurrentStateName);
        model.Animator.Trigger("Victory");
        host.RunFor(4f);
        Assert.Equal("Victory", model.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_holding_hand_stays_on_the_hold_point_through_the_sway(bool onLeftSide)
    {
        using var host = new HeadlessHost();
        var model = Build(host);
        CharacterBuilder.SetHangingSide(model, onLeftSide);
        // The hands are crossed against the side: hanging on the left, the right hand holds and
        // the left carries the hook gun, which the last assertion checks through the gun's parent.
        var hand = model.Skeleton[onLeftSide ? BodyBone.RightHand : BodyBone.LeftHand];
        var other = model.Skeleton[onLeftSide ? BodyBone.LeftHand : BodyBone.RightHand];
        // HoldPoint is local to the model root. It is turned into world space once, so the loop
        // relies on the root staying still while the body sways.
        var holdPoint = model.Root.Transform.TransformPoint(CharacterBuilder.HoldPoint);

        // Six samples 0.37 s apart cover 2.22 s, so the hand is checked at different moments of
        // the sway rather than in one pose.
        for (int i = 0; i < 6; i++)
        {
            host.RunFor(0.37f);
            Assert.True(Vector3.Distance(hand.Position, holdPoint) < 0.16f, $"hand {Vector3.Distance(hand.Position, holdPoint):0.000} from the hold point");
            Assert.True(Vector3.Distance(other.Position, holdPoint) > 0.5f, "the gun hand is not holding");
        }
        Assert.Same(onLeftSide ? model.LeftHandTransform : model.RightHandTransform, model.HookGunTransform.Parent);
    }

    [Fact]
    public void The_gun_arm_points_at_a_far_hook_target_and_the_drawn_sword_turns_the_body_to_flying()
    {
        using var host = new HeadlessHost();
        var model = Build(host);
        host.Step();
        // The offset (4, 6, 0) is about 7.2 units long, far out of the arm's reach, so the arm can
        // only point at the target.
        var node = model.Root.Transform.Position + new Vector3(4f, 6f, 0f);
        model.LeftHandHookRigTarget.Position = node;
        // With a zero offset and no rotation of its own, the sword takes its pose from the hand's
        // first child, so the blade check below measures the arm's pose.
        model.SwordTransform.SetParent(model.RightHandTransform.GetChild(0), keepWorld: false);
        model.SwordTransform.LocalPosition = Vector3.Zero;
        model.SwordTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        // No trigger is set in this test: the rig weight alone moves the animator to Fly, and
        // setting it back to 0 returns it to Idle.
        model.RightHandSwordRig.Weight = 1f;
        host.Step(3);

        Assert.Equal("Fly", model.Animator.CurrentStateName);
        var shoulder = model.Skeleton[BodyBone.LeftUpperArm].Position;
        var wrist = model.Skeleton[BodyBone.LeftHand].Position;
        // The dot product of two unit vectors is the cosine of the angle between them: 0.999
        // allows the arm about 2.6 degrees of error, while 0.95 below allows the barrel about 18.
        Assert.True(Vector3.Dot(Vector3.Normalize(wrist - shoulder), Vector3.Normalize(node - shoulder)) > 0.999f);
        // The gun barrel follows the arm.
        var barrel = Vector3.Normalize(model.HookGunTipPoint.Position - model.HookGunTransform.Position);
        Assert.True(Vector3.Dot(barrel, Vector3.Normalize(node - wrist)) > 0.95f);
        // The sword hand is held out to the side, the blade standing up.
        Assert.True(model.Skeleton[BodyBone.RightHand].Position.X > 0.45f);
        var blade = Vector3.Transform(Vector3.UnitZ, model.SwordTransform.Rotation);
        Assert.True(blade.Y > 0.8f, $"blade direction {blade}");

        model.RightHandSwordRig.Weight = 0f;
        host.Step(2);
        Assert.Equal("Idle", model.Animator.CurrentStateName);
    }

    /// <summary>
    /// Lowering the sword weight normally brings the model back to Idle. Here Dance is entered
    /// while the weight is still 1, so the later drop to 0 must leave that state alone for the
    /// whole second.
    /// </summary>
    [Fact]
    public void Putting_the_sword_away_never_breaks_off_the_finish_dance()
    {
        using var host = new HeadlessHost();
        var model = Build(host);
        model.RightHandSwordRig.Weight = 1f;
        host.Step(2);
        model.Animator.Trigger("Dance");
        host.Step();
        model.RightHandSwordRig.Weight = 0f;
        host.RunFor(1f);
        Assert.Equal("Dance", model.Animator.CurrentStateName);
    }
}
