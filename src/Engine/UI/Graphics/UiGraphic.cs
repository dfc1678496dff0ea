using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: pictures, raw pictures and labels. The drawn colour is
/// <see cref="Color"/> × <see cref="Tint"/>, its alpha multiplied by the canvas groups above it.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private protected UiGraphic()
    {
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier kept apart from <see cref="Color"/> so a button's tint and colour tweens do not fight.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer rays stop at this graphic (it need not be visible: a clear picture catches them too).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether a screen point hits the graphic's (possibly rotated) rectangle.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void OnCreated()
    {
        if (Transform is not Zovanteer.Engine.UI.RectTransform)
            throw new InvalidOperationException(
                $"{GetType().Name} on '{GameObject.Name}' needs a RectTransform: create the object with UiFactory.CreateRect or a RectTransform factory.");
    }

    /// <summary>Adds this graphic's items to the list under the given groups and masks.</summary>
    internal abstract void AppendDrawItems(UiDrawList list, in UiState state);

    /// <summary>Something with colour and area; a transparent or collapsed (scale 0) graphic draws nothing.</summary>
    private protected static bool IsVisible(in UiDrawItem item) =>
        item.Color.A > 0f && item.ScreenRect.Width != 0f && item.ScreenRect.Height != 0f;

    /// <summary>An item with the placement, colour and clip every kind shares.</summary>
    private protected UiDrawItem BaseItem(UiDrawKind kind, in ScreenFrame frame, in UiState state, UiDrawList list)
    {
        var colour = Color * Tint;
        var screenRect = frame.ScreenRect;
        return new UiDrawItem
        {
            Kind = kind,
            Source = this,
            SortOrder = list.LayerSortOrder,
            ScreenRect = screenRect,
            PivotPoint = frame.Pivot,
            Rotation = frame.Rotation,
            Color = colour.WithAlpha(colour.A * state.Alpha),
            HasClip = state.HasClip,
            ClipRect = state.Clip,
            VisibleRect = screenRect,
            Uv = new Rect(0f, 0f, 1f, 1f),
            VisibleUv = new Rect(0f, 0f, 1f, 1f),
        };
    }
}
