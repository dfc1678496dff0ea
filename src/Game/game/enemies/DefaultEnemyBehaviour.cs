using System.Numerics;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// The falling enemy: dropped above the view by the spawner, it sinks while rocking and goes back to the
/// enemy pool when it is taken back, killed (5 s later) or the level completes.
/// </summary>
public sealed class DefaultEnemyBehaviour : EnemyBase
{
    public const string FallTypeParameter = "FallType";
    public const float FallDistance = 30f;
    public const float StartFallDuration = 10f;
    public const float FallSpeedUpByProgress = 2.5f;

    /// <summary>Keeps the fall a fall when the progress runs far past the finish.</summary>
    public const float MinFallDuration = 1f;

    public const float MaxWobbleDegrees = 12f;
    public const float WobbleDuration = 0.5f;
    public const float RemoveDelay = 5f;

    private Action? _removeFromSpawner;

    /// <summary>The pool this enemy returns to; the level's enemy pool when not set.</summary>
    public EnemyPoolingController? Pool { get; set; }

    /// <summary>The spawner that dropped this enemy; it takes the enemy back after a death.</summary>
    public EnemySpawnController? Spawner { get; set; }

    /// <summary>Seconds the fall of 30 units takes at a progress: 10 at the start, 7.5 at the finish.</summary>
    public static float FallDuration(float progress) =>
        MathF.Max(MinFallDuration, StartFallDuration - FallSpeedUpByProgress * progress);

    protected override void OnCreated()
    {
        base.OnCreated();
        _removeFromSpawner = RemoveFromSpawner;
    }

    public override void Initialize(float progress)
    {
        base.Initialize(progress);
        EnemyType = EnemyType.Default;
        CharacterAnimationController?.ChangeFloat(FallTypeParameter, World.Random.Range(0, 2));
        Transform.TweenPositionY(Transform.Position.Y - FallDistance, FallDuration(progress)).WithEase(Ease.Linear).InSlot(FallSlot);

        // Rocks between a tilt and upright; the tilt's side is a fair coin.
        var random = World.Random;
        float r = random.Range(0f, MaxWobbleDegrees) * (random.Range(0, 2) == 0 ? 1f : -1f);
        Transform.LocalEulerAngles = new Vector3(r, -2f * r, -r);
        Transform.TweenLocalRotation(new Vector3(-r, 2f * r, r), WobbleDuration, RotationMode.ByLocalAxes)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.PingPong)
            .InSlot(FallRotationSlot);
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        var pool = Pool ??= SceneSingletons.Existing<EnemyPoolingController>(World);
        pool?.RemoveItem(Transform);
    }

    public override void Dead(bool isSliced)
    {
        base.Dead(isSliced);
        World.Tweens.After(RemoveDelay, _removeFromSpawner!, this).OnRealTime().InSlot(RemoveEnemySlot);
    }

    public override void OnGameStarted()
    {
    }

    private void RemoveFromSpawner()
    {
        if (Spawner is { IsAlive: true } spawner) spawner.RemoveSlicedEnemyFromList(Transform);
        else DeInitialize();
    }
}
