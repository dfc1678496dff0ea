/*
 * Turns the UI's draw list into Raylib triangles, scissor rectangles and text, in list order, so
 * later items cover earlier ones. Render flushes what is already batched, sends each item to the
 * shape, texture or text path, then ends the scissor and turns culling back on. Shapes become
 * outlines in bottom-left, y-up pixels, built in shared scratch arrays and handed to the writer,
 * which rotates and flips them. The writer must be given an item's pivot, rotation and colour
 * before it draws that item, and the screen height must be set before any clipping.
 */
using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Desktop.Hosting;
using Zovanteer.Engine.Desktop.Rendering;
using Zovanteer.Engine.Desktop.Text;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;
using Rect = Zovanteer.Engine.Maths.Rect;
using RlColor = Raylib_cs.Color;

namespace Zovanteer.Engine.Desktop.Ui;

/// <summary>
/// Draws the UI's draw list over the scene: every picture shape, textures, fill amounts (horizontal,
/// vertical, radial), texts, rotation about the pivot, and masks as scissor rectangles.
/// </summary>
public sealed class UiRenderer : IFrameRenderer
{
    /// <summary>
    /// Must exceed the longest outline the shape builders write, since several do not check the
    /// span. A ring arc is the longest of the curves: 96 segments doubled, plus one, is 193 points.
    /// Model vertices are cut to this length.
    /// </summary>
    private const int MaxOutline = 512;

    private readonly TextDrawer _text;
    private readonly TextureStore _textures;
    private readonly EarClipper _earClipper = new();
    /// <summary>
    /// Scratch points, overwritten by the next item. The three arrays stay separate because inner
    /// and radial points are computed while the outer outline is still being read.
    /// </summary>
    private readonly Vector2[] _outline = new Vector2[MaxOutline];
    private readonly Vector2[] _inner = new Vector2[MaxOutline];
    private readonly Vector2[] _fill = new Vector2[MaxOutline];
    /// <summary>
    /// Must not be readonly: Begin changes this struct, and on a readonly field it would change
    /// only a temporary copy.
    /// </summary>
    private UiPrimitiveWriter _writer;
    private float _screenHeight;
    /// <summary>
    /// Mirrors the scissor state last sent to Raylib, so that unchanged clips cost nothing.
    /// </summary>
    private bool _scissorOn;
    private Rect _scissor;

    public UiRenderer(TextDrawer text, TextureStore textures)
    {
        _text = text;
        _textures = textures;
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Render(World world, int screenWidth, int screenHeight)
    {
        var ui = UiSystem.Of(world);
        var list = ui.BuildDrawList();
        _screenHeight = screenHeight;
        var items = list.Items;
        // Counts the whole list, including items skipped below as transparent or empty. An empty
        // list returns before any render state is touched.
        LastItemCount = items.Length;
        if (items.Length == 0) return;

        LayerStats.Begin(DrawLayer.Ui);
        // Culling applies when a batch is drawn, not when vertices are queued, so earlier geometry
        // has to go out first. Culling is off because a negative radial sweep lists its triangles
        // clockwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            // Text is exempt because its colours belong to the runs, and DrawText skips
            // transparent runs itself.
            if (item.Color.A <= 0.002f && item.Kind != UiDrawKind.Text) continue;
            switch (item.Kind)
            {
                case UiDrawKind.Shape: DrawShape(item); break;
                case UiDrawKind.Texture: DrawTexture(item); break;
                case UiDrawKind.Text: DrawText(list, item); break;
            }
        }
        // Ending the scissor here keeps the last clip from leaking into later drawing or the next
        // frame. The flush after it draws the remaining triangles while culling is still off.
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        LayerStats.End();
        Rlgl.EnableBackfaceCulling();
    }

    // Clipping ---------------------------------------------------------------------------------------------

    private void ApplyClip(in UiDrawItem item, bool cutToVisible)
    {
        bool on = item.HasClip;
        Rect clip = item.ClipRect;
        if (cutToVisible)
        {
            // A linear fill is cut by narrowing the scissor to the filled part, within the item's
            // own clip if it has one.
            clip = on ? clip.Intersect(item.VisibleRect) : item.VisibleRect;
            on = true;
        }
        SetScissor(on, clip);
    }

    private void SetScissor(bool on, Rect clip)
    {
        // Raylib flushes its batch on a scissor change, so neighbouring items with the same clip
        // share one. While clipping is off the rectangle does not matter.
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (!on) return;
        // Rounds outward so partly covered pixels stay, and flips y. With height 600, a clip from
        // y 100 to 200.5 gives top 399 and height 500 - 399 = 101.
        int x = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(_screenHeight - clip.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(_screenHeight - clip.Y) - top);
        var viewport = DrawTarget.Viewport;
        // The scissor is shifted by the viewport's offset within the draw target.
        Raylib.BeginScissorMode(x + viewport.X, top + viewport.Top, w, h);
    }

    // Shapes -----------------------------------------------------------------------------------------------

