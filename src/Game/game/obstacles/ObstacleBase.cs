using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>A level-placed hazard: touching it kills the player at once.</summary>
public class ObstacleBase : Behaviour
{
    public const string PlayerTag = "Player";

    public LevelProgressController? ProgressController { get; set; }

    /// <summary>The player's transform, taken from the progress controller at the first frame.</summary>
    public Transform? Player { get; set; }

    public bool IsActive { get; protected set; }

    public virtual void Initialize()
    {
    }

    public virtual void DeInitialize()
    {
    }

    protected override void OnStarted()
    {
        ProgressController ??= SceneSingletons.Existing<LevelProgressController>(World);
        Player ??= ProgressController?.Player;
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        other.GameObject.GetInParents<PlayerBehaviour>()?.CollidedWithObstacle();
    }

    protected override void OnDisabled() => DeInitialize();

    /// <summary>Distance from the player to the obstacle; infinite while there is no player.</summary>
    protected float DistanceToPlayer() =>
        Player is null ? float.PositiveInfinity : System.Numerics.Vector3.Distance(Player.Position, Transform.Position);
}
