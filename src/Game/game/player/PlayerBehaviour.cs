using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>Health, damage, death, body colour and the finish run of the player's character.</summary>
public sealed class PlayerBehaviour : CharacterBase
{
    public const int EnemiesPerField = 3;
    public const float DeathFallDistance = 6f;

    private static readonly int _shaderProgressValueKey = MaterialProperty.ProgressValue;

    private readonly Action<UpgradeStat> _onUpgradeLeveledUp;
    private readonly Action _onFinishNodeReached;
    private readonly Action _onPlatformStartReached;
    private readonly Action _onFieldReached;
    private float _startHealth;
    private readonly TweenSlot _bodyColorTween = new();
    private bool _isDead;
    private ZovLevelBehaviour? _zovLevelBehaviour;
    private int _enemyDeathCount;

    static PlayerBehaviour() => EngineStatics.RegisterReset(static () =>
    {
        PlayerDied = null;
        HealthChanged = null;
    });

    public PlayerBehaviour()
    {
        _onUpgradeLeveledUp = OnUpgradeLeveledUp;
        _onFinishNodeReached = OnFinishNodeReached;
        _onPlatformStartReached = OnPlatformStartReached;
        _onFieldReached = OnFieldReached;
    }

    public static event Action? PlayerDied;

    /// <summary>Raised when the level starts the character and at every change of its health (the HUD's hearts).</summary>
    public static event Action<PlayerBehaviour>? HealthChanged;

    public PlayerMovementController? PlayerMovementController { get; set; }

    public CharacterAnimationController? CharacterAnimationController { get; set; }

