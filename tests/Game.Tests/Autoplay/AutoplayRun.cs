using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Scripts.Models;
using Zovanteer.Game.Tests.Flow;

namespace Zovanteer.Game.Tests.Autoplay;

/// <summary>The real main scene headless with an autoplayer whose taps are fed before each frame.</summary>
internal sealed class AutoplayRun : IDisposable
{
    /// <summary>Frames a level may take before the run counts as stuck (about five minutes of play).</summary>
    public const int LevelFrameBudget = 18_000;

    public AutoplayRun(IReadOnlyList<string> levels, string? contentRoot = null, int seed = 1, int playerLevel = 1)
    {
        // Past the first level there is no slow motion after the first tap and no node tutorial.
        var store = new MemoryPreferenceStore();
        store.WriteInt(StatKeys.PlayerLevel, playerLevel);
        Game = new GameFixture(store: store, levels: levels, contentRoot: contentRoot, seed: seed);
        Player = Game.Host.World.CreateObject("AutoPlayer").Add(new AutoPlayer { Seed = seed });
    }

    public GameFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public AutoPlayer Player { get; }

    public void Step() => Host.Step();

    /// <summary>Steps until the condition holds; false when it did not within the budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Plays until the autoplayer has finished one more level (reward claimed).</summary>
    public AutoPlayResult PlayLevel()
    {
        int before = Player.Results.Count;
        bool ended = RunUntil(() => Player.Results.Count > before || Host.World.Find<ErrorScreen>() is { Message: not null }, LevelFrameBudget + 1200);
        Assert.True(Host.World.Find<ErrorScreen>() is not { Message: { } problem }, $"the game stopped on its error screen: {Host.World.Find<ErrorScreen>()?.Message}");
        Assert.True(ended, $"the level '{Player.LevelName}' did not end within {LevelFrameBudget} frames");
        return Player.Results[before];
    }

    public void Dispose() => Game.Dispose();
}
