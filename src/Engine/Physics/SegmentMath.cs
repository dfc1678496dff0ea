/*
 * Computes closest points and squared distances for segments against points, other segments and
 * oriented boxes. Results stay squared so callers can compare them with a squared radius without a
 * root, as RayIntersect.Capsule does. Point and segment queries clamp line parameters to 0..1; the
 * box query works in the box's frame, cuts the segment at the face planes and keeps the smallest
 * distance found over the pieces. No state is held, and segments of zero length are accepted.
 */
using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>Closest-distance helpers on line segments: the core of every capsule test.</summary>
internal static class SegmentMath
{
    /// <summary>
    /// Mostly compared with squared lengths, where it corresponds to a length of 1e-6.
    /// </summary>
    private const float Epsilon = 1e-12f;

    public static Vector3 ClosestPoint(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon) return a;
        // Fraction along the segment: for a = (0, 0, 0), b = (4, 0, 0) and point (1, 3, 0), t = 4
        // / 16 = 0.25, giving (1, 0, 0).
        float t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    public static float DistanceSquared(Vector3 a, Vector3 b, Vector3 point) =>
        Vector3.DistanceSquared(ClosestPoint(a, b, point), point);

    /// <summary>Squared distance between segments p1–q1 and p2–q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return Vector3.Dot(r, r);
        // The first segment is a point, so it is projected onto the second; dividing by e is
        // possible because the check above ruled out both being points.
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Equals a·e·sin² of the angle between the segments, so it falls to zero as they
                // become parallel.
                float denominator = a * e - b * b;
                // Parallel segments: any s works, the clamps below find the matching t.
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // Best t for the chosen s. If it falls outside 0..1, t is pinned to that end and s
                // must be solved again for it, or the pair would no longer be closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from segment a–b to an oriented box (zero when they meet). Along the segment the
    /// squared distance is convex and quadratic between the points where a coordinate crosses a face
    /// plane, so checking each piece's own minimum gives the exact answer.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        var start = ToBoxLocal(a, box);
        var direction = ToBoxLocal(b, box) - start;
        var e = box.HalfExtents;

        // Eight slots hold both ends plus at most two face crossings on each of three axes.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        AddFaceCrossings(start.X, direction.X, e.X, cuts, ref count);
        AddFaceCrossings(start.Y, direction.Y, e.Y, cuts, ref count);
        AddFaceCrossings(start.Z, direction.Z, e.Z, cuts, ref count);
        cuts[count++] = 1f;
        // Crossings were added axis by axis, so they must be ordered before neighbours can form
        // pieces.
        SortSmall(cuts[..count]);

        float best = BoxDistanceSquared(start, e);
        for (int i = 0; i + 1 < count; i++)
        {
            float lo = cuts[i], hi = cuts[i + 1];
            best = MathF.Min(best, BoxDistanceSquared(start + direction * hi, e));
            if (hi - lo <= 0f) continue;
            // No coordinate crosses a face plane within a piece, so its midpoint tells which faces
            // apply throughout. The clamp is needed because the stationary point may lie outside
            // the piece.
            float t = Math.Clamp(PieceMinimum(start, direction, e, (lo + hi) * 0.5f), lo, hi);
            best = MathF.Min(best, BoxDistanceSquared(start + direction * t, e));
        }
        return best;
    }

    /// <summary>
    /// Dot products with the unit axes give box coordinates, which keep distances unchanged.
    /// </summary>
    private static Vector3 ToBoxLocal(Vector3 point, in WorldShape box)
    {
        var d = point - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static void AddFaceCrossings(float start, float direction, float halfExtent, Span<float> cuts, ref int count)
    {
        if (MathF.Abs(direction) <= Epsilon) return;
        float t1 = (-halfExtent - start) / direction;
        float t2 = (halfExtent - start) / direction;
        // Only crossings strictly inside count, since 0 and 1 are already cuts.
        if (t1 > 0f && t1 < 1f) cuts[count++] = t1;
        if (t2 > 0f && t2 < 1f) cuts[count++] = t2;
    }

    /// <summary>The stationary point of the quadratic that holds around <paramref name="probe"/>.</summary>
    private static float PieceMinimum(Vector3 start, Vector3 direction, Vector3 e, float probe)
    {
        float numerator = 0f, denominator = 0f;
        AccumulateAxis(start.X, direction.X, e.X, probe, ref numerator, ref denominator);
        AccumulateAxis(start.Y, direction.Y, e.Y, probe, ref numerator, ref denominator);
        AccumulateAxis(start.Z, direction.Z, e.Z, probe, ref numerator, ref denominator);
        // With no slope the distance is constant over the piece, so the probe serves as well as
        // any point.
        return denominator > Epsilon ? -numerator / denominator : probe;
    }

    private static void AccumulateAxis(float start, float direction, float halfExtent, float probe, ref float numerator, ref float denominator)
    {
        float x = start + direction * probe;
        float face;
        if (x > halfExtent) face = halfExtent;
        else if (x < -halfExtent) face = -halfExtent;
        else return;
        // Collects the terms of the derivative, direction · (start + direction · t - face), whose
        // zero is -numerator / denominator. A coordinate between its faces adds nothing.
        numerator += direction * (start - face);
        denominator += direction * direction;
    }

    private static float BoxDistanceSquared(Vector3 local, Vector3 e)
    {
        // Zero while the coordinate lies between its faces, so a point inside the box has distance
        // 0.
        float dx = MathF.Max(MathF.Abs(local.X) - e.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - e.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - e.Z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Insertion sort in place, ascending; the caller passes at most eight values.
    /// </summary>
    private static void SortSmall(Span<float> values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            float v = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = v;
        }
    }
}
