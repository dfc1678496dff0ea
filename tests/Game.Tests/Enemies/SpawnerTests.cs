/*
 * Tests the spawner that drops enemies from above the camera and takes them back into its pool.
 * RaiseGameStarted sets two drop rhythms going, which end near the finish or when the level
 * completes. Tests of a single drop call OnLevelCompleted first to silence the rhythms and then
 * SpawnMain directly, so the enemies in EnemyList are known exactly. The others let the host run
 * and count the pool's ObjectAdded events.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Enemies;

public sealed class SpawnerTests
{
    /// <summary>
    /// Builds a level with a real spawner and a pool of 12 enemies, and runs one frame before
    /// handing them over. The caller must dispose the scene.
    /// </summary>
    private static (EnemyScene Scene, EnemySpawnController Spawner, EnemyPoolingController Pool) Setup(Vector3? finish = null, Vector3? player = null)
    {
        // Enemies dropped above the player fall onto it; plenty of health keeps the level running.
        var scene = new EnemyScene(finish, playerHealth: 1000);
        if (player is { } p) scene.MovePlayer(p);
        var spawner = EnemyTemplates.AddSpawning(scene.World, scene.Level.Transform, scene.PlayerObject.Transform, scene.Progress,
            new EnemySpawnSettings { EnemyStartPoolNumber = 12, EnemyInsertPoolNumber = 2, ProjectileStartPoolNumber = 2 });
        scene.Host.Step();
        return (scene, spawner, spawner.EnemyPool!);
    }

    [Theory]
    [InlineData(80f, 0, new[] { 1.5f }, new[] { 14f })]                       // exactly 80: one, above the player
    [InlineData(80.01f, 1, new[] { 0f, -1f, 1f }, new[] { 14f, 15f, 13f })]  // above 80: a wave of three
    [InlineData(100f, 0, new[] { 0f, -1f, 1f }, new[] { 14f, 13f, 15f })]    // k = 0 mirrors the wave
    public void The_main_rhythm_drops_a_wave_of_three_only_above_80(float r, int k, float[] xs, float[] ys)
    {
        var (scene, spawner, pool) = Setup(player: new Vector3(1.5f, 0f, 0f));
        using var _s = scene;
        PlayerMovementController.RaiseGameStarted();
        spawner.OnLevelCompleted(true); // only the beat under test drops enemies

        // Enemies start at the camera's height of 4 plus 10, so at 14. In a wave the two side
        // enemies start one unit higher and one lower, and k picks which side is the higher: with
        // k = 1 the left one is at 15, with k = 0 at 13.
        spawner.SpawnMain(r, k);

        Assert.Equal(xs.Length, spawner.EnemyList.Count);
        for (int i = 0; i < xs.Length; i++)
        {
            var enemy = spawner.EnemyList[i];
            // Exact positions can be compared only because no frame has run since the drop; after
            // one the enemies may have begun to fall.
            Assert.Equal(new Vector3(xs[i], ys[i], 0f), enemy.Position);
            var behaviour = enemy.GameObject.Require<DefaultEnemyBehaviour>();
            Assert.True(behaviour.IsActive);
            Assert.Same(scene.PlayerObject.Transform, behaviour.PlayerTransform);
        }
        Assert.Equal(xs.Length, pool.ActiveObjectList.Count);
    }

    [Fact]
    public void Both_rhythms_drop_enemies_ten_above_the_camera_from_the_first_tap()
    {
        var (scene, spawner, pool) = Setup();
        using var _s = scene;
        scene.Host.RunFor(3f);
        Assert.Empty(spawner.EnemyList);

        PlayerMovementController.RaiseGameStarted();
        PlayerMovementController.RaiseGameStarted(); // a second start changes nothing
        int dropped = 0;
        pool.ObjectAdded += _ => dropped++;
        scene.Host.RunFor(12f);

        Assert.True(spawner.IsActive);
        Assert.InRange(dropped, 8, 40);
        // The upper bound is the higher side enemy of a wave, 4 + 10 + 1 = 15, with a little room
        // for rounding.
        Assert.All(pool.ActiveObjectList, e => Assert.InRange(e.Position.Y, 14f - 30f - 1f, 15.01f));
    }

    [Fact]
    public void A_second_start_starts_no_second_pair_of_rhythms()
    {
        // Each call plays 12 s in a scene of its own. The exact comparison below needs both scenes
        // to drop at the same moments, so any randomness in the rhythms has to repeat from scene
        // to scene.
        int Dropped(int starts)
        {
            var (scene, _, pool) = Setup();
            using var _s = scene;
            int dropped = 0;
            pool.ObjectAdded += _ => dropped++;
            for (int i = 0; i < starts; i++) PlayerMovementController.RaiseGameStarted();
            scene.Host.RunFor(12f);
            return dropped;
        }

        int once = Dropped(1);
        // Keeps the comparison from passing with no drops at all on either side.
        Assert.True(once > 0);
        Assert.Equal(once, Dropped(3));
    }

    [Fact]
    public void Within_20_of_the_finish_at_the_first_tap_nothing_is_dropped()
    {
        var (scene, spawner, pool) = Setup(finish: new Vector3(0f, 20f, 0f));
        using var _s = scene;

        PlayerMovementController.RaiseGameStarted();
        scene.Host.RunFor(10f);

        Assert.False(spawner.IsActive);
        Assert.Empty(spawner.EnemyList);
        Assert.Empty(pool.ActiveObjectList);
    }

    [Fact]
    public void Stops_when_the_player_comes_within_20_of_the_finish()
    {
        var (scene, spawner, pool) = Setup(finish: new Vector3(0f, 60f, 0f));
        using var _s = scene;
        PlayerMovementController.RaiseGameStarted();
        scene.Host.RunFor(4f);
        Assert.NotEmpty(spawner.EnemyList);

        // Leaves 60 - 41 = 19 to the finish, just inside the limit of 20.
        scene.MovePlayer(new Vector3(0f, 41f, 0f));
        // The stop need not come on the next frame, so the test allows 2.1 s for it. Drops are
        // counted only after that.
        scene.Host.RunFor(2.1f);
        Assert.False(spawner.IsActive);
        int dropped = 0;
        pool.ObjectAdded += _ => dropped++;
        scene.Host.RunFor(10f);
        Assert.Equal(0, dropped);
    }

    [Theory]
    [InlineData(-12f, true)]      // camera 16 above: stays
    [InlineData(-12.05f, false)]  // more than 16 below the camera: taken back on the next frame
    public void Enemies_left_more_than_16_below_the_camera_are_taken_back(float y, bool stays)
    {
        var (scene, spawner, pool) = Setup();
        using var _s = scene;
        PlayerMovementController.RaiseGameStarted();
        spawner.OnLevelCompleted(true);
        spawner.SpawnMain(0f, 0);
        var enemy = spawner.EnemyList[0];
        // With the fall still running the enemy would move away from the height under test. The
        // limit lies at 4 - 16 = -12, so -12 itself stays and -12.05 goes.
        enemy.GameObject.Require<DefaultEnemyBehaviour>().FallTween.Kill();
        enemy.Position = new Vector3(0f, y, 0f); // the camera stands at 4

        scene.Host.Step();

        Assert.Equal(stays, spawner.EnemyList.Contains(enemy));
        Assert.Equal(stays, enemy.GameObject.ActiveSelf);
        Assert.Equal(stays, pool.ActiveObjectList.Contains(enemy));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)] // the delay is real time: a slowed game takes the enemy away as soon
    public void A_killed_enemy_leaves_the_list_5_s_after_its_death(float timeScale)
    {
        var (scene, spawner, pool) = Setup();
        using var _s = scene;
        PlayerMovementController.RaiseGameStarted();
        spawner.OnLevelCompleted(true);
        spawner.SpawnMain(0f, 0);
        var enemy = spawner.EnemyList[0].GameObject.Require<DefaultEnemyBehaviour>();
        // RunFor counts real time. At a scale of 0.25 its 4.9 s are only about 1.2 s of game time,
        // and a delay on the game clock would last 20 s, far beyond the 5.1 s at which the list
        // must be empty.
        scene.World.Time.Scale = timeScale;

        enemy.TakeDamage(EnemyBase.ContactDamage, isSliced: true);
        scene.Host.RunFor(4.9f);
        Assert.Single(spawner.EnemyList);
        scene.Host.RunFor(0.2f);
        Assert.Empty(spawner.EnemyList);
        Assert.Empty(pool.ActiveObjectList);
    }

    [Fact]
    public void Play_creates_no_objects_once_the_level_has_loaded()
    {
        var (scene, spawner, pool) = Setup();
        using var _s = scene;
        // Handing out and taking back move an enemy between these two counts and leave their sum
        // alone, so a larger sum later means that a new one was made.
        int made = pool.PooledCount + pool.ActiveObjectList.Count;
        PlayerMovementController.RaiseGameStarted();

        // The camera climbs with the player, so the spawner keeps taking enemies back and dropping them anew.
        for (int i = 0; i < 30 * 60; i++)
        {
            // Over 1800 frames this adds up to 54 units, well beyond the 16 at which enemies left
            // below are taken back.
            scene.Camera.Transform.Position += new Vector3(0f, 0.03f, 0f);
            scene.Host.Step();
        }

        Assert.Equal(made, pool.PooledCount + pool.ActiveObjectList.Count);
        // A spawner that had stopped would create nothing either, so the equal count means
        // something only while it is still active.
        Assert.True(spawner.IsActive);
    }
}
