using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Places a level's hazards under its root; pools fill here, at level load, not during play.</summary>
internal static class HazardBuilder
{
    public static void Build(World world, Transform levelRoot, LevelHazards hazards, Transform player, LevelProgressController progress)
    {
        if (hazards.SpawnEnemies) EnemyTemplates.AddSpawning(world, levelRoot, player, progress, hazards.Pools);
        // The shooting enemies on posts fire from the projectile pool, which the spawning brings along; a level
        // without spawning still needs it.
        else if (HasShootingEnemies(hazards))
            EnemyTemplates.AddProjectilePool(world, levelRoot, hazards.Pools);
        foreach (var obstacle in hazards.Obstacles)
        {
            switch (obstacle.Kind)
            {
                case LevelHazards.ObstacleKind.Blade:
                case LevelHazards.ObstacleKind.Bar:
                    ObstacleTemplates.Moving(world, levelRoot, obstacle.Moving!);
                    break;
                case LevelHazards.ObstacleKind.Electric:
                    ObstacleTemplates.Electric(world, levelRoot, obstacle.Position, obstacle.Length, obstacle.Angle);
                    break;
                case LevelHazards.ObstacleKind.StaticEnemy:
                    ObstacleTemplates.StaticEnemy(world, levelRoot, obstacle.Position);
                    break;
            }
        }
        foreach (var rope in hazards.Ropes)
            ObstacleTemplates.CuttableRope(world, levelRoot, rope.Start, rope.End, rope.Elements, rope.Slack);
    }

    private static bool HasShootingEnemies(LevelHazards hazards)
    {
        foreach (var obstacle in hazards.Obstacles)
        {
            if (obstacle.Kind == LevelHazards.ObstacleKind.StaticEnemy) return true;
        }
        return false;
    }
}
