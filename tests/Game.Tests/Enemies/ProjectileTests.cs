/*
 * Follows a projectile from the gun that fires it to its return to the pool, which comes from
 * hitting the player, from its 5 second limit, from DeInitialize or from the player's death. Each
 * test gives an EnemyWeaponBehaviour a ProjectilePool, places the gun, calls FireProjectile with a
 * target point and lets the host run. A projectile's end is read from IsActive and from the pool's
 * lists.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Enemies;

public sealed class ProjectileTests
{
    [Theory]
    [InlineData(false, 2, 0)]  // hanging: one health point
    [InlineData(true, 3, 1)]   // flying: counts as a sliced enemy
    public void A_projectile_that_reaches_the_player_hurts_the_hanging_one_and_pays_the_flying_one(bool flying, int health, int kills)
    {
        using var scene = new EnemyScene(playerHealth: 3);
        if (flying) scene.MakePlayerFly();
        var shots = scene.AddProjectilePool(start: 1);
        var gun = scene.World.CreateObject("Gun", scene.Level.Transform).Add(new EnemyWeaponBehaviour { ProjectilePool = shots });
        gun.Transform.Position = new Vector3(3f, 0.9f, 0f);

        var shot = gun.FireProjectile(scene.PlayerObject.Transform.Position + new Vector3(0f, 0.9f, 0f))!;
        Assert.True(shot.IsActive);
        // At 5 units a second the shot covers 6 units in this time, twice the gun's x of 3, so it
        // has time to arrive. The hit then costs the hanging player 3 - 1 = 2, or leaves 3 and
        // adds one kill when flying.
        scene.Host.RunFor(1.2f);

        Assert.Equal(health, scene.Player.Health);
        Assert.Equal(kills, scene.Player.EnemyDeathCount);
        Assert.False(shot.IsActive);
        Assert.Empty(shots.ActiveObjectList);
    }

    [Fact]
    public void Flies_straight_at_a_tenth_of_a_unit_per_physics_step_and_returns_after_5_seconds()
    {
        using var scene = new EnemyScene();
        var shots = scene.AddProjectilePool(start: 1);
        var gun = scene.World.CreateObject("Gun", scene.Level.Transform).Add(new EnemyWeaponBehaviour { ProjectilePool = shots });
        gun.Transform.Position = new Vector3(0f, 30f, 0f);

        // The offset (3, 4) has length 5, which gives the direction (0.6, 0.8) checked below. The
        // shot reaches the target point after one second and must fly on past it.
        var shot = gun.FireProjectile(new Vector3(3f, 34f, 0f))!;
        scene.Host.RunFor(1f);
        var flown = shot.Transform.Position - gun.Transform.Position;
        Assert.Equal(5f, flown.Length(), 1);   // 50 steps of 0.1
        Assert.Equal(0.6f, flown.X / flown.Length(), 3);
        Assert.Equal(0.8f, flown.Y / flown.Length(), 3);

        // Brings the flight to 4.9 s, just short of the limit; the next 0.2 s takes it to 5.1 s.
        scene.Host.RunFor(3.9f);
        Assert.True(shot.IsActive);
        scene.Host.RunFor(0.2f);
        Assert.False(shot.IsActive);
        Assert.Equal(1, shots.PooledCount);
    }

    [Fact]
    public void A_reused_projectile_is_not_cut_short_by_its_earlier_flight()
    {
        using var scene = new EnemyScene();
        var shots = scene.AddProjectilePool(start: 1, insert: 1);
        var gun = scene.World.CreateObject("Gun", scene.Level.Transform).Add(new EnemyWeaponBehaviour { ProjectilePool = shots });
        gun.Transform.Position = new Vector3(0f, 30f, 0f);

        var first = gun.FireProjectile(new Vector3(5f, 30f, 0f))!;
        scene.Host.RunFor(3f);
        first.DeInitialize();
        var second = gun.FireProjectile(new Vector3(5f, 30f, 0f))!;
        // The test depends on getting the same object back. The first flight's limit would fall 2
        // s into the second flight, so a timer left running would end it before the 3 s checked
        // here.
        Assert.Same(first, second);
        scene.Host.RunFor(3f);
        Assert.True(second.IsActive);
    }

    [Fact]
    public void The_players_death_returns_flying_projectiles()
    {
        using var scene = new EnemyScene();
        var shots = scene.AddProjectilePool(start: 2);
        var gun = scene.World.CreateObject("Gun", scene.Level.Transform).Add(new EnemyWeaponBehaviour { ProjectilePool = shots });
        gun.Transform.Position = new Vector3(0f, 30f, 0f);
        gun.FireProjectile(new Vector3(5f, 30f, 0f));
        gun.FireProjectile(new Vector3(-5f, 30f, 0f));

        // No frame runs after this call, so both shots must go back to the pool during the call
        // itself.
        scene.Player.CollidedWithObstacle();

        Assert.Empty(shots.ActiveObjectList);
    }
}
