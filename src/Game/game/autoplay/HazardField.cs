using System.Numerics;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>What a hazard does to the character: obstacles kill; enemies and shots hurt a hanging character and are sliced in flight.</summary>
internal enum HazardKind
{
    Obstacle,
    Enemy,
}

/// <summary>One hazard near the character, with how it moves from now on.</summary>
internal struct Hazard
{
    public HazardKind Kind;
    public HazardShape Shape;
    public Vector3 Velocity;
    public float MoveTimeLeft;
    public MovingObstacleForecast? Forecast;

    /// <summary>Extra clearance for hazards whose path is only roughly known.</summary>
    public float ExtraMargin;

    public readonly bool IsStill => Forecast is null && Velocity == Vector3.Zero;

    public readonly HazardShape At(float ahead)
    {
        if (Forecast is not null && Forecast.TryShapeAt(ahead, out var shape)) return shape;
        return Velocity == Vector3.Zero ? Shape : Shape.Moved(Velocity * MathF.Min(ahead, MoveTimeLeft));
    }

    /// <summary>A sphere that holds the shape's centre at every time <see cref="At"/> gives from now to <paramref name="horizon"/>.</summary>
    public readonly void CentreBound(float horizon, out Vector3 centre, out float radius)
    {
        if (Forecast is not null && Forecast.TryCentreBound(out centre, out radius)) return;
        if (Velocity == Vector3.Zero)
        {
            centre = Shape.Center;
            radius = 0f;
            return;
        }
        var travel = Velocity * MathF.Min(MathF.Max(horizon, 0f), MoveTimeLeft);
        centre = Shape.Center + travel * 0.5f;
        radius = travel.Length() * 0.5f;
    }
}

/// <summary>
/// The hazards of the running level as the player sees them: obstacles (still or moving), falling and
/// shooting enemies, and shots in the air. Scanned once per level; refreshed, without allocating, each time
/// the autoplayer looks.
/// </summary>
internal sealed class HazardField
{
    private readonly List<ObstacleBase> _obstacles = new();
    private readonly List<Collider> _stillObstacleColliders = new();
    private readonly List<MovingObstacleForecast> _forecasts = new();
    private readonly List<EnemyBase> _staticEnemies = new();
    private readonly List<Hazard> _near = new();
    private EnemyPoolingController? _enemyPool;
    private ProjectilePoolingController? _projectilePool;

    /// <summary>Hazards within reach of the character after the last <see cref="Refresh"/>.</summary>
    public List<Hazard> Near => _near;

    /// <summary>Obstacle colliders of the level (still and moving), for telling what killed the character.</summary>
    public IReadOnlyList<ObstacleBase> Obstacles => _obstacles;

