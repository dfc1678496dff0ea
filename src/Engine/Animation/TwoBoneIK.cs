using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Animation;

/// <summary>
/// Bends a root → mid → tip chain (an arm or a leg) so the tip reaches a target. The bend faces the hint
/// when there is one, else keeps its current side. Out of reach, the chain points straight at the target;
/// bones never stretch, since only rotations change.
/// </summary>
public sealed class TwoBoneIK : RigConstraint
{
    public TwoBoneIK(Transform root, Transform mid, Transform tip, Transform target, Transform? hint = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(mid);
        ArgumentNullException.ThrowIfNull(tip);
        ArgumentNullException.ThrowIfNull(target);
        if (!mid.IsChildOf(root) || mid == root) throw new ArgumentException($"'{mid.Name}' must lie below '{root.Name}' for a two-bone chain.", nameof(mid));
        if (!tip.IsChildOf(mid) || tip == mid) throw new ArgumentException($"'{tip.Name}' must lie below '{mid.Name}' for a two-bone chain.", nameof(tip));
        Root = root;
        Mid = mid;
        Tip = tip;
        Target = target;
        Hint = hint;
    }

    public Transform Root { get; }
    public Transform Mid { get; }
    public Transform Tip { get; }
    public Transform Target { get; set; }
    public Transform? Hint { get; set; }

    /// <summary>How much the tip also takes the target's rotation (0..1).</summary>
    public float RotationWeight { get; set; } = 1f;

    public override void Solve(float weight)
    {
        if (weight <= 0f || !Target.GameObject.IsAlive) return;
        var rootLocal = Root.LocalRotation;
        var midLocal = Mid.LocalRotation;
        var tipLocal = Tip.LocalRotation;

        var a = Root.Position;
        var b = Mid.Position;
        var c = Tip.Position;
        var t = Target.Position;
        float upper = Vector3.Distance(a, b);
        float lower = Vector3.Distance(b, c);
        var toTarget = t - a;
        float distance = toTarget.Length();
        if (upper < 1e-6f || lower < 1e-6f || distance < 1e-6f) return;

        // A hair short of full reach keeps the bend direction defined.
        float reach = Math.Clamp(distance, MathF.Abs(upper - lower) + 1e-5f, (upper + lower) * 0.99999f);
        var direction = toTarget / distance;
        var bend = BendDirection(direction, a, b, c);
        float cosRoot = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
        float sinRoot = MathF.Sqrt(1f - cosRoot * cosRoot);
        var midGoal = a + upper * (cosRoot * direction + sinRoot * bend);
        var tipGoal = a + direction * reach;

        Rotations.TurnWorld(Root, Rotations.FromTo(b - a, midGoal - a));
        var newMid = Mid.Position;
        Rotations.TurnWorld(Mid, Rotations.FromTo(Tip.Position - newMid, tipGoal - newMid));
        if (RotationWeight > 0f) Tip.Rotation = Quaternion.Slerp(Tip.Rotation, Target.Rotation, Math.Clamp(RotationWeight, 0f, 1f));

        if (weight < 1f)
        {
            Root.LocalRotation = Quaternion.Slerp(rootLocal, Root.LocalRotation, weight);
            Mid.LocalRotation = Quaternion.Slerp(midLocal, Mid.LocalRotation, weight);
            Tip.LocalRotation = Quaternion.Slerp(tipLocal, Tip.LocalRotation, weight);
        }
    }

    /// <summary>Unit vector across the root → target line toward which the mid joint bends.</summary>
    private Vector3 BendDirection(Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 reference;
        if (Hint is not null && Hint.GameObject.IsAlive) reference = Hint.Position - a;
        else
        {
            // Keep the current bend: the mid joint's offset from the root → tip line.
            var along = c - a;
            var mid = b - a;
            float sq = along.LengthSquared();
            reference = sq > 1e-12f ? mid - along * (Vector3.Dot(mid, along) / sq) : mid;
            if (reference.LengthSquared() < 1e-10f) reference = Vector3.Transform(Vector3.UnitZ, Root.Rotation);
        }
        var across = reference - direction * Vector3.Dot(reference, direction);
        if (across.LengthSquared() < 1e-10f)
        {
            across = Vector3.Cross(direction, Vector3.UnitY);
            if (across.LengthSquared() < 1e-10f) across = Vector3.Cross(direction, Vector3.UnitX);
        }
        return Vector3.Normalize(across);
    }
}