    /// <summary>The body renderer; its material's "_ProgressValue" is 1 at full health and 0 at none.</summary>
    public MeshRenderer? Renderer { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public ParticleSystem? HeadDamageParticle { get; set; }

    public ParticleSystem? HeadDamageSweatParticle { get; set; }

    public Transform? SpeedUpgradeHookTransform { get; set; }

    public ParticleSystem? IncomeUpgradeParticle { get; set; }

    public GameObject? FinalMoveParticle { get; set; }

    /// <summary>True while the character flies with the sword out (contacts then slice instead of hurt).</summary>
    public bool IsFly => PlayerMovementController?.IsFly ?? false;

    public bool IsDead => _isDead;

    public int EnemyDeathCount => _enemyDeathCount;

    public float StartHealth => _startHealth;

    /// <summary>The field the finish run ends on: one more for every three sliced enemies, within the platform.</summary>
    public static int FinishFieldIndex(int enemyDeathCount, int fieldCount) =>
        fieldCount <= 0 ? 0 : Math.Clamp(enemyDeathCount / EnemiesPerField, 0, fieldCount - 1);

    protected override void OnCreated()
    {
        _startHealth = Health;
        // The body shows full health from the start, not the blend's empty end.
        Renderer?.Material.SetProperty(_shaderProgressValueKey, HealthFraction());
    }

    protected override void OnEnabled()
    {
        UpgradeStat.UpgradeLeveledUp += _onUpgradeLeveledUp;
        PlayerMovementController.FinishNodeReached += _onFinishNodeReached;
    }

    protected override void OnDisabled()
    {
        UpgradeStat.UpgradeLeveledUp -= _onUpgradeLeveledUp;
        PlayerMovementController.FinishNodeReached -= _onFinishNodeReached;
    }

    /// <summary>Called by the level when it starts.</summary>
    public void Initialize(ZovLevelBehaviour level)
    {
        _zovLevelBehaviour = level;
        HealthChanged?.Invoke(this);
    }

    /// <summary>An enemy or projectile touched the character: it hurts while hanging and pays while flying.</summary>
    public void CollidedWithEnemy(int coinMultiplier)
    {
        if (_isDead) return;
        if (!IsFly)
        {
            TakeDamage();
            return;
        }
        _enemyDeathCount++;
        SceneSingletons.Existing<PlayerCoinAnimationController>(World)?.SpawnCoin(Transform.Position, coinMultiplier);
    }

    /// <summary>An obstacle kills at once.</summary>
    public void CollidedWithObstacle()
    {
        // Once dead, further contacts of the falling body must not raise the death (and its fall) again.
        if (_isDead) return;
        Health = 0;
        HealthChanged?.Invoke(this);
        UpdateColor(0.5f);
        Dead();
    }

    public void TakeDamage()
    {
        if (_isDead) return;
        CharacterAnimationController?.PlayAnimation(AnimTriggerType.HeadDamage);
        HeadDamageParticle?.Play();
        HeadDamageSweatParticle?.Play();
        Health -= 1;
        HealthChanged?.Invoke(this);
        SceneSingletons.Existing<CameraController>(World)?.Shake();
        UpdateColor(0.5f);
        if (Health > 0) GameSoundCues.Raise(SoundCue.Hit);
        if (Health == 0) Dead();
    }

    /// <summary>Blends the body colour to the share of health left.</summary>
    public void UpdateColor(float duration)
    {
        if (Renderer is null)
        {
            _bodyColorTween.Kill();
            return;
        }
        Renderer.Material.TweenProgressValue(World.Tweens, HealthFraction(), duration).InSlot(_bodyColorTween);
    }

    public void Dead()
    {
        _isDead = true;
        PlayerDied?.Invoke();
        SceneSingletons.Existing<CameraController>(World)?.StopFollowing();
        Transform.TweenPosition(Transform.Position - new Vector3(0f, DeathFallDistance, 0f), 2f);
        Transform.TweenRotation(Transform.Forward * -180f, 1f, RotationMode.Full).WithEase(Ease.Flash).WithLoops(2, LoopKind.Incremental);
        _zovLevelBehaviour?.LevelComplete(false, 0f);
    }

    public void OnUpgradeLeveledUp(UpgradeStat stat)
    {
        if (stat.UpgradeKey == UpgradeKeys.Income)
        {
            IncomeUpgradeParticle?.Play();
        }
        else if (stat.UpgradeKey == UpgradeKeys.JumpSpeed && SpeedUpgradeHookTransform is { } hook)
        {
            hook.KillTweens();
            hook.LocalScale = Vector3.One;
            hook.TweenScale(Vector3.One * 1.3f, 0.5f).WithEase(Ease.Linear).WithLoops(2, LoopKind.PingPong);
        }
    }

    /// <summary>The finish run: onto the platform, then spinning up to the field the sliced enemies earned.</summary>
    public void OnFinishNodeReached()
    {
        if (Renderer is null) _bodyColorTween.Kill();
        else Renderer.Material.TweenProgressValue(World.Tweens, 1f, 1f).InSlot(_bodyColorTween);
        FinalMoveParticle?.SetActive(true);

        Transform.KillTweens();
        Transform.TweenRotation(new Vector3(0f, 180f, 0f), 0.5f);
        var platform = SceneSingletons.Existing<FinalPlatformBehaviour>(World);
        var start = platform?.StartPoint?.Position ?? Transform.Position;
        Transform.TweenPosition(start, 0.5f).WhenDone(_onPlatformStartReached);
    }

    private void OnPlatformStartReached()
    {
        var platform = SceneSingletons.Existing<FinalPlatformBehaviour>(World);
        int count = platform?.Renderers.Count ?? 0;
        if (platform is null || count == 0)
        {
            // A course without fields still ends: the character dances where it landed.
            OnFieldReached();
            return;
        }
        int field = FinishFieldIndex(_enemyDeathCount, count);
        var renderer = platform.Renderers[field];
        renderer.Material.TweenColor(World.Tweens, Color.White, 0.75f).WithEase(Ease.InOutSine).WithLoops(-1, LoopKind.PingPong);

        Transform.TweenRotation(new Vector3(0f, 90f, 0f), 0.325f).WithEase(Ease.Flash).WithLoops(2 * field + 2, LoopKind.Incremental);
        var target = renderer.Transform.Position + platform.StandOffset;
        target.Z = 0f;
        Transform.TweenPosition(target, 1f + 0.75f * field).WhenDone(_onFieldReached);
    }

    private void OnFieldReached()
    {
        Transform.TweenRotation(new Vector3(0f, 180f, 0f), 0.75f);
        CharacterAnimationController?.PlayAnimation(AnimTriggerType.Dance);
        _zovLevelBehaviour?.LevelComplete(true, 1f);
        FinalMoveParticle?.SetActive(false);
    }

    private float HealthFraction() => _startHealth > 0f ? Health / _startHealth : 0f;
}
