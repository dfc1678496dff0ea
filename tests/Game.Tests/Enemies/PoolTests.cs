/*
 * Checks how the enemy and projectile pools fill, hand out, take back and destroy their items.
 * Each test builds its own EnemyScene, takes items with Getitem, gives them back with RemoveItem,
 * and then compares PooledCount, the items waiting, with ActiveObjectList, the items handed out.
 * Tests that destroy something step the host once before they look at IsAlive or use the pool
 * again.
 */
namespace Zovanteer.Game.Tests.Enemies;

public sealed class PoolTests
{
    [Fact]
    public void A_dry_pool_refills_by_its_insert_number_before_handing_one_out()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddEnemyPool(start: 0, insert: 5);
        Assert.False(pool.IsPoolItem());

        var item = pool.Getitem();

        Assert.True(item.GameObject.ActiveSelf);
        // The refill makes 5 and one of them is handed out at once, so 5 - 1 = 4 stay pooled.
        Assert.Equal(4, pool.PooledCount);
        Assert.Single(pool.ActiveObjectList);
    }

    [Fact]
    public void Items_go_back_once_however_often_they_are_returned()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddProjectilePool(start: 2, insert: 1);
        int removed = 0;
        pool.ObjectRemoved += _ => removed++;
        var item = pool.Getitem();

        pool.RemoveItem(item);
        pool.RemoveItem(item);

        Assert.Equal(2, pool.PooledCount);
        Assert.Empty(pool.ActiveObjectList);
        Assert.False(item.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, item.Parent);
        // The event is raised for the second return too, although the count stays at 2, so a
        // listener cannot take one event for one item gone back.
        Assert.Equal(2, removed);
    }

    [Fact]
    public void A_cleared_pool_never_hands_out_a_destroyed_item()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddEnemyPool(start: 3, insert: 1);
        var kept = pool.Getitem();

        pool.ClearPool();
        scene.Host.Step();
        var next = pool.Getitem();

        Assert.True(next.GameObject.IsAlive);
        // Clearing spares items that are handed out; this one dies only after it has gone back and
        // the pool is disposed.
        Assert.True(kept.GameObject.IsAlive);
        pool.RemoveItem(kept);
        pool.Dispose();
        scene.Host.Step();
        Assert.False(kept.GameObject.IsAlive);
        Assert.Equal(0, pool.PooledCount);
    }

    [Fact]
    public void A_destroyed_item_given_back_leaves_the_active_list_and_is_never_handed_out_again()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddProjectilePool(start: 1, insert: 1);
        int removed = 0;
        pool.ObjectRemoved += _ => removed++;
        var shot = pool.Getitem();
        shot.GameObject.Destroy();
        scene.Host.Step();

        pool.RemoveItem(shot);

        Assert.Empty(pool.ActiveObjectList);
        Assert.Equal(0, pool.PooledCount);
        // A dead item is dropped without the event and without being pooled, so the next Getitem
        // has to make a new one.
        Assert.Equal(0, removed);
        Assert.True(pool.Getitem().GameObject.IsAlive);
    }

    [Fact]
    public void Handed_out_items_go_with_the_pool_wherever_they_are_parented()
    {
        using var scene = new EnemyScene();
        var pool = scene.AddProjectilePool(start: 2);
        var shot = pool.Getitem();
        // Without a parent the shot is no longer destroyed as a child of the pool's object, so the
        // pool itself must keep track of it.
        shot.SetParent(null);

        pool.GameObject.Destroy();
        scene.Host.Step();

        Assert.False(shot.GameObject.IsAlive);
    }

    [Fact]
    public void A_pool_without_templates_says_so()
    {
        using var scene = new EnemyScene();
        var pool = scene.World.CreateObject("Empty").Add(new EnemyPoolingController());
        var error = Assert.Throws<InvalidOperationException>(() => pool.Getitem());
        Assert.Contains("no templates", error.Message);
    }
}
