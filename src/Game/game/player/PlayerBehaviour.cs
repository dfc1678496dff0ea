using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game;

// Compile scaffold: the signatures other parts call (enemies, projectiles, obstacles). The movement developer
// replaces this file with the full player behaviour, keeping these members.
public sealed class PlayerBehaviour : CharacterBase
{
    static PlayerBehaviour() => EngineStatics.RegisterReset(static () => PlayerDied = null);

    public static event Action? PlayerDied;

    public bool IsFly { get; private set; }

    public void CollidedWithEnemy(int coinMultiplier) => _ = coinMultiplier;

    public void CollidedWithObstacle() => PlayerDied?.Invoke();
}
