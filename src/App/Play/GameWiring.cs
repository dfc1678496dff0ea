using Zovanteer.App.CommandLine;
using Zovanteer.Engine.Scene;
using Zovanteer.Game;
using Zovanteer.Sdk;

namespace Zovanteer.App.Play;

/// <summary>Starts the game in the window's world: the main scene, the back key, the debug log switch, the developer keys, the autoplayer.</summary>
internal static class GameWiring
{
    public static void Build(World world, PlayerDataFolder dataFolder, AppOptions options, KesGmConnection connection)
    {
        // The client library keeps its debug channels silent; the desktop App opens them on request.
        KesLog.IsDebugModeOn = options.Log;
        if (options.Autoplay) AutoplayWiring.Attach(world, options.Seed ?? Environment.TickCount);
        MainScene.Build(world, new GameSetup
        {
            ContentRoot = GameSetup.DefaultContentRoot,
            Preferences = dataFolder.Store,
            StorageNotice = dataFolder.Notice,
            StorageSaves = dataFolder.Saves,
            Connection = connection,
            Referrer = options.Referrer is null ? null : new LaunchReferrer(options.Referrer),
        });
        AttachStatusFile(world, options);
        world.CreateObject("BackKey").Add<BackKeyBehaviour>();
        if (options.Dev) world.CreateObject("DevKeys").Add(new DevKeysBehaviour { DebugPanel = DebugPanelBuilder.Build(world) });
    }

    /// <summary>With --status-file, the line per change of what the player is shown.</summary>
    public static void AttachStatusFile(World world, AppOptions options)
    {
        if (options.StatusFilePath is null) return;
        var go = world.CreateObject("ShownProgressLog");
        world.KeepAcrossLoads(go);
        go.Add(new ShownProgressLog { Path = options.StatusFilePath });
    }
}
