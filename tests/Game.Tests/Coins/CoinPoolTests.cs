/*
 * Holds the coin pool to its rules for prefilling, handing out, taking back, refilling, clearing
 * and failing. PooledCount shows the coins at rest, ActiveObjectList those handed out, and the
 * ObjectAdded and ObjectRemoved events show the moves between them. Most tests use the pool that
 * CoinScene wires up; the last one builds a bare pool to reach the error cases.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game.Tests.Coins;

public class CoinPoolTests
{
    [Fact]
    public void The_pool_makes_its_start_coins_inactive_under_itself_each_knowing_its_pool_and_target()
    {
        using var scene = new CoinScene(startPoolNumber: 6);

        var coins = scene.AllCoins();
        Assert.Equal(6, coins.Count);
        Assert.Equal(6, scene.Pool.PooledCount);
        Assert.All(coins, c =>
        {
            Assert.False(c.GameObject.ActiveSelf);
            Assert.Equal(scene.Pool.Transform, c.Transform.Parent);
            Assert.Same(scene.Pool, c.CoinPoolingController);
            Assert.Same(scene.Target, c.Target);
        });
    }

    [Fact]
    public void A_dry_pool_is_refilled_by_the_insert_number_before_a_coin_is_taken()
    {
        using var scene = new CoinScene(startPoolNumber: 0, insertPoolNumber: 5);
        var added = new List<CoinBehaviour>();
        scene.Pool.ObjectAdded += added.Add;

        var coin = scene.Pool.Getitem();

        // The pool starts empty, so Getitem first adds five coins and then takes one, which leaves
        // four.
        Assert.Equal(4, scene.Pool.PooledCount);
        Assert.True(scene.Pool.IsPoolItem());
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.Equal(new[] { coin }, scene.Pool.ActiveObjectList);
        // ObjectAdded reports the coin handed out, not the five coins that the refill made.
        Assert.Equal(new[] { coin }, added);
    }

    [Fact]
    public void Giving_a_coin_back_twice_keeps_one_entry_and_stops_its_tweens()
    {
        using var scene = new CoinScene(startPoolNumber: 2);
        var coin = scene.Pool.Getitem();
        // Detaching the coin and starting a one-second tween gives the return something to undo: a
        // parent to restore and a tween to stop.
        coin.Transform.SetParent(null);
        coin.Transform.TweenPosition(new Vector3(5f, 5f, 5f), 1f);

        scene.Pool.RemoveItem(coin);
        // One of two coins was taken, so a proper return brings the count back to 2; a second
        // entry for the same coin would make it 3 and let it be handed out twice.
        scene.Pool.RemoveItem(coin);

        Assert.Equal(2, scene.Pool.PooledCount);
        Assert.Empty(scene.Pool.ActiveObjectList);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(scene.Pool.Transform, coin.Transform.Parent);
        Assert.False(coin.Transform.HasTweens());
    }

    [Fact]
    public void Bursts_during_play_reuse_the_pooled_coins_and_create_no_objects()
    {
        using var scene = new CoinScene(coinSpawnAmount: 5, startPoolNumber: 10);
        var before = scene.AllCoins();

        var handedOut = new HashSet<CoinBehaviour>();
        int handOuts = 0;
        scene.Pool.ObjectAdded += coin => { handOuts++; handedOut.Add(coin); };
        for (int burst = 0; burst < 4; burst++)
        {
            scene.Controller.SpawnCoin(new Vector3(0f, burst, 0f), 1);
            // Waiting until the coins are back keeps at most five of the ten in use, so the pool
            // never runs dry and has no cause to create more.
            Assert.True(scene.Host.RunUntil(() => scene.Pool.ActiveObjectList.Count == 0, 600), "the coins did not come back");
        }

        var after = scene.AllCoins();
        Assert.Equal(before.Count, after.Count);
        Assert.All(after, c => Assert.Contains(c, before));
        Assert.Equal(10, scene.Pool.PooledCount);
        // Four bursts of five coins make 20 hand-outs, while the set counts distinct coins and may
        // not pass the ten that were made at the start.
        Assert.Equal(20, handOuts);
        Assert.True(handedOut.Count <= 10);
    }

    [Fact]
    public void A_cleared_pool_hands_out_live_coins_again()
    {
        using var scene = new CoinScene(startPoolNumber: 3, insertPoolNumber: 2);
        scene.Pool.ClearPool();
        scene.Host.Step();

        var coin = scene.Pool.Getitem();

        Assert.True(coin.IsAlive);
        // Clearing leaves nothing to take, so Getitem refills with two new coins and hands out one
        // of them.
        Assert.Equal(1, scene.Pool.PooledCount);
    }

    [Fact]
    public void A_destroyed_coin_given_back_leaves_the_active_list_and_is_never_handed_out_again()
    {
        using var scene = new CoinScene(startPoolNumber: 1, insertPoolNumber: 1);
        int removed = 0;
        scene.Pool.ObjectRemoved += _ => removed++;
        var coin = scene.Pool.Getitem();
        // The coin is destroyed while it is still handed out, so the pool lists a dead object
        // until the coin is given back.
        coin.GameObject.Destroy();
        scene.Host.Step();

        scene.Pool.RemoveItem(coin);

        Assert.Empty(scene.Pool.ActiveObjectList);
        Assert.Equal(0, scene.Pool.PooledCount);
        // The dead coin is dropped without being pooled and without an ObjectRemoved event. With
        // nothing pooled, the next Getitem has to make a live coin.
        Assert.Equal(0, removed);
        Assert.True(scene.Pool.Getitem().IsAlive);
    }

    [Fact]
    public void A_pool_without_templates_or_refill_says_what_is_missing()
    {
        using var scene = new CoinScene();
        var pool = scene.World.CreateObject("EmptyPool").Add<CoinPoolingController>();

        var noTemplate = Assert.Throws<InvalidOperationException>(() => pool.Getitem());
        Assert.Contains("no coin templates", noTemplate.Message);
        // A refill of zero would leave a dry pool dry, so the setter refuses it before any coin is
        // asked for.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.InsertPoolNumber = 0);

        // This template builds a plain object with no coin behaviour on it; the error must carry
        // the template's name so that the wrong entry can be found.
        pool.SpawnPrefabList.Add(new Template("NotACoin", static (world, parent) => world.CreateObject("NotACoin", parent)));
        var noCoin = Assert.Throws<InvalidOperationException>(() => pool.Getitem());
        Assert.Contains("NotACoin", noCoin.Message);
    }
}
