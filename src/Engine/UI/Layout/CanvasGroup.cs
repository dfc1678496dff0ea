using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Fades and gates a subtree: alphas multiply down nested groups and the two switches combine with AND,
/// up to a group that ignores its parents. Not interactable turns the buttons below it off; not blocking
/// lets pointer rays pass through everything below it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here: groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha at a transform (its own groups included).</summary>
    public static float EffectiveAlpha(Transform at) => UiTree.GroupsAt(at).Alpha;

    /// <summary>Whether the groups at and above a transform allow interaction.</summary>
    public static bool AllowsInteraction(Transform at) => UiTree.GroupsAt(at).Interactable;

    /// <summary>Whether the groups at and above a transform let it catch pointer rays.</summary>
    public static bool AllowsRaycasts(Transform at) => UiTree.GroupsAt(at).BlocksRaycasts;
}
