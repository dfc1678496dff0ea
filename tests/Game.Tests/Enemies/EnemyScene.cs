/*
 * Builds the level in which the enemy tests run, and offers helpers to fill it. The constructor
 * wires the camera, level, player and progress and steps the host once; pools exist only after a
 * test asks for them. A typical test adds a pool, passes it to SpawnFalling and then steps the
 * host, calling MakePlayerFly if the contact should slice. The scene owns the host, so the test
 * must dispose it.
 */
using System.Numerics;
using System.Reflection;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Enemies;

/// <summary>
/// A small hand-built level: a camera, a level root with the level components, and a player tagged
/// "Player" with a collider and the player behaviour (hanging unless made flying).
/// </summary>
internal sealed class EnemyScene : IDisposable
{
    public EnemyScene(Vector3? finish = null, int playerHealth = 3, int seed = 7)
    {
        Host = new HeadlessHost(seed);
        var cameraObject = World.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 4f, -15f);
        Camera = cameraObject.Add(new Camera { FieldOfView = 55f });

        Level = World.CreateObject("Level");
        var start = World.CreateObject("StartPoint", Level.Transform).Transform;
        var finishPoint = World.CreateObject("FinishPoint", Level.Transform).Transform;
        // Unless a test says otherwise, the finish lies 100 units straight above the start.
        finishPoint.LocalPosition = finish ?? new Vector3(0f, 100f, 0f);

        PlayerObject = World.CreateObject("Player", Level.Transform);
        PlayerObject.Tag = "Player";
        // Half of the 1.8 height is 0.9, so this centre stands the capsule on the player's origin
        // instead of around it.
        PlayerObject.Add(new CapsuleShape { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        Player = PlayerObject.Add(new PlayerBehaviour { Health = playerHealth });

        LevelBehaviour = Level.Add(new ZovLevelBehaviour());
        Progress = Level.Add(new LevelProgressController { StartPoint = start, FinishPoint = finishPoint, Player = PlayerObject.Transform });
        // Initialize takes the level behaviour, so it can only run once that has been added above;
        // the step after it then sees a fully wired scene.
        Player.Initialize(LevelBehaviour);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; }
    public GameObject Level { get; }
    public GameObject PlayerObject { get; }
    public PlayerBehaviour Player { get; }
    public ZovLevelBehaviour LevelBehaviour { get; }
    public LevelProgressController Progress { get; }

    public EnemyPoolingController AddEnemyPool(int start = 4, int insert = 2)
    {
        // The counts and the template are set before Add receives the component, so whatever runs
        // on adding already finds them.
        var pool = World.CreateObject("EnemyPool", Level.Transform).Add(new EnemyPoolingController
        {
            StartPoolNumber = start,
            InsertPoolNumber = insert,
            SpawnPrefabList = { EnemyTemplates.Falling() },
        });
        return pool;
    }

    public ProjectilePoolingController AddProjectilePool(int start = 4, int insert = 2)
    {
        var pool = World.CreateObject("ProjectilePool", Level.Transform).Add(new ProjectilePoolingController
        {
            StartPoolNumber = start,
            InsertPoolNumber = insert,
            SpawnPrefabList = { EnemyTemplates.Projectile() },
        });
        return pool;
    }

    /// <summary>A falling enemy from the pool, alive at a position and progress.</summary>
    public DefaultEnemyBehaviour SpawnFalling(EnemyPoolingController pool, Vector3 position, float progress = 0f)
    {
        var item = pool.Getitem();
        item.Position = position;
        // The pool hands out transforms, so the behaviour has to be fetched from the object;
        // Require states that it must be there.
        var enemy = item.GameObject.Require<DefaultEnemyBehaviour>();
        // The enemy needs its pool to be able to go back to it later by itself.
        enemy.Pool = pool;
        enemy.PlayerTransform = PlayerObject.Transform;
        // Initialize comes last because the enemy must already have its position, pool and player
        // when it comes alive at the given progress.
        enemy.Initialize(progress);
        return enemy;
    }

    public void MovePlayer(Vector3 position) => PlayerObject.Transform.Position = position;

    /// <summary>
    /// Gives the player a movement controller caught in flight. Flight only starts from a real hook jump, so
    /// the test sets the controller's flight flag directly.
    /// </summary>
    public void MakePlayerFly()
    {
        var model = CharacterBuilder.BuildPlayer(World, PlayerObject.Transform);
        var movement = PlayerObject.Add(new PlayerMovementController { Model = model });
        Player.PlayerMovementController = movement;
        // GetField returns null for a name it cannot find, so the check below turns a renamed
        // private field into a clear message instead of a null reference error.
        var flag = typeof(PlayerMovementController).GetField("_isFly", BindingFlags.NonPublic | BindingFlags.Instance);
        Assert.True(flag is not null, "PlayerMovementController has no _isFly flag any more; update this test helper.");
        flag!.SetValue(movement, true);
        // Confirms that the flag reaches the player through the controller assigned above.
        // Otherwise a slicing test would quietly run with a hanging player.
        Assert.True(Player.IsFly);
    }

    public void Dispose() => Host.Dispose();
}
