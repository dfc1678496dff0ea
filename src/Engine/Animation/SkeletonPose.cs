using System.Numerics;

namespace Zovanteer.Engine.Animation;

/// <summary>A pose relative to the rest pose: a rotation and a position offset per bone.</summary>
public sealed class SkeletonPose
{
    public Quaternion[] Rotations { get; } = new Quaternion[BodyBones.Count];
    public Vector3[] Offsets { get; } = new Vector3[BodyBones.Count];

    public SkeletonPose() => Reset();

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Offsets);
    }

    public void CopyFrom(SkeletonPose other)
    {
        other.Rotations.CopyTo(Rotations, 0);
        other.Offsets.CopyTo(Offsets, 0);
    }

    /// <summary>Writes the blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1) into this pose.</summary>
    public void Blend(SkeletonPose a, SkeletonPose b, float t)
    {
        for (int i = 0; i < BodyBones.Count; i++)
        {
            Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
            Offsets[i] = Vector3.Lerp(a.Offsets[i], b.Offsets[i], t);
        }
    }
}
