namespace Zovanteer.Engine.Tweening;

/// <summary>How a path tween joins its points.</summary>
public enum PathKind
{
    /// <summary>Straight segments at constant speed.</summary>
    Linear,

    /// <summary>A curve through every point (Catmull-Rom), each segment timed by its length.</summary>
    Smooth,
}
