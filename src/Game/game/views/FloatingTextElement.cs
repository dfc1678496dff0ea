/*
 * Runs one label through a chain of tweens in which each completion callback starts the next step.
 * The Update methods only prepare the text, size and colours, so they belong before
 * TriggerFloatTween, which reads the fade-in colour as it starts. FadedIn then moves and fades the
 * text together, and Moved starts the routine that destroys the object.
 */
using System.Collections;
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>A text that punches in, fades in, drifts away while fading out, and then removes itself.</summary>
public sealed class FloatingTextElement : Behaviour
{
    public const float DestroyDelay = 0.1f;

    private Action? _fadedIn;
    private Action? _moved;

    public Label? Text { get; set; }
    public Color FadeInColor { get; set; } = Color.White;
    public float FadeInDuration { get; set; } = 0.15f;
    public Vector3 PunchScalePower { get; set; } = new(0.4f, 0.4f, 0f);
    public float PunchScaleDuration { get; set; } = 0.3f;
    public Vector3 PositionOffset { get; set; } = new(0f, 120f, 0f);
    public float PositionChangeDuration { get; set; } = 0.8f;
    public Color FadeOutColor { get; set; } = Color.White.WithAlpha(0f);
    public float FadeOutDuration { get; set; } = 0.8f;

    public FloatingTextElement()
    {
        _fadedIn = FadedIn;
        _moved = Moved;
    }

    public void UpdateText(string text)
    {
        if (Text is not null) Text.Text = text;
    }

    public void UpdateSize(float size)
    {
        if (Text is not null) Text.FontSize = size;
    }

    /// <summary>
    /// Sets only the tween targets; the label itself takes the colour once the fade-in runs.
    /// </summary>
    public void UpdateColor(Color color)
    {
        FadeInColor = color;
        FadeOutColor = color.WithAlpha(0f);
    }

    public void TriggerFloatTween()
    {
        Transform.TweenPunchScale(PunchScalePower, PunchScaleDuration, vibrato: 0, elasticity: 1f);
        // Without a label the fade-in is skipped, but the chain still runs on so that the object
        // gets destroyed.
        if (Text is null)
        {
            FadedIn();
            return;
        }
        Text.TweenColor(FadeInColor, FadeInDuration).WhenDone(_fadedIn!);
    }

    private void FadedIn()
    {
        // The end of the move, not of the fade, leads to removal: by default 0.15 + 0.8 + 0.1,
        // about 1.05 seconds after the trigger.
        Transform.TweenPosition(Transform.Position + PositionOffset, PositionChangeDuration).WhenDone(_moved!);
        Text?.TweenColor(FadeOutColor, FadeOutDuration);
    }

    private void Moved() => StartRoutine(DestroyAfterDelay());

    private IEnumerator DestroyAfterDelay()
    {
        yield return Wait.Seconds(DestroyDelay);
        GameObject.Destroy();
    }
}
