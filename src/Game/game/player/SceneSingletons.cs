using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Reaches optional single-instance components: the instance when the scene has one, none (and no error
/// line) when it has not, as in a level played without tutorials or coins.
/// </summary>
internal static class SceneSingletons
{
    public static T? Existing<T>(World world) where T : SingletonBehaviour<T> =>
        world.Find<T>() is null ? null : SingletonBehaviour<T>.Instance;
}
