using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Views;

/// <summary>A headless world with the player's stats and one screen canvas, for the HUD pieces.</summary>
internal sealed class HudScene : IDisposable
{
    public HudScene(float frameDelta = 1f / 50f)
    {
        Host = new HeadlessHost(seed: 7, frameDelta: frameDelta);
        World.Services.Set<IPreferenceStore>(new MemoryPreferenceStore());
        PlayerStats.Initialize(PlayerData.Stats);
        Canvas = UiFactory.CreateCanvas(World, "Canvas").Transform;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Transform Canvas { get; }

    public void Dispose() => Host.Dispose();
}
