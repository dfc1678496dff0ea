using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>A texture shown through a window of its coordinates (<see cref="UvRect"/>), tinted by the colour.</summary>
public sealed class RawPicture : UiGraphic
{
    /// <summary>A texture name or path the renderer loads; without one a flat rectangle is drawn.</summary>
    public string? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void AppendDrawItems(UiDrawList list, in UiState state)
    {
        var frame = new ScreenFrame(RectTransform);
        var item = BaseItem(Texture is null ? UiDrawKind.Shape : UiDrawKind.Texture, frame, state, list);
        item.Shape = PictureShape.Rectangle;
        item.Texture = Texture;
        item.Uv = UvRect;
        item.VisibleUv = UvRect;
        item.FillAmount = 1f;
        if (IsVisible(item)) list.Add(item);
    }
}
