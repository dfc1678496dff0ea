namespace Zovanteer.Engine.Animation;

/// <summary>The bones of a humanoid skeleton; left is −x with the body facing +z.</summary>
public enum BodyBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

public static class BodyBones
{
    public const int Count = (int)BodyBone.RightFoot + 1;
}
