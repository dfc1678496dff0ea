using System.Numerics;

namespace Zovanteer.Game;

/// <summary>How a moving obstacle looks: a spinning saw blade or a striped bar.</summary>
public enum MovingObstacleLook
{
    Blade,
    Bar,
}

/// <summary>A moving obstacle as a level places it.</summary>
public sealed class MovingObstacleSpec
{
    public Vector3 Position { get; init; }

    /// <summary>Starting turn in Euler degrees.</summary>
    public Vector3 EulerAngles { get; init; }

    public MovingObstacleLook Look { get; init; } = MovingObstacleLook.Blade;

    /// <summary>The blade's radius, or the bar's length.</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Local position it slides to and back from; zero: no sliding.</summary>
    public Vector3 LocalEndPos { get; init; }

    public float MoveDuration { get; init; } = 1.5f;

    /// <summary>Euler degrees it turns to; zero: no turning.</summary>
    public Vector3 LocalRotation { get; init; }

    public float RotateDuration { get; init; } = 1f;

    /// <summary>Turns back and forth instead of on and on.</summary>
    public bool ShouldYoyo { get; init; }
}
