/*
 * Checks Overlap.Test on bare WorldShape values, with no world or host involved. A table pairs
 * spheres, boxes and capsules placed just inside or just outside contact, and one test runs each
 * row as given, with the arguments swapped, and with both shapes carried into another frame by
 * Move. A second test covers exact contact, which the table avoids because rounding in a moved
 * frame could tip it either way. Ball, Cube, Rod and UprightRod keep the rows short enough to
 * check by hand.
 */
using System.Numerics;
using Zovanteer.Engine.Physics;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

/// <summary>
/// Rows mostly come in pairs that straddle one threshold: radii 1 and 0.5 touch at distance 1.5, so
/// 1.52 must miss and 1.48 must hit. Rows marked "bounds overlap" are misses whose axis-aligned
/// bounds do overlap, so an answer taken from bounds alone would fail them.
/// </summary>
public class OverlapGeometryTests
{
    private static WorldShape Ball(float x, float y, float z, float r) => WorldShape.Sphere(new Vector3(x, y, z), r);

    /// <summary>
    /// The rotation is nullable because a default Quaternion is all zeros, which is not a rotation;
    /// null stands for identity. The half extent is the same on all three axes, so the full edge is
    /// 2 × half.
    /// </summary>
    private static WorldShape Cube(float x, float y, float z, float half = 1f, Quaternion? rotation = null) =>
        WorldShape.Box(new Vector3(x, y, z), rotation ?? Quaternion.Identity, new Vector3(half));

    private static WorldShape Rod(Vector3 a, Vector3 b, float r) => WorldShape.Capsule(a, b, r);

    /// <summary>
    /// halfCore measures from the middle to the centre of a rounded end, without the radius. With
    /// halfCore 1 and r 0.5 the rod reaches 1.5 above and below its middle, 3 in all.
    /// </summary>
    private static WorldShape UprightRod(float x, float y, float z, float halfCore, float r) =>
        Rod(new Vector3(x, y - halfCore, z), new Vector3(x, y + halfCore, z), r);

    // Two unit cubes whose ridges cross: A's edge runs along z, B's along x, and they are apart only along y,
    // an axis no face of either box has. Only the edge-pair axes of the test can tell.
    private static WorldShape RidgeA() => Cube(0, 0, 0, 1, Degrees(0, 0, 45));
    /// <summary>
    /// A cube of half extent 1 turned by 45° reaches √2 from its centre, so centres 2√2 apart along
    /// y make the ridges just meet. A gap of 0.05 separates them by that much, and −0.05 sinks one
    /// into the other.
    /// </summary>
    private static WorldShape RidgeB(float gap) => Cube(0, 2f * MathF.Sqrt(2f) + gap, 0, 1, Degrees(45, 0, 0));

