using System.Collections;
using System.Numerics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// Drops falling enemies above the view from the first tap on, in two rhythms: mostly one straight above
/// the player (sometimes a wave of three) every 0.5 to 2 s, and one at a random offset every 3 to 6 s.
/// Stops near the finish and when the level completes; takes back enemies the camera has left behind.
/// </summary>
public sealed class EnemySpawnController : SingletonBehaviour<EnemySpawnController>
{
    public const float StopDistanceToFinish = 20f;
    public const float SpawnHeightAboveCamera = 10f;
    public const float TakeBackDepthBelowCamera = 16f;
    public const float MinSpawnInterval = 0.5f;
    public const float MaxSpawnInterval = 2f;
    public const float MinSideSpawnInterval = 3f;
    public const float MaxSideSpawnInterval = 6f;
    public const float WaveChanceThreshold = 80f;
    public const float SideSpawnHalfWidth = 2f;

    private readonly List<Transform> _enemyList = new();
    private readonly WaitSeconds _mainWait = new(MinSpawnInterval);
    private readonly WaitSeconds _sideWait = new(MinSideSpawnInterval);
    private Action? _onGameStarted;
    private Action<bool>? _onLevelCompleted;
    private EnemyPoolingController? _enemyPool;
    private Transform? _currentCamera;
    private bool _isActive;

    /// <summary>The player's transform (set in the level).</summary>
    public Transform? Player { get; set; }

    /// <summary>The level's progress measure (set in the level).</summary>
    public LevelProgressController? ProgressController { get; set; }

    /// <summary>The pool enemies come from; the level's enemy pool when not set before the start.</summary>
    public EnemyPoolingController? EnemyPool
    {
        get => _enemyPool;
        set => _enemyPool = value;
    }

    public bool IsActive => _isActive;

    /// <summary>Enemies dropped and not yet taken back.</summary>
    public IReadOnlyList<Transform> EnemyList => _enemyList;

    protected override void OnAwake()
    {
        _onGameStarted = Initialize;
        _onLevelCompleted = OnLevelCompleted;
        PlayerMovementController.GameStarted += _onGameStarted;
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted;
    }

    protected override void OnDestroyed()
    {
        PlayerMovementController.GameStarted -= _onGameStarted;
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
    }

    /// <summary>Starts both rhythms on the first tap; later calls do nothing.</summary>
    public void Initialize()
    {
        if (_isActive || !IsActiveAndEnabled) return;
        _isActive = true;
        _currentCamera = CurrentCameraTransform();
        _enemyPool ??= SceneSingletons.Existing<EnemyPoolingController>(World);
        // The list holds the enemies out of the pool: room for all the pool has made, so a spawn does not grow it.
        if (_enemyPool is { } pool) _enemyList.EnsureCapacity(pool.ActiveObjectList.Count + pool.PooledCount);
        StartRoutine(EnemySpawnRoutine());
        StartRoutine(EnemyRandomSpawnRoutine());
    }

    /// <summary>The main rhythm: a single enemy above the player, or a wave of three.</summary>
    public IEnumerator EnemySpawnRoutine()
    {
        while (true)
        {
            if (!_isActive) yield break;
            if (DistanceToFinish() <= StopDistanceToFinish)
            {
                OnLevelCompleted(true);
                yield break;
            }
            _mainWait.Seconds = World.Random.Range(MinSpawnInterval, MaxSpawnInterval);
            yield return _mainWait;
            float r = World.Random.Range(0f, 100f);
            int k = World.Random.Range(0, 2);
            SpawnMain(r, k);
        }
    }

    /// <summary>The side rhythm: one enemy at a random offset across the course.</summary>
    public IEnumerator EnemyRandomSpawnRoutine()
    {
        while (true)
        {
            if (!_isActive || DistanceToFinish() <= StopDistanceToFinish) yield break;
            _sideWait.Seconds = World.Random.Range(MinSideSpawnInterval, MaxSideSpawnInterval);
            yield return _sideWait;
            float x = World.Random.Range(-SideSpawnHalfWidth, SideSpawnHalfWidth);
            Spawn(new Vector3(x, CameraHeight() + SpawnHeightAboveCamera, 0f));
        }
    }

    /// <summary>
    /// One beat of the main rhythm for a draw r in 0..100 and k in {0, 1}: a wave of three when r is above
    /// 80, else one enemy straight above the player.
    /// </summary>
    internal void SpawnMain(float r, int k)
    {
        float y = CameraHeight() + SpawnHeightAboveCamera;
        if (r <= WaveChanceThreshold)
        {
            Spawn(new Vector3(Player?.Position.X ?? 0f, y, 0f));
            return;
        }
        float lift = k == 1 ? 1f : -1f;
        Spawn(new Vector3(0f, y, 0f));
        Spawn(new Vector3(-1f, y + lift, 0f));
        Spawn(new Vector3(1f, y - lift, 0f));
    }

    /// <summary>Takes back every enemy the camera has climbed more than 16 units past.</summary>
    public void CheckEnemies()
    {
        var camera = _currentCamera;
        if (camera is null) return;
        float cameraHeight = camera.Position.Y;
        // An entry that moves into a removed one's place waits for the next frame's walk.
        for (int i = 0; i < _enemyList.Count; i++)
        {
            var enemy = _enemyList[i];
            if (cameraHeight <= enemy.Position.Y + TakeBackDepthBelowCamera) continue;
            TakeBack(enemy);
            _enemyList.RemoveAt(i);
        }
    }

    /// <summary>Drops a killed enemy: rest, back to the pool, out of the list.</summary>
    public void RemoveSlicedEnemyFromList(Transform enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        TakeBack(enemy);
        _enemyList.Remove(enemy);
    }

    /// <summary>Stops both rhythms for good.</summary>
    public void OnLevelCompleted(bool isSuccess)
    {
        _isActive = false;
        StopAllRoutines();
    }

    protected override void OnLateFrame() => CheckEnemies();

    private void Spawn(Vector3 position)
    {
        var pool = _enemyPool;
        if (pool is null) return;
        var item = pool.Getitem();
        item.Position = position;
        if (!_enemyList.Contains(item)) _enemyList.Add(item);
        var enemy = item.GameObject.Get<EnemyBase>();
        if (enemy is null)
        {
            World.Log.Error($"The enemy '{item.Name}' has no {nameof(EnemyBase)}; it goes back to the pool.");
            _enemyList.Remove(item);
            pool.RemoveItem(item);
            return;
        }
        if (enemy is DefaultEnemyBehaviour falling)
        {
            falling.Pool = pool;
            falling.Spawner = this;
        }
        enemy.PlayerTransform = Player;
        enemy.Initialize(ProgressController?.Progress ?? 0f);
    }

    private void TakeBack(Transform enemy)
    {
        if (!enemy.GameObject.IsAlive) return;
        enemy.GameObject.Get<EnemyBase>()?.DeInitialize();
        _enemyPool?.RemoveItem(enemy);
    }

    private float DistanceToFinish() => ProgressController?.DistanceToFinish ?? float.PositiveInfinity;

    private float CameraHeight() => (_currentCamera ?? CurrentCameraTransform())?.Position.Y ?? 0f;

    /// <summary>Where the view is: the camera controller's current camera, else the main camera.</summary>
    private Transform? CurrentCameraTransform() =>
        SceneSingletons.Existing<CameraController>(World)?.CurrentCameraTransform ?? World.MainCamera()?.Transform;
}
