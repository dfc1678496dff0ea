using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>
/// A flat-coloured shape, or a named texture when <see cref="Texture"/> is set, filling its rectangle,
/// optionally cut by a fill amount. Sizes (corner radius, thickness) are in the rectangle's local units.
/// </summary>
public sealed class Picture : UiGraphic
{
    private float _fillAmount = 1f;
    private List<Vector2>? _polygon;

    public PictureShape Shape { get; set; } = PictureShape.Rectangle;

    /// <summary>A texture name or path the renderer loads; when set it is drawn instead of the shape.</summary>
    public string? Texture { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>0 fills the shape; above 0 draws an outline this wide. A ring with 0 gets a tenth of its smaller side.</summary>
    public float Thickness { get; set; }

    public int StarPoints { get; set; } = 5;

    public float StarInnerRatio { get; set; } = 0.45f;

    /// <summary>Vertices of a <see cref="PictureShape.Polygon"/> as fractions of the rectangle (0,0 bottom-left).</summary>
    public IReadOnlyList<Vector2> PolygonPoints
    {
        get => (IReadOnlyList<Vector2>?)_polygon ?? Array.Empty<Vector2>();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _polygon ??= new List<Vector2>(value.Count);
            _polygon.Clear();
            for (int i = 0; i < value.Count; i++) _polygon.Add(value[i]);
        }
    }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; only used with a <see cref="FillMethod"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    internal override void AppendDrawItems(UiDrawList list, in UiState state)
    {
        var frame = new ScreenFrame(RectTransform);
        var item = BaseItem(Texture is null ? UiDrawKind.Shape : UiDrawKind.Texture, frame, state, list);
        var rect = item.ScreenRect;
        float pixelScale = MathF.Min(frame.Scale.X, frame.Scale.Y);
        float shortSide = MathF.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height));

        item.Shape = Shape;
        item.Texture = Texture;
        item.CornerRadius = Shape == PictureShape.Capsule ? shortSide * 0.5f : Math.Clamp(CornerRadius * pixelScale, 0f, shortSide * 0.5f);
        float thickness = MathF.Max(0f, Thickness) * pixelScale;
        if (Shape == PictureShape.Ring && thickness <= 0f) thickness = shortSide * 0.1f;
        item.Thickness = MathF.Min(thickness, shortSide * 0.5f);
        item.StarPoints = Math.Max(3, StarPoints);
        item.StarInnerRatio = Math.Clamp(StarInnerRatio, 0f, 1f);
        item.PolygonPoints = Shape == PictureShape.Polygon ? PolygonPoints : null;
        ApplyFill(ref item);
        if (item.IsEmpty || !IsVisible(item)) return;
        list.Add(item);
    }

    private void ApplyFill(ref UiDrawItem item)
    {
        item.FillMethod = FillMethod;
        item.FillAmount = FillMethod == FillMethod.None ? 1f : _fillAmount;
        item.FillOrigin = FillOrigin;
        item.FillClockwise = FillClockwise;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                UiGeometry.LinearFill(item.ScreenRect, item.Uv, FillMethod, FillOrigin, _fillAmount, out var visible, out var uv);
                item.VisibleRect = visible;
                item.VisibleUv = uv;
                break;
            case FillMethod.Radial360:
                UiGeometry.RadialFillAngles(FillOrigin, FillClockwise, _fillAmount, out float start, out float sweep);
                item.FillStartDegrees = start;
                item.FillSweepDegrees = sweep;
                break;
        }
    }
}