    public void Scan(World world, GameObject levelRoot)
    {
        _obstacles.Clear();
        _stillObstacleColliders.Clear();
        _forecasts.Clear();
        _staticEnemies.Clear();
        levelRoot.GetAllInChildren(_obstacles, includeInactive: true);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var obstacle = _obstacles[i];
            var collider = obstacle.Get<Collider>();
            if (obstacle is StaticEnemyObstacleBehaviour post && post.EnemyBase is { } shooter) _staticEnemies.Add(shooter);
            if (collider is null) continue;
            if (obstacle is MovingObstacleBehaviour moving) _forecasts.Add(new MovingObstacleForecast(moving, collider));
            else _stillObstacleColliders.Add(collider);
        }
        _enemyPool = SceneSingletons.Existing<EnemyPoolingController>(world);
        _projectilePool = SceneSingletons.Existing<ProjectilePoolingController>(world);
        // Room for every hazard the level can show at once, so a crowded moment does not grow the list in play.
        int pooled = PoolSize(_enemyPool?.ActiveObjectList.Count, _enemyPool?.PooledCount) + PoolSize(_projectilePool?.ActiveObjectList.Count, _projectilePool?.PooledCount);
        _near.EnsureCapacity(_stillObstacleColliders.Count + _forecasts.Count + _staticEnemies.Count + pooled);
    }

    private static int PoolSize(int? active, int? waiting) => (active ?? 0) + (waiting ?? 0);

    /// <summary>Moving obstacles whose forecast could not be trusted.</summary>
    public int UnreliableCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _forecasts.Count; i++)
                if (!_forecasts[i].IsReliable) count++;
            return count;
        }
    }

    public void Clear()
    {
        _obstacles.Clear();
        _stillObstacleColliders.Clear();
        _forecasts.Clear();
        _staticEnemies.Clear();
        _near.Clear();
        _enemyPool = null;
        _projectilePool = null;
    }

    /// <summary>Keeps the moving obstacles' forecasts honest; call every frame.</summary>
    public void Observe()
    {
        for (int i = 0; i < _forecasts.Count; i++) _forecasts[i].Observe();
    }

    /// <summary>Collects the hazards within <paramref name="reach"/> of <paramref name="centre"/>, each with its motion.</summary>
    public void Refresh(Vector3 centre, float reach)
    {
        _near.Clear();
        for (int i = 0; i < _stillObstacleColliders.Count; i++)
        {
            var collider = _stillObstacleColliders[i];
            if (!collider.IsAlive || !collider.IsActiveAndEnabled) continue;
            Add(HazardKind.Obstacle, collider, Vector3.Zero, 0f, null, 0f, centre, reach);
        }
        for (int i = 0; i < _forecasts.Count; i++)
        {
            var forecast = _forecasts[i];
            if (!forecast.IsAlive || !forecast.Collider.IsActiveAndEnabled) continue;
            // Without a trusted forecast the obstacle gets a berth as wide as it is long.
            float margin = forecast.IsReliable ? 0f : 1f;
            Add(HazardKind.Obstacle, forecast.Collider, Vector3.Zero, 0f, forecast, margin, centre, reach);
        }
        for (int i = 0; i < _staticEnemies.Count; i++)
            AddEnemy(_staticEnemies[i], centre, reach);
        if (_enemyPool is { IsAlive: true } enemies)
        {
            var active = enemies.ActiveObjectList;
            for (int i = 0; i < active.Count; i++)
                if (active[i].GameObject.TryGet<EnemyBase>(out var enemy)) AddEnemy(enemy, centre, reach);
        }
        if (_projectilePool is { IsAlive: true } shots)
        {
            var active = shots.ActiveObjectList;
            for (int i = 0; i < active.Count; i++)
                if (active[i].GameObject.TryGet<EnemyProjectile>(out var shot)) AddShot(shot, centre, reach);
        }
    }

    private void AddEnemy(EnemyBase enemy, Vector3 centre, float reach)
    {
        if (!enemy.IsAlive || !enemy.IsActiveAndEnabled || enemy.IsDead || enemy.Collider is not { } collider || !collider.IsActiveAndEnabled) return;
        var velocity = Vector3.Zero;
        float left = 0f;
        var fall = enemy.FallTween;
        if (enemy is DefaultEnemyBehaviour && fall.IsActive && fall.Duration > 0f)
        {
            velocity = new Vector3(0f, -DefaultEnemyBehaviour.FallDistance / fall.Duration, 0f);
            left = MathF.Max(0f, fall.TotalDuration - fall.Elapsed);
        }
        // The rocking tilts the body a little either way.
        Add(HazardKind.Enemy, collider, velocity, left, null, 0.1f, centre, reach);
    }

    private void AddShot(EnemyProjectile shot, Vector3 centre, float reach)
    {
        if (!shot.IsAlive || !shot.IsActiveAndEnabled || !shot.IsActive) return;
        var collider = shot.Get<Collider>();
        if (collider is null || !collider.IsActiveAndEnabled) return;
        var toTarget = shot.TargetPosition - shot.Transform.Position;
        float distance = toTarget.Length();
        if (distance < 1e-4f) return;
        float speed = EnemyProjectile.StepDistance / shot.World.Time.FixedStep;
        Add(HazardKind.Enemy, collider, toTarget / distance * speed, distance / speed, null, 0.05f, centre, reach);
    }

    private void Add(HazardKind kind, Collider collider, Vector3 velocity, float moveTimeLeft, MovingObstacleForecast? forecast, float margin, Vector3 centre, float reach)
    {
        if (!HazardShape.TryFrom(collider, out var shape)) return;
        // A moving hazard can come from further away within the look-ahead.
        float travel = velocity.Length() * MathF.Min(moveTimeLeft, 4f) + (forecast is null ? 0f : 8f);
        float limit = reach + shape.Reach + travel;
        if (Vector3.DistanceSquared(shape.Center, centre) > limit * limit) return;
        _near.Add(new Hazard
        {
            Kind = kind,
            Shape = shape,
            Velocity = velocity,
            MoveTimeLeft = moveTimeLeft,
            Forecast = forecast,
            ExtraMargin = margin,
        });
    }
}
