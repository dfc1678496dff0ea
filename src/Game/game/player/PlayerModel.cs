using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The parts of the player's character that the movement and the player components drive: the character
/// builder makes them, the level template hands them to the components.
/// </summary>
public sealed class PlayerModel
{
    public required GameObject Root { get; init; }
    public required Animator Animator { get; init; }
    public required HumanoidSkeleton Skeleton { get; init; }

    /// <summary>The body renderer whose material blends start → end colour by "_ProgressValue".</summary>
    public required MeshRenderer BodyRenderer { get; init; }

    public required Rig LeftHandHoldRig { get; init; }
    public required Rig RightHandHoldRig { get; init; }
    public required Rig RightFootHoldRig { get; init; }
    public required Rig LeftFootHoldRig { get; init; }
    public required Rig LeftHandHookRig { get; init; }
    public required Rig RightHandHookRig { get; init; }
    public required Rig RightHandSwordRig { get; init; }
    public required Rig LeftHandSwordRig { get; init; }

    public required Transform HookGunTransform { get; init; }
    public required Transform HookTransform { get; init; }
    public required Transform LeftHandHookRigTarget { get; init; }
    public required Transform RightHandHookRigTarget { get; init; }
    public required Transform LeftHandTransform { get; init; }
    public required Transform RightHandTransform { get; init; }
    public required Transform RopeStartTransform { get; init; }
    public required Transform RopeEndTransform { get; init; }
    public required GameObject RopeObject { get; init; }
    public required Transform RopeRoot { get; init; }
    public required Transform HookGunTipPoint { get; init; }
    public required Transform SwordTransform { get; init; }
    public required Transform SwordDefaultParentTransform { get; init; }
}
