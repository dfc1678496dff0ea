/*
 * Covers the two inputs of the animator without running one: clips sampled directly into a pose,
 * and the humanoid skeleton that is built under a transform or bound to bones already there. The
 * clip test compares a one-shot and a loop made from the same keys, so any difference comes from
 * the looping flag.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Tests.Animation;

public class ClipAndSkeletonTests
{
    /// <summary>
    /// DeltaAngle makes the pitch signed, so 350 degrees reads as -10 and can be compared across
    /// zero.
    /// </summary>
    private static float HeadPitch(AnimationClip clip, float time)
    {
        var pose = new SkeletonPose();
        clip.Sample(time, pose);
        return Euler.DeltaAngle(0f, Euler.FromQuaternion(pose.Rotations[(int)BodyBone.Head]).X);
    }

    [Fact]
    public void Keys_are_hit_exactly_and_interpolated_between_one_shots_hold_and_loops_wrap()
    {
        var keys = new[] { (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(40, 0, 0)), (1f, new Vector3(0, 0, 0)) };
        var once = new AnimationClip("Nod", 1f, looping: false).RotationKeys(BodyBone.Head, keys);
        var loop = new AnimationClip("NodLoop", 1f, looping: true).RotationKeys(BodyBone.Head, keys);

        Assert.Equal(40f, HeadPitch(once, 0.5f), 2);
        // Linear interpolation would give 20; the range also admits eased curves.
        Assert.InRange(HeadPitch(once, 0.25f), 10f, 40f);
        // Time 3 is past the end, so the one-shot holds its last key, which is 0.
        Assert.Equal(0f, HeadPitch(once, 3f), 2);
        // 2.5 s wraps to 0.5 s in a loop of 1 s.
        Assert.Equal(HeadPitch(loop, 0.5f), HeadPitch(loop, 2.5f), 2);
        Assert.Equal(HeadPitch(loop, 0.25f), HeadPitch(loop, 1.25f), 2);

        var pose = new SkeletonPose();
        once.Sample(0.5f, pose);
        Assert.Equal(Quaternion.Identity, pose.Rotations[(int)BodyBone.Chest]); // untouched bones stay at rest
    }

    [Fact]
    public void The_built_skeleton_is_a_named_humanoid_hierarchy_that_binds_back()
    {
        using var host = new HeadlessHost();
        var body = host.World.CreateObject("Hero");
        var built = HumanoidSkeleton.Build(body.Transform, height: 1.8f);

        // One bone sits between the chest and the upper arm, hence the two parent steps.
        Assert.Same(built[BodyBone.Chest], built[BodyBone.LeftUpperArm].Parent!.Parent);
        Assert.Same(built[BodyBone.Hips], built[BodyBone.RightUpperLeg].Parent);
        Assert.True(built[BodyBone.LeftHand].Position.X < 0f && built[BodyBone.RightHand].Position.X > 0f, "left is −x facing +z");
        Assert.InRange(built[BodyBone.Head].Position.Y, 1.5f, 1.8f);
        Assert.InRange(built[BodyBone.LeftFoot].Position.Y, 0f, 0.15f);

        var bound = HumanoidSkeleton.Bind(body.Transform);
        for (int i = 0; i < BodyBones.Count; i++) Assert.Same(built[(BodyBone)i], bound[(BodyBone)i]);

        // Bind finds bones by object name, so a renamed bone counts as missing and the error must
        // name it.
        built[BodyBone.Neck].GameObject.Name = "Collar";
        var error = Assert.Throws<InvalidOperationException>(() => HumanoidSkeleton.Bind(body.Transform));
        Assert.Contains("Neck", error.Message);

        var small = HumanoidSkeleton.Build(host.World.CreateObject("Kid").Transform, height: 0.9f);
        // Bone lengths scale with height: 0.9 is half of 1.8.
        Assert.Equal(built.BoneLength(BodyBone.LeftLowerArm) / 2f, small.BoneLength(BodyBone.LeftLowerArm), 4);
    }
}
