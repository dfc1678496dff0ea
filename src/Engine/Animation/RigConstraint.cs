namespace Zovanteer.Engine.Animation;

/// <summary>A pose correction applied after the clips, blended by its own weight times its rig's.</summary>
public abstract class RigConstraint
{
    private float _weight = 1f;

    public float Weight
    {
        get => _weight;
        set => _weight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Moves the bones toward the solved pose by <paramref name="weight"/> (0 leaves them, 1 solves fully).</summary>
    public abstract void Solve(float weight);
}
