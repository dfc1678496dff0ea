/*
 * Tests the constraints that correct a skeleton after it has been posed: two-bone IK, aiming, and
 * a Rig that applies them by weight. Most tests call Solve directly, without stepping the host, so
 * the skeleton stays exactly as the test left it. The rig test steps the host instead, because it
 * is about the order of work in a frame: the clip poses the bones first and the rig corrects them
 * afterwards.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>
    /// Upper and Lower are the bone lengths measured before any solve, kept as the reference for
    /// AssertLengthsKept.
    /// </summary>
    private sealed record Arm(HumanoidSkeleton Skeleton, Transform Target, TwoBoneIK Ik, float Upper, float Lower);

    private static Arm MakeArm(HeadlessHost host, Transform? hint = null)
    {
        var body = host.World.CreateObject("Body");
        var skeleton = HumanoidSkeleton.Build(body.Transform);
        var target = host.World.CreateObject("Target").Transform;
        // With RotationWeight at 0 the target steers only the hand's position, so these tests need
        // not care how the target is turned.
        var ik = new TwoBoneIK(skeleton[BodyBone.RightUpperArm], skeleton[BodyBone.RightLowerArm], skeleton[BodyBone.RightHand], target, hint) { RotationWeight = 0f };
        return new Arm(skeleton, target, ik, skeleton.BoneLength(BodyBone.RightUpperArm), skeleton.BoneLength(BodyBone.RightLowerArm));
    }

    /// <summary>
    /// IK may only rotate the bones. A solver that moved the joints to reach the target would pass
    /// the distance checks but fail here.
    /// </summary>
    private static void AssertLengthsKept(Arm arm)
    {
        Assert.Equal(arm.Upper, arm.Skeleton.BoneLength(BodyBone.RightUpperArm), 4);
        Assert.Equal(arm.Lower, arm.Skeleton.BoneLength(BodyBone.RightLowerArm), 4);
    }

    /// <summary>
    /// Offsets from the shoulder, about 0.36 to 0.45 long. They have to stay shorter than the upper
    /// and lower arm together, or the hand cannot arrive.
    /// </summary>
    public static TheoryData<Vector3> ReachableOffsets => new()
    {
        new Vector3(0.3f, -0.2f, 0.1f),
        new Vector3(0.1f, 0.3f, 0.25f),
        new Vector3(-0.2f, -0.3f, 0f),
        new Vector3(0.45f, 0f, 0f),
    };

    [Theory]
    [MemberData(nameof(ReachableOffsets))]
    public void Two_bone_ik_puts_the_hand_on_a_reachable_target(Vector3 offsetFromShoulder)
    {
        using var host = new HeadlessHost();
        var arm = MakeArm(host);
        // Placed relative to the shoulder so that reach depends on the offset alone, not on where
        // the skeleton stands.
        arm.Target.Position = arm.Skeleton[BodyBone.RightUpperArm].Position + offsetFromShoulder;

        arm.Ik.Solve(1f);

        Assert.True(Vector3.Distance(arm.Skeleton[BodyBone.RightHand].Position, arm.Target.Position) < 1e-3f);
        AssertLengthsKept(arm);
    }

    [Fact]
    public void An_out_of_reach_target_straightens_the_arm_toward_it_without_stretching()
    {
        using var host = new HeadlessHost();
        var arm = MakeArm(host);
        var shoulder = arm.Skeleton[BodyBone.RightUpperArm].Position;
        // The offset is about 3.7 long, far beyond the arm.
        arm.Target.Position = shoulder + new Vector3(2f, 3f, -1f);

        arm.Ik.Solve(1f);

        var hand = arm.Skeleton[BodyBone.RightHand].Position;
        var elbow = arm.Skeleton[BodyBone.RightLowerArm].Position;
        var toward = Vector3.Normalize(arm.Target.Position - shoulder);
        AssertLengthsKept(arm);
        // The hand can be this far from the shoulder only when the elbow is fully straight.
        Assert.Equal(arm.Upper + arm.Lower, Vector3.Distance(shoulder, hand), 3);
        // A dot product of 0.9999 allows less than one degree of error. The elbow check below
        // allows about 2.5 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), toward) > 0.9999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(elbow - shoulder), toward) > 0.999f, "the elbow lies on the straight line");
    }

    [Fact]
    public void The_elbow_bends_toward_the_hint_and_half_weight_lands_between()
    {
        using var host = new HeadlessHost();
        var hint = host.World.CreateObject("Hint").Transform;
        var arm = MakeArm(host, hint);
        var shoulder = arm.Skeleton[BodyBone.RightUpperArm].Position;
        var handAtRest = arm.Skeleton[BodyBone.RightHand].Position;
        // At 0.3 the target is nearer than the arm is long, so the elbow must bend and the hint
        // decides to which side.
        arm.Target.Position = shoulder + new Vector3(0.3f, 0f, 0f);
        hint.Position = shoulder + new Vector3(0.2f, 0f, -1f);

        arm.Ik.Solve(1f);
        var elbow = arm.Skeleton[BodyBone.RightLowerArm].Position;
        Assert.True(elbow.Z < shoulder.Z - 0.1f, "bent toward the hint behind");

        // Without the reset the half solve would start with the hand already on the target and
        // prove nothing.
        arm.Skeleton.ResetToRest();
        arm.Ik.Solve(0.5f);
        var hand = arm.Skeleton[BodyBone.RightHand].Position;
        // Half weight must leave the hand neither on the target nor at its rest position.
        Assert.True(Vector3.Distance(hand, arm.Target.Position) > 0.01f);
        Assert.True(Vector3.Distance(hand, handAtRest) > 0.01f);
        AssertLengthsKept(arm);
    }

    [Fact]
    public void Aim_turns_the_bone_axis_at_the_target()
    {
        using var host = new HeadlessHost();
        var body = host.World.CreateObject("Body");
        var skeleton = HumanoidSkeleton.Build(body.Transform);
        var target = host.World.CreateObject("Target").Transform;
        var head = skeleton[BodyBone.Head];
        target.Position = head.Position + new Vector3(3f, 1f, 2f);
        var aim = new AimBone(head, target);

        aim.Solve(1f);
        Assert.True(Vector3.Dot(head.Forward, Vector3.Normalize(target.Position - head.Position)) > 0.9999f);

        skeleton.ResetToRest();
        aim.Solve(0.5f);
        float half = Vector3.Dot(head.Forward, Vector3.Normalize(target.Position - head.Position));
        // At rest the head faces +z, which gives a dot product of 2/√14, about 0.53, with this
        // target. Half weight has to improve on that without reaching full aim.
        Assert.InRange(half, Vector3.Dot(Vector3.UnitZ, Vector3.Normalize(target.Position - head.Position)) + 0.01f, 0.999f);
    }

    [Fact]
    public void A_rig_below_an_animator_corrects_the_clip_pose_by_its_weight()
    {
        using var host = new HeadlessHost();
        var body = host.World.CreateObject("Body");
        var skeleton = HumanoidSkeleton.Build(body.Transform);
        var graph = new AnimationGraph();
        // A single key holds the arm at -80 degrees all the time, so differences between frames
        // can only come from the rig.
        graph.State("ArmsDown", new AnimationClip("ArmsDown", 1f, looping: true)
            .RotationKeys(BodyBone.RightUpperArm, (0f, new Vector3(0, 0, -80))));
        body.Add(new Animator(graph, skeleton));
        var target = host.World.CreateObject("Target").Transform;
        // Taken from the rest pose before the first step. The clip turns the upper arm about its
        // own joint, so the shoulder position stays valid.
        target.Position = skeleton[BodyBone.RightUpperArm].Position + new Vector3(0.2f, 0.3f, 0.2f);
        var rigObject = host.World.CreateObject("HandRig", body.Transform);
        var rig = rigObject.Add(new Rig { Weight = 0f });
        // RotationWeight keeps its default here, unlike in MakeArm, so the hand should also take
        // the target's rotation at full weight.
        rig.Add(new TwoBoneIK(skeleton[BodyBone.RightUpperArm], skeleton[BodyBone.RightLowerArm], skeleton[BodyBone.RightHand], target));

        host.Step();
        var hand = skeleton[BodyBone.RightHand];
        // At weight 0 the rig must leave the clip's pose alone.
        Assert.True(hand.Position.Y < skeleton[BodyBone.RightUpperArm].Position.Y - 0.4f, "the clip holds the arm down");

        rig.Weight = 1f;
        host.Step();
        Assert.True(Vector3.Distance(hand.Position, target.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(hand.Rotation, target.Rotation) > 0.9999f, "the hand takes the target's rotation");

        // The next frame starts again from the clip, so the correction does not pile up.
        rig.Weight = 0.5f;
        host.Step();
        var halfway = hand.Position;
        host.Step();
        // If a frame started from the corrected pose, the second half-weight solve would bring the
        // hand closer to the target and these positions would differ.
        Assert.True(Vector3.Distance(halfway, hand.Position) < 1e-4f);
        Assert.True(Vector3.Distance(hand.Position, target.Position) > 0.01f);
    }

    [Fact]
    public void A_chain_must_be_a_hierarchy()
    {
        using var host = new HeadlessHost();
        var skeleton = HumanoidSkeleton.Build(host.World.CreateObject("Body").Transform);
        var target = host.World.CreateObject("Target").Transform;
        // The right lower arm does not hang below the left upper arm. The constructor must refuse
        // the chain and name the bone that breaks it.
        var error = Assert.Throws<ArgumentException>(() => new TwoBoneIK(skeleton[BodyBone.LeftUpperArm], skeleton[BodyBone.RightLowerArm], skeleton[BodyBone.RightHand], target));
        Assert.Contains("RightLowerArm", error.Message);
    }
}
