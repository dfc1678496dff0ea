using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// Draws a <see cref="CountryFlag"/> on this object's picture: the picture takes the field colour and one child
/// picture per part is laid over it. Child pictures are made on first need and reused; spare ones are hidden.
/// </summary>
public sealed class CountryFlagPicture : Behaviour
{
    private readonly List<Picture> _parts = new();
    private Picture? _field;

    public CountryFlag? Flag { get; private set; }

    /// <summary>The part pictures currently shown, in drawing order.</summary>
    public int ShownPartCount { get; private set; }

    public IReadOnlyList<Picture> PartPictures => _parts;

    public void Show(CountryFlag flag)
    {
        ArgumentNullException.ThrowIfNull(flag);
        Flag = flag;
        _field ??= GameObject.Require<Picture>();
        _field.Color = flag.Field;

        var parts = flag.Parts;
        for (int i = 0; i < parts.Count; i++) Apply(PartPicture(i), parts[i]);
        for (int i = parts.Count; i < _parts.Count; i++) _parts[i].GameObject.SetActive(false);
        ShownPartCount = parts.Count;
    }

    private Picture PartPicture(int index)
    {
        while (_parts.Count <= index)
        {
            var rect = UiFactory.CreateRect(World, "FlagPart", Transform);
            var picture = rect.GameObject.Add(new Picture { RaycastTarget = false });
            _parts.Add(picture);
        }
        return _parts[index];
    }

    private static void Apply(Picture picture, in FlagPart part)
    {
        picture.GameObject.SetActive(true);
        var rect = picture.RectTransform;
        rect.SetAnchors(part.Min, part.Max);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        picture.Shape = part.Shape;
        picture.Color = part.Color;
        picture.StarPoints = part.StarPoints;
        picture.StarInnerRatio = part.StarInnerRatio;
        picture.Thickness = part.Thickness;
        if (part.Points is { } points) picture.PolygonPoints = points;
    }
}
