using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>A full-screen picture that covers the screen between levels, on real time.</summary>
public sealed class CrossfadeBehaviour : Behaviour
{
    private static CrossfadeBehaviour? _instance;

    private Picture? _image;
    private Color _openColor;
    private Color _closeColor;
    private bool _triggered;

    static CrossfadeBehaviour() => EngineStatics.RegisterReset(static () => _instance = null);

    public static CrossfadeBehaviour? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>Seconds to cover the screen.</summary>
    public float CrossfadeIn { get; set; } = 0.35f;

    /// <summary>Seconds to uncover a fully covered screen.</summary>
    public float CrossfadeOut { get; set; } = 0.45f;

    public Picture Image
    {
        get
        {
            if (_image is null)
            {
                _image = GameObject.Require<Picture>();
                _openColor = _image.Color;
                _closeColor = _openColor.WithAlpha(0f);
            }
            return _image;
        }
    }

    protected override void OnCreated()
    {
        if (!_triggered) GameObject.SetActive(false);
        if (Instance is null) _instance = this;
        else if (!ReferenceEquals(_instance, this)) GameObject.Destroy();
    }

    /// <summary>Fades the cover in; <paramref name="transitionActiveCallback"/> runs when the screen is fully covered.</summary>
    public Tween BeginTransition(Action? transitionActiveCallback)
    {
        World.Log.Info("Begin TRANSITION");
        var image = Image;
        World.Tweens.KillAll(image, complete: true);
        image.Color = _closeColor;
        _triggered = true;
        GameObject.SetActive(true);
        var tween = image.TweenColor(_openColor, CrossfadeIn).WithEase(Ease.Linear).OnRealTime();
        if (transitionActiveCallback is not null) tween.WhenDone(transitionActiveCallback);
        return tween;
    }

    /// <summary>Fades the cover out (a half-faded cover in half the time), then hides it.</summary>
    public Tween EndTransition(Action? transitionCompleteCallback)
    {
        World.Log.Info("End TRANSITION");
        var image = Image;
        World.Tweens.KillAll(image, complete: true);
        return image.TweenColor(_closeColor, CrossfadeOut * image.Color.A)
            .WithEase(Ease.Linear)
            .OnRealTime()
            .WhenDone(() =>
            {
                GameObject.SetActive(false);
                transitionCompleteCallback?.Invoke();
            });
    }
}
