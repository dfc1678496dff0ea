/*
 * Sets up a host, registers the given store or a new counting one as its service, and leaves
 * Initialize to a separate call, so a test can prepare the store or a log capture first. Dispose
 * ends the host but leaves the store to its owner.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Storage;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Stats;

/// <summary>A headless world with a preference store registered, and the player's stats initialized from it.</summary>
internal sealed class StatsFixture : IDisposable
{
    public StatsFixture(IPreferenceStore? store = null, float frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        Host = new HeadlessHost(frameDelta: frameDelta);
        Store = store ?? new CountingStore();
        Host.World.Services.Set(Store);
    }

    public HeadlessHost Host { get; }
    public IPreferenceStore Store { get; }
    /// <summary>
    /// Works with a CountingStore; with another kind of store the cast throws.
    /// </summary>
    public CountingStore Counting => (CountingStore)Store;

    public PlayerData Data => PlayerData.Instance;

    public StatsFixture Initialized()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