    private void DrawShape(in UiDrawItem item)
    {
        if (item.IsEmpty) return;
        Rect rect = item.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        bool linear = item.FillMethod is FillMethod.Horizontal or FillMethod.Vertical && item.FillAmount < 1f;
        bool radial = item.FillMethod == FillMethod.Radial360 && item.FillAmount < 1f;
        bool rotated = MathF.Abs(item.Rotation) > 1e-4f;
        var color = ColorConvert.ToRaylib(item.Color);
        _writer.Begin(_screenHeight, item.PivotPoint, item.Rotation, color);

        // A plain rectangle is cut exactly; other shapes keep their outline and are cut by a scissor.
        if (item.Shape == PictureShape.Rectangle && item.Thickness <= 0f && !radial)
        {
            // Only the item's own clip is needed: the quad is already cut to the filled part and
            // turns with the item, so this works under rotation too.
            ApplyClip(item, false);
            Rect r = linear ? item.VisibleRect : rect;
            _writer.Quad(r.Min, r.Max);
            return;
        }
        ApplyClip(item, linear && !rotated);

        if (item.Shape == PictureShape.Ring)
        {
            DrawRing(item, rect, radial);
            return;
        }

        int n = BuildOutline(item, rect, _outline);
        if (n < 3) return;
        var outline = new ReadOnlySpan<Vector2>(_outline, 0, n);
        Vector2 centre = rect.Center;

        if (radial)
        {
            // The fan stays open so that no triangle joins the last ray back to the first across
            // the unfilled part.
            int m = RadialPoints(outline, rect, item.FillStartDegrees, item.FillSweepDegrees, _fill);
            _writer.Fan(centre, new ReadOnlySpan<Vector2>(_fill, 0, m), closed: false);
            return;
        }
        if (item.Thickness > 0f)
        {
            int k = BuildInnerOutline(item, rect, n, _inner);
            _writer.Band(outline, new ReadOnlySpan<Vector2>(_inner, 0, k));
            return;
        }
        // A polygon's points may form a concave outline, which a fan would overfill. A fan needs
        // the centre to see each edge.
        if (item.Shape == PictureShape.Polygon) _writer.Indexed(outline, _earClipper.Triangulate(outline));
        else _writer.Fan(centre, outline);
    }

    private int BuildOutline(in UiDrawItem item, Rect rect, Span<Vector2> into)
    {
        switch (item.Shape)
        {
            case PictureShape.Rectangle:
                return ShapeOutlines.Rectangle(rect, into);
            case PictureShape.RoundedRectangle:
                return ShapeOutlines.RoundedRectangle(rect, item.CornerRadius, into);
            case PictureShape.Capsule:
                return ShapeOutlines.RoundedRectangle(rect, MathF.Min(rect.Width, rect.Height) * 0.5f, into);
            case PictureShape.Ellipse:
                return ShapeOutlines.Ellipse(rect.Center, rect.Size * 0.5f, into);
            default:
            {
                // Vertices arrive as fractions of the rectangle and are scaled in place: (0.5, 1)
                // in a 100 by 50 rectangle at (10, 20) becomes (60, 70).
                int count = UiGeometry.ShapeVertices(item.Shape, item.StarPoints, item.StarInnerRatio, item.PolygonPoints, into);
                count = Math.Min(count, into.Length);
                for (int i = 0; i < count; i++) into[i] = new Vector2(rect.X + into[i].X * rect.Width, rect.Y + into[i].Y * rect.Height);
                return count;
            }
        }
    }

