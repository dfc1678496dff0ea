using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// What every enemy shares: health, colours by level progress, the contact with the player (sliced in
/// flight, knocked away while hanging) and the clean-up that returns it to rest.
/// </summary>
public abstract class EnemyBase : CharacterBase
{
    public const string PlayerTag = "Player";
    public const int ContactDamage = 99;

    // Knocked away: a jump down and to the side, tumbling.
    public const float KnockDrop = -20f;
    /// <summary>How far to the side a knocked enemy lands, always away from the character it hit.</summary>
    public const float KnockMinSide = 3f;
    public const float KnockMaxSide = 10f;
    public const float KnockJumpPower = 10f;
    public const float KnockDuration = 3f;
    public const float TumbleDegrees = 5f;
    public const float TumbleDuration = 1f;

    private readonly List<MeshRenderer> _regularRenderers = new();
    private readonly List<MeshRenderer> _slicedRenderers = new();
    private readonly List<EnemyColor> _enemyColors = new();
    private Action? _onGameStarted;
    private Action<bool>? _onLevelCompleted;
    private bool _isSliced;
    private bool _isDead;

    // Set by the template ---------------------------------------------------------------------------------

    public CharacterAnimationController? CharacterAnimationController { get; set; }
    public DeadEnemyBehaviour? DeadEnemyBehaviour { get; set; }

    /// <summary>Handed to the player on contact.</summary>
    public int CoinMultiplier { get; set; } = 1;

    /// <summary>The enemy's own collider: on while it is alive, off from its death.</summary>
    public CapsuleShape? Collider { get; set; }

    /// <summary>The whole, unsliced body; hidden while the sliced body flies apart.</summary>
    public GameObject? RegularEnemy { get; set; }

    /// <summary>The whole body's renderers that take the enemy colour (details such as eyes keep theirs).</summary>
    public List<MeshRenderer> RegularRenderers => _regularRenderers;

    public List<MeshRenderer> SlicedRenderers => _slicedRenderers;

    /// <summary>Ordered by rising <see cref="EnemyColor.MinProgress"/>.</summary>
    public List<EnemyColor> EnemyColors => _enemyColors;

    /// <summary>Health the enemy starts each life with.</summary>
    public int StartHealth { get; set; } = 1;

    // Run-time ---------------------------------------------------------------------------------------------

    public EnemyType EnemyType { get; protected set; }

    /// <summary>The player; set by whoever activates the enemy.</summary>
    public Transform? PlayerTransform { get; set; }

    public bool IsActive { get; protected set; }

    public Tween FallTween => FallSlot.Running;
    public Tween FallRotationTween => FallRotationSlot.Running;
    public Tween RemoveEnemyTween => RemoveEnemySlot.Running;

    /// <summary>Where the fall, the tumble or rocking, and the delayed return run: a new one ends the old.</summary>
    protected TweenSlot FallSlot { get; } = new();
    protected TweenSlot FallRotationSlot { get; } = new();
    protected TweenSlot RemoveEnemySlot { get; } = new();

    public bool IsSliced => _isSliced;
    public bool IsDead => _isDead;

    // Lifecycle --------------------------------------------------------------------------------------------

    /// <summary>
    /// Listens for the whole life of the object and ignores the events while disabled: the same as listening
    /// while enabled, without adding and removing handlers each time a pooled enemy is handed out.
    /// </summary>
    protected override void OnCreated()
    {
        _onGameStarted ??= HandleGameStarted;
        _onLevelCompleted ??= HandleLevelCompleted;
        PlayerMovementController.GameStarted += _onGameStarted;
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted;
    }

    protected override void OnDestroyed()
    {
        PlayerMovementController.GameStarted -= _onGameStarted;
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
    }

    // Operations -------------------------------------------------------------------------------------------

