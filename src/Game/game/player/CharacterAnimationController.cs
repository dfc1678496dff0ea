/*
 * Forwards each trigger or parameter change to the main animator first, then to the additional
 * animators in list order. The enum overload of PlayAnimation turns its value into a name and
 * hands it to the string overload, so both end in the same calls. No value is kept here, so an
 * animator added later receives only the calls made after it joined.
 */
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Sends the same trigger or parameter to the character's animator and to any animators mirroring it.</summary>
public sealed class CharacterAnimationController : Behaviour
{
    private readonly List<Animator> _additionalAnimators = new();

    /// <summary>
    /// May be null; the additional animators still receive the calls then.
    /// </summary>
    public Animator? Animator { get; set; }

    /// <summary>
    /// Hands out the live list, so callers add and remove mirrors directly; entries must not be
    /// null, as the loops call them unchecked.
    /// </summary>
    public List<Animator> AdditionalAnimators => _additionalAnimators;

    /// <summary>Sets the trigger named after the member ("HeadDamage", "Dance", ...).</summary>
    public void PlayAnimation(AnimTriggerType animationType) => PlayAnimation(TriggerName(animationType));

    public void PlayAnimation(string trigger)
    {
        Animator?.Trigger(trigger);
        for (int i = 0; i < _additionalAnimators.Count; i++) _additionalAnimators[i].Trigger(trigger);
    }

    public void ChangeFloat(string key, float value)
    {
        Animator?.SetFloatParam(key, value);
        for (int i = 0; i < _additionalAnimators.Count; i++) _additionalAnimators[i].SetFloatParam(key, value);
    }

    public void ChangeInt(string key, int value)
    {
        Animator?.SetIntParam(key, value);
        for (int i = 0; i < _additionalAnimators.Count; i++) _additionalAnimators[i].SetIntParam(key, value);
    }

    public void ChangeBool(string key, bool value)
    {
        Animator?.SetBoolParam(key, value);
        for (int i = 0; i < _additionalAnimators.Count; i++) _additionalAnimators[i].SetBoolParam(key, value);
    }

    /// <summary>Cached names, so triggering allocates nothing.</summary>
    private static string TriggerName(AnimTriggerType type) => type switch
    {
        AnimTriggerType.Idle => "Idle",
        AnimTriggerType.HeadDamage => "HeadDamage",
        AnimTriggerType.Dance => "Dance",
        AnimTriggerType.Victory => "Victory",
        _ => type.ToString(),
    };
}
