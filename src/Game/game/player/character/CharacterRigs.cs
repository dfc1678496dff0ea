/*
 * Creates the inverse-kinematics rigs under one object, and the targets and bend hints they reach
 * for under another, both children of the character root. Build places the targets first, then Arm
 * and Leg each tie three bones of the skeleton to a target and a hint in a rig of their own. The
 * returned Parts gives callers the rigs and the hold and hook targets to move; no rig weight is
 * set here.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The eight rigs the movement blends: hands holding the node, feet tucked on the hanging side, the gun arm
/// aiming at its hook target, the sword arm held out. Each rig is one two-bone chain with its own target and
/// a hint that keeps the elbow or knee bending the natural way. Later rigs win where they share a limb.
/// </summary>
internal static class CharacterRigs
{
    public sealed class Parts
    {
        public required Rig LeftHandHold { get; init; }
        public required Rig RightHandHold { get; init; }
        public required Rig RightFootHold { get; init; }
        public required Rig LeftFootHold { get; init; }
        public required Rig LeftHandHook { get; init; }
        public required Rig RightHandHook { get; init; }
        public required Rig RightHandSword { get; init; }
        public required Rig LeftHandSword { get; init; }
        /// <summary>
        /// Parent of both hand-hold targets, so moving or turning it takes the two hands along as a
        /// pair.
        /// </summary>
        public required Transform HoldPoint { get; init; }
        public required Transform LeftHookTarget { get; init; }
        public required Transform RightHookTarget { get; init; }
    }

    public static Parts Build(World world, Transform root, HumanoidSkeleton skeleton)
    {
        var rigs = world.CreateObject("Rigs", root).Transform;
        // Targets hang on the root and not on bones: below a bone of its own chain, a target would
        // move with the limb that reaches for it. Their positions are therefore relative to the
        // root.
        var targets = world.CreateObject("RigTargets", root).Transform;

        var hold = ShapeParts.Point(world, targets, "HoldPoint", SceneValues.Character.HoldPoint);
        // Offsets are from HoldPoint, so the hand targets stay 0.26 apart and 0.04 below it
        // wherever it goes.
        var leftHoldTarget = ShapeParts.Point(world, hold, "LeftHandHoldTarget", new Vector3(-0.13f, -0.04f, 0f));
        var rightHoldTarget = ShapeParts.Point(world, hold, "RightHandHoldTarget", new Vector3(0.13f, -0.04f, 0f));
        var leftHook = ShapeParts.Point(world, targets, "LeftHandHookRigTarget", SceneValues.Character.LeftHookRestTarget);
        var rightHook = ShapeParts.Point(world, targets, "RightHandHookRigTarget", SceneValues.Character.RightHookRestTarget);
        var leftSword = ShapeParts.Point(world, targets, "LeftHandSwordTarget", SceneValues.Character.LeftSwordTarget);
        var rightSword = ShapeParts.Point(world, targets, "RightHandSwordTarget", SceneValues.Character.RightSwordTarget);
        var leftFoot = ShapeParts.Point(world, targets, "LeftFootHoldTarget", SceneValues.Character.LeftFootHoldTarget);
        var rightFoot = ShapeParts.Point(world, targets, "RightFootHoldTarget", SceneValues.Character.RightFootHoldTarget);

        // Elbows out and back, knees forward.
        var leftHoldElbow = ShapeParts.Point(world, targets, "LeftHoldElbowHint", new Vector3(-0.6f, 1.7f, -0.15f));
        var rightHoldElbow = ShapeParts.Point(world, targets, "RightHoldElbowHint", new Vector3(0.6f, 1.7f, -0.15f));
        // The hook and sword rigs of one arm share this hint, so moving it changes the elbow in
        // both poses.
        var leftLowElbow = ShapeParts.Point(world, targets, "LeftLowElbowHint", new Vector3(-0.4f, 1.0f, -0.35f));
        var rightLowElbow = ShapeParts.Point(world, targets, "RightLowElbowHint", new Vector3(0.4f, 1.0f, -0.35f));
        // The character faces +z, so a hint at z 0.8 lies ahead of the body and draws the knee
        // forward.
        var leftKnee = ShapeParts.Point(world, targets, "LeftKneeHint", new Vector3(-0.18f, 0.7f, 0.8f));
        var rightKnee = ShapeParts.Point(world, targets, "RightKneeHint", new Vector3(0.18f, 0.7f, 0.8f));

        // The initialisers run from top to bottom, so this is also the order in which the rig
        // objects are created. Keep the sword rigs after the hold and hook rigs of the same arm,
        // since later rigs win on a shared limb.
        return new Parts
        {
            LeftHandHold = Arm(world, rigs, "LeftHandHoldRig", skeleton, left: true, leftHoldTarget, leftHoldElbow, rotationWeight: 0f),
            RightHandHold = Arm(world, rigs, "RightHandHoldRig", skeleton, left: false, rightHoldTarget, rightHoldElbow, rotationWeight: 0f),
            RightFootHold = Leg(world, rigs, "RightFootHoldRig", skeleton, left: false, rightFoot, rightKnee),
            LeftFootHold = Leg(world, rigs, "LeftFootHoldRig", skeleton, left: true, leftFoot, leftKnee),
            LeftHandHook = Arm(world, rigs, "LeftHandHookRig", skeleton, left: true, leftHook, leftLowElbow, rotationWeight: 0f),
            RightHandHook = Arm(world, rigs, "RightHandHookRig", skeleton, left: false, rightHook, rightLowElbow, rotationWeight: 0f),
            // The sword hand takes its target's turn, so the blade stands up whatever the forearm does.
            RightHandSword = Arm(world, rigs, "RightHandSwordRig", skeleton, left: false, rightSword, rightLowElbow, rotationWeight: 1f),
            LeftHandSword = Arm(world, rigs, "LeftHandSwordRig", skeleton, left: true, leftSword, leftLowElbow, rotationWeight: 1f),
            HoldPoint = hold,
            LeftHookTarget = leftHook,
            RightHookTarget = rightHook,
        };
    }

    /// <summary>
    /// The left flag picks only the bones. Target and hint come separately and nothing here checks
    /// that they belong to the same side. With rotationWeight 0 the target gives the hand just a
    /// position; with 1 it gives the hand its rotation too.
    /// </summary>
    private static Rig Arm(World world, Transform rigs, string name, HumanoidSkeleton skeleton, bool left, Transform target, Transform hint, float rotationWeight)
    {
        var rig = world.CreateObject(name, rigs).Add<Rig>();
        rig.Add(new TwoBoneIK(
            skeleton[left ? BodyBone.LeftUpperArm : BodyBone.RightUpperArm],
            skeleton[left ? BodyBone.LeftLowerArm : BodyBone.RightLowerArm],
            skeleton[left ? BodyBone.LeftHand : BodyBone.RightHand],
            target, hint) { RotationWeight = rotationWeight });
        return rig;
    }

    /// <summary>
    /// Works like Arm, but with the rotation weight fixed at 0, so the target places the foot
    /// without turning it.
    /// </summary>
    private static Rig Leg(World world, Transform rigs, string name, HumanoidSkeleton skeleton, bool left, Transform target, Transform hint)
    {
        var rig = world.CreateObject(name, rigs).Add<Rig>();
        rig.Add(new TwoBoneIK(
            skeleton[left ? BodyBone.LeftUpperLeg : BodyBone.RightUpperLeg],
            skeleton[left ? BodyBone.LeftLowerLeg : BodyBone.RightLowerLeg],
            skeleton[left ? BodyBone.LeftFoot : BodyBone.RightFoot],
            target, hint) { RotationWeight = 0f });
        return rig;
    }
}
