using System.Numerics;
using Zovanteer.Engine.Animation;

namespace Zovanteer.Game;

/// <summary>
/// The character's animation graph. Every trigger leads from any state to its own state (re-triggering
/// restarts it, so no trigger is left pending); the head hit plays once and returns to hanging.
/// Angles are degrees from the rest pose (arms out to the sides): +z lowers the left arm and raises the
/// right one, −x swings a leg forward, +x bends a knee back.
/// </summary>
public static class CharacterAnimations
{
    public const string Idle = "Idle";
    public const string Fly = "Fly";
    public const string HeadDamage = "HeadDamage";
    public const string Dance = "Dance";
    public const string Victory = "Victory";

    /// <summary>The triggers the graph listens to, each leading to the state of the same name.</summary>
    public static readonly string[] Triggers = { Idle, Fly, HeadDamage, Dance, Victory };

    private const float Tau = MathF.PI * 2f;

    public static AnimationGraph BuildGraph()
    {
        var graph = new AnimationGraph();
        foreach (var trigger in Triggers) graph.TriggerParameter(trigger);

        var idle = graph.State(Idle, HangingClip());
        var fly = graph.State(Fly, FlyingClip());
        var hit = graph.State(HeadDamage, HeadHitClip());
        var dance = graph.State(Dance, DanceClip());
        var victory = graph.State(Victory, VictoryClip());

        graph.TransitionFromAny(idle, 0.25f).WhenTriggered(Idle).AllowRestartingSelf();
        graph.TransitionFromAny(fly, 0.15f).WhenTriggered(Fly).AllowRestartingSelf();
        graph.TransitionFromAny(hit, 0.06f).WhenTriggered(HeadDamage).AllowRestartingSelf();
        graph.TransitionFromAny(dance, 0.3f).WhenTriggered(Dance).AllowRestartingSelf();
        graph.TransitionFromAny(victory, 0.3f).WhenTriggered(Victory).AllowRestartingSelf();
        graph.Transition(hit, idle, 0.3f).AfterClip();
        return graph;
    }

