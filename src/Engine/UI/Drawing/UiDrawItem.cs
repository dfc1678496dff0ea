using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A procedural shape (<see cref="UiDrawItem.Shape"/>) in a flat colour.</summary>
    Shape,

    /// <summary>A texture (<see cref="UiDrawItem.Texture"/>) stretched over the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary>Laid-out text: the runs <see cref="UiDrawItem.FirstRun"/> .. + <see cref="UiDrawItem.RunCount"/>.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left and y up. The rectangle is given
/// unrotated; the renderer rotates it by <see cref="Rotation"/> degrees counter-clockwise about
/// <see cref="PivotPoint"/>.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind { get; internal set; }

    /// <summary>The component that produced the item (for anything not copied here).</summary>
    public UiGraphic Source { get; internal set; }

    /// <summary>The sort order of the canvas layer the item belongs to.</summary>
    public int SortOrder { get; internal set; }

    /// <summary>The full rectangle before rotation.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The screen position of the rectangle's pivot, the centre of rotation.</summary>
    public Vector2 PivotPoint { get; internal set; }

    /// <summary>Degrees, counter-clockwise (y up).</summary>
    public float Rotation { get; internal set; }

    /// <summary>Final colour: the graphic's colour × its tint, alpha × the canvas groups' alpha. For text, the base colour.</summary>
    public Color Color { get; internal set; }

    /// <summary>When set, draw only inside <see cref="ClipRect"/> (screen pixels, axis aligned).</summary>
    public bool HasClip { get; internal set; }

    public Rect ClipRect { get; internal set; }

    // Shapes --------------------------------------------------------------------------------------------

    public PictureShape Shape { get; internal set; }

    /// <summary>Corner radius in pixels (at most half the shorter side): a rounded rectangle's, or half the short side for a capsule.</summary>
    public float CornerRadius { get; internal set; }

    /// <summary>Pixels; 0 fills the shape, above 0 draws only an outline this wide (a ring's band width).</summary>
    public float Thickness { get; internal set; }

    public int StarPoints { get; internal set; }

    /// <summary>The star's inner radius as a fraction of the outer.</summary>
    public float StarInnerRatio { get; internal set; }

    /// <summary>Polygon vertices as fractions of <see cref="ScreenRect"/> (0,0 bottom-left; 1,1 top-right).</summary>
    public IReadOnlyList<Vector2>? PolygonPoints { get; internal set; }

    // Textures ------------------------------------------------------------------------------------------

    /// <summary>The texture's name or path, resolved by the renderer.</summary>
    public string? Texture { get; internal set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the texture's bottom-left.</summary>
    public Rect Uv { get; internal set; }

    // Fill ----------------------------------------------------------------------------------------------

    public FillMethod FillMethod { get; internal set; }
    public float FillAmount { get; internal set; }
    public FillOrigin FillOrigin { get; internal set; }
    public bool FillClockwise { get; internal set; }

    /// <summary>
    /// The part of <see cref="ScreenRect"/> left after a horizontal or vertical fill (before rotation); the whole
    /// rectangle otherwise. Shapes are drawn full size and cut to this; textures map <see cref="VisibleUv"/> onto it.
    /// </summary>
    public Rect VisibleRect { get; internal set; }

    public Rect VisibleUv { get; internal set; }

    /// <summary>Radial fill: the start direction in degrees counter-clockwise from +x (90 is the top), measured in the rectangle normalised to a square.</summary>
    public float FillStartDegrees { get; internal set; }

    /// <summary>Radial fill: signed sweep, negative clockwise; 360 × the fill amount in size.</summary>
    public float FillSweepDegrees { get; internal set; }

    // Text ----------------------------------------------------------------------------------------------

    public int FirstRun { get; internal set; }
    public int RunCount { get; internal set; }
    public HorizontalAlign HorizontalAlign { get; internal set; }
    public VerticalAlign VerticalAlign { get; internal set; }

    /// <summary>True when the fill leaves nothing to draw.</summary>
    public readonly bool IsEmpty => FillMethod != FillMethod.None && FillAmount <= 0f;
}

/// <summary>
/// A laid-out run of text in screen pixels: <see cref="Position"/> is the top-left of its line box (y up,
/// the box extends downward), before the owning item's rotation about its pivot. <see cref="Text"/> is a slice
/// of the label's text (no copy is made for a line of it).
/// </summary>
public readonly record struct UiTextRun(ReadOnlyMemory<char> Text, Vector2 Position, float Width, float FontSize, float LineHeight, bool Bold, Color Color);

/// <summary>One canvas layer of the draw list: its items are <see cref="FirstItem"/> .. + <see cref="ItemCount"/>.</summary>
public readonly record struct UiCanvasLayer(Canvas Canvas, int SortOrder, int FirstItem, int ItemCount);
