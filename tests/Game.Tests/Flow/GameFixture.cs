using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.UI;
using Zovanteer.Engine.Storage;
using Zovanteer.Game;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Flow;

/// <summary>
/// Drives the scene's real reward panel as a player would: records each opening and leaves it by pressing its
/// buttons through the event system.
/// </summary>
internal sealed class RewardPanelDriver
{
    private readonly HeadlessHost _host;

    public RewardPanelDriver(HeadlessHost host, GameOverPanel panel)
    {
        _host = host;
        Panel = panel;
        Nav.Panel!.ActiveViewChanged += type =>
        {
            if (type == GameContentTypes.GameOverPanel) Openings.Add((GameOverPanelParams)Nav.Panel.ActiveParams!);
        };
    }

    public GameOverPanel Panel { get; }

    public List<GameOverPanelParams> Openings { get; } = new();

    /// <summary>Waits until the panel takes presses, presses claim (or "no, thanks") and waits until it has handed control back.</summary>
    public void Leave(bool claim = true)
    {
        Assert.True(_host.RunUntil(() => Panel.IsInteractive && (claim || Panel.RejectButton!.Transform.LocalScale.X >= 1f), 1200),
            "the reward panel did not become interactive");
        Tap(claim ? Panel.ClaimButton! : Panel.RejectButton!);
        Assert.True(_host.RunUntil(() => !Nav.Panel!.CompareActiveContentType(GameContentTypes.GameOverPanel), 1200),
            "the reward panel did not hand control back");
    }

    private void Tap(Button button) => _host.Tap(((RectTransform)button.Transform).ScreenRect.Center);
}

/// <summary>The real main scene in a headless host, with the shipped content and an in-memory store.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(IPreferenceStore? store = null, IReadOnlyList<string>? levels = null, string? contentRoot = null, int seed = 1, KesGmConnection? connection = null)
    {
        Host = new HeadlessHost(seed);
        Host.App.DeviceId = Guid.NewGuid().ToString("N");
        Store = store ?? new MemoryPreferenceStore();
        MainScene.Build(Host.World, new GameSetup
        {
            ContentRoot = contentRoot ?? GameSetup.DefaultContentRoot,
            Preferences = Store,
            LevelList = levels,
            Connection = connection,
        });
        GameOverPanel = new RewardPanelDriver(Host, (GameOverPanel)Nav.Panel!.GetPanelView(GameContentTypes.GameOverPanel)!);
    }

    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    /// <summary>The real reward panel, driven through its buttons.</summary>
    public RewardPanelDriver GameOverPanel { get; }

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
