/*
 * Finds where a ray first enters a sphere, oriented box or capsule, and whether it meets
 * axis-aligned bounds. PhysicsWorld's casts run Bounds as a pre-test and then Shape, which picks
 * the exact test by kind. The sphere and capsule tests share SphereEntry, while the capsule takes
 * its inside check and normal from SegmentMath. No state is kept, and on a miss the exact tests
 * leave distance and normal at zero.
 */
using System.Numerics;

namespace Zovanteer.Engine.Physics;

/// <summary>
/// Where a ray (unit direction) first enters a world shape. A ray that starts inside a shape does not hit
/// it: casts find the surfaces in front of their origin.
/// </summary>
internal static class RayIntersect
{
    /// <summary>
    /// Direction components smaller than this count as parallel to a slab, which avoids dividing by
    /// almost zero; Capsule compares squared-length terms with it.
    /// </summary>
    private const float Epsilon = 1e-9f;

    /// <summary>
    /// Applies no distance limit and does not look at IsEmpty, so the caller checks both. A kind
    /// other than Sphere or Box is tested as a capsule.
    /// </summary>
    public static bool Shape(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        shape.Kind switch
        {
            ShapeKind.Sphere => Sphere(shape.Center, shape.Radius, origin, direction, out distance, out normal),
            ShapeKind.Box => Box(shape, origin, direction, out distance, out normal),
            _ => Capsule(shape, origin, direction, out distance, out normal),
        };

    public static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        normal = default;
        distance = 0f;
        if (!SphereEntry(center, radius, origin, direction, out distance)) return false;
        var point = origin + direction * distance;
        // The point lies on the surface, so dividing by the radius gives unit length; a zero
        // radius would divide zero by zero, so the normal faces back along the ray.
        normal = radius > 0f ? (point - center) / radius : -direction;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which needs a unit direction, and takes the smaller root. From the
    /// origin along +X to a unit sphere at (5, 0, 0): c = 24, b = -5, discriminant 1, distance 4.
    /// </summary>
    private static bool SphereEntry(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c < 0f) return false; // starts inside
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false; // outside and pointing away
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        // An origin on the surface gives 0; the clamp removes a slightly negative root left by
        // rounding.
        distance = MathF.Max(-b - MathF.Sqrt(discriminant), 0f);
        return true;
    }

    /// <summary>Slab test in the box's own frame.</summary>
    public static bool Box(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - box.Center;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float o = Vector3.Dot(d, axis);
            float dir = Vector3.Dot(direction, axis);
            float e = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            // A parallel ray never crosses this pair of faces, so it can only hit if the origin
            // already lies between them.
            if (MathF.Abs(dir) < Epsilon)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            // With e = 1, o = 5 and dir = -1, t1 = 6 and t2 = 4; they swap, and the entry is
            // through the +e face.
            float t1 = (-e - o) / dir;
            float t2 = (e - o) / dir;
            float sign = -1f; // entering through the −e face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is in the box only once it is inside every slab, so the latest entry gives
            // the distance and the face.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        // No entry face, or the entry lies behind the origin: the origin is inside or the box is behind.
        if (enterAxis < 0 || enter < 0f) return false;
        distance = enter;
        normal = box.Axis(enterAxis) * enterSign;
        return true;
    }

    /// <summary>The nearest entry into the union of the side wall and the two end spheres.</summary>
    public static bool Capsule(in WorldShape capsule, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var a = capsule.SegmentA;
        var b = capsule.SegmentB;
        float r = capsule.Radius;
        // Tests the whole capsule first, because an origin between the end spheres could otherwise
        // report one of their inner surfaces.
        if (SegmentMath.DistanceSquared(a, b, origin) < r * r) return false;

        float best = float.PositiveInfinity;
        if (SphereEntry(a, r, origin, direction, out float t)) best = t;
        if (SphereEntry(b, r, origin, direction, out t) && t < best) best = t;

        var ba = b - a;
        var oa = origin - a;
        float baba = Vector3.Dot(ba, ba);
        float bard = Vector3.Dot(ba, direction);
        float baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(direction, oa);
        float oaoa = Vector3.Dot(oa, oa);
        // Near zero when the ray runs along the core; it can then enter only through an end
        // sphere.
        float qa = baba - bard * bard;
        if (baba > Epsilon && qa > Epsilon)
        {
            // Quadratic for the infinite cylinder around the core, scaled by baba to avoid a
            // division.
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                t = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the core scaled by baba, 0 at a and baba at b; beyond those
                // limits the end spheres decide.
                float along = baoa + t * bard;
                if (t >= 0f && along > 0f && along < baba && t < best) best = t;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;

        distance = best;
        var point = origin + direction * best;
        var core = SegmentMath.ClosestPoint(a, b, point);
        normal = r > 0f ? Vector3.Normalize(point - core) : -direction;
        return true;
    }

    /// <summary>True when the ray meets the bounds within <paramref name="maxDistance"/> (a cheap pre-test).</summary>
    public static bool Bounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Starting at 0 rather than minus infinity lets an origin inside the bounds pass, unlike
        // in Box.
        float enter = 0f, exit = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], dir = direction[i], lo = min[i], hi = max[i];
            if (MathF.Abs(dir) < Epsilon)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float inv = 1f / dir;
            float t1 = (lo - o) * inv;
            float t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }
}
