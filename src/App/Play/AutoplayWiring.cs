using Zovanteer.Engine.Scene;
using Zovanteer.Game;

namespace Zovanteer.App.Play;

/// <summary>Puts the autoplayer into a world; in the window it feeds its taps from the input phase, so it comes before the scene.</summary>
internal static class AutoplayWiring
{
    public static AutoPlayer Attach(World world, int seed, bool feedsInputPhase)
    {
        var go = world.CreateObject("AutoPlayer");
        world.KeepAcrossLoads(go);
        return go.Add(new AutoPlayer { Seed = seed, FeedsInputPhase = feedsInputPhase });
    }
}
