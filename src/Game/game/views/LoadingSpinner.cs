/*
 * Starts a rotation tween when enabled and kills it when disabled, so each showing begins again
 * from zero rotation.
 */
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>Turns its object round and round while it is shown, on real time.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public float SecondsPerTurn { get; set; } = 1.1f;

    private Tween _spin;

    protected override void OnEnabled()
    {
        Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 0f);
        // Each loop turns −360° about Z at constant speed, ending where it began, so the repeat
        // shows no jump.
        _spin = Transform.TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, -360f), SecondsPerTurn, RotationMode.Full)
            .WithEase(Ease.Linear)
            .WithLoops(-1)
            .OnRealTime();
    }

    protected override void OnDisabled() => _spin.Kill();
}
