/*
 * Builds ready-made UI objects, each starting from CreateRect, which makes an object whose
 * transform is a RectTransform. The other methods then set its size or stretch it and add a
 * component whose main properties are already filled in. CreateButton combines CreatePicture and
 * CreateLabel.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>Shortcuts for building UI objects in code.</summary>
public static class UiFactory
{
    /// <summary>An object with a rect transform: centred in its parent, 100 × 100.</summary>
    public static RectTransform CreateRect(World world, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The transform is supplied at creation, and the cast below depends on it. The static
        // lambda captures nothing, so it needs no closure.
        var go = world.CreateObject(name, parent, static go => new RectTransform(go));
        return (RectTransform)go.Transform;
    }

    /// <summary>A rect filling its parent.</summary>
    public static RectTransform CreateStretched(World world, string name, Transform parent)
    {
        var rt = CreateRect(world, name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A top-level screen canvas (reference 1125 × 2436 unless given).</summary>
    public static Canvas CreateCanvas(World world, string name, int sortOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var rt = CreateRect(world, name, parent);
        // Both values are set before Add, so code that runs while adding sees them. Canvases with
        // equal sort orders are layered in the order they were registered.
        var canvas = rt.GameObject.Add(new Canvas { SortOrder = sortOrder, MatchWidthOrHeight = matchWidthOrHeight });
        return canvas;
    }

    public static Picture CreatePicture(World world, string name, Transform parent, Color color, Vector2? size = null, PictureShape shape = PictureShape.Rectangle)
    {
        var rt = CreateRect(world, name, parent);
        // Without a size the rect keeps the one CreateRect gave it.
        if (size is { } s) rt.SizeDelta = s;
        return rt.GameObject.Add(new Picture { Color = color, Shape = shape });
    }

    public static RawPicture CreateRawPicture(World world, string name, Transform parent, string texture, Vector2? size = null)
    {
        var rt = CreateRect(world, name, parent);
        if (size is { } s) rt.SizeDelta = s;
        return rt.GameObject.Add(new RawPicture { Texture = texture });
    }

    public static Label CreateLabel(World world, string name, Transform parent, string text, float fontSize = 36f, Vector2? size = null)
    {
        var rt = CreateRect(world, name, parent);
        if (size is { } s) rt.SizeDelta = s;
        return rt.GameObject.Add(new Label { Text = text, FontSize = fontSize });
    }

    /// <summary>A button with a rounded picture as its target graphic and, when text is given, a stretched label on top.</summary>
    public static Button CreateButton(World world, string name, Transform parent, Color color, Vector2 size, string? text = null, float fontSize = 48f)
    {
        var picture = CreatePicture(world, name, parent, color, size, PictureShape.RoundedRectangle);
        // A quarter of the shorter side: a 200 × 80 button gets a radius of 20.
        picture.CornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        var button = picture.GameObject.Add(new Button { TargetGraphic = picture });
        // Only null skips the label; an empty string still creates one.
        if (text is not null)
        {
            // The label is a child of the picture, so it is drawn after it. No size is passed
            // because Stretch fits it to the button.
            var label = CreateLabel(world, "Text", picture.Transform, text, fontSize);
            label.RectTransform.Stretch();
            label.Bold = true;
        }
        return button;
    }
}
