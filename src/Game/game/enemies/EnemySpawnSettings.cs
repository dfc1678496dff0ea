namespace Zovanteer.Game;

/// <summary>A level's pool sizes for enemies and projectiles (a level file may override them).</summary>
public sealed class EnemySpawnSettings
{
    public int EnemyStartPoolNumber { get; init; } = SceneValues.EnemyPools.EnemyStartPoolNumber;
    public int EnemyInsertPoolNumber { get; init; } = SceneValues.EnemyPools.EnemyInsertPoolNumber;
    public int ProjectileStartPoolNumber { get; init; } = SceneValues.EnemyPools.ProjectileStartPoolNumber;
    public int ProjectileInsertPoolNumber { get; init; } = SceneValues.EnemyPools.ProjectileInsertPoolNumber;
}
