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

    /// <summary>Set by the gesture or a stop; the completion runs at the routine runner's next check.</summary>
    public bool IsClicked { get; set; }

    /// <summary>Shows the tutorial; an empty <paramref name="text"/> keeps the label's own text.</summary>
    public virtual void Animate(Action? onComplete, string? text, float speedMultiplier)
    {
        IsClicked = false;
        GameObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null) Text.Text = text;
        // A destroyed tutorial can never be clicked; closing it keeps the controller from waiting for ever.
        CoroutineController.DoAfterCondition(() => IsClicked || !IsAlive, () => Close(onComplete));
    }

    public virtual void OnFinish() => IsClicked = true;

    /// <summary>Ends the gesture listening and the animations that <see cref="Animate"/> started.</summary>
    protected virtual void OnClosing()
    {
    }

    private void Close(Action? onComplete)
    {
        if (IsAlive)
        {
            OnClosing();
            GameObject.SetActive(false);
            HandImage?.KillTweens(complete: true);
        }
        onComplete?.Invoke();
    }
}
