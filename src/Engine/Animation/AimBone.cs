using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Animation;

/// <summary>Turns a bone so one of its local axes points at a target (a head looking, a hand aiming).</summary>
public sealed class AimBone : RigConstraint
{
    public AimBone(Transform bone, Transform target)
    {
        Bone = bone ?? throw new ArgumentNullException(nameof(bone));
        Target = target ?? throw new ArgumentNullException(nameof(target));
    }

    public Transform Bone { get; }
    public Transform Target { get; set; }

    /// <summary>The bone's local axis that should point at the target.</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;

    public override void Solve(float weight)
    {
        if (weight <= 0f || !Target.GameObject.IsAlive) return;
        var local = Bone.LocalRotation;
        var axis = Vector3.Transform(AimAxis, Bone.Rotation);
        var toTarget = Target.Position - Bone.Position;
        if (toTarget.LengthSquared() < 1e-12f) return;
        Rotations.TurnWorld(Bone, Rotations.FromTo(axis, toTarget));
        if (weight < 1f) Bone.LocalRotation = Quaternion.Slerp(local, Bone.LocalRotation, weight);
    }
}