    /// <summary>Each case keeps a margin of at least 0.01 from touching, so it holds in any rigidly moved frame too.</summary>
    private static readonly (string Name, WorldShape A, WorldShape B, bool Overlap)[] Cases =
    {
        ("spheres apart", Ball(0, 0, 0, 1), Ball(1.52f, 0, 0, 0.5f), false),
        ("spheres just overlapping", Ball(0, 0, 0, 1), Ball(1.48f, 0, 0, 0.5f), true),
        ("spheres on a diagonal, apart", Ball(0, 0, 0, 1), Ball(1, 1, 1, 0.7f), false),
        ("spheres on a diagonal, overlapping", Ball(0, 0, 0, 1), Ball(1, 1, 1, 0.75f), true),
        ("sphere inside sphere", Ball(0, 0, 0, 2), Ball(0.3f, 0, 0, 0.1f), true),

        ("sphere off a box face", Ball(1.52f, 0, 0, 0.5f), Cube(0, 0, 0), false),
        ("sphere into a box face", Ball(1.48f, 0, 0, 0.5f), Cube(0, 0, 0), true),
        ("sphere off a box corner (bounds overlap)", Ball(1.5f, 1.5f, 1.5f, 0.85f), Cube(0, 0, 0), false),
        ("sphere onto a box corner", Ball(1.5f, 1.5f, 1.5f, 0.88f), Cube(0, 0, 0), true),
        ("sphere inside a box", Ball(0.2f, -0.3f, 0.1f, 0.1f), Cube(0, 0, 0), true),
        ("sphere near a turned box's corner", Ball(1.8f, 0, 0, 0.4f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), true),
        ("sphere short of a turned box's corner", Ball(1.8f, 0, 0, 0.37f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), false),
        ("sphere beside a turned box's face (bounds overlap)", Ball(1.2f, 1.2f, 0, 0.68f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), false),
        ("sphere touching a turned box's face", Ball(1.2f, 1.2f, 0, 0.71f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), true),

        ("boxes face to face, apart", Cube(0, 0, 0), Cube(2.02f, 0, 0), false),
        ("boxes face to face, overlapping", Cube(0, 0, 0), Cube(1.98f, 0, 0), true),
        ("turned box's corner inside a box", Cube(0, 0, 0), Cube(2.3f, 0, 0, 1, Degrees(0, 0, 45)), true),
        ("turned box's corner short of a box", Cube(0, 0, 0), Cube(2.45f, 0, 0, 1, Degrees(0, 0, 45)), false),
        ("turned boxes face to face on a diagonal, apart (bounds overlap)", Cube(0, 0, 0, 1, Degrees(0, 0, 45)), Cube(1.45f, 1.45f, 0, 1, Degrees(0, 0, 45)), false),
        ("turned boxes face to face on a diagonal, overlapping", Cube(0, 0, 0, 1, Degrees(0, 0, 45)), Cube(1.4f, 1.4f, 0, 1, Degrees(0, 0, 45)), true),
        ("crossed ridges apart only along an edge-pair axis", RidgeA(), RidgeB(0.05f), false),
        ("crossed ridges meeting", RidgeA(), RidgeB(-0.05f), true),

        ("sphere beside a capsule's side", UprightRod(0, 0, 0, 1, 0.5f), Ball(1.02f, 0, 0, 0.5f), false),
        ("sphere into a capsule's side", UprightRod(0, 0, 0, 1, 0.5f), Ball(0.98f, 0, 0, 0.5f), true),
        ("sphere over a capsule's rounded end", UprightRod(0, 0, 0, 1, 0.5f), Ball(0, 1.98f, 0, 0.5f), true),
        ("sphere off a capsule's rounded end (bounds overlap)", UprightRod(0, 0, 0, 1, 0.5f), Ball(0.8f, 1.8f, 0, 0.5f), false),

        ("parallel capsules apart", UprightRod(0, 0, 0, 1, 0.5f), UprightRod(1.02f, 0.5f, 0, 1, 0.5f), false),
        ("parallel capsules overlapping", UprightRod(0, 0, 0, 1, 0.5f), UprightRod(0.98f, 0.5f, 0, 1, 0.5f), true),
        ("crossing capsules", UprightRod(0, 0, 0, 1, 0.5f), Rod(new Vector3(0.9f, 0, -2), new Vector3(0.9f, 0, 2), 0.5f), true),
        ("crossing capsules apart", UprightRod(0, 0, 0, 1, 0.5f), Rod(new Vector3(1.02f, 0, -2), new Vector3(1.02f, 0, 2), 0.5f), false),
        ("capsules end to end", UprightRod(0, 0, 0, 1, 0.5f), UprightRod(0, 2.98f, 0, 1, 0.5f), true),
        ("capsule ends near but apart (bounds overlap)", UprightRod(0, 0, 0, 1, 0.5f), Rod(new Vector3(0.8f, 1.8f, 0), new Vector3(3, 1.8f, 0), 0.5f), false),

        ("capsule beside a box face", UprightRod(1.5f, 0, 0, 3, 0.48f), Cube(0, 0, 0), false),
        ("capsule along a box face", UprightRod(1.5f, 0, 0, 3, 0.52f), Cube(0, 0, 0), true),
        ("capsule through a box, both ends outside", Rod(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 0.1f), Cube(0, 0, 0), true),
        ("capsule slanting past a box edge", Rod(new Vector3(3, 1.5f, 0), new Vector3(1.5f, 3, 0), 1.7f), Cube(0, 0, 0), false),
        ("capsule slanting onto a box edge", Rod(new Vector3(3, 1.5f, 0), new Vector3(1.5f, 3, 0), 1.8f), Cube(0, 0, 0), true),
        ("capsule beside a turned box's corner", UprightRod(1.6f, 0, 0, 3, 0.15f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), false),
        ("capsule onto a turned box's corner", UprightRod(1.6f, 0, 0, 3, 0.2f), Cube(0, 0, 0, 1, Degrees(0, 0, 45)), true),
        ("ball-like capsule inside a box", Rod(new Vector3(0.5f, 0, 0), new Vector3(0.5f, 0, 0), 0.2f), Cube(0, 0, 0), true),
    };

