using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Game;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Flow;

/// <summary>A reward panel stand-in: it records how it was opened and lets the test leave it.</summary>
internal sealed class RecordingGameOverPanel : PanelView
{
    public List<GameOverPanelParams> Openings { get; } = new();

    protected override void Open(PanelParams panelParams)
    {
        Openings.Add((GameOverPanelParams)panelParams);
        base.Open(panelParams);
    }

    public void Leave() => Openings[^1].OnCompleted?.Invoke();
}

/// <summary>The real main scene in a headless host, with the shipped content and an in-memory store.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IPreferenceStore? store = null, IReadOnlyList<string>? levels = null, string? contentRoot = null, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        Store = store ?? new MemoryPreferenceStore();
        MainScene.Build(Host.World, new GameSetup
        {
            ContentRoot = contentRoot ?? GameSetup.DefaultContentRoot,
            Preferences = Store,
            LevelList = levels,
        });
        var panelObject = Host.World.CreateObject("TestGameOverPanel");
        GameOverPanel = panelObject.Add<RecordingGameOverPanel>();
        panelObject.SetActive(false);
        Nav.Panel!.AddDefinition(GameContentTypes.GameOverPanel, GameOverPanel);
    }

    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    public RecordingGameOverPanel GameOverPanel { get; }

    public ZovLevelBehaviour? Level => InGameController.Instance?.CurrentLevel as ZovLevelBehaviour;

    public bool IsShowing(string contentType) => Nav.Panel!.CompareActiveContentType(contentType);

    /// <summary>Runs until a level is running with the in-game panel shown.</summary>
    public ZovLevelBehaviour RunUntilLevelRuns()
    {
        Assert.True(Host.RunUntil(() => Level is { IsCompleted: false } && IsShowing(GameContentTypes.InGamePanel), 600),
            "the level did not start with the in-game panel");
        return Level!;
    }

    public void Dispose() => Host.Dispose();
}
