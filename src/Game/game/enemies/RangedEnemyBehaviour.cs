using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The shooting enemy inside a static enemy obstacle: once woken it aims at the player with the arm on the
/// player's side and fires every 3 to 6 s while the game runs and the player is within 10 units. The shooting
/// beat is a timer checked each frame, so waking an enemy costs nothing.
/// </summary>
public sealed class RangedEnemyBehaviour : EnemyBase
{
    public const float MinAttackInterval = 3f;
    public const float MaxAttackInterval = 6f;
    public const float AttackRange = 10f;

    private double _nextShotAt;
    private long _lastShotFrame;
    private bool _isAttacking;
    private bool _isLastShotPending;
    private bool _isRightHand;
    private bool _isGameStarted;

    public Rig? HeadRig { get; set; }
    public Rig? RightHandRig { get; set; }
    public Rig? LeftHandRig { get; set; }

    /// <summary>The transforms the head looks at and the hands reach for.</summary>
    public Transform? HeadRigTarget { get; set; }
    public Transform? RightHandRigTarget { get; set; }
    public Transform? LeftHandRigTarget { get; set; }

    public EnemyWeaponBehaviour? RightWeapon { get; set; }
    public EnemyWeaponBehaviour? LeftWeapon { get; set; }

    /// <summary>True while the player stands to the enemy's right (larger x), so the right hand shoots.</summary>
    public bool IsRightHand => _isRightHand;

    public bool IsGameStarted => _isGameStarted;

    public override void Initialize(float progress)
    {
        base.Initialize(progress);
        EnemyType = EnemyType.Static;
        StopAllRoutines();
        StopAttacking();
        _isAttacking = IsActive;
        if (_isAttacking) ScheduleNextShot();
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        StopAttacking();
    }

    public override void OnGameStarted() => _isGameStarted = true;

    public override void OnLevelCompleted(bool isSuccess)
    {
        base.OnLevelCompleted(isSuccess);
        if (isSuccess) return;
        IsActive = false;
        StopAllRoutines();
        StopAttacking();
        SetRigWeights(0f, 0f, 0f);
        CharacterAnimationController?.PlayAnimation(AnimTriggerType.Victory);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopAttacking();
    }

    protected override void OnFrame()
    {
        if (IsActive && PlayerTransform is not null) Aim(PlayerTransform.Position);
        UpdateAttack();
    }

    private void Aim(Vector3 player)
    {
        _isRightHand = Transform.Position.X < player.X;
        SetRigWeights(1f, _isRightHand ? 1f : 0f, _isRightHand ? 0f : 1f);
        if (HeadRigTarget is not null) HeadRigTarget.Position = player;
        AimHandTarget(RightHandRigTarget, RightWeapon, player);
        AimHandTarget(LeftHandRigTarget, LeftWeapon, player);
    }

    /// <summary>
    /// Shoots on a random beat while active; a beat before the game runs passes without a shot. A player out
    /// of range draws one last shot, a frame after the enemy has gone inactive.
    /// </summary>
    private void UpdateAttack()
    {
        if (_isLastShotPending)
        {
            if (World.Time.FrameCount <= _lastShotFrame) return;
            _isLastShotPending = false;
            _isAttacking = false;
            if (PlayerTransform is not null) Fire(PlayerTransform.Position);
            return;
        }
        if (!_isAttacking || World.Time.Time < _nextShotAt - 1e-6) return;
        if (!_isGameStarted || !IsActive || PlayerTransform is null)
        {
            ContinueAttacking();
            return;
        }
        if (Vector3.Distance(Transform.Position, PlayerTransform.Position) > AttackRange)
        {
            IsActive = false;
            _isLastShotPending = true;
            _lastShotFrame = World.Time.FrameCount;
            return;
        }
        Fire(PlayerTransform.Position);
        ContinueAttacking();
    }

    private void Fire(Vector3 target) => (_isRightHand ? RightWeapon : LeftWeapon)?.FireProjectile(target);

    private void ContinueAttacking()
    {
        _isAttacking = IsActive;
        if (_isAttacking) ScheduleNextShot();
    }

    private void ScheduleNextShot() => _nextShotAt = World.Time.Time + World.Random.Range(MinAttackInterval, MaxAttackInterval);

    private void StopAttacking()
    {
        _isAttacking = false;
        _isLastShotPending = false;
    }

    /// <summary>The hand's target sits on the player, turned from the weapon toward the player.</summary>
    private static void AimHandTarget(Transform? target, EnemyWeaponBehaviour? weapon, Vector3 player)
    {
        if (target is null) return;
        target.Position = player;
        var from = weapon is not null ? weapon.Transform.Position : target.Position;
        var direction = player - from;
        if (direction.LengthSquared() > 1e-8f) target.Rotation = MathUtil.LookRotation(direction);
    }

    private void SetRigWeights(float head, float right, float left)
    {
        if (HeadRig is not null) HeadRig.Weight = head;
        if (RightHandRig is not null) RightHandRig.Weight = right;
        if (LeftHandRig is not null) LeftHandRig.Weight = left;
    }
}