    /// <summary>
    /// Overlap is a property of the pair, so neither the argument order nor a rigid motion applied
    /// to both shapes may change the answer.
    /// </summary>
    [Fact]
    public void Every_shape_pair_overlaps_exactly_when_the_geometry_says_in_either_order_and_any_frame()
    {
        // Row-vector order: the left matrix acts first, so shapes turn about the origin and are
        // then shifted. The tilted axis leaves no box aligned with the world axes. There must be
        // no scale in here, since Move carries sizes over unchanged.
        var moved = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f)))
                    * Matrix4x4.CreateTranslation(5, -40, 7);
        // Names are collected rather than asserted one by one, so a single run reports every
        // failing row and which variant of it failed.
        var failures = new List<string>();
        foreach (var (name, a, b, expected) in Cases)
        {
            // Worked row: the box corner (1, 1, 1) lies √(3 × 0.5²) ≈ 0.866 from a ball centred at
            // (1.5, 1.5, 1.5), so radius 0.85 misses and 0.88 hits.
            if (Overlap.Test(a, b) != expected) failures.Add(name);
            if (Overlap.Test(b, a) != expected) failures.Add(name + " (swapped)");
            if (Overlap.Test(Move(a, moved), Move(b, moved)) != expected) failures.Add(name + " (moved frame)");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Touching_surfaces_count_as_overlapping()
    {
        // The distances and sizes in this test are exact in binary floating point and nothing is
        // rotated, so contact is exact: here 1 + 0.5 = 1.5.
        Assert.True(Overlap.Test(Ball(0, 0, 0, 1), Ball(1.5f, 0, 0, 0.5f)));
        Assert.True(Overlap.Test(Ball(1.5f, 0, 0, 0.5f), Cube(0, 0, 0)));
        Assert.True(Overlap.Test(Cube(0, 0, 0), Cube(2, 0, 0)));
        // The lower rod's top is at 1 + 0.5 = 1.5 and the upper rod's bottom at 3 − 1.5 = 1.5.
        Assert.True(Overlap.Test(UprightRod(0, 0, 0, 1, 0.5f), UprightRod(0, 3, 0, 1, 0.5f)));
        Assert.True(Overlap.Test(UprightRod(1.5f, 0, 0, 3, 0.5f), Cube(0, 0, 0)));
    }

    /// <summary>
    /// Rebuilds a shape in the frame given by m. Points go through the whole matrix while radii and
    /// half extents are copied, so the result is right only if m is a rotation plus a translation.
    /// </summary>
    private static WorldShape Move(WorldShape s, Matrix4x4 m)
    {
        // Only the upper 3×3 part is read, so the translation in m has no effect here.
        var rotation = Quaternion.CreateFromRotationMatrix(m);
        // For the box, the quaternion product applies its right operand first: the box's own turn,
        // then the frame's. This is the reverse of the matrix order used to build the frame, and
        // swapping it would turn the box about the wrong axes.
        return s.Kind switch
        {
            ShapeKind.Sphere => WorldShape.Sphere(Vector3.Transform(s.Center, m), s.Radius),
            ShapeKind.Box => WorldShape.Box(Vector3.Transform(s.Center, m), rotation * BoxRotation(s), s.HalfExtents),
            _ => WorldShape.Capsule(Vector3.Transform(s.SegmentA, m), Vector3.Transform(s.SegmentB, m), s.Radius),
        };
    }

    /// <summary>
    /// Recovers a box's rotation from its three world axes, so that Move can combine it with
    /// another turn. The axes must be perpendicular and of unit length for the conversion to hold.
    /// </summary>
    private static Quaternion BoxRotation(WorldShape box)
    {
        // In the row-vector convention each row is where a unit axis ends up, so the axes go in as
        // rows; as columns they would give the inverse rotation.
        var basis = new Matrix4x4(
            box.AxisX.X, box.AxisX.Y, box.AxisX.Z, 0,
            box.AxisY.X, box.AxisY.Y, box.AxisY.Z, 0,
            box.AxisZ.X, box.AxisZ.Y, box.AxisZ.Z, 0,
            0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }
}
