using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

/// <summary>A colour at a time along a gradient, 0 at its start and 1 at its end.</summary>
public readonly record struct ColorKey(Color Color, float Time);

/// <summary>Colour keys in time order.</summary>
public sealed class ColorGradient
{
    private readonly ColorKey[] _keys;

    public ColorGradient(params ColorKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        foreach (var key in keys)
        {
            if (!(key.Time >= 0f && key.Time <= 1f))
                throw new ArgumentOutOfRangeException(nameof(keys), key.Time, "A colour key's time must lie between 0 and 1.");
        }
        // A stable sort: keys at the same time keep the order they were given in.
        _keys = keys.OrderBy(static k => k.Time).ToArray();
    }

    public IReadOnlyList<ColorKey> ColorKeys => _keys;
}
