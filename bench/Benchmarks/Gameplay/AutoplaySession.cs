using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Game;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Sdk;

namespace Zovanteer.Benchmarks.Gameplay;

/// <summary>The real main scene in a headless host at 1/60 s with the autoplayer, on one level.</summary>
internal sealed class AutoplaySession : IDisposable
{
    public const int LevelFrameBudget = 36_000;

    public AutoplaySession(string level, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        // Past the first level: no slow motion after the first tap, as most of a player's levels are played.
        var store = new MemoryPreferenceStore();
        store.WriteInt(StatKeys.PlayerLevel, 2);
        Player = Host.World.CreateObject("AutoPlayer").Add(new AutoPlayer { Seed = seed });
        MainScene.Build(Host.World, new GameSetup { ContentRoot = ContentRoot(), Preferences = store, LevelList = new[] { level } });
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }

    public void Step() => Host.Step();

    /// <summary>Steps until the level runs and the first tap has started the game.</summary>
    public void RunUntilPlaying()
    {
        for (int i = 0; i < 3_600; i++)
        {
            if (Player.IsLevelRunning && InGameController.Instance?.CurrentLevel is ZovLevelBehaviour { PlayerBehaviour.PlayerMovementController.IsGameStarted: true }) return;
            Step();
        }
        throw new InvalidOperationException("The level did not start within 3600 frames.");
    }

    /// <summary>Plays to the end of the level and its reward.</summary>
    public AutoPlayResult PlayLevel()
    {
        int before = Player.Results.Count;
        for (int i = 0; i < LevelFrameBudget && Player.Results.Count == before; i++) Step();
        if (Player.Results.Count == before) throw new InvalidOperationException($"The level did not end within {LevelFrameBudget} frames.");
        return Player.Results[before];
    }

    public void Dispose()
    {
        Nav.Panel?.Close();
        Host.Dispose();
    }

    /// <summary>The game's content beside the program, or the repository's when the benchmark runs from a generated project.</summary>
    private static string ContentRoot()
    {
        if (Directory.Exists(Path.Combine(GameSetup.DefaultContentRoot, "Resources", "Levels"))) return GameSetup.DefaultContentRoot;
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Resources", "Levels"))) return candidate;
            }
        }
        return GameSetup.DefaultContentRoot;
    }
}
