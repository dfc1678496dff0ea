using System.Numerics;

namespace Zovanteer.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape in world space, rebuilt only when its transform or settings change. One struct for
/// every kind keeps the overlap and ray code free of virtual calls and allocations.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere and box centre; the middle of a capsule's core segment.</summary>
    public Vector3 Center;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Box orientation as three unit axes.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Box half size along its own axes.</summary>
    public Vector3 HalfExtents;

    /// <summary>Capsule core segment; the capsule is every point within <see cref="Radius"/> of it.</summary>
    public Vector3 SegmentA, SegmentB;

    /// <summary>Axis-aligned bounds, for the sweep and the ray pre-test.</summary>
    public Vector3 Min, Max;

    /// <summary>A shape whose object is scaled to nothing takes no part in contacts or ray casts.</summary>
    public bool IsEmpty;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        s.UpdateBounds();
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        s.UpdateBounds();
        return s;
    }

    public static WorldShape Capsule(Vector3 segmentA, Vector3 segmentB, float radius)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (segmentA + segmentB) * 0.5f,
            SegmentA = segmentA,
            SegmentB = segmentB,
            Radius = radius,
        };
        s.UpdateBounds();
        return s;
    }

    public readonly Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    public void UpdateBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius);
                Max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Box:
                var extent = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                Min = Center - extent;
                Max = Center + extent;
                break;
            default:
                Min = Vector3.Min(SegmentA, SegmentB) - new Vector3(Radius);
                Max = Vector3.Max(SegmentA, SegmentB) + new Vector3(Radius);
                break;
        }
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 point)
    {
        var d = point - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
