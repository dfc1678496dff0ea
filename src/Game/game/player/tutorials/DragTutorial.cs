using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>A hand that traces a path again and again until the player starts a drag.</summary>
public sealed class DragTutorial : TutorialBase
{
    /// <summary>Seconds for one pass along the whole path.</summary>
    public const float PathSeconds = 1f;

    private readonly Action<Vector3> _onDragBegin;
    private Vector3[] _points = Array.Empty<Vector3>();
    private bool _listening;

    public DragTutorial() => _onDragBegin = OnDrag;

    /// <summary>The points the hand follows, first one first.</summary>
    public Transform[] PathTransforms { get; set; } = Array.Empty<Transform>();

    public override void Animate(Action? onComplete, string? text, float speedMultiplier)
    {
        if (HandImage is not null && PathTransforms.Length > 0) HandImage.Position = PathTransforms[0].Position;
        base.Animate(onComplete, text, 1f);
        if (_points.Length != PathTransforms.Length) _points = new Vector3[PathTransforms.Length];
        for (int i = 0; i < PathTransforms.Length; i++) _points[i] = PathTransforms[i].Position;
        Listen();
        if (HandImage is null || _points.Length < 2) return;
        HandImage.TweenPath(_points, PathSeconds, PathKind.Linear)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.Restart);
    }

    /// <summary>The drag: closes the tutorial.</summary>
    public void OnDrag(Vector3 direction)
    {
        StopListening();
        OnFinish();
    }

    protected override void OnClosing() => StopListening();

    private void Listen()
    {
        if (_listening) return;
        _listening = TutorialInput.ListenDragBegin(_onDragBegin);
    }

    private void StopListening()
    {
        if (!_listening) return;
        TutorialInput.StopDragBegin(_onDragBegin);
        _listening = false;
    }
}
