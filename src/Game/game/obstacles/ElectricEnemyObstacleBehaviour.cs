namespace Zovanteer.Game;

/// <summary>An electric hazard: it only kills on contact.</summary>
public sealed class ElectricEnemyObstacleBehaviour : ObstacleBase
{
}
