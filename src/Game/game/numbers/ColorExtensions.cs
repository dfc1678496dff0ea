using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

public static class ColorExtensions
{
    /// <summary>The same colour with its alpha replaced.</summary>
    public static Color Alpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>
    /// A sequence, targeted at the text, that walks the text's colour through the gradient's keys in
    /// <paramref name="duration"/> seconds, linearly between keys. A first key at time 0 is applied at once;
    /// the last key's tween takes whatever time is left, so the sequence lasts exactly the duration.
    /// </summary>
    /// <param name="colour">How the text's colour is read and written.</param>
    public static Sequence DOGradientColor<TText>(this TText text, TweenProperty<TText, Color> colour, ColorGradient gradient, float duration)
        where TText : Component
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(colour);
        ArgumentNullException.ThrowIfNull(gradient);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A gradient walk needs a finite duration of zero or more.");

        TweenEngine tweens = text.World.Tweens;
        Sequence sequence = tweens.NewSequence(text);
        IReadOnlyList<ColorKey> keys = gradient.ColorKeys;
        float previousTime = 0f;
        for (int i = 0; i < keys.Count; i++)
        {
            ColorKey key = keys[i];
            if (i == 0 && key.Time <= 0f)
            {
                colour.Write(text, key.Color);
            }
            else
            {
                float length = i == keys.Count - 1
                    ? MathF.Max(0f, duration - sequence.Duration)
                    : (key.Time - previousTime) * duration;
                sequence.Append(tweens.ColorTo(text, colour, key.Color, length).WithEase(Ease.Linear));
            }
            previousTime = key.Time;
        }
        return sequence;
    }
}
