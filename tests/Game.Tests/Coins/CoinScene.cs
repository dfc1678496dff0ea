/*
 * Builds the small world that the coin tests share, with the burst size and the pool sizes as
 * constructor arguments. CoinSetup wires the controller, pool and target under the level, and one
 * host step runs before the test body starts. A test owns its scene and must dispose it, which
 * disposes the host.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Plugins.VodStats;

namespace Zovanteer.Game.Tests.Coins;

/// <summary>A camera and a level root carrying the coin pool and the coin controller, with the player's stats in memory.</summary>
internal sealed class CoinScene : IDisposable
{
    public CoinScene(int coinSpawnAmount = 5, int startPoolNumber = 10, int insertPoolNumber = 3)
    {
        Host = new HeadlessHost(seed: 7);
        // Binding the static player stats to a new in-memory store keeps the tests off any saved
        // preferences.
        PlayerStats.Initialize(PlayerData.Stats, new MemoryPreferenceStore());
        var cameraObject = Host.World.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 4f, -15f);
        Camera = cameraObject.Add(new Camera { FieldOfView = 55f });
        Level = Host.World.CreateObject("Level");
        Controller = CoinSetup.AddTo(Host.World, Level.Transform, null, coinSpawnAmount, startPoolNumber, insertPoolNumber);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; }
    public GameObject Level { get; }
    public PlayerCoinAnimationController Controller { get; }
    /// <summary>
    /// Both this and Target rely on CoinSetup.AddTo having set the controller's references; the !
    /// only silences the compiler and checks nothing.
    /// </summary>
    public CoinPoolingController Pool => Controller.CoinPoolingController!;
    public Transform Target => Controller.TargetObject!;

    public int Currency => PlayerData.Instance.CurrencyAmount;

    /// <summary>Every coin object in the world, wherever it is parented.</summary>
    public List<CoinBehaviour> AllCoins()
    {
        var coins = new List<CoinBehaviour>();
        // Pooled coins are inactive, so a search without them would find only the coins in use.
        World.FindAll(coins, includeInactive: true);
        return coins;
    }

    public void Dispose() => Host.Dispose();
}
