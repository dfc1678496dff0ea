using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Adds a level's coin pool, the coins' target point and the coin controller under the level's root.</summary>
public static class CoinSetup
{
    public static PlayerCoinAnimationController AddTo(World world, Transform levelRoot, Template? coinTemplate = null,
        int coinSpawnAmount = SceneValues.Coins.CoinSpawnAmount, int startPoolNumber = SceneValues.Coins.StartPoolNumber,
        int insertPoolNumber = SceneValues.Coins.InsertPoolNumber)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelRoot);
        // Wired first, created together: the pool makes its coins only once its template and target are set.
        using var batch = world.Batch();
        var target = world.CreateObject("CoinTarget", levelRoot).Transform;

        var pool = world.CreateObject("CoinPool", levelRoot).Add(new CoinPoolingController
        {
            StartPoolNumber = startPoolNumber,
            InsertPoolNumber = insertPoolNumber,
            CoinTargetObject = target,
        });
        pool.SpawnPrefabList.Add(coinTemplate ?? CoinTemplates.Coin());

        return world.CreateObject("PlayerCoinAnimationController", levelRoot).Add(new PlayerCoinAnimationController
        {
            CoinPoolingController = pool,
            CoinSpawnAmount = coinSpawnAmount,
            TargetObject = target,
        });
    }
}
