/*
 * Loops a press hint until the player's pointer goes down. Animate subscribes to the input and
 * builds one endless sequence over the hand and the optional ring. PointerDown marks the tutorial
 * finished; TutorialBase notices at a later check and calls OnClosing, which ends the sequence and
 * puts the ring back at rest.
 */
using System.Numerics;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>A hand that presses down while a pressure ring swells under it, in an endless loop.</summary>
public sealed class HoldTutorial : TutorialBase
{
    public const float PressScale = 0.9f;
    public const float RingScale = 1.5f;
    public const float PressSeconds = 0.9f;
    public const float ReleaseSeconds = 0.6f;
    public const float ReleaseDelay = 0.5f;

    private readonly Action<Vector2> _onPointerDown;
    private bool _listening;
    private readonly TweenSlot _sequence = new();

    public HoldTutorial() => _onPointerDown = PointerDown;

    /// <summary>The pressure ring.</summary>
    public RectTransform? HoldPoint { get; set; }

    /// <summary>
    /// Resting scale of both hand and ring; at One the hand presses to 0.9 and the ring swells to
    /// 1.5.
    /// </summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    public override void Animate(Action? onComplete, string? text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        Listen();
        if (HandImage is null) return;
        HandImage.LocalScale = InitialScale;
        // Speed scales the strokes but not ReleaseDelay: at speed 2, t is 0.5, so the press takes
        // 0.45 s and the release 0.3 s, with the delay still 0.5 s.
        float t = 1f / ValidSpeed(speedMultiplier);
        var sequence = World.Tweens.NewSequence(HandImage)
            .Append(HandImage.TweenScale(InitialScale * PressScale, PressSeconds * t).WithEase(Ease.Linear))
            .InSlot(_sequence);
        if (HoldPoint is not null)
        {
            HoldPoint.LocalScale = InitialScale;
            // Appended, so the ring swells once the hand's press has ended; the release below is
            // joined and moves both together.
            sequence.Append(HoldPoint.TweenScale(InitialScale * RingScale, PressSeconds * t).WithEase(Ease.Linear));
        }
        sequence.Append(HandImage.TweenScale(InitialScale, ReleaseSeconds * t).WithEase(Ease.Linear).WithDelay(ReleaseDelay));
        if (HoldPoint is not null)
            sequence.Join(HoldPoint.TweenScale(InitialScale, ReleaseSeconds * t).WithEase(Ease.Linear).WithDelay(ReleaseDelay));
        sequence.WithLoops(-1, LoopKind.Restart);
    }

    public void PointerDown(Vector2 position)
    {
        StopListening();
        OnFinish();
        if (HandImage is not null) HandImage.LocalScale = InitialScale;
    }

    protected override void OnClosing()
    {
        // Covers a close without a touch, such as StopActiveTutorial; after PointerDown it does
        // nothing, as _listening is already false.
        StopListening();
        _sequence.Kill();
        if (HoldPoint is not null) HoldPoint.LocalScale = InitialScale;
    }

    private float ValidSpeed(float speedMultiplier)
    {
        // NaN fails the comparison too, so 1 / speed stays a usable duration factor.
        if (speedMultiplier > 0f && float.IsFinite(speedMultiplier)) return speedMultiplier;
        World.Log.Warning($"The hold tutorial needs a positive speed multiplier, not {speedMultiplier}; it plays at speed 1.");
        return 1f;
    }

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
