using Zovanteer.Engine.Scene;
using Zovanteer.Game;

namespace Zovanteer.App.Play;

/// <summary>Puts the autoplayer into a world; its finger is one of the host's input sources.</summary>
internal static class AutoplayWiring
{
    public static AutoPlayer Attach(World world, int seed)
    {
        var go = world.CreateObject("AutoPlayer");
        world.KeepAcrossLoads(go);
        return go.Add(new AutoPlayer { Seed = seed });
    }
}
