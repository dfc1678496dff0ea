using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// One shape of a flag, placed by fractions of the flag's rectangle (0,0 bottom-left, 1,1 top-right).
/// <see cref="Points"/> outline a polygon as fractions of the part's own rectangle.
/// </summary>
public readonly record struct FlagPart(PictureShape Shape, Vector2 Min, Vector2 Max, Color Color)
{
    public int StarPoints { get; init; } = 5;

    public float StarInnerRatio { get; init; } = 0.45f;

    /// <summary>The width of a ring, in the flag's units.</summary>
    public float Thickness { get; init; }

    public Vector2[]? Points { get; init; }
}

/// <summary>A flag drawn from shapes: a field colour and parts laid over it in order.</summary>
public sealed class CountryFlag
{
    public CountryFlag(string name, Color field, params FlagPart[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        Name = name ?? "";
        Field = field;
        Parts = parts;
    }

    public string Name { get; }

    public Color Field { get; }

    public IReadOnlyList<FlagPart> Parts { get; }

    public override string ToString() => Name;
}
