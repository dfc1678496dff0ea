/*
 * Turns shape parameters into shared meshes through a process-wide cache. Each public method
 * checks its arguments and packs them into a key; Get then returns the cached mesh or has Generate
 * pick a builder, and locks the new mesh against edits before storing it. The builders add
 * vertices with outward normals to a MeshBuilder, which orders each triangle to match those
 * normals, so corners here need only run around the face in sequence. Callers that want to alter a
 * shape must work on a Copy().
 */
using System.Numerics;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// Procedural meshes centred on the origin, y up. Each shape is generated once per set of parameters and
/// shared read-only, so many renderers of one shape cost one upload.
/// </summary>
public static class Meshes
{
    private enum Shape { Box, Sphere, Capsule, Cylinder, Cone, Plane, Quad }

    /// <summary>
    /// What A, B and C hold depends on the shape: full x, y, z size for a box, radius then height
    /// for round shapes, width then depth or height for flat ones, with unused slots zero.
    /// Including Shape keeps a cylinder and a cone with equal numbers apart.
    /// </summary>
    private readonly record struct Key(Shape Shape, float A, float B, float C, int Segments, int Rings);

    private static readonly Dictionary<Key, Mesh> Cache = new();

    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size) =>
        Get(new Key(Shape.Box, Positive(size.X, nameof(size)), Positive(size.Y, nameof(size)), Positive(size.Z, nameof(size)), 0, 0));

    /// <summary>
    /// Shares its cache entry with the vector overload: Box(1f) and Box(Vector3.One) return the
    /// same mesh.
    /// </summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Here rings counts the bands from pole to pole; with only one, both latitude rows would sit
    /// on the poles and enclose nothing.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        Get(new Key(Shape.Sphere, Positive(radius, nameof(radius)), 0f, 0f, AtLeast(segments, 3, nameof(segments)), AtLeast(rings, 2, nameof(rings))));

    /// <summary>A capsule along y; <paramref name="height"/> is the full height including both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        // Called only for its check, since a negative or NaN radius would slip past the height
        // comparison below.
        Positive(radius, nameof(radius));
        if (height < 2f * radius) throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule must be at least as tall as its diameter.");
        return Get(new Key(Shape.Capsule, radius, height, 0f, AtLeast(segments, 3, nameof(segments)), AtLeast(rings, 1, nameof(rings))));
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Get(new Key(Shape.Cylinder, Positive(radius, nameof(radius)), Positive(height, nameof(height)), 0f, AtLeast(segments, 3, nameof(segments)), 0));

    /// <summary>A cone with its base at −height/2 and its apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Get(new Key(Shape.Cone, Positive(radius, nameof(radius)), Positive(height, nameof(height)), 0f, AtLeast(segments, 3, nameof(segments)), 0));

    /// <summary>A flat rectangle in the xz plane facing +y.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f) =>
        Get(new Key(Shape.Plane, Positive(width, nameof(width)), Positive(depth, nameof(depth)), 0f, 0, 0));

    /// <summary>A flat rectangle in the xy plane facing −z, toward the camera.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) =>
        Get(new Key(Shape.Quad, Positive(width, nameof(width)), Positive(height, nameof(height)), 0f, 0, 0));

    private static Mesh Get(Key key)
    {
        // Held during generation too, so two threads asking for the same new key still get one
        // mesh.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            mesh = Generate(key);
            // Has to follow generation, because SetGeometry throws on a read-only mesh.
            mesh.MarkReadOnly();
            Cache[key] = mesh;
            return mesh;
        }
    }

    /// <summary>
    /// Sizes are halved here since the builders work outward from the centre. A capsule of radius
    /// 0.5 and height 2 gets halfLength 2 * 0.5 - 0.5 = 0.5, a straight middle 1 long. The default
    /// arm builds the quad, so a new shape needs its own arm above it.
    /// </summary>
    private static Mesh Generate(Key k) => k.Shape switch
    {
        Shape.Box => BuildBox(new Vector3(k.A, k.B, k.C) * 0.5f),
        Shape.Sphere => BuildRounded("Sphere", k.A, 0f, k.Segments, k.Rings),
        Shape.Capsule => BuildRounded("Capsule", k.A, k.B * 0.5f - k.A, k.Segments, k.Rings),
        Shape.Cylinder => BuildCylinder(k.A, k.B, k.Segments),
        Shape.Cone => BuildCone(k.A, k.B, k.Segments),
        Shape.Plane => BuildFlat("Plane", new Vector3(k.A * 0.5f, 0f, 0f), new Vector3(0f, 0f, k.B * 0.5f), Vector3.UnitY),
        _ => BuildFlat("Quad", new Vector3(k.A * 0.5f, 0f, 0f), new Vector3(0f, k.B * 0.5f, 0f), -Vector3.UnitZ),
    };

    private static Mesh BuildBox(Vector3 h)
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +x, u is +y and v is +z. Multiplying by the half size h then scales each
            // axis by its own extent.
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            // Every face gets its own four corners, 24 in all, because a shared corner could hold
            // just one normal and would blur the edges.
            int a = b.Vertex(centre - du - dv, n);
            int c = b.Vertex(centre + du - dv, n);
            int d = b.Vertex(centre + du + dv, n);
            int e = b.Vertex(centre - du + dv, n);
            b.Quad(a, c, d, e);
        }
        return b.Build("Box");
    }

    /// <summary>A sphere, or a capsule when the two hemispheres sit <paramref name="halfLength"/> above and below the centre.</summary>
    private static Mesh BuildRounded(string name, float radius, float halfLength, int segments, int rings)
    {
        var b = new MeshBuilder();
        // A capsule repeats the equator so the straight middle gets its own band.
        int latitudes = halfLength > 0f ? rings * 2 + 1 : rings;
        int equatorBand = rings; // for capsules: the band between latitude rings and rings + 1
        // The extra column repeats the first one's positions at the seam, so the index arithmetic
        // below needs no wrap-around.
        int columns = segments + 1;
        for (int lat = 0; lat <= latitudes; lat++)
        {
            float theta;
            float shift;
            if (halfLength > 0f)
            {
                bool upper = lat <= equatorBand;
                // With 8 rings, rows 8 and 9 both give step 8 and theta = π/2, one shifted up and
                // the other down; the band between them is the straight wall.
                int step = upper ? lat : lat - 1;
                theta = MathF.PI * step / (rings * 2);
                shift = upper ? halfLength : -halfLength;
            }
            else
            {
                theta = MathF.PI * lat / rings;
                shift = 0f;
            }
            float y = MathF.Cos(theta);
            float ring = MathF.Sin(theta);
            for (int s = 0; s < columns; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                // The shift moves the position only; the normal still points away from its own
                // hemisphere's centre.
                b.Vertex(n * radius + new Vector3(0f, shift, 0f), n);
            }
        }
        for (int lat = 0; lat < latitudes; lat++)
        for (int s = 0; s < segments; s++)
        {
            int a = lat * columns + s;
            int c = a + columns;
            // In the rows touching a pole, one triangle of each quad has no area and MeshBuilder
            // drops it.
            b.Quad(a, a + 1, c + 1, c);
        }
        return b.Build(name);
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float top = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            // Top and bottom vertices alternate, so column s has its top at index 2s and its
            // bottom at 2s + 1.
            b.Vertex(n * radius + new Vector3(0f, top, 0f), n);
            b.Vertex(n * radius - new Vector3(0f, top, 0f), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        // Caps add their own rim vertices, as the side's horizontal normals would round off the
        // edge.
        Cap(b, radius, top, Vector3.UnitY, segments);
        Cap(b, radius, -top, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    private static Mesh BuildCone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float half = height * 0.5f;
        var apex = new Vector3(0f, half, 0f);
        for (int s = 0; s < segments; s++)
        {
            // Each side triangle has its own apex vertex so the shading follows the slope.
            float phi0 = 2f * MathF.PI * s / segments;
            float phi1 = 2f * MathF.PI * (s + 1) / segments;
            // The apex has no single slope direction, so each side takes the one halfway between
            // its base corners.
            float phiMid = (phi0 + phi1) * 0.5f;
            int a = b.Vertex(new Vector3(MathF.Cos(phi0) * radius, -half, MathF.Sin(phi0) * radius), SlopeNormal(phi0, radius, height));
            int c = b.Vertex(new Vector3(MathF.Cos(phi1) * radius, -half, MathF.Sin(phi1) * radius), SlopeNormal(phi1, radius, height));
            int t = b.Vertex(apex, SlopeNormal(phiMid, radius, height));
            b.Triangle(a, c, t);
        }
        Cap(b, radius, -half, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>
    /// Perpendicular to the side, which runs inward by radius while rising by height. Radius 3 and
    /// height 4 at phi 0 give (0.8, 0.6, 0).
    /// </summary>
    private static Vector3 SlopeNormal(float phi, float radius, float height) =>
        Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), normal);
        }
        // The same order serves top and bottom caps, since MeshBuilder flips triangles that face
        // against the normal.
        for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1);
    }

    /// <summary>
    /// The normal alone decides the visible side: for both the plane and the quad, halfU × halfV
    /// points the opposite way, so MeshBuilder swaps the winding.
    /// </summary>
    private static Mesh BuildFlat(string name, Vector3 halfU, Vector3 halfV, Vector3 normal)
    {
        var b = new MeshBuilder();
        int a = b.Vertex(-halfU - halfV, normal);
        int c = b.Vertex(halfU - halfV, normal);
        int d = b.Vertex(halfU + halfV, normal);
        int e = b.Vertex(-halfU + halfV, normal);
        b.Quad(a, c, d, e);
        return b.Build(name);
    }

    /// <summary>
    /// NaN fails the first comparison and infinity the second, so neither reaches a key or a
    /// vertex.
    /// </summary>
    private static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "Mesh sizes must be positive.");

    private static int AtLeast(int value, int minimum, string name) =>
        value >= minimum ? value : throw new ArgumentOutOfRangeException(name, value, $"At least {minimum} are needed.");
}
