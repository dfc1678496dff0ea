/*
 * Builds two animation graphs in code, one for falling enemies and one for shooting ones, with
 * each pose written as sine functions of time instead of loaded data. Reading Falling or Shooting
 * runs its builder once, which declares the parameters, makes a state from each clip method and
 * links the states with transitions from any state. The falling graph picks its state by a float
 * value, the shooting graph by triggers. Each clip's length is derived from its speed, so its
 * curves end where they began and the loop has no jump.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;

namespace Zovanteer.Game;

/// <summary>
/// The enemies' animator graphs. Falling: "FallType" 0 flails with arms up, 1 spreads out like a skydiver.
/// Shooting: a ready stance, and "Victory" (arms up, hopping) when the player has died.
/// </summary>
internal static class EnemyAnimations
{
    /// <summary>
    /// Each name serves as both state name and clip name; Victory is also the trigger's name.
    /// </summary>
    public const string FallFlail = "FallFlail";
    public const string FallSpread = "FallSpread";
    public const string Ready = "Ready";
    public const string Victory = "Victory";

    // Built on first use and never changed after: the same graphs serve every host of the process.
    private static readonly Lazy<AnimationGraph> FallingGraph = new(BuildFalling);
    private static readonly Lazy<AnimationGraph> ShootingGraph = new(BuildShooting);

    /// <summary>
    /// Lazy locks, so simultaneous first reads still share one graph; if a builder throws, later
    /// reads throw the same exception.
    /// </summary>
    public static AnimationGraph Falling => FallingGraph.Value;
    public static AnimationGraph Shooting => ShootingGraph.Value;

    private static AnimationGraph BuildFalling()
    {
        var graph = new AnimationGraph().Float(DefaultEnemyBehaviour.FallTypeParameter);
        var flail = graph.State(FallFlail, FlailClip());
        var spread = graph.State(FallSpread, SpreadClip());
        // DefaultEnemyBehaviour sets the parameter to 0 or 1, so a threshold of 0.5 makes exactly
        // one of the two conditions true. At exactly 0.5 neither would hold.
        graph.TransitionFromAny(spread, 0.25f).When(DefaultEnemyBehaviour.FallTypeParameter, ConditionTest.Greater, 0.5f);
        graph.TransitionFromAny(flail, 0.25f).When(DefaultEnemyBehaviour.FallTypeParameter, ConditionTest.Less, 0.5f);
        return graph;
    }

    private static AnimationGraph BuildShooting()
    {
        // Both triggers must be declared under the same strings the transitions below test.
        var graph = new AnimationGraph().TriggerParameter(Victory).TriggerParameter("Idle");
        var ready = graph.State(Ready, ReadyClip());
        var victory = graph.State(Victory, VictoryClip());
        graph.TransitionFromAny(victory, 0.2f).WhenTriggered(Victory);
        // The trigger is called Idle while the state it leads to is called Ready.
        graph.TransitionFromAny(ready, 0.2f).WhenTriggered("Idle");
        return graph;
    }

    private static AnimationClip FlailClip()
    {
        const float speed = 9f;
        // The length is two arm cycles, 4π / 9 ≈ 1.4 s, because the legs and head swing at half
        // speed and need that long for one full cycle. With a single arm cycle they would be cut
        // off halfway and snap at the loop. The phase offsets put the arms out of step without
        // affecting the loop, as a shifted sine keeps its period.
        return new AnimationClip(FallFlail, 2f * MathF.PI / speed * 2f, looping: true)
            .RotationCurve(BodyBone.LeftUpperArm, t => new Vector3(0f, 0f, -60f + 25f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.RightUpperArm, t => new Vector3(0f, 0f, 60f - 25f * MathF.Sin(t * speed + 1.3f)))
            .RotationCurve(BodyBone.LeftLowerArm, t => new Vector3(0f, 0f, -25f + 15f * MathF.Sin(t * speed + 0.6f)))
            .RotationCurve(BodyBone.RightLowerArm, t => new Vector3(0f, 0f, 25f - 15f * MathF.Sin(t * speed + 1.9f)))
            .RotationCurve(BodyBone.LeftUpperLeg, t => new Vector3(-35f + 25f * MathF.Sin(t * speed * 0.5f), 0f, -8f))
            .RotationCurve(BodyBone.RightUpperLeg, t => new Vector3(-35f - 25f * MathF.Sin(t * speed * 0.5f), 0f, 8f))
            .RotationCurve(BodyBone.LeftLowerLeg, t => new Vector3(50f + 15f * MathF.Sin(t * speed * 0.5f), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, t => new Vector3(50f - 15f * MathF.Sin(t * speed * 0.5f), 0f, 0f))
            .RotationCurve(BodyBone.Head, t => new Vector3(-12f, 8f * MathF.Sin(t * speed * 0.5f), 0f));
    }

    private static AnimationClip SpreadClip()
    {
        const float speed = 5f;
        // Every moving curve runs at full speed, so one cycle, 2π / 5 ≈ 1.26 s, is enough. Left
        // and right limbs take opposite z angles to mirror each other: the upper arms swing
        // between -35 and -15 on the left, 15 and 35 on the right.
        return new AnimationClip(FallSpread, 2f * MathF.PI / speed, looping: true)
            .RotationCurve(BodyBone.LeftUpperArm, t => new Vector3(0f, 0f, -25f + 10f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.RightUpperArm, t => new Vector3(0f, 0f, 25f - 10f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.LeftLowerArm, t => new Vector3(0f, 0f, -30f))
            .RotationCurve(BodyBone.RightLowerArm, t => new Vector3(0f, 0f, 30f))
            .RotationCurve(BodyBone.LeftUpperLeg, t => new Vector3(-10f, 0f, -28f + 6f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.RightUpperLeg, t => new Vector3(-10f, 0f, 28f - 6f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.LeftLowerLeg, t => new Vector3(35f, 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, t => new Vector3(35f, 0f, 0f))
            .RotationCurve(BodyBone.Spine, t => new Vector3(-12f, 0f, 0f))
            .RotationCurve(BodyBone.Head, t => new Vector3(-20f, 0f, 4f * MathF.Sin(t * speed)));
    }

    private static AnimationClip ReadyClip()
    {
        const float speed = 3f;
        // One slow cycle of about 2.1 s. Only the hips and chest move: the hips stay lowered,
        // between -0.055 and -0.025, while the chest tilts 3 degrees either way.
        return new AnimationClip(Ready, 2f * MathF.PI / speed, looping: true)
            .RotationCurve(BodyBone.LeftUpperArm, t => new Vector3(0f, 0f, 65f))
            .RotationCurve(BodyBone.RightUpperArm, t => new Vector3(0f, 0f, -65f))
            .RotationCurve(BodyBone.LeftLowerArm, t => new Vector3(0f, 40f, 0f))
            .RotationCurve(BodyBone.RightLowerArm, t => new Vector3(0f, -40f, 0f))
            .RotationCurve(BodyBone.LeftUpperLeg, t => new Vector3(-8f, 0f, -9f))
            .RotationCurve(BodyBone.RightUpperLeg, t => new Vector3(-8f, 0f, 9f))
            .RotationCurve(BodyBone.LeftLowerLeg, t => new Vector3(14f, 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, t => new Vector3(14f, 0f, 0f))
            .OffsetCurve(BodyBone.Hips, t => new Vector3(0f, -0.04f + 0.015f * MathF.Sin(t * speed), 0f))
            .RotationCurve(BodyBone.Chest, t => new Vector3(3f * MathF.Sin(t * speed), 0f, 0f));
    }

    private static AnimationClip VictoryClip()
    {
        const float speed = 7f;
        // The hop uses half speed, yet one cycle of about 0.9 s still closes it: the half-speed
        // sine covers only 0 to π, and Abs makes that arch repeat on every loop. The hips start at
        // 0, peak at 0.14 midway and land at the end. The knees follow the same arch, so they bend
        // most, 25 degrees, at the top; change both speeds together.
        return new AnimationClip(Victory, 2f * MathF.PI / speed, looping: true)
            .RotationCurve(BodyBone.LeftUpperArm, t => new Vector3(0f, 0f, -62f - 14f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.RightUpperArm, t => new Vector3(0f, 0f, 62f + 14f * MathF.Sin(t * speed)))
            .RotationCurve(BodyBone.LeftLowerArm, t => new Vector3(0f, 0f, -30f))
            .RotationCurve(BodyBone.RightLowerArm, t => new Vector3(0f, 0f, 30f))
            .OffsetCurve(BodyBone.Hips, t => new Vector3(0f, 0.14f * MathF.Abs(MathF.Sin(t * speed * 0.5f)), 0f))
            .RotationCurve(BodyBone.LeftLowerLeg, t => new Vector3(25f * MathF.Abs(MathF.Sin(t * speed * 0.5f)), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, t => new Vector3(25f * MathF.Abs(MathF.Sin(t * speed * 0.5f)), 0f, 0f))
            .RotationCurve(BodyBone.Head, t => new Vector3(-15f, 0f, 6f * MathF.Sin(t * speed)));
    }
}
