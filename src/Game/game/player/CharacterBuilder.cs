using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// Builds the player's character in code: a humanoid of shapes on the engine skeleton, its animator and
/// rigs, the hook gun with hook and rope, and the sword. The character faces +z in its own space.
/// </summary>
public static class CharacterBuilder
{
    public const string RootName = "Character";

    /// <summary>The character under <paramref name="parent"/> (its feet at the parent's origin), hanging from the left side's pose.</summary>
    public static PlayerModel BuildPlayer(World world, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        var root = world.CreateObject(RootName, parent);
        var skeleton = HumanoidSkeleton.Build(root.Transform);
        // The animator goes on before the rigs so each rig finds it when enabled.
        var animator = root.Add(new Animator(CharacterAnimations.BuildGraph(), skeleton));

        var body = CharacterBody.Build(world, skeleton);
        var rigs = CharacterRigs.Build(world, root.Transform, skeleton);
        var gun = CharacterProps.BuildHookGun(world, body.LeftGrip);
        var rope = CharacterProps.BuildRope(world, root.Transform, root.Transform.InverseTransformPoint(gun.Tip.Position));
        var sword = CharacterProps.BuildSword(world, body.SwordBackSocket);
        root.Add(new FlightPoseRelay { Animator = animator, LeftSwordRig = rigs.LeftHandSword, RightSwordRig = rigs.RightHandSword });

        var model = new PlayerModel
        {
            Root = root,
            Animator = animator,
            Skeleton = skeleton,
            BodyRenderer = body.Chest,
            LeftHandHoldRig = rigs.LeftHandHold,
            RightHandHoldRig = rigs.RightHandHold,
            RightFootHoldRig = rigs.RightFootHold,
            LeftFootHoldRig = rigs.LeftFootHold,
            LeftHandHookRig = rigs.LeftHandHook,
            RightHandHookRig = rigs.RightHandHook,
            RightHandSwordRig = rigs.RightHandSword,
            LeftHandSwordRig = rigs.LeftHandSword,
            HookGunTransform = gun.Gun,
            HookTransform = gun.Hook,
            LeftHandHookRigTarget = rigs.LeftHookTarget,
            RightHandHookRigTarget = rigs.RightHookTarget,
            LeftHandTransform = body.LeftGrip,
            RightHandTransform = body.RightGrip,
            RopeStartTransform = rope.Start,
            RopeEndTransform = rope.End,
            RopeObject = rope.Line,
            RopeRoot = rope.Root,
            HookGunTipPoint = gun.Tip,
            SwordTransform = sword,
            SwordDefaultParentTransform = body.SwordBackSocket,
        };
        SetHangingSide(model, onLeftSide: true);
        return model;
    }

    /// <summary>
    /// Where the holding hand grips, in the character's space: a level puts the character so the node sits
    /// here (character point = node position − this, for an upright character).
    /// </summary>
    public static Vector3 HoldPoint => SceneValues.Character.HoldPoint;

    /// <summary>
    /// Poses the character at once as hanging on a node of one side, as the movement leaves it after landing
    /// there: on the left the right hand holds and the left hand has the gun; mirrored on the right.
    /// </summary>
    public static void SetHangingSide(PlayerModel model, bool onLeftSide)
    {
        ArgumentNullException.ThrowIfNull(model);
        float left = onLeftSide ? 0f : 1f;
        float right = 1f - left;
        model.LeftHandHoldRig.Weight = left;
        model.LeftFootHoldRig.Weight = left;
        model.RightHandHoldRig.Weight = right;
        model.RightFootHoldRig.Weight = right;
        model.LeftHandHookRig.Weight = right;
        model.RightHandHookRig.Weight = left;
        model.LeftHandSwordRig.Weight = 0f;
        model.RightHandSwordRig.Weight = 0f;
        model.HookGunTransform.SetParent(onLeftSide ? model.LeftHandTransform : model.RightHandTransform, keepWorld: false);
        model.HookGunTransform.LocalPosition = Vector3.Zero;
        model.HookGunTransform.LocalRotation = Quaternion.Identity;
    }
}
