namespace Zovanteer.Engine.Tweening;

/// <summary>What a pooled tween drives. Transform kinds write the transform directly, without delegates.</summary>
internal enum TweenKind
{
    Empty,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Scale,
    Rotation,
    LocalRotation,
    PunchPosition,
    PunchScale,
    PunchRotation,
    Jump,
    Path,
    LocalPath,
    Float,
    Int,
    Vector2,
    Vector3,
    Color,
    Quaternion,
    Sequence,
}

/// <summary>How a value tween reaches its value.</summary>
internal enum ValueAccess
{
    /// <summary>A transform tween: no accessor.</summary>
    None,

    /// <summary>A getter and a setter delegate.</summary>
    Delegates,

    /// <summary>A shared <see cref="TweenProperty{TTarget, TValue}"/> and the target.</summary>
    Property,
}
