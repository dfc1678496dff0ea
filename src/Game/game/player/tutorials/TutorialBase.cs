using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// A hint on the tutorial canvas: shown by <see cref="Animate"/>, animated until the player makes the gesture
/// (or <see cref="OnFinish"/> is called), then hidden, with the completion reported once.
/// </summary>
public abstract class TutorialBase : Behaviour
{
    public RectTransform? HandImage { get; set; }
    public Label? Text { get; set; }
    public float SpeedMultiplier { get; set; } = 1f;

    private readonly Func<bool> _isDone;
    private readonly Action _close;
    private Action? _onComplete;

    protected TutorialBase()
    {
        // A destroyed tutorial can never be clicked; closing it keeps the controller from waiting for ever.
        _isDone = () => IsClicked || !IsAlive;
        _close = Close;
    }

    /// <summary>Set by the gesture or a stop; the completion runs at the routine runner's next check.</summary>
    public bool IsClicked { get; set; }

    /// <summary>Hears the tutorial close, before the completion it was shown with (the controller's bookkeeping).</summary>
    internal Action<TutorialBase>? Closed { get; set; }

    /// <summary>Shows the tutorial; an empty <paramref name="text"/> keeps the label's own text.</summary>
    public virtual void Animate(Action? onComplete, string? text, float speedMultiplier)
    {
        IsClicked = false;
        GameObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null) Text.Text = text;
        _onComplete = onComplete;
        CoroutineController.DoAfterCondition(_isDone, _close);
    }

    public virtual void OnFinish() => IsClicked = true;

    /// <summary>Ends the gesture listening and the animations that <see cref="Animate"/> started.</summary>
    protected virtual void OnClosing()
    {
    }

    private void Close()
    {
        var onComplete = _onComplete;
        _onComplete = null;
        if (IsAlive)
        {
            OnClosing();
            GameObject.SetActive(false);
            HandImage?.KillTweens(complete: true);
        }
        Closed?.Invoke(this);
        onComplete?.Invoke();
    }
}