    /// <summary>Brings the enemy to life at a level progress: alive, collider on, coloured by progress.</summary>
    public virtual void Initialize(float progress)
    {
        _isSliced = false;
        _isDead = false;
        IsActive = true;
        Health = StartHealth;
        if (Collider is not null) Collider.Enabled = true;
        if (TryColorFor(progress, out var color)) Paint(color);
    }

    /// <summary>Back to rest: tweens and routines stopped, whole body shown. Safe to repeat.</summary>
    public virtual void DeInitialize()
    {
        FallSlot.Kill();
        FallRotationSlot.Kill();
        RemoveEnemySlot.Kill();
        RegularEnemy?.SetActive(true);
        StopAllRoutines();
        if (_isSliced) DeadEnemyBehaviour?.DeInitialize();
    }

    /// <summary>Dies: sliced into flying pieces, or knocked away whole and tumbling.</summary>
    public virtual void Dead(bool isSliced)
    {
        _isDead = true;
        if (Collider is not null) Collider.Enabled = false;
        IsActive = false;
        FallSlot.Kill();
        FallRotationSlot.Kill();

        if (isSliced)
        {
            _isSliced = true;
            GameSoundCues.Raise(SoundCue.Slice);
            RegularEnemy?.SetActive(false);
            DeadEnemyBehaviour?.Initialize();
            return;
        }

        var random = World.Random;
        // Thrown off to the side away from the character, so the body never falls back through the one it hit.
        float side = KnockMinSide + (KnockMaxSide - KnockMinSide) * MathF.Abs(random.Range(-1f, 1f));
        float away = PlayerTransform is { } player && Transform.Position.X < player.Position.X ? -1f : 1f;
        var drop = new Vector3(away * side, KnockDrop, random.Range(0f, 10f));
        Transform.TweenJump(Transform.Position + drop, KnockJumpPower, 1, KnockDuration).InSlot(FallSlot);
        var tumble = new Vector3(
            random.Range(-TumbleDegrees, TumbleDegrees),
            random.Range(-TumbleDegrees, TumbleDegrees),
            random.Range(-TumbleDegrees, TumbleDegrees));
        Transform.TweenRotation(tumble, TumbleDuration, RotationMode.Full)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.Incremental)
            .InSlot(FallRotationSlot);
    }

    public abstract void OnGameStarted();

    public virtual void OnLevelCompleted(bool isSuccess) => DeInitialize();

    /// <summary>Takes damage; at no health left the enemy dies (once per life).</summary>
    public void TakeDamage(int amount, bool isSliced)
    {
        Health -= amount;
        if (Health == 0 && !_isDead) Dead(isSliced);
    }

    /// <summary>
    /// The colour of the highest <see cref="EnemyColor.MinProgress"/> not above <paramref name="progress"/>,
    /// walking the ordered list; false when even the first entry lies above it (the template's colours stay).
    /// </summary>
    public bool TryColorFor(float progress, out Color color)
    {
        color = default;
        bool found = false;
        for (int i = 0; i < _enemyColors.Count; i++)
        {
            var entry = _enemyColors[i];
            if (entry.MinProgress > progress) break;
            color = entry.Color;
            found = true;
        }
        return found;
    }

    private void Paint(Color color)
    {
        for (int i = 0; i < _regularRenderers.Count; i++) _regularRenderers[i].Material.Color = color;
        for (int i = 0; i < _slicedRenderers.Count; i++) _slicedRenderers[i].Material.Color = color;
    }

    // Contact ----------------------------------------------------------------------------------------------

    protected override void OnTriggerContact(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        var player = other.GameObject.GetInParents<PlayerBehaviour>();
        if (player is null) return;
        player.CollidedWithEnemy(CoinMultiplier);
        TakeDamage(ContactDamage, player.IsFly);
    }

    private void HandleGameStarted()
    {
        if (IsActiveAndEnabled) OnGameStarted();
    }

    private void HandleLevelCompleted(bool isSuccess)
    {
        if (IsActiveAndEnabled) OnLevelCompleted(isSuccess);
    }
}
