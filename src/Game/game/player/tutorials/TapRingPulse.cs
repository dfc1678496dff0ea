/*
 * Runs two endless real-time tweens of equal length, one growing the ring and one fading it, so
 * their loops stay in step. Enabling resets scale and alpha before starting them, and disabling
 * kills them.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>A ring that swells and fades under the fingertip while its tutorial shows, in real time.</summary>
public sealed class TapRingPulse : Behaviour
{
    public float Seconds { get; set; } = 0.9f;
    public float StartScale { get; set; } = 0.35f;
    public float EndScale { get; set; } = 1.25f;
    public float StartAlpha { get; set; } = 0.9f;

    protected override void OnEnabled()
    {
        var ring = GameObject.Get<Picture>();
        Transform.LocalScale = new Vector3(StartScale);
        Transform.TweenScale(EndScale, Seconds).WithEase(Ease.OutQuad).WithLoops(-1, LoopKind.Restart).OnRealTime();
        if (ring is null) return;
        ring.Color = ring.Color.WithAlpha(StartAlpha);
        ring.TweenAlpha(0f, Seconds).WithEase(Ease.InQuad).WithLoops(-1, LoopKind.Restart).OnRealTime();
    }

    protected override void OnDisabled()
    {
        Transform.KillTweens();
        // The fade was started on the picture, not on the transform, so it needs its own kill.
        if (GameObject.Get<Picture>() is { } ring) World.Tweens.KillAll(ring);
    }
}
