using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Game;

/// <summary>This game's level root: starts the player and ends the level exactly once.</summary>
public sealed class ZovLevelBehaviour : LevelBehaviour
{
    public const int TweenCapacity = 2000;
    public const int SequenceCapacity = 500;
    public const int UncappedFrameRate = 300;

    private bool _isCompleted;

    static ZovLevelBehaviour() => EngineStatics.RegisterReset(static () =>
    {
        LevelStarted = null;
        LevelCompleted = null;
    });

    public static event Action? LevelStarted;
    public static event Action<bool>? LevelCompleted;

    public bool IsCompleted => _isCompleted;

    /// <summary>The player component of this level; set by the level file.</summary>
    public PlayerBehaviour? PlayerBehaviour { get; set; }

    public override void Initialize(Action? onInitialized)
    {
        base.Initialize(onInitialized);
        SceneSingletons.Existing<InputController>(World)?.Toggle(true);
        PlayerBehaviour?.Initialize(this);
        LevelStarted?.Invoke();
        World.Tweens.SetCapacity(TweenCapacity, SequenceCapacity);
        ReserveRoomForHiddenParts();
        if (World.Services.TryGet<ScreenInfo>(out var screen))
        {
            screen.VSyncCount = 0;
            screen.TargetFrameRate = UncappedFrameRate;
        }
    }

    /// <summary>
    /// The level's pools hold hidden enemies, shots and coins whose colliders, bodies and particle systems join
    /// the world when first shown: the world makes room for all of them now, not at the first spawn in play.
    /// </summary>
    private void ReserveRoomForHiddenParts()
    {
        var colliders = new List<Collider>();
        var bodies = new List<PhysicsBody>();
        var particles = new List<ParticleSystem>();
        GameObject.GetAllInChildren(colliders, includeInactive: true);
        GameObject.GetAllInChildren(bodies, includeInactive: true);
        GameObject.GetAllInChildren(particles, includeInactive: true);
        // Those already shown are counted twice: a little room to spare.
        World.Physics.EnsureRoom(World.Physics.Colliders.Count + colliders.Count, World.Physics.BodyCount + bodies.Count);
        var scene = RenderScene.Of(World);
        scene.EnsureParticleSystemRoom(scene.ParticleSystems.Count + particles.Count);
    }

    /// <summary>The one way a level ends: the player's death (false, 0) or the end of the finish run (true, 1).</summary>
    public void LevelComplete(bool isSuccess, float delay)
    {
        if (_isCompleted) return;
        _isCompleted = true;
        // Level 1's first-tap slow motion (or an obstacle's) ends with the level: the reward panel and the next
        // level run at normal speed.
        World.Time.Scale = 1f;
        SceneSingletons.Existing<InputController>(World)?.Toggle(false);
        LevelCompleted?.Invoke(isSuccess);
        Complete(isSuccess, delay);
    }
}
