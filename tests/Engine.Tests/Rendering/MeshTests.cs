/*
 * Checks the procedural shapes from Meshes and the rules Mesh.SetGeometry puts on geometry. One
 * theory builds every shape listed in Shapes through Make and tests its counts, normals, index
 * range and winding triangle by triangle. The remaining facts cover sizes and facing, the sharing
 * of shapes built from equal parameters, and the rejection of bad input. Faces wind clockwise in a
 * left-handed space, so the cross product of a triangle's first two edges points out of its
 * visible side.
 */
using System.Numerics;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The counts hold only for the sizes and segment numbers passed in Make, so the two change
    /// together. The box has 24 vertices rather than 8 because its 6 faces keep 4 corners each,
    /// with 2 triangles per face.
    /// </summary>
    public static TheoryData<string, int, int, bool> Shapes => new()
    {
        // name, vertices, triangles, closed around the origin
        { "box", 24, 12, true },
        { "sphere", 45, 48, true },
        { "capsule", 54, 64, true },
        { "cylinder", 38, 32, true },
        { "cone", 34, 16, true },
        { "plane", 4, 2, false },
        { "quad", 4, 2, false },
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3)),
        "sphere" => Meshes.Sphere(0.5f, segments: 8, rings: 4),
        "capsule" => Meshes.Capsule(0.5f, 2f, segments: 8, rings: 2),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, segments: 8),
        "cone" => Meshes.Cone(0.5f, 1f, segments: 8),
        "plane" => Meshes.Plane(2f, 3f),
        _ => Meshes.Quad(2f, 3f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Procedural_meshes_have_unit_normals_valid_indices_and_outward_clockwise_faces(string name, int vertices, int triangles, bool closed)
    {
        var mesh = Make(name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (int i in mesh.Indices) Assert.InRange(i, 0, mesh.VertexCount - 1);

        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            // With corners (0,0,0), (0,1,0) and (1,0,0) the edges are Y and X, and their cross
            // product is (0,0,-1). A zero result means the corners lie on one line or coincide.
            var face = Vector3.Cross(p[idx[t + 1]] - a, p[idx[t + 2]] - a);
            Assert.True(face.LengthSquared() > 0f, $"{name}: triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[t]]) > 0f, $"{name}: triangle {t / 3} winds against its normals");
            if (closed)
            {
                // The closed shapes are convex around the origin, so the centroid of a face also
                // serves as an outward direction. This catches a mesh whose winding and normals
                // agree but both point inward.
                var centroid = (a + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {t / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Sizes_show_in_the_bounds_and_flat_shapes_face_their_documented_way()
    {
        var box = Meshes.Box(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(-0.5f, -1f, -1.5f), box.BoundsMin);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), box.BoundsMax);
        var capsule = Meshes.Capsule(0.25f, 3f);
        // The height of 3 includes the round ends, so the capsule stops at 1.5 either way instead
        // of 1.5 plus the radius.
        Assert.Equal(-1.5f, capsule.BoundsMin.Y, 4);
        Assert.Equal(1.5f, capsule.BoundsMax.Y, 4);
        Assert.Equal(0.25f, capsule.BoundsMax.X, 3);
        Assert.All(Meshes.Plane().NormalArray, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Meshes.Quad().NormalArray, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Shapes_are_shared_per_parameters_and_read_only()
    {
        Assert.Same(Meshes.Sphere(1f), Meshes.Sphere(1f));
        Assert.NotSame(Meshes.Sphere(1f), Meshes.Sphere(2f));
        var shared = Meshes.Box();
        var error = Assert.Throws<InvalidOperationException>(() => shared.SetGeometry(new Vector3[3], null, new[] { 0, 1, 2 }));
        Assert.Contains("shared", error.Message);

        var copy = shared.Copy("Crate");
        Assert.NotEqual(shared.Id, copy.Id);
        // Read after copying, because the test only relies on SetGeometry raising the number by
        // one, not on where a copy starts.
        int version = copy.Version;
        copy.SetGeometry(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, null, new[] { 0, 1, 2 });
        Assert.Equal(version + 1, copy.Version);
        Assert.Equal(1, copy.TriangleCount);
    }

    [Fact]
    public void Generated_geometry_is_checked_and_gets_normals_when_none_are_given()
    {
        var mesh = new Mesh("Strip");
        var positions = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(positions, null, new[] { 0, 1 }));
        var outOfRange = Assert.Throws<ArgumentException>(() => mesh.SetGeometry(positions, null, new[] { 0, 1, 3 }));
        Assert.Contains("index 3", outOfRange.Message);
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(positions, new Vector3[2], new[] { 0, 1, 2 }));
        // Three rejected calls leave the version at 0, so a failed SetGeometry does not count as a
        // change.
        Assert.Equal(0, mesh.Version);

        mesh.SetGeometry(positions, null, new[] { 0, 1, 2 });
        // Clockwise seen from −z: the computed normal faces the camera.
        Assert.All(mesh.NormalArray, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Sphere(0f));
        // A total height of 1 cannot hold two round ends of radius 1, which need 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Capsule(1f, 1f));
    }
}
