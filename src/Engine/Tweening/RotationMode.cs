namespace Zovanteer.Engine.Tweening;

/// <summary>How a rotation tween reads its Euler end value.</summary>
public enum RotationMode
{
    /// <summary>Turns along the shortest arc to the end orientation (the end's angles modulo 360°).</summary>
    Shortest,

    /// <summary>
    /// Interpolates the Euler angles themselves, so 0 → 720 about one axis turns twice. The start angles are the
    /// current ones in −180..180 unless a start is given.
    /// </summary>
    Full,

    /// <summary>The end is a turn in Euler degrees about the object's own axes, added to its current rotation.</summary>
    ByLocalAxes,
}
