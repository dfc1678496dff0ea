using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Desktop.Ui;

/// <summary>Closed outlines of the procedural shapes, counter-clockwise, in screen pixels (y up).</summary>
internal static class ShapeOutlines
{
    /// <summary>Segments for a curve of this radius: smooth at any size, few for small ones.</summary>
    public static int ArcSegments(float radius, float fullTurnFraction) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radius, 0f)) * 4f * fullTurnFraction), 3, 96);

    public static int Rectangle(Rect r, Span<Vector2> into)
    {
        into[0] = new Vector2(r.X, r.Y);
        into[1] = new Vector2(r.XMax, r.Y);
        into[2] = new Vector2(r.XMax, r.YMax);
        into[3] = new Vector2(r.X, r.YMax);
        return 4;
    }

    /// <summary>Room a rounded rectangle's outline may need.</summary>
    public const int MaxRoundedPoints = 4 * (24 + 1);

    public static int RoundedRectangle(Rect r, float radius, Span<Vector2> into)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) return Rectangle(r, into);
        int perCorner = Math.Min(24, ArcSegments(radius, 0.25f));
        int n = 0;
        // Corners counter-clockwise from the bottom-right: centre and starting angle.
        n = Corner(new Vector2(r.XMax - radius, r.Y + radius), radius, -90f, perCorner, into, n);
        n = Corner(new Vector2(r.XMax - radius, r.YMax - radius), radius, 0f, perCorner, into, n);
        n = Corner(new Vector2(r.X + radius, r.YMax - radius), radius, 90f, perCorner, into, n);
        n = Corner(new Vector2(r.X + radius, r.Y + radius), radius, 180f, perCorner, into, n);
        return n;
    }

    private static int Corner(Vector2 centre, float radius, float startDegrees, int segments, Span<Vector2> into, int n)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = (startDegrees + 90f * i / segments) * (MathF.PI / 180f);
            into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return n;
    }

    public const int MaxEllipsePoints = 128;

    public static int Ellipse(Vector2 centre, Vector2 radii, Span<Vector2> into)
    {
        int n = Math.Clamp(ArcSegments(MathF.Max(radii.X, radii.Y), 1f), 16, MaxEllipsePoints);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / n;
            into[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return n;
    }

    /// <summary>Points of an elliptical arc from the start angle through the sweep (degrees, in the normalised square).</summary>
    public static int EllipseArc(Vector2 centre, Vector2 radii, float startDegrees, float sweepDegrees, Span<Vector2> into, int points = 0)
    {
        float turn = MathF.Min(MathF.Abs(sweepDegrees), 360f) / 360f;
        int n = points >= 2 ? Math.Min(points, into.Length) : Math.Clamp(ArcSegments(MathF.Max(radii.X, radii.Y), turn) * 2, 8, into.Length - 1) + 1;
        for (int i = 0; i < n; i++)
        {
            float a = (startDegrees + sweepDegrees * i / (n - 1)) * (MathF.PI / 180f);
            into[i] = centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y);
        }
        return n;
    }

    /// <summary>An outline moved inward by a distance along the corners' bisectors (mitred), for outlined polygons.</summary>
    public static void Inset(ReadOnlySpan<Vector2> outline, float distance, Span<Vector2> into)
    {
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = outline[(i + n - 1) % n], cur = outline[i], next = outline[(i + 1) % n];
            Vector2 e0 = Normalize(cur - prev), e1 = Normalize(next - cur);
            // For a counter-clockwise outline the inward normal is the edge turned left.
            Vector2 n0 = new(-e0.Y, e0.X), n1 = new(-e1.Y, e1.X);
            Vector2 bisector = Normalize(n0 + n1);
            float cos = Vector2.Dot(bisector, n1);
            float length = cos > 0.2f ? distance / cos : distance * 5f;
            into[i] = cur + bisector * length;
        }
    }

    /// <summary>Where a ray from the origin point in a direction first leaves the outline (its distance factor along the direction).</summary>
    public static float RayExit(ReadOnlySpan<Vector2> outline, Vector2 origin, Vector2 direction)
    {
        float best = 0f;
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i] - origin, b = outline[(i + 1) % n] - origin;
            Vector2 e = b - a;
            float denominator = direction.X * e.Y - direction.Y * e.X;
            if (MathF.Abs(denominator) < 1e-9f) continue;
            float t = (a.X * e.Y - a.Y * e.X) / denominator;
            float u = (a.X * direction.Y - a.Y * direction.X) / denominator;
            if (t > 0f && u >= 0f && u <= 1f && t > best) best = t;
        }
        return best;
    }

    private static Vector2 Normalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector2.Zero;
    }
}
