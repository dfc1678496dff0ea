using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// A shot: flies straight along the line it was fired on, 0.1 units per physics step, until it touches the
/// player, reaches its point or has flown 5 s; then it goes back to the projectile pool.
/// </summary>
public sealed class EnemyProjectile : Behaviour
{
    public const float StepDistance = 0.1f;
    public const float Lifetime = 5f;

    /// <summary>How far past its start the aim point lies: far beyond what a flight of 5 s reaches.</summary>
    public const float AimDistance = 100f;

    private bool _isActive;
    private Vector3 _targetPosition;
    private readonly TweenSlot _lifetimeTween = new();
    private Action? _deInitialize;
    private Action<bool>? _onLevelCompleted;
    private Action? _onPlayerDied;

    /// <summary>The pool this projectile returns to; the level's projectile pool when not set.</summary>
    public ProjectilePoolingController? Pool { get; set; }

    public bool IsActive => _isActive;
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>Starts a flight from where the projectile stands through <paramref name="targetPosition"/>.</summary>
    public void Initialize(Vector3 targetPosition)
    {
        _isActive = true;
        var start = Transform.Position;
        var direction = MathUtil.SafeNormalize(targetPosition - start);
        _targetPosition = direction == Vector3.Zero ? targetPosition : start + direction * AimDistance;
        // The return is tied to this flight, so a reused projectile is never cut short by an older timer.
        World.Tweens.After(Lifetime, _deInitialize!, this).OnRealTime().InSlot(_lifetimeTween);
    }

    /// <summary>Ends the flight and returns the projectile to its pool; safe to repeat.</summary>
    public void DeInitialize()
    {
        _isActive = false;
        _lifetimeTween.Kill();
        var pool = Pool ??= SceneSingletons.Existing<ProjectilePoolingController>(World);
        pool?.RemoveItem(Transform);
    }

    protected override void OnCreated()
    {
        _deInitialize = DeInitialize;
        _onLevelCompleted = HandleLevelCompleted;
        _onPlayerDied = HandlePlayerDied;
        // Listening for the object's whole life and ignoring events while pooled keeps hand-outs allocation-free.
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted;
        PlayerBehaviour.PlayerDied += _onPlayerDied;
    }

    protected override void OnDestroyed()
    {
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
        PlayerBehaviour.PlayerDied -= _onPlayerDied;
    }

    protected override void OnPhysicsStep()
    {
        if (!_isActive) return;
        var position = Transform.Position;
        if (position == _targetPosition)
        {
            DeInitialize();
            return;
        }
        Transform.Position = MathUtil.MoveTowards(position, _targetPosition, StepDistance);
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (!_isActive || !other.GameObject.CompareTag(EnemyBase.PlayerTag)) return;
        var player = other.GameObject.GetInParents<PlayerBehaviour>();
        if (player is null) return;
        player.CollidedWithEnemy(0);
        DeInitialize();
    }

    private void HandleLevelCompleted(bool isSuccess)
    {
        if (IsActiveAndEnabled) DeInitialize();
    }

    private void HandlePlayerDied()
    {
        if (IsActiveAndEnabled) DeInitialize();
    }
}
