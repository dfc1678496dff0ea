/*
 * Exercises the ranged enemy: which arm it aims with, when it fires, when it gives up and how it
 * reacts to the end of the level. Setup wires both weapons to one projectile pool, so the pool's
 * ObjectAdded event serves as the record of shots fired. Firing also needs RaiseGameStarted, which
 * each test calls for itself when it wants shots.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Enemies;

public sealed class ShootingEnemyTests
{
    /// <summary>
    /// The player is moved and the weapons get their pool before Initialize, and one frame then
    /// runs so that the aim is in place when the tests look. The caller owns the returned scene and
    /// must dispose it.
    /// </summary>
    private static (EnemyScene Scene, RangedEnemyBehaviour Enemy, ProjectilePoolingController Shots) Setup(Vector3 playerAt)
    {
        var scene = new EnemyScene(playerHealth: 50);
        var shots = scene.AddProjectilePool(start: 4);
        var enemy = EnemyTemplates.BuildShooting(scene.World, scene.Level.Transform);
        enemy.RightWeapon!.ProjectilePool = shots;
        enemy.LeftWeapon!.ProjectilePool = shots;
        scene.MovePlayer(playerAt);
        enemy.PlayerTransform = scene.PlayerObject.Transform;
        enemy.Initialize(0f);
        scene.Host.Step();
        return (scene, enemy, shots);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(-4f, false)]
    public void Aims_with_the_arm_on_the_players_side(float playerX, bool rightHand)
    {
        var (scene, enemy, _) = Setup(new Vector3(playerX, 1f, 0f));
        using var _s = scene;

        Assert.Equal(rightHand, enemy.IsRightHand);
        Assert.Equal(1f, enemy.HeadRig!.Weight);
        Assert.Equal(rightHand ? 1f : 0f, enemy.RightHandRig!.Weight);
        Assert.Equal(rightHand ? 0f : 1f, enemy.LeftHandRig!.Weight);
        // The right hand's target follows the player even when the left arm aims; the rig weights
        // alone decide which arm is seen to aim.
        Assert.True(Vector3.Distance(scene.PlayerObject.Transform.Position, enemy.RightHandRigTarget!.Position) < 1e-4f);

        // The aiming hand's gun points at the player.
        scene.Host.Step();
        var weapon = rightHand ? enemy.RightWeapon! : enemy.LeftWeapon!;
        var muzzle = weapon.ProjectilePoint!.Position;
        var barrel = Vector3.Normalize(muzzle - weapon.Transform.Position);
        var toPlayer = Vector3.Normalize(scene.PlayerObject.Transform.Position - muzzle);
        // A dot product above 0.9 allows about 26 degrees between barrel and player.
        Assert.True(Vector3.Dot(barrel, toPlayer) > 0.9f, $"the barrel {barrel} does not point at the player {toPlayer}");
    }

    [Fact]
    public void Fires_every_3_to_6_seconds_only_once_the_game_has_started()
    {
        var (scene, enemy, shots) = Setup(new Vector3(3f, 2f, 0f));
        using var _s = scene;

        // Longer than the longest wait of 6 s, so an empty list shows that the enemy is holding
        // fire and not merely waiting for its next shot.
        scene.Host.RunFor(7f);
        Assert.Empty(shots.ActiveObjectList);

        PlayerMovementController.RaiseGameStarted();
        Assert.True(enemy.IsGameStarted);
        var times = new List<double>();
        shots.ObjectAdded += _ => times.Add(scene.World.Time.Time);
        double started = scene.World.Time.Time;
        scene.Host.RunFor(20f);

        // Gaps of 6 s fit 3 shots into 20 s. Gaps of 3 s with a first shot at once give 7, at 0,
        // 3, 6 and so on up to 18.
        Assert.InRange(times.Count, 3, 7);
        Assert.InRange(times[0] - started, 0.0, 6.05);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 2.95, 6.05);
    }

    [Fact]
    public void A_player_out_of_range_draws_one_last_shot_and_the_enemy_goes_inactive()
    {
        var (scene, enemy, shots) = Setup(new Vector3(12f, 2f, 0f));
        using var _s = scene;
        PlayerMovementController.RaiseGameStarted();
        int fired = 0;
        shots.ObjectAdded += _ => fired++;

        // Just over the longest wait, so the one shot must have come by now; the 12 s that follow
        // would hold at least one more if the enemy were still firing.
        scene.Host.RunFor(6.1f);
        Assert.Equal(1, fired);
        Assert.False(enemy.IsActive);
        scene.Host.RunFor(12f);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Cheers_only_when_the_level_failed(bool success, bool cheers)
    {
        var (scene, enemy, _) = Setup(new Vector3(3f, 2f, 0f));
        using var _s = scene;

        scene.LevelBehaviour.LevelComplete(success, 0f);
        // Gives the animator time to reach the Victory state; after a failed level the rig weights
        // must be 0 by then too, so that aiming no longer holds the head and arms.
        scene.Host.Step(20);

        var animator = enemy.CharacterAnimationController!.Animator!;
        Assert.Equal(cheers, animator.IsInState("Victory"));
        if (cheers)
        {
            Assert.False(enemy.IsActive);
            Assert.Equal(0f, enemy.HeadRig!.Weight);
            Assert.Equal(0f, enemy.RightHandRig!.Weight);
            Assert.Equal(0f, enemy.LeftHandRig!.Weight);
        }
    }
}
