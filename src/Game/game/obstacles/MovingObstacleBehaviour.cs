using System.Numerics;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// A hazard that starts sliding and turning, for ever, once the player comes within 20 units. A zero end
/// position means no sliding; a zero rotation means no turning.
/// </summary>
public sealed class MovingObstacleBehaviour : ObstacleBase
{
    public const float WakeDistance = 20f;

    private Tween _moveTween;
    private Tween _rotateTween;

    /// <summary>Local position it slides to and back from.</summary>
    public Vector3 LocalEndPos { get; set; }

    public float MoveDuration { get; set; } = 1f;

    /// <summary>Euler degrees it turns to: back and forth with <see cref="ShouldYoyo"/>, else on and on by the same amount.</summary>
    public Vector3 LocalRotation { get; set; }

    public float RotateDuration { get; set; } = 1f;

    public bool ShouldYoyo { get; set; }

    public Tween MoveTween => _moveTween;
    public Tween RotateTween => _rotateTween;

    /// <summary>Wakes the obstacle once the player is near; acts only once.</summary>
    public override void Initialize()
    {
        if (IsActive || DistanceToPlayer() > WakeDistance) return;
        IsActive = true;
        if (LocalEndPos != Vector3.Zero)
        {
            _moveTween = Transform.TweenLocalPosition(LocalEndPos, MoveDuration)
                .WithEase(Ease.Linear)
                .WithLoops(-1, LoopKind.PingPong);
        }
        if (LocalRotation != Vector3.Zero)
        {
            _rotateTween = Transform.TweenLocalRotation(LocalRotation, RotateDuration, RotationMode.Full)
                .WithEase(Ease.Linear)
                .WithLoops(-1, ShouldYoyo ? LoopKind.PingPong : LoopKind.Incremental);
        }
    }

    public override void DeInitialize()
    {
        _moveTween.Kill();
        _rotateTween.Kill();
    }

    protected override void OnLateFrame() => Initialize();
}