    private int BuildInnerOutline(in UiDrawItem item, Rect rect, int outerCount, Span<Vector2> into)
    {
        // Limited to half the shorter side so the inner rectangle cannot turn inside out:
        // thickness 30 on 100 by 40 becomes 20, leaving 60 by 0.
        float t = MathF.Min(item.Thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var inner = new Rect(rect.X + t, rect.Y + t, MathF.Max(0f, rect.Width - 2f * t), MathF.Max(0f, rect.Height - 2f * t));
        switch (item.Shape)
        {
            case PictureShape.Rectangle:
                return ShapeOutlines.Rectangle(inner, into);
            case PictureShape.RoundedRectangle:
            case PictureShape.Capsule:
            {
                // The inner corners share the outer ones' centres so the band keeps an even width.
                float radius = item.Shape == PictureShape.Capsule ? MathF.Min(rect.Width, rect.Height) * 0.5f : Math.Clamp(item.CornerRadius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
                // Rewrites the array the caller's outline span views, so the radius must match the
                // one BuildOutline used.
                int n = ShapeOutlines.RoundedRectangle(rect, radius, _outline);
                int m = ShapeOutlines.RoundedRectangle(inner, MathF.Max(0f, radius - t), into);
                // Band pairs points by index, so the counts must agree. They also differ when a
                // smaller radius needs fewer segments: radius 16 gives 20 points, but 8 inside a
                // thickness of 8 gives 16.
                if (m == n) return m;
                // The inner corners collapsed to sharp ones: shrink the outer outline toward the centre instead.
                ShapeOutlines.Inset(new ReadOnlySpan<Vector2>(_outline, 0, n), t, into);
                return n;
            }
            case PictureShape.Ellipse:
                return ShapeOutlines.Ellipse(rect.Center, inner.Size * 0.5f, into);
            default:
                ShapeOutlines.Inset(new ReadOnlySpan<Vector2>(_outline, 0, outerCount), t, into);
                return outerCount;
        }
    }

    private void DrawRing(in UiDrawItem item, Rect rect, bool radial)
    {
        Vector2 centre = rect.Center, outer = rect.Size * 0.5f;
        // Without a thickness the band is a quarter of the shorter half-axis: a 100 by 80 ring
        // gets 10, with inner radii 40 and 30.
        float band = item.Thickness > 0f ? item.Thickness : MathF.Min(outer.X, outer.Y) * 0.25f;
        Vector2 inner = Vector2.Max(Vector2.Zero, outer - new Vector2(band));
        // A full turn repeats its first point at the end, so the band closes itself and is drawn
        // as open.
        float start = radial ? item.FillStartDegrees : 0f, sweep = radial ? item.FillSweepDegrees : 360f;
        // Both edges take the outer edge's point count so the band's quads pair up.
        int n = ShapeOutlines.EllipseArc(centre, outer, start, sweep, _outline);
        ShapeOutlines.EllipseArc(centre, inner, start, sweep, new Span<Vector2>(_inner, 0, n), n);
        _writer.Band(new ReadOnlySpan<Vector2>(_outline, 0, n), new ReadOnlySpan<Vector2>(_inner, 0, n), closed: false);
    }

    /// <summary>
    /// The filled part of a radial fill: points where rays from the centre leave the shape, across the sweep.
    /// Directions are taken in the rectangle normalised to a square, as the model defines them.
    /// </summary>
    private static int RadialPoints(ReadOnlySpan<Vector2> outline, Rect rect, float startDegrees, float sweepDegrees, Span<Vector2> into)
    {
        Vector2 centre = rect.Center, half = rect.Size * 0.5f;
        float total = MathF.Min(MathF.Abs(sweepDegrees), 360f);
        // Steps of at most 3 degrees: a 90 degree sweep takes 30 steps and 31 points, both ends
        // included. A zero sweep still gives two points, which coincide and cover nothing.
        int steps = Math.Clamp((int)MathF.Ceiling(total / 3f), 1, into.Length - 1);
        float step = sweepDegrees / steps;
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + step * i) * (MathF.PI / 180f);
            // Scaling by the half size makes 45 degrees point at the corner whatever the aspect.
            // There RayExit returns about 1.414 for a rectangle and about 1 for an ellipse. A ray
            // that hits nothing returns 0 and falls on the centre.
            var direction = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
            float t = ShapeOutlines.RayExit(outline, centre, direction);
            into[i] = centre + direction * t;
        }
        return steps + 1;
    }

    // Textures ---------------------------------------------------------------------------------------------

    private void DrawTexture(in UiDrawItem item)
    {
        if (item.IsEmpty || item.Texture is null || !_textures.TryGet(item.Texture, out var texture)) return;
        var color = ColorConvert.ToRaylib(item.Color);
        _writer.Begin(_screenHeight, item.PivotPoint, item.Rotation, color);
        ApplyClip(item, false);
        if (item.FillMethod == FillMethod.Radial360 && item.FillAmount < 1f)
        {
            // Uses the full rectangle and full texture coordinates, because the fan derives each
            // point's coordinates from its place in the rectangle.
            Rect rect = item.ScreenRect;
            int n = ShapeOutlines.Rectangle(rect, _outline);
            int m = RadialPoints(new ReadOnlySpan<Vector2>(_outline, 0, n), rect, item.FillStartDegrees, item.FillSweepDegrees, _fill);
            var uv = item.Uv;
            _writer.TexturedFan(texture.Id, rect.Center, new ReadOnlySpan<Vector2>(_fill, 0, m), rect, new Vector4(uv.X, uv.Y, uv.XMax, uv.YMax));
            return;
        }
        // Position and texture coordinates are cut as a pair, so a partial fill crops the picture
        // instead of squeezing it.
        Rect visible = item.VisibleRect;
        Rect visibleUv = item.VisibleUv;
        _writer.TexturedQuad(texture.Id, visible.Min, visible.Max, new Vector4(visibleUv.X, visibleUv.Y, visibleUv.XMax, visibleUv.YMax));
    }

    // Text -------------------------------------------------------------------------------------------------

    private void DrawText(UiDrawList list, in UiDrawItem item)
    {
        var runs = list.RunsOf(item);
        if (runs.Length == 0) return;
        ApplyClip(item, false);
        bool rotated = MathF.Abs(item.Rotation) > 1e-4f;
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            // Runs bypass the writer, so the matrix does the turning: pivot to the origin, rotate,
            // move back. The angle is negated because window y points down.
            var pivot = new Vector2(item.PivotPoint.X, _screenHeight - item.PivotPoint.Y);
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly UiTextRun run = ref runs[r];
            RlColor tint = ColorConvert.ToRaylib(run.Color);
            if (tint.A == 0 || run.Text.IsEmpty) continue;
            _text.DrawRun(run.Text.Span, new Vector2(run.Position.X, _screenHeight - run.Position.Y), run.FontSize, run.LineHeight, run.Bold, tint);
        }
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }
}
