using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Taps, hook, jumps, rope, sword and rigs of the player's character.</summary>
public sealed class PlayerMovementController : Behaviour
{
    static PlayerMovementController() => EngineStatics.RegisterReset(static () =>
    {
        GameStarted = null;
        FinishNodeReached = null;
    });

    /// <summary>Raised on the first tap of a level; enemies, the spawner, ropes and the upgrade buttons react.</summary>
    public static event Action? GameStarted;

    public static event Action? FinishNodeReached;

    internal static void RaiseGameStarted() => GameStarted?.Invoke();

    internal static void RaiseFinishNodeReached() => FinishNodeReached?.Invoke();
}
