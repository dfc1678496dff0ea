namespace Zovanteer.Engine.Physics;

/// <summary>How an applied vector changes a body's velocity.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons over the next step: Δv = F / mass × step.</summary>
    Force,

    /// <summary>An acceleration over the next step, whatever the mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>A momentum change at once: Δv = J / mass.</summary>
    Impulse,

    /// <summary>A velocity change at once, whatever the mass.</summary>
    VelocityChange,
}
