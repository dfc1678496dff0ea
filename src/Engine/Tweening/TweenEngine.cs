using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tweening;

/// <summary>Runs every tween of a world. (Placeholder: the tween engine is being built.)</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    internal void Update(float gameDelta, float realDelta)
    {
        _ = _world;
        _ = gameDelta;
        _ = realDelta;
    }

    /// <summary>Kills tweens whose target belongs to a destroyed object.</summary>
    internal void KillTargetsOf(GameObject go) => _ = go;
}
