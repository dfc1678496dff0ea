using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Views;

/// <summary>
/// A headless world with the player's stats, a panel manager and the reward panel as the scene builds it,
/// in the layout a test asks for. Buttons are pressed through the event system, as a player would.
/// </summary>
internal sealed class RewardPanelScene : IDisposable
{
    public RewardPanelScene(bool adsAvailable = true, bool isLeaderboardActive = false, int seed = 3)
    {
        Host = new HeadlessHost(seed);
        Store = new MemoryPreferenceStore();
        World.Services.Set<IPreferenceStore>(Store);
        PlayerStats.Initialize(PlayerData.Stats);
        Canvas = UiFactory.CreateCanvas(World, "Canvas").Transform;
        Panels = World.CreateObject("PanelManager").Add<PanelManager>();
        Panel = GameOverPanelBuilder.Build(World, Canvas, adsAvailable, isLeaderboardActive);
        Panels.AddDefinition(GameContentTypes.GameOverPanel, Panel);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public IPreferenceStore Store { get; }
    public Transform Canvas { get; }
    public PanelManager Panels { get; }
    public GameOverPanel Panel { get; }
    public int Completions { get; private set; }

    public void Open(bool isSuccess = true, int earnedCoin = 150)
    {
        Assert.Same(Panel, Panels.Open(new GameOverPanelParams(isSuccess, earnedCoin, () => Completions++)));
    }

    /// <summary>Runs until the buttons take presses; the reject button also has to have grown in.</summary>
    public void RunUntilInteractive(bool withReject = false)
    {
        Assert.True(Host.RunUntil(() => Panel.IsInteractive && (!withReject || Panel.RejectButton!.Transform.LocalScale.X >= 1f), 900),
            "the reward panel did not become interactive");
    }

    /// <summary>Presses and releases the primary pointer at the centre of a button's screen rectangle.</summary>
    public void Click(Button button) => Tap(Host, button);

    public static void Tap(HeadlessHost host, Button button) => host.Tap(((RectTransform)button.Transform).ScreenRect.Center);

    /// <summary>Runs until the panel has handed control back.</summary>
    public void RunUntilCompleted(int completions = 1) =>
        Assert.True(Host.RunUntil(() => Completions >= completions, 900), "the reward panel never completed");

    /// <summary>A gauge field's right edge on the screen.</summary>
    public float FieldX(int index) => ((RectTransform)Panel.MultiplierFields[index].Field).ScreenRect.XMax;

    public void Dispose() => Host.Dispose();
}
