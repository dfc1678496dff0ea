/*
 * Exercises obstacles in a stepped scene: their deadly touch, waking by distance to the player,
 * endless movement and the static post that carries a shooting enemy. Most tests build an
 * EnemyScene, create an obstacle, move the player and step the host before asserting, because
 * waking and contact are worked out during a step. The level test loads a whole course from text
 * instead, and the last test covers small scene utilities.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Game.Tests.Enemies;

namespace Zovanteer.Game.Tests.Obstacles;

public sealed class ObstacleTests
{
    public enum Kind { Blade, Bar, Electric, StaticEnemyPost }

    /// <summary>
    /// StaticEnemyPost falls into the default arm, so a new Kind without an arm of its own would
    /// silently be tested as a post.
    /// </summary>
    private static ObstacleBase Build(EnemyScene scene, Kind kind, Vector3 at) => kind switch
    {
        Kind.Blade => ObstacleTemplates.Moving(scene.World, scene.Level.Transform, new MovingObstacleSpec { Position = at, Size = 0.8f, LocalRotation = new Vector3(0f, 0f, 360f) }),
        Kind.Bar => ObstacleTemplates.Moving(scene.World, scene.Level.Transform, new MovingObstacleSpec { Position = at, Look = MovingObstacleLook.Bar, Size = 3f }),
        Kind.Electric => ObstacleTemplates.Electric(scene.World, scene.Level.Transform, at, 3f),
        _ => ObstacleTemplates.StaticEnemy(scene.World, scene.Level.Transform, at),
    };

    [Theory]
    [InlineData(Kind.Blade)]
    [InlineData(Kind.Bar)]
    [InlineData(Kind.Electric)]
    [InlineData(Kind.StaticEnemyPost)]
    public void Touching_an_obstacle_kills_the_player(Kind kind)
    {
        using var scene = new EnemyScene(playerHealth: 3);
        var obstacle = Build(scene, kind, new Vector3(0f, 8f, 0f));
        // The player is put 0.9 below the obstacle's position, and a further 0.17 below for the
        // post, which gives y = 7.1 or 6.93.
        var below = kind == Kind.StaticEnemyPost ? new Vector3(0f, 8f - 0.17f - 0.9f, 0f) : new Vector3(0f, 8f - 0.9f, 0f);
        scene.Host.Step(3);
        // Confirms that the player survives beside the obstacle, so the death below must come from
        // the move.
        Assert.False(scene.Player.IsDead);

        scene.MovePlayer(below);
        scene.Host.Step();

        Assert.True(scene.Player.IsDead, $"the {kind} did not kill");
        Assert.Equal(0, scene.Player.Health);
        Assert.Same(scene.Progress, obstacle.ProgressController);
    }

    [Fact]
    public void A_moving_obstacle_wakes_within_20_units_and_then_slides_and_turns_for_ever()
    {
        using var scene = new EnemyScene();
        var obstacle = ObstacleTemplates.Moving(scene.World, scene.Level.Transform, new MovingObstacleSpec
        {
            Position = new Vector3(0f, 20.5f, 0f),
            LocalEndPos = new Vector3(2f, 20.5f, 0f),
            MoveDuration = 1f,
            LocalRotation = new Vector3(0f, 0f, 90f),
            RotateDuration = 1f,
        });
        scene.Host.RunFor(1f);
        Assert.False(obstacle.IsActive);
        Assert.Equal(new Vector3(0f, 20.5f, 0f), obstacle.Transform.LocalPosition);

        // From y = 0.5 to 20.5 is exactly 20 units, so the waking limit is inclusive.
        scene.MovePlayer(new Vector3(0f, 0.5f, 0f));
        scene.Host.Step();
        Assert.True(obstacle.IsActive);
        scene.Host.RunFor(1f);
        // One second completes one leg of the slide and one turn of 90 degrees. The tolerances
        // allow for where the frames fall around that moment.
        Assert.Equal(2f, obstacle.Transform.LocalPosition.X, 1);
        Assert.Equal(90f, obstacle.Transform.LocalEulerAngles.Z, 0);
        scene.Host.RunFor(1f);
        Assert.Equal(0f, obstacle.Transform.LocalPosition.X, 1);   // slides back and forth
        // 180 and -180 degrees are the same turn and either can come back from the rotation, hence
        // the absolute value.
        Assert.Equal(180f, MathF.Abs(obstacle.Transform.LocalEulerAngles.Z), 0); // keeps turning

        // The player is now about 70 units away, far outside the waking distance, and the movement
        // must still go on.
        scene.MovePlayer(new Vector3(0f, -50f, 0f));
        scene.Host.RunFor(0.5f);
        Assert.True(obstacle.MoveTween.IsActive, "it never stops by itself");

        // Switching the object off has to end both tweens, or they would go on moving a hidden
        // object.
        obstacle.GameObject.SetActive(false);
        Assert.False(obstacle.MoveTween.IsActive);
        Assert.False(obstacle.RotateTween.IsActive);
    }

    [Fact]
    public void A_moving_obstacle_with_no_end_and_no_turn_wakes_but_never_moves()
    {
        using var scene = new EnemyScene();
        // With only a position given, the obstacle has no distance to slide and no angle to turn,
        // so waking must leave its transform untouched.
        var obstacle = ObstacleTemplates.Moving(scene.World, scene.Level.Transform, new MovingObstacleSpec { Position = new Vector3(1f, 10f, 0f) });
        scene.Host.RunFor(2f);

        Assert.True(obstacle.IsActive);
        Assert.Equal(new Vector3(1f, 10f, 0f), obstacle.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, obstacle.Transform.LocalRotation);
    }

    /// <summary>
    /// Counts the waking and sleeping calls. The overrides call the base first, so the normal enemy
    /// behaviour still runs underneath.
    /// </summary>
    private sealed class CountingEnemy : EnemyBase
    {
        public int Initialized;
        public int DeInitialized;

        public override void Initialize(float progress)
        {
            base.Initialize(progress);
            Initialized++;
        }

        public override void DeInitialize()
        {
            base.DeInitialize();
            DeInitialized++;
        }

        public override void OnGameStarted()
        {
        }
    }

    [Fact]
    public void A_static_enemy_obstacle_wakes_its_enemy_each_time_the_player_comes_within_15()
    {
        using var scene = new EnemyScene();
        var post = scene.World.CreateObject("Post", scene.Level.Transform);
        post.Transform.Position = new Vector3(0f, 15.5f, 0f);
        // The enemy is created first because the obstacle is handed a reference to it.
        var enemy = scene.World.CreateObject("Enemy", post.Transform).Add(new CountingEnemy());
        var obstacle = post.Add(new StaticEnemyObstacleBehaviour { EnemyBase = enemy });
        scene.Host.Step(2);
        Assert.Equal(0, enemy.Initialized);

        // The post stands at 15.5, so y = 1 is 14.5 away and inside the range, while y = 0 is
        // outside. The walk enters three times and leaves twice, which gives the counts below.
        // Each position needs its own step to be noticed.
        foreach (float y in new[] { 1f, 0f, 1f, 0f, 1f })
        {
            scene.MovePlayer(new Vector3(0f, y, 0f));
            scene.Host.Step();
        }

        Assert.Equal(3, enemy.Initialized);
        Assert.Equal(2, enemy.DeInitialized);
        Assert.True(obstacle.IsActive);
        Assert.Same(scene.PlayerObject.Transform, enemy.PlayerTransform);
    }

    [Fact]
    public void The_static_enemy_post_holds_a_working_shooting_enemy()
    {
        using var scene = new EnemyScene(playerHealth: 100);
        // The enemy fires projectiles taken from a pool, so the scene needs one before shooting
        // starts.
        scene.AddProjectilePool(start: 2);
        var obstacle = ObstacleTemplates.StaticEnemy(scene.World, scene.Level.Transform, new Vector3(2f, 6f, 0f));
        scene.MovePlayer(new Vector3(-2f, 4f, 0f));
        scene.Host.Step();
        var enemy = Assert.IsType<RangedEnemyBehaviour>(obstacle.EnemyBase);
        Assert.True(enemy.IsActive);
        Assert.Equal(EnemyType.Static, enemy.EnemyType);

        // Signalled once the enemy is built and awake; the shots are expected after this.
        PlayerMovementController.RaiseGameStarted();
        scene.Host.RunFor(8f);

        // A health of 100 leaves room for several hits in eight seconds, so the check asks for
        // damage and not for a number of shots.
        Assert.True(scene.Player.Health < 100, "the enemy's shots reach the hanging player");
    }

    [Fact]
    public void A_level_file_without_spawning_still_arms_its_shooting_enemies()
    {
        // Replace returns the text unchanged when it finds no match, so both search strings must
        // agree with the Course text to the last space. Otherwise the level would load without the
        // enemy and the test would fail far from the cause.
        string level = Zovanteer.Game.Tests.Player.CourseFixture.Course
            .Replace("\"health\": 3", "\"health\": 100", StringComparison.Ordinal)
            .Replace("\"enemies\": { \"spawn\": false } }",
                "\"enemies\": { \"spawn\": false }, \"obstacles\": [ { \"kind\": \"staticEnemy\", \"position\": [2.4, 4, 0] } ] }", StringComparison.Ordinal);
        using var course = new Zovanteer.Game.Tests.Player.CourseFixture(level);
        // Spawning is off, so the pool must have been created for the obstacle's enemy.
        Assert.NotNull(course.Level.GameObject.GetInChildren<ProjectilePoolingController>());

        PlayerMovementController.RaiseGameStarted();
        course.Host.RunFor(8f);

        Assert.True(course.Player.Health < 100, "the shooting enemy of a level without spawning never fired");
    }

    [Fact]
    public void Scene_utilities()
    {
        using var scene = new EnemyScene();
        var falling = scene.World.CreateObject("Falling").AddAnd<OutDestroyer>();
        var rope = scene.World.CreateObject("RopeCollider").AddAnd<RopeIgnoreLayerResetter>();
        var slowmo = scene.World.CreateObject("Slowmo").Add(new SlowmoToggler());
        // -199 and -200.5 bracket the height at which OutDestroyer removes an object. A step is
        // needed after each move, since the check runs with the frame.
        falling.Transform.Position = new Vector3(0f, -199f, 0f);
        scene.Host.Step();
        Assert.True(falling.IsAlive);
        Assert.Equal(Layers.IgnoreRaycasts, rope.Layer);

        falling.Transform.Position = new Vector3(0f, -200.5f, 0f);
        scene.Host.Step();
        Assert.False(falling.IsAlive);

        slowmo.Slowmo(true);
        Assert.Equal(0.25f, scene.World.Time.Scale);
        // Switching off must restore the normal scale, as the time scale belongs to the world and
        // affects more than this object.
        slowmo.Slowmo(false);
        Assert.Equal(1f, scene.World.Time.Scale);
    }
}

internal static class GameObjectTestExtensions
{
    /// <summary>
    /// Add returns the new component; this returns the object instead, so a test can create, equip
    /// and keep a GameObject in one expression.
    /// </summary>
    public static GameObject AddAnd<T>(this GameObject go) where T : Component, new()
    {
        go.Add<T>();
        return go;
    }
}
