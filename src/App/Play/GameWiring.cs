using Zovanteer.App.CommandLine;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Game;
using Zovanteer.Sdk;

namespace Zovanteer.App.Play;

/// <summary>Starts the game in the window's world: the main scene, the back key, the debug log switch, the developer keys, the autoplayer.</summary>
internal static class GameWiring
{
    public static void Build(World world, IPreferenceStore preferences, AppOptions options, KesGmConnection connection)
    {
        // The client library keeps its debug channels silent; the desktop App opens them on request.
        KesLog.IsDebugModeOn = options.Log;
        // The autoplayer's taps have to reach the pointer before the UI reads it, so it comes before the scene.
        if (options.Autoplay) AutoplayWiring.Attach(world, options.Seed ?? Environment.TickCount, feedsInputPhase: true);
        MainScene.Build(world, new GameSetup { ContentRoot = GameSetup.DefaultContentRoot, Preferences = preferences, Connection = connection,
            Referrer = options.Referrer is null ? null : new LaunchReferrer(options.Referrer) });
        world.CreateObject("BackKey").Add<BackKeyBehaviour>();
        if (options.Dev) world.CreateObject("DevKeys").Add<DevKeysBehaviour>();
    }
}