    /// <summary>Hanging from one hand: the right arm up, the body swaying gently, legs dangling out of step.</summary>
    public static AnimationClip HangingClip()
    {
        const float w = Tau / 2.4f;
        return new AnimationClip(Idle, 2.4f, looping: true)
            .RotationCurve(BodyBone.Hips, static t => new Vector3(1.5f * MathF.Sin(2f * w * t), 0f, 3.5f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Spine, static t => new Vector3(0f, 0f, -1.5f * MathF.Sin(w * t - 0.5f)))
            .RotationCurve(BodyBone.Chest, static t => new Vector3(0f, 3f * MathF.Sin(w * t), -1f * MathF.Sin(w * t - 0.8f)))
            .RotationCurve(BodyBone.Head, static t => new Vector3(-6f + 2f * MathF.Sin(2f * w * t), 7f * MathF.Sin(w * t + 2f), 3f * MathF.Sin(w * t + 1f)))
            .RotationCurve(BodyBone.LeftUpperArm, static t => new Vector3(0f, 8f, 70f + 3f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.LeftLowerArm, static t => new Vector3(0f, 25f, 0f))
            .RotationCurve(BodyBone.RightUpperArm, static t => new Vector3(0f, 0f, 80f))
            .RotationCurve(BodyBone.RightLowerArm, static t => new Vector3(0f, -10f, 0f))
            .RotationCurve(BodyBone.LeftUpperLeg, static t => new Vector3(-6f - 6f * MathF.Sin(w * t), 0f, -3f))
            .RotationCurve(BodyBone.RightUpperLeg, static t => new Vector3(-4f + 6f * MathF.Sin(w * t), 0f, 3f))
            .RotationCurve(BodyBone.LeftLowerLeg, static t => new Vector3(16f + 6f * MathF.Sin(w * t + 0.6f), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, static t => new Vector3(12f - 6f * MathF.Sin(w * t + 0.6f), 0f, 0f))
            .RotationCurve(BodyBone.LeftFoot, static t => new Vector3(20f, 0f, 0f))
            .RotationCurve(BodyBone.RightFoot, static t => new Vector3(20f, 0f, 0f));
    }

    /// <summary>Pulled through the air: body stretched, head up, legs trailing with bent knees, a quick flutter.</summary>
    public static AnimationClip FlyingClip()
    {
        const float w = Tau / 0.6f;
        return new AnimationClip(Fly, 0.6f, looping: true)
            .RotationCurve(BodyBone.Hips, static t => new Vector3(8f, 0f, 1.5f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Spine, static t => new Vector3(-4f, 0f, 0f))
            .RotationCurve(BodyBone.Chest, static t => new Vector3(-6f, 0f, -1f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Head, static t => new Vector3(-14f, 0f, 0f))
            .RotationCurve(BodyBone.LeftUpperArm, static t => new Vector3(20f, 0f, 45f + 4f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.LeftLowerArm, static t => new Vector3(0f, 20f, 0f))
            .RotationCurve(BodyBone.RightUpperArm, static t => new Vector3(20f, 0f, -45f - 4f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.RightLowerArm, static t => new Vector3(0f, -20f, 0f))
            .RotationCurve(BodyBone.LeftUpperLeg, static t => new Vector3(14f + 4f * MathF.Sin(w * t), 0f, -6f))
            .RotationCurve(BodyBone.RightUpperLeg, static t => new Vector3(4f - 4f * MathF.Sin(w * t), 0f, 6f))
            .RotationCurve(BodyBone.LeftLowerLeg, static t => new Vector3(55f + 5f * MathF.Sin(w * t), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, static t => new Vector3(28f - 5f * MathF.Sin(w * t), 0f, 0f))
            .RotationCurve(BodyBone.LeftFoot, static t => new Vector3(35f, 0f, 0f))
            .RotationCurve(BodyBone.RightFoot, static t => new Vector3(35f, 0f, 0f));
    }

    /// <summary>A knock on the head: the head snaps down and aside, the body flinches, the knees jerk up.</summary>
    public static AnimationClip HeadHitClip()
    {
        var zero = Vector3.Zero;
        return new AnimationClip(HeadDamage, 0.7f, looping: false)
            .RotationKeys(BodyBone.Head, (0f, zero), (0.07f, new Vector3(28f, 0f, -16f)), (0.3f, new Vector3(10f, 0f, 10f)), (0.7f, new Vector3(-6f, 0f, 0f)))
            .RotationKeys(BodyBone.Chest, (0f, zero), (0.09f, new Vector3(14f, 0f, 6f)), (0.7f, zero))
            .RotationKeys(BodyBone.Spine, (0f, zero), (0.1f, new Vector3(10f, 0f, -3f)), (0.7f, zero))
            .RotationKeys(BodyBone.LeftUpperArm, (0f, new Vector3(0f, 8f, 70f)), (0.12f, new Vector3(0f, 40f, 10f)), (0.7f, new Vector3(0f, 8f, 70f)))
            .RotationKeys(BodyBone.LeftLowerArm, (0f, new Vector3(0f, 25f, 0f)), (0.12f, new Vector3(0f, 110f, 0f)), (0.7f, new Vector3(0f, 25f, 0f)))
            .RotationKeys(BodyBone.RightUpperArm, (0f, new Vector3(0f, 0f, 80f)), (0.7f, new Vector3(0f, 0f, 80f)))
            .RotationKeys(BodyBone.LeftUpperLeg, (0f, new Vector3(-6f, 0f, -3f)), (0.12f, new Vector3(-40f, 0f, -8f)), (0.7f, new Vector3(-6f, 0f, -3f)))
            .RotationKeys(BodyBone.RightUpperLeg, (0f, new Vector3(-4f, 0f, 3f)), (0.16f, new Vector3(-30f, 0f, 8f)), (0.7f, new Vector3(-4f, 0f, 3f)))
            .RotationKeys(BodyBone.LeftLowerLeg, (0f, new Vector3(16f, 0f, 0f)), (0.12f, new Vector3(70f, 0f, 0f)), (0.7f, new Vector3(16f, 0f, 0f)))
            .RotationKeys(BodyBone.RightLowerLeg, (0f, new Vector3(12f, 0f, 0f)), (0.16f, new Vector3(60f, 0f, 0f)), (0.7f, new Vector3(12f, 0f, 0f)));
    }

    /// <summary>A two-beat disco dance: hips swinging, one arm pointing up while the other hand drops to the hip, knees bouncing.</summary>
    public static AnimationClip DanceClip()
    {
        const float w = Tau / 1.6f;
        return new AnimationClip(Dance, 1.6f, looping: true)
            .OffsetCurve(BodyBone.Hips, static t => new Vector3(0.08f * MathF.Sin(w * t), -0.04f * Bounce(w, t), 0f))
            .RotationCurve(BodyBone.Hips, static t => new Vector3(0f, 15f * MathF.Sin(w * t), 8f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Spine, static t => new Vector3(4f * Bounce(w, t), 0f, -6f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Chest, static t => new Vector3(0f, -10f * MathF.Sin(w * t), -6f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.Head, static t => new Vector3(-4f + 8f * Bounce(w, t), 0f, -8f * MathF.Sin(w * t)))
            // Right arm up and straight on the first beat, down with the hand at the hip on the second; the left mirrors it.
            .RotationCurve(BodyBone.RightUpperArm, static t => new Vector3(0f, -10f, 20f + 50f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.RightLowerArm, static t => new Vector3(0f, -15f, -70f * (0.5f - 0.5f * MathF.Sin(w * t))))
            .RotationCurve(BodyBone.LeftUpperArm, static t => new Vector3(0f, 10f, -20f + 50f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.LeftLowerArm, static t => new Vector3(0f, 15f, 70f * (0.5f + 0.5f * MathF.Sin(w * t))))
            .RotationCurve(BodyBone.LeftUpperLeg, static t => new Vector3(-14f * Bounce(w, t), 0f, -4f - 8f * MathF.Max(0f, -MathF.Sin(w * t))))
            .RotationCurve(BodyBone.RightUpperLeg, static t => new Vector3(-14f * Bounce(w, t), 0f, 4f + 8f * MathF.Max(0f, MathF.Sin(w * t))))
            .RotationCurve(BodyBone.LeftLowerLeg, static t => new Vector3(24f * Bounce(w, t), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, static t => new Vector3(24f * Bounce(w, t), 0f, 0f))
            .RotationCurve(BodyBone.LeftFoot, static t => new Vector3(-10f * Bounce(w, t), 0f, 0f))
            .RotationCurve(BodyBone.RightFoot, static t => new Vector3(-10f * Bounce(w, t), 0f, 0f));
    }

    /// <summary>Cheering: both fists up in a V, pumping, hopping with tucked knees.</summary>
    public static AnimationClip VictoryClip()
    {
        const float w = Tau / 0.9f;
        return new AnimationClip(Victory, 0.9f, looping: true)
            .OffsetCurve(BodyBone.Hips, static t => new Vector3(0f, 0.12f * Hop(w, t), 0f))
            .RotationCurve(BodyBone.Chest, static t => new Vector3(-8f, 0f, 0f))
            .RotationCurve(BodyBone.Head, static t => new Vector3(-14f + 4f * MathF.Sin(w * t), 0f, 0f))
            .RotationCurve(BodyBone.LeftUpperArm, static t => new Vector3(0f, 0f, -48f + 8f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.RightUpperArm, static t => new Vector3(0f, 0f, 48f - 8f * MathF.Sin(w * t)))
            .RotationCurve(BodyBone.LeftLowerArm, static t => new Vector3(0f, 0f, 8f - 18f * Hop(w, t)))
            .RotationCurve(BodyBone.RightLowerArm, static t => new Vector3(0f, 0f, -8f + 18f * Hop(w, t)))
            .RotationCurve(BodyBone.LeftUpperLeg, static t => new Vector3(-28f * Hop(w, t), 0f, -4f))
            .RotationCurve(BodyBone.RightUpperLeg, static t => new Vector3(-28f * Hop(w, t), 0f, 4f))
            .RotationCurve(BodyBone.LeftLowerLeg, static t => new Vector3(50f * Hop(w, t), 0f, 0f))
            .RotationCurve(BodyBone.RightLowerLeg, static t => new Vector3(50f * Hop(w, t), 0f, 0f));
    }

    /// <summary>0 → 1 → 0 twice per cycle of <paramref name="w"/>: one knee bounce per beat.</summary>
    private static float Bounce(float w, float t) => 0.5f - 0.5f * MathF.Cos(2f * w * t);

    /// <summary>Off the ground for the first half of each cycle.</summary>
    private static float Hop(float w, float t) => MathF.Max(0f, MathF.Sin(w * t));
}
