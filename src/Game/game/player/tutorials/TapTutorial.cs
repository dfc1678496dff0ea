using System.Numerics;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>A pulsing hand that waits for a tap anywhere on the play area.</summary>
public sealed class TapTutorial : TutorialBase
{
    /// <summary>The hand's scale at the bottom of the pulse, relative to its resting scale.</summary>
    public const float PulseScale = 0.8f;

    /// <summary>Real seconds of one pulse stroke.</summary>
    public const float PulseSeconds = 0.5f;

    private readonly Action<Vector2> _onPointerDown;
    private bool _listening;

    public TapTutorial() => _onPointerDown = PointerDown;

    public Vector3 InitialScale { get; set; } = Vector3.One;

    public override void Animate(Action? onComplete, string? text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        Listen();
        if (HandImage is null) return;
        HandImage.LocalScale = InitialScale;
        // Game-time tween stretched by the time scale: one stroke lasts half a real second in slow motion too.
        float duration = MathF.Max(PulseSeconds * World.Time.Scale, 0.001f);
        HandImage.TweenScale(HandImage.LocalScale * PulseScale, duration)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.PingPong);
    }

    /// <summary>The tap: closes the tutorial and puts the hand back at rest.</summary>
    public void PointerDown(Vector2 position)
    {
        StopListening();
        OnFinish();
        if (HandImage is not null) HandImage.LocalScale = InitialScale;
    }

    protected override void OnClosing() => StopListening();

    private void Listen()
    {
        if (_listening) return;
        _listening = TutorialInput.ListenPointerDown(_onPointerDown);
    }

    private void StopListening()
    {
        if (!_listening) return;
        TutorialInput.StopPointerDown(_onPointerDown);
        _listening = false;
    }
}
