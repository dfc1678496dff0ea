/*
 * Decides whether two world shapes intersect, working only from the values passed in and keeping
 * no state. The entry point picks a routine from the two shape kinds, and Collider.Overlaps calls
 * it only after ruling out empty shapes and pairs whose bounds are apart; neither condition is
 * checked again here. Pairs without two boxes reduce to a squared distance between cores (a point,
 * a segment or a solid box) compared with the squared sum of the radii. Two boxes instead go
 * through a search for a separating axis.
 */
using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>Exact overlap tests between world shapes; touching counts as overlapping.</summary>
internal static class Overlap
{
    // Keeps the edge-pair axes of the box test sound when two edges are (nearly) parallel.
    private const float ParallelSlack = 1e-6f;

    /// <summary>
    /// The result does not depend on argument order: mixed pairs swap their arguments to reach one
    /// shared routine. The default arms treat every kind other than sphere and box as a capsule, so
    /// a new kind needs its own cases here.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => Spheres(a.Center, a.Radius, b.Center, b.Radius),
                    ShapeKind.Box => SphereBox(a.Center, a.Radius, b),
                    _ => CapsuleSphere(b, a.Center, a.Radius),
                };
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereBox(b.Center, b.Radius, a),
                    ShapeKind.Box => Boxes(a, b),
                    _ => CapsuleBox(b, a),
                };
            default:
                return b.Kind switch
                {
                    ShapeKind.Sphere => CapsuleSphere(a, b.Center, b.Radius),
                    ShapeKind.Box => CapsuleBox(a, b),
                    _ => Capsules(a, b),
                };
        }
    }

    public static bool Spheres(Vector3 centerA, float radiusA, Vector3 centerB, float radiusB)
    {
        // Radii 1 and 0.5 with centres 1.5 apart give 2.25 <= 2.25, so touching counts.
        float reach = radiusA + radiusB;
        return Vector3.DistanceSquared(centerA, centerB) <= reach * reach;
    }

    public static bool SphereBox(Vector3 center, float radius, in WorldShape box) =>
        Vector3.DistanceSquared(box.ClosestPointOnBox(center), center) <= radius * radius;

    /// <summary>
    /// CapsuleShape collapses the segment to a point when the scaled height is at most twice the
    /// scaled radius, so the distance routine must accept equal ends.
    /// </summary>
    public static bool CapsuleSphere(in WorldShape capsule, Vector3 center, float radius)
    {
        float reach = capsule.Radius + radius;
        return SegmentMath.DistanceSquared(capsule.SegmentA, capsule.SegmentB, center) <= reach * reach;
    }

    public static bool Capsules(in WorldShape a, in WorldShape b)
    {
        float reach = a.Radius + b.Radius;
        return SegmentMath.SegmentSegmentDistanceSquared(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
    }

    public static bool CapsuleBox(in WorldShape capsule, in WorldShape box) =>
        SegmentMath.SegmentBoxDistanceSquared(capsule.SegmentA, capsule.SegmentB, box) <= capsule.Radius * capsule.Radius;

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge-pair axes.</summary>
    public static bool Boxes(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            // Row i is an axis of a, column j an axis of b; the index arithmetic below relies on
            // this layout.
            float value = Vector3.Dot(a.Axis(i), b.Axis(j));
            r[i * 3 + j] = value;
            absR[i * 3 + j] = MathF.Abs(value) + ParallelSlack;
        }

        var offset = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(offset, a.AxisX), Vector3.Dot(offset, a.AxisY), Vector3.Dot(offset, a.AxisZ) };
        Span<float> ea = stackalloc float[] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };

        for (int i = 0; i < 3; i++)
        {
            // Half-width of b along a's axis i. A unit cube turned 45 degrees about that cube's Z
            // reaches 0.5 × 0.707 × 2 = 0.707 along X.
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            // Column j turns the offset, held in a's axes, into its length along b's axis j.
            float distance = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(distance) > ra + eb[j]) return false;
        }
        // Axis a_i × b_j for every pair of edges.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The cross axis is perpendicular to both edges, so only the other two extents of
                // each box count. It is not normalised, which is harmless because both sides of
                // the comparison scale alike.
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float distance = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(distance) > ra + rb) return false;
            }
        }
        // Convex boxes with no gap on any of the 15 axes must overlap.
        return true;
    }
}
