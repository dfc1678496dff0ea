using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Game;

/// <summary>Which material a body shape wears: the colourable skin, or a fixed detail colour.</summary>
internal enum BodyPaint
{
    Skin,
    Dark,
    EyeWhite,
    Pupil,
}

/// <summary>One shape of the enemy's body, fixed to a bone (offset and turn in the bone's rest frame).</summary>
internal readonly record struct BodyShape(BodyBone Bone, Mesh Mesh, Vector3 Offset, Vector3 Euler, BodyPaint Paint);

/// <summary>
/// The enemy's figure drawn from shapes on the humanoid skeleton (rest pose: facing +z, arms out): a round
/// head with angry eyes, a capsule torso, limbs of capsules, dark boots and belt.
/// </summary>
internal static class EnemyBodyShapes
{
    private static readonly Vector3 AlongX = new(0f, 0f, 90f);

    public static readonly BodyShape[] Shapes =
    {
        // Head and face (the face looks along +z).
        new(BodyBone.Head, Meshes.Sphere(0.21f), new(0f, 0.13f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.Head, Meshes.Sphere(0.055f), new(-0.075f, 0.15f, 0.175f), Vector3.Zero, BodyPaint.EyeWhite),
        new(BodyBone.Head, Meshes.Sphere(0.055f), new(0.075f, 0.15f, 0.175f), Vector3.Zero, BodyPaint.EyeWhite),
        new(BodyBone.Head, Meshes.Sphere(0.028f), new(-0.07f, 0.145f, 0.222f), Vector3.Zero, BodyPaint.Pupil),
        new(BodyBone.Head, Meshes.Sphere(0.028f), new(0.07f, 0.145f, 0.222f), Vector3.Zero, BodyPaint.Pupil),
        new(BodyBone.Head, Meshes.Box(new Vector3(0.1f, 0.025f, 0.03f)), new(-0.075f, 0.215f, 0.19f), new(0f, 0f, -22f), BodyPaint.Dark),
        new(BodyBone.Head, Meshes.Box(new Vector3(0.1f, 0.025f, 0.03f)), new(0.075f, 0.215f, 0.19f), new(0f, 0f, 22f), BodyPaint.Dark),
        new(BodyBone.Neck, Meshes.Cylinder(0.07f, 0.12f), new(0f, 0.02f, 0f), Vector3.Zero, BodyPaint.Skin),

        // Torso: chest and belly, a dark belt on the hips.
        new(BodyBone.Chest, Meshes.Capsule(0.2f, 0.46f), new(0f, 0.04f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.Spine, Meshes.Capsule(0.18f, 0.36f), new(0f, 0.02f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.Hips, Meshes.Cylinder(0.19f, 0.1f), new(0f, 0.02f, 0f), Vector3.Zero, BodyPaint.Dark),
        new(BodyBone.Hips, Meshes.Capsule(0.17f, 0.34f), new(0f, -0.06f, 0f), new(0f, 0f, 90f), BodyPaint.Skin),

        // Arms along ±x.
        new(BodyBone.LeftUpperArm, Meshes.Capsule(0.075f, 0.34f), new(-0.14f, 0f, 0f), AlongX, BodyPaint.Skin),
        new(BodyBone.LeftLowerArm, Meshes.Capsule(0.065f, 0.3f), new(-0.125f, 0f, 0f), AlongX, BodyPaint.Skin),
        new(BodyBone.LeftHand, Meshes.Sphere(0.08f), new(-0.05f, 0f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.RightUpperArm, Meshes.Capsule(0.075f, 0.34f), new(0.14f, 0f, 0f), AlongX, BodyPaint.Skin),
        new(BodyBone.RightLowerArm, Meshes.Capsule(0.065f, 0.3f), new(0.125f, 0f, 0f), AlongX, BodyPaint.Skin),
        new(BodyBone.RightHand, Meshes.Sphere(0.08f), new(0.05f, 0f, 0f), Vector3.Zero, BodyPaint.Skin),

        // Legs down −y, dark boots.
        new(BodyBone.LeftUpperLeg, Meshes.Capsule(0.095f, 0.5f), new(0f, -0.22f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.LeftLowerLeg, Meshes.Capsule(0.08f, 0.46f), new(0f, -0.21f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.LeftFoot, Meshes.Box(new Vector3(0.15f, 0.1f, 0.26f)), new(0f, -0.02f, 0.05f), Vector3.Zero, BodyPaint.Dark),
        new(BodyBone.RightUpperLeg, Meshes.Capsule(0.095f, 0.5f), new(0f, -0.22f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.RightLowerLeg, Meshes.Capsule(0.08f, 0.46f), new(0f, -0.21f, 0f), Vector3.Zero, BodyPaint.Skin),
        new(BodyBone.RightFoot, Meshes.Box(new Vector3(0.15f, 0.1f, 0.26f)), new(0f, -0.02f, 0.05f), Vector3.Zero, BodyPaint.Dark),
    };

    /// <summary>The loose part groups a sliced body falls into (each bone with shapes becomes one piece).</summary>
    public static readonly BodyBone[][] Parts =
    {
        new[] { BodyBone.Head, BodyBone.Neck },
        new[] { BodyBone.Chest },
        new[] { BodyBone.Spine, BodyBone.Hips },
        new[] { BodyBone.LeftUpperArm, BodyBone.LeftLowerArm, BodyBone.LeftHand },
        new[] { BodyBone.RightUpperArm, BodyBone.RightLowerArm, BodyBone.RightHand },
        new[] { BodyBone.LeftUpperLeg, BodyBone.LeftLowerLeg, BodyBone.LeftFoot },
        new[] { BodyBone.RightUpperLeg, BodyBone.RightLowerLeg, BodyBone.RightFoot },
    };
}
