using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>A post that holds a shooting enemy: wakes it within 15 units of the player, puts it to sleep beyond.</summary>
public sealed class StaticEnemyObstacleBehaviour : ObstacleBase
{
    public const float WakeDistance = 15f;

    /// <summary>The shooting enemy inside (set in the level).</summary>
    public EnemyBase? EnemyBase { get; set; }

    public override void DeInitialize()
    {
        if (EnemyBase.IsAlive()) EnemyBase!.DeInitialize();
    }

    protected override void OnLateFrame()
    {
        if (EnemyBase is null) return;
        float distance = DistanceToPlayer();
        if (distance <= WakeDistance && !IsActive)
        {
            IsActive = true;
            EnemyBase.PlayerTransform = Player;
            EnemyBase.Initialize(ProgressController?.Progress ?? 0f);
        }
        else if (distance > WakeDistance && IsActive)
        {
            IsActive = false;
            EnemyBase.DeInitialize();
        }
    }
}
