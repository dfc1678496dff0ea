using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// Plays the flying clip while a sword rig is drawn: the movement draws the sword exactly for the flight, so
/// the body follows without a trigger of its own. Back to hanging when the sword is put away; the head hit
/// gives way to flight, the finish dance and cheer are never interrupted.
/// </summary>
public sealed class FlightPoseRelay : Behaviour
{
    /// <summary>A drawn-sword weight above this counts as flying.</summary>
    public const float FlyingWeight = 0.05f;

    private bool _flying;

    public Animator? Animator { get; set; }
    public Rig? LeftSwordRig { get; set; }
    public Rig? RightSwordRig { get; set; }

    protected override void OnFrame()
    {
        if (Animator is null) return;
        float weight = MathF.Max(LeftSwordRig?.Weight ?? 0f, RightSwordRig?.Weight ?? 0f);
        bool flying = weight > FlyingWeight;
        if (flying == _flying) return;
        _flying = flying;
        if (Animator.IsInState(CharacterAnimations.Dance) || Animator.IsInState(CharacterAnimations.Victory)) return;
        if (flying) Animator.Trigger(CharacterAnimations.Fly);
        else if (Animator.IsInState(CharacterAnimations.Fly)) Animator.Trigger(CharacterAnimations.Idle);
    }
}
