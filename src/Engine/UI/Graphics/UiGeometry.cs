using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.UI;

/// <summary>Shape and fill geometry, shared by the model and the renderer so both cut pictures alike.</summary>
public static class UiGeometry
{
    /// <summary>Most vertices <see cref="RadialFillPolygon"/> writes.</summary>
    public const int MaxRadialFillVertices = 7;

    /// <summary>The part of a rectangle (and of its texture coordinates) a horizontal or vertical fill keeps.</summary>
    public static void LinearFill(Rect rect, Rect uv, FillMethod method, FillOrigin origin, float amount, out Rect visible, out Rect visibleUv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        visible = rect;
        visibleUv = uv;
        if (method == FillMethod.Horizontal)
        {
            bool fromRight = origin == FillOrigin.Right;
            float w = rect.Width * amount, uw = uv.Width * amount;
            visible = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
            visibleUv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
        }
        else if (method == FillMethod.Vertical)
        {
            bool fromTop = origin == FillOrigin.Top;
            float h = rect.Height * amount, uh = uv.Height * amount;
            visible = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
            visibleUv = new Rect(uv.X, fromTop ? uv.YMax - uh : uv.Y, uv.Width, uh);
        }
    }

    /// <summary>A radial fill's start direction (degrees counter-clockwise from +x) and signed sweep (negative clockwise).</summary>
    public static void RadialFillAngles(FillOrigin origin, bool clockwise, float amount, out float startDegrees, out float sweepDegrees)
    {
        startDegrees = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Left => 180f,
            FillOrigin.Bottom => 270f,
            _ => 90f,
        };
        float sweep = 360f * Math.Clamp(amount, 0f, 1f);
        sweepDegrees = clockwise ? -sweep : sweep;
    }

    /// <summary>
    /// The filled wedge of a rectangle as a triangle fan: the centre first, then points along the border from
    /// the start direction through the sweep. Angles are taken in the rectangle normalised to a square, so a
    /// quarter fill from the top ends at the middle of a side whatever the aspect. Returns the count.
    /// </summary>
    public static int RadialFillPolygon(Rect rect, float startDegrees, float sweepDegrees, Span<Vector2> vertices)
    {
        if (vertices.Length < MaxRadialFillVertices)
            throw new ArgumentException($"The span needs room for {MaxRadialFillVertices} vertices.", nameof(vertices));
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        float total = MathF.Min(MathF.Abs(sweepDegrees), 360f);
        if (total <= 0f) return 0;
        float dir = sweepDegrees < 0f ? -1f : 1f;

        int n = 0;
        vertices[n++] = centre;
        vertices[n++] = centre + BorderPoint(startDegrees) * half;
        // Corners lie at 45° + k·90°; take those the sweep passes, nearest first.
        Span<float> distances = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            float d = ((45f + 90f * k - startDegrees) * dir) % 360f;
            if (d < 0f) d += 360f;
            distances[k] = d;
        }
        for (int step = 0; step < 4; step++)
        {
            int best = -1;
            for (int k = 0; k < 4; k++)
                if (distances[k] < total && (best < 0 || distances[k] < distances[best])) best = k;
            if (best < 0) break;
            vertices[n++] = centre + BorderPoint(45f + 90f * best) * half;
            distances[best] = float.MaxValue;
        }
        vertices[n++] = centre + BorderPoint(startDegrees + dir * total) * half;
        return n;
    }

    /// <summary>Where a direction from the centre of the square [-1, 1]² meets its border.</summary>
    public static Vector2 BorderPoint(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // Snap the rounding noise so corners and edge midpoints come out exact.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    /// <summary>
    /// The outline of a triangle, star or polygon as fractions of the rectangle (0,0 bottom-left; 1,1 top-right),
    /// counter-clockwise. Returns the count; other shapes have no vertex outline and give 0.
    /// </summary>
    public static int ShapeVertices(PictureShape shape, int starPoints, float starInnerRatio, IReadOnlyList<Vector2>? polygon, Span<Vector2> vertices)
    {
        switch (shape)
        {
            case PictureShape.Triangle:
                if (vertices.Length < 3) throw new ArgumentException("A triangle needs room for three vertices.", nameof(vertices));
                vertices[0] = new Vector2(0f, 0f);
                vertices[1] = new Vector2(1f, 0f);
                vertices[2] = new Vector2(0.5f, 1f);
                return 3;
            case PictureShape.Star:
            {
                int count = Math.Max(3, starPoints) * 2;
                if (vertices.Length < count) throw new ArgumentException($"A star of {starPoints} points needs room for {count} vertices.", nameof(vertices));
                for (int i = 0; i < count; i++)
                {
                    float radius = i % 2 == 0 ? 0.5f : 0.5f * Math.Clamp(starInnerRatio, 0f, 1f);
                    float a = MathF.PI * 0.5f + i * MathF.PI * 2f / count;
                    vertices[i] = new Vector2(0.5f + MathF.Cos(a) * radius, 0.5f + MathF.Sin(a) * radius);
                }
                return count;
            }
            case PictureShape.Polygon:
            {
                if (polygon is null) return 0;
                if (vertices.Length < polygon.Count) throw new ArgumentException($"The polygon needs room for {polygon.Count} vertices.", nameof(vertices));
                for (int i = 0; i < polygon.Count; i++) vertices[i] = polygon[i];
                return polygon.Count;
            }
            default:
                return 0;
        }
    }

    private static float Snap(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }
}
