using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Animation;

/// <summary>
/// A humanoid skeleton of transforms named after <see cref="BodyBone"/>, standing on its root's origin and
/// facing +z, arms out to the sides (the rest pose). Clips pose the bones relative to this rest pose.
/// </summary>
public sealed class HumanoidSkeleton
{
    /// <summary>Parent and offset of each bone for a body 1.8 units tall.</summary>
    private static readonly (BodyBone Bone, BodyBone? Parent, Vector3 Offset)[] Layout =
    {
        (BodyBone.Hips, null, new(0f, 1.0f, 0f)),
        (BodyBone.Spine, BodyBone.Hips, new(0f, 0.1f, 0f)),
        (BodyBone.Chest, BodyBone.Spine, new(0f, 0.2f, 0f)),
        (BodyBone.Neck, BodyBone.Chest, new(0f, 0.22f, 0f)),
        (BodyBone.Head, BodyBone.Neck, new(0f, 0.1f, 0f)),
        (BodyBone.LeftShoulder, BodyBone.Chest, new(-0.05f, 0.18f, 0f)),
        (BodyBone.LeftUpperArm, BodyBone.LeftShoulder, new(-0.13f, 0f, 0f)),
        (BodyBone.LeftLowerArm, BodyBone.LeftUpperArm, new(-0.28f, 0f, 0f)),
        (BodyBone.LeftHand, BodyBone.LeftLowerArm, new(-0.25f, 0f, 0f)),
        (BodyBone.RightShoulder, BodyBone.Chest, new(0.05f, 0.18f, 0f)),
        (BodyBone.RightUpperArm, BodyBone.RightShoulder, new(0.13f, 0f, 0f)),
        (BodyBone.RightLowerArm, BodyBone.RightUpperArm, new(0.28f, 0f, 0f)),
        (BodyBone.RightHand, BodyBone.RightLowerArm, new(0.25f, 0f, 0f)),
        (BodyBone.LeftUpperLeg, BodyBone.Hips, new(-0.1f, -0.05f, 0f)),
        (BodyBone.LeftLowerLeg, BodyBone.LeftUpperLeg, new(0f, -0.44f, 0f)),
        (BodyBone.LeftFoot, BodyBone.LeftLowerLeg, new(0f, -0.44f, 0f)),
        (BodyBone.RightUpperLeg, BodyBone.Hips, new(0.1f, -0.05f, 0f)),
        (BodyBone.RightLowerLeg, BodyBone.RightUpperLeg, new(0f, -0.44f, 0f)),
        (BodyBone.RightFoot, BodyBone.RightLowerLeg, new(0f, -0.44f, 0f)),
    };

    public const float StandardHeight = 1.8f;

    private readonly Transform[] _bones = new Transform[BodyBones.Count];
    private readonly Vector3[] _restPositions = new Vector3[BodyBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[BodyBones.Count];

    private HumanoidSkeleton(Transform root) => Root = root;

    /// <summary>The transform the skeleton stands on (the character's object).</summary>
    public Transform Root { get; }

    public Transform this[BodyBone bone] => _bones[(int)bone];

    public Vector3 RestPosition(BodyBone bone) => _restPositions[(int)bone];
    public Quaternion RestRotation(BodyBone bone) => _restRotations[(int)bone];

    /// <summary>Creates the bone objects under <paramref name="root"/>, scaled to <paramref name="height"/>.</summary>
    public static HumanoidSkeleton Build(Transform root, float height = StandardHeight)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), height, "A skeleton needs a positive height.");
        var skeleton = new HumanoidSkeleton(root);
        float scale = height / StandardHeight;
        var world = root.GameObject.World;
        foreach (var (bone, parent, offset) in Layout)
        {
            var parentTransform = parent is { } p ? skeleton._bones[(int)p] : root;
            var t = world.CreateObject(bone.ToString(), parentTransform).Transform;
            t.LocalPosition = offset * scale;
            skeleton._bones[(int)bone] = t;
        }
        skeleton.CaptureRest();
        return skeleton;
    }

    /// <summary>Finds the bones below <paramref name="root"/> by their names (as <see cref="Build"/> names them).</summary>
    public static HumanoidSkeleton Bind(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var skeleton = new HumanoidSkeleton(root);
        List<string>? missing = null;
        for (int i = 0; i < BodyBones.Count; i++)
        {
            string name = ((BodyBone)i).ToString();
            var t = root.FindDeep(name);
            if (t is null) (missing ??= new List<string>()).Add(name);
            else skeleton._bones[i] = t;
        }
        if (missing is not null)
            throw new InvalidOperationException($"'{root.Name}' is not a humanoid skeleton: missing bones {string.Join(", ", missing)}.");
        skeleton.CaptureRest();
        return skeleton;
    }

    /// <summary>Distance from a bone to its first child bone: the spine for the hips, the neck for the chest; 0 for hands, feet and the head.</summary>
    public float BoneLength(BodyBone bone)
    {
        foreach (var (child, parent, _) in Layout)
            if (parent == bone) return Vector3.Distance(this[bone].Position, this[child].Position);
        return 0f;
    }

    /// <summary>Sets every bone to its rest pose.</summary>
    public void ResetToRest()
    {
        for (int i = 0; i < BodyBones.Count; i++)
        {
            _bones[i].LocalPosition = _restPositions[i];
            _bones[i].LocalRotation = _restRotations[i];
        }
    }

    /// <summary>Poses the bones: rest rotation then the pose's rotation, rest position plus the pose's offset.</summary>
    public void Apply(SkeletonPose pose)
    {
        for (int i = 0; i < BodyBones.Count; i++)
        {
            _bones[i].LocalRotation = _restRotations[i] * pose.Rotations[i];
            _bones[i].LocalPosition = _restPositions[i] + pose.Offsets[i];
        }
    }

    private void CaptureRest()
    {
        for (int i = 0; i < BodyBones.Count; i++)
        {
            _restPositions[i] = _bones[i].LocalPosition;
            _restRotations[i] = _bones[i].LocalRotation;
        }
    }
}
