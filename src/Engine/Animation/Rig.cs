using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Animation;

/// <summary>
/// A group of constraints with one weight (0..1), applied after the clips by the animator above it. A rig
/// with no animator above applies itself each late frame on top of the current pose.
/// </summary>
public sealed class Rig : Behaviour
{
    private readonly List<RigConstraint> _constraints = new();
    private Animator? _animator;
    private float _weight = 1f;

    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<RigConstraint> Constraints => _constraints;

    public T Add<T>(T constraint) where T : RigConstraint
    {
        ArgumentNullException.ThrowIfNull(constraint);
        _constraints.Add(constraint);
        return constraint;
    }

    /// <summary>Applies every constraint at the rig's weight times the constraint's own.</summary>
    public void Solve()
    {
        if (_weight <= 0f) return;
        for (int i = 0; i < _constraints.Count; i++) _constraints[i].Solve(_weight * _constraints[i].Weight);
    }

    protected internal override void OnEnabled()
    {
        _animator = GameObject.GetInParents<Animator>();
        _animator?.AddRig(this);
    }

    protected internal override void OnDisabled()
    {
        _animator?.RemoveRig(this);
        _animator = null;
    }

    protected internal override void OnLateFrame()
    {
        if (_animator is null) Solve();
    }
}
