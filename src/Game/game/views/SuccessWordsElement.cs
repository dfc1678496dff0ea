/*
 * Runs a praise word through two chained scale tweens. ShootRandomWord picks the text, stores the
 * caller's two actions and starts the growth; PopEnded then starts the delayed shrink, and
 * ShrinkEnded reports completion and hides the label. The actions live in fields because the tween
 * callbacks are made once in the constructor and take no arguments.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>A praise word that pops up, holds a moment and shrinks away.</summary>
public sealed class SuccessWordsElement : Behaviour
{
    public const float PopDuration = 0.5f;
    public const float HoldDuration = 1f;

    private static readonly string[] DefaultWords = { "Great", "Excellent", "Perfect", "Amazing", "VeryGood" };

    private readonly List<string> _successWords = new(DefaultWords);
    private readonly TweenSlot _wordScale = new();
    private Action? _onStartAction;
    private Action? _onCompleteAction;
    private Action? _popStarted;
    private Action? _popEnded;
    private Action? _shrinkEnded;

    public Label? SuccessWord { get; set; }

    /// <summary>The words to pick from; the scene may replace them.</summary>
    public IReadOnlyList<string> SuccessWords
    {
        get => _successWords;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _successWords.Clear();
            for (int i = 0; i < value.Count; i++) _successWords.Add(value[i]);
        }
    }

    public SuccessWordsElement()
    {
        _popStarted = PopStarted;
        _popEnded = PopEnded;
        _shrinkEnded = ShrinkEnded;
    }

    /// <summary>Shows a random word; the start action runs as it starts growing, the complete action once it is gone.</summary>
    public void ShootRandomWord(Action? onStartAction, Action? onCompleteAction)
    {
        // Neither action runs on this return or on the empty-list one, so a caller cannot count on
        // the complete action.
        if (SuccessWord is null) return;
        if (_successWords.Count == 0)
        {
            World.Log.Error("The praise word list is empty: there is no word to show.");
            return;
        }
        var text = SuccessWord;
        // The upper bound is exclusive: with the five default words the index runs from 0 to 4.
        text.Text = _successWords[World.Random.Range(0, _successWords.Count)];
        text.Transform.LocalScale = Vector3.Zero;
        text.GameObject.SetActive(true);

        // Stops a word still in motion before its stored actions are replaced by the new ones.
        text.Transform.KillTweens();
        _onStartAction = onStartAction;
        _onCompleteAction = onCompleteAction;
        text.Transform.TweenScale(Vector3.One, PopDuration)
            .WithEase(Ease.OutBack)
            .WhenStarted(_popStarted!)
            .WhenDone(_popEnded!)
            .InSlot(_wordScale);
    }

    private void PopStarted() => _onStartAction?.Invoke();

    private void PopEnded()
    {
        // The delay is the hold at full size: 0.5 s growing, 1 s holding and 0.5 s shrinking make
        // about 2 s.
        SuccessWord!.Transform.TweenScale(Vector3.Zero, PopDuration)
            .WithEase(Ease.InBack)
            .WithDelay(HoldDuration)
            .WhenDone(_shrinkEnded!)
            .InSlot(_wordScale);
    }

    private void ShrinkEnded()
    {
        // The field is cleared before the call, so a stored action runs only once.
        var onComplete = _onCompleteAction;
        _onCompleteAction = null;
        onComplete?.Invoke();
        SuccessWord?.GameObject.SetActive(false);
    }
}
