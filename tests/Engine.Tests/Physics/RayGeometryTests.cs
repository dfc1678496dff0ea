/*
 * Checks ray intersection against hand-worked geometry for spheres, boxes and capsules. One static
 * table holds rays that must hit, with the expected distance and normal, another holds rays that
 * must miss, and a single test runs both through RayIntersect.Shape. The shared shapes and
 * constants must stay declared above the tables, because static fields are initialised in textual
 * order.
 */
using System.Numerics;
using Zovanteer.Engine.Physics;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class RayGeometryTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;
    /// <summary>
    /// Sine and cosine of 45 degrees, about 0.7071: the components of a unit normal on a face
    /// turned by that angle.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    // Shapes stand at z = 5 in front of rays fired along +z.
    private static readonly WorldShape Ball = WorldShape.Sphere(new Vector3(0, 0, 5), 1);
    /// <summary>
    /// The last argument is half extents, so the turned box reaches 1.414 along x, and a ray at x =
    /// 1.45 passes its corner.
    /// </summary>
    private static readonly WorldShape TurnedBox = WorldShape.Box(new Vector3(0, 0, 5), Degrees(0, 45, 0), new Vector3(1));
    private static readonly WorldShape Rod = WorldShape.Capsule(new Vector3(0, -1, 5), new Vector3(0, 1, 5), 0.5f);

    /// <summary>
    /// At x = 0.6 the unit sphere's surface lies sqrt(1 - 0.36) = 0.8 before its centre. At x = 0.5
    /// the turned box's lies 1.414 - 0.5 = 0.914 before. The rod's rounded end starts at y = 1, so
    /// a ray at y = 1.3 meets it sqrt(0.25 - 0.09) = 0.4 before the axis.
    /// </summary>
    private static readonly (string Name, WorldShape Shape, Vector3 Origin, Vector3 Direction, float Distance, Vector3 Normal)[] Hits =
    {
        ("sphere head on", Ball, Vector3.Zero, Forward, 4f, -Vector3.UnitZ),
        ("sphere off centre", Ball, new Vector3(0.6f, 0, 0), Forward, 5f - 0.8f, new Vector3(0.6f, 0, -0.8f)),
        ("turned box face", TurnedBox, new Vector3(0.5f, 0, 0), Forward, 5f - (1f - 0.5f * Diagonal) / Diagonal, new Vector3(Diagonal, 0, -Diagonal)),
        ("box from above", WorldShape.Box(new Vector3(0, 0, 5), Quaternion.Identity, new Vector3(1, 2, 1)), new Vector3(0.3f, 10, 5), -Vector3.UnitY, 8f, Vector3.UnitY),
        ("capsule side", Rod, Vector3.Zero, Forward, 4.5f, -Vector3.UnitZ),
        ("capsule rounded end, from the side", Rod, new Vector3(0, 1.3f, 0), Forward, 5f - 0.4f, new Vector3(0, 0.6f, -0.8f)),
        ("capsule rounded end, along its axis", Rod, new Vector3(0, 5, 5), -Vector3.UnitY, 3.5f, Vector3.UnitY),
        ("ball-like capsule", WorldShape.Capsule(new Vector3(0, 0, 5), new Vector3(0, 0, 5), 1), Vector3.Zero, Forward, 4f, -Vector3.UnitZ),
    };

    /// <summary>
    /// The near misses pass 0.01 to 0.05 outside the surface. A ray that starts inside a shape
    /// counts as a miss, not as a hit on the far side.
    /// </summary>
    private static readonly (string Name, WorldShape Shape, Vector3 Origin, Vector3 Direction)[] Misses =
    {
        ("beside a sphere", Ball, new Vector3(1.01f, 0, 0), Forward),
        ("away from a sphere", Ball, Vector3.Zero, -Forward),
        ("inside a sphere", Ball, new Vector3(0, 0, 5), Forward),
        ("past a turned box's corner", TurnedBox, new Vector3(1.45f, 0, 0), Forward),
        ("inside a box", TurnedBox, new Vector3(0.2f, 0, 5), Forward),
        ("away from a box", TurnedBox, Vector3.Zero, -Forward),
        ("over a capsule's end", Rod, new Vector3(0, 1.55f, 0), Forward),
        ("beside a capsule", Rod, new Vector3(0.55f, 0, 0), Forward),
        ("inside a capsule", Rod, new Vector3(0, 0.9f, 5), Forward),
    };

    [Fact]
    public void A_ray_reports_where_it_enters_each_shape_with_the_outward_normal()
    {
        // Collected rather than asserted one by one, so a single run names all the cases that
        // broke.
        var failures = new List<string>();
        foreach (var (name, shape, origin, direction, distance, normal) in Hits)
        {
            if (!RayIntersect.Shape(shape, origin, direction, out float d, out var n)) failures.Add($"{name}: missed");
            else if (MathF.Abs(d - distance) > 1e-4f || Vector3.Distance(n, normal) > 1e-4f)
                failures.Add($"{name}: distance {d} normal {n}, expected {distance} {normal}");
        }
        foreach (var (name, shape, origin, direction) in Misses)
            if (RayIntersect.Shape(shape, origin, direction, out float d, out _)) failures.Add($"{name}: hit at {d}");
        Assert.Empty(failures);
    }
}
