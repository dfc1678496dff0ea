/*
 * Turns a collider at a given pose into a plain sphere, box or capsule value and measures how near
 * a character's capsule comes to it. TryFrom bakes scale and rotation into world-space fields, so
 * the later tests need neither the collider nor its transform. Touches first rejects distant pairs
 * with Reach, then samples points along the character's core and asks DistanceTo for the gap at
 * each. Kind decides which fields hold meaning, so a shape should be used only after TryFrom
 * returned true.
 */
using System.Numerics;
using Zovanteer.Engine.Physics;

namespace Zovanteer.Game;

internal enum HazardShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape at some pose, for looking ahead: where a hazard will be, tested against where the
/// character will be. Distances are exact for spheres and sampled along the character's core for the rest.
/// </summary>
internal struct HazardShape
{
    /// <summary>
    /// Both core ends are among the samples, so neighbouring points lie a fifth of the core length
    /// apart.
    /// </summary>
    private const int CoreSamples = 6;

    public HazardShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    /// <summary>
    /// Filled for boxes only. The axes are the rotated unit axes, and HalfExtents already includes
    /// the scale.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ, HalfExtents;
    /// <summary>
    /// Ends of a capsule's core, not of its rounded caps; they stay zero for other kinds at
    /// creation.
    /// </summary>
    public Vector3 SegmentA, SegmentB;

    /// <summary>The shape of <paramref name="collider"/> if its object stood at the given world pose.</summary>
    public static bool TryFrom(Collider collider, Vector3 origin, Quaternion rotation, Vector3 scale, out HazardShape shape)
    {
        shape = default;
        // The local centre is scaled before it is rotated, then moved to the object's origin.
        shape.Center = origin + Vector3.Transform(collider.Center * scale, rotation);
        switch (collider)
        {
            case SphereShape sphere:
                shape.Kind = HazardShapeKind.Sphere;
                shape.Radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                return true;
            case BoxShape box:
                shape.Kind = HazardShapeKind.Box;
                // Abs keeps the extents non-negative under a mirrored scale, because Math.Clamp in
                // DistanceTo throws when its minimum exceeds its maximum. Size 3 at scale -2 gives
                // 3.
                shape.HalfExtents = Vector3.Abs(box.Size * 0.5f * scale);
                shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
                shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
                shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
                return true;
            case CapsuleShape capsule:
                shape.Kind = HazardShapeKind.Capsule;
                Vector3 axis;
                float along, across;
                switch (capsule.Axis)
                {
                    case CapsuleAxis.X:
                        axis = Vector3.UnitX;
                        along = MathF.Abs(scale.X);
                        across = MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                        break;
                    case CapsuleAxis.Z:
                        axis = Vector3.UnitZ;
                        along = MathF.Abs(scale.Z);
                        across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                        break;
                    default:
                        axis = Vector3.UnitY;
                        along = MathF.Abs(scale.Y);
                        across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                        break;
                }
                shape.Radius = capsule.Radius * across;
                // Height counts the caps, so the radius comes off each half: height 2 and radius
                // 0.5 at scale 1 leave 0.5. A capsule shorter than its caps clamps to 0 and acts
                // as a sphere.
                float halfCore = MathF.Max(capsule.Height * along * 0.5f - shape.Radius, 0f);
                var direction = Vector3.Transform(axis, rotation);
                shape.SegmentA = shape.Center - direction * halfCore;
                shape.SegmentB = shape.Center + direction * halfCore;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The shape of <paramref name="collider"/> where its object stands now.</summary>
    public static bool TryFrom(Collider collider, out HazardShape shape)
    {
        var t = collider.Transform;
        return TryFrom(collider, t.Position, t.Rotation, t.LossyScale, out shape);
    }

    /// <summary>The same shape shifted by <paramref name="offset"/>.</summary>
    public readonly HazardShape Moved(Vector3 offset)
    {
        var s = this;
        s.Center += offset;
        s.SegmentA += offset;
        s.SegmentB += offset;
        return s;
    }

    /// <summary>Rough reach of the shape from its centre, for cheap distance pre-tests.</summary>
    public readonly float Reach => Kind switch
    {
        HazardShapeKind.Sphere => Radius,
        HazardShapeKind.Box => HalfExtents.Length(),
        _ => Radius + Vector3.Distance(SegmentA, SegmentB) * 0.5f,
    };

    /// <summary>Whether a capsule (core a–b, radius r) comes within <paramref name="margin"/> of this shape.</summary>
    public readonly bool Touches(Vector3 a, Vector3 b, float radius, float margin)
    {
        float limit = radius + margin;
        var mid = (a + b) * 0.5f;
        float halfCore = Vector3.Distance(a, b) * 0.5f;
        // If the centres are further apart than both reaches plus the margin, no sample can pass,
        // so the loop can be skipped.
        float far = Reach + limit + halfCore;
        if (Vector3.DistanceSquared(mid, Center) > far * far) return false;

        for (int i = 0; i < CoreSamples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)(CoreSamples - 1));
            if (DistanceTo(p) <= limit) return true;
        }
        return false;
    }

    /// <summary>Distance from a point to the shape's surface (0 inside).</summary>
    public readonly float DistanceTo(Vector3 point)
    {
        switch (Kind)
        {
            case HazardShapeKind.Sphere:
                return MathF.Max(0f, Vector3.Distance(point, Center) - Radius);
            case HazardShapeKind.Capsule:
                return MathF.Max(0f, Vector3.Distance(point, ClosestOnSegment(SegmentA, SegmentB, point)) - Radius);
            default:
                // Projects the point onto the box's axes and clamps to the extents to find the
                // nearest box point. With half extent 1, a point 3 along X clamps to 1 and gives
                // 2; an inside point is unchanged and gives 0.
                var d = point - Center;
                float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
                float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
                float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
                return Vector3.Distance(point, Center + AxisX * x + AxisY * y + AxisZ * z);
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // A capsule with no core has equal ends; returning here avoids dividing by zero.
        if (lengthSquared < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
    }
}
