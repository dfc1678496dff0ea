using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Zovanteer.Engine.Rendering.Mesh;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// Small meshes merged per frame into a few large draws: their vertices are moved to world space on the CPU
/// and streamed into reused buffers. Software GL spends several microseconds per drawn instance, so a
/// thousand small shapes drawn one by one (or instanced) cost far more than one merged draw.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; larger ones are drawn instanced from their upload.</summary>
    public const int MaxMergedVertices = 1024;

    private const int ChunkVertices = ushort.MaxValue + 1;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct BatchVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
        public uint Material;
    }

    /// <summary>
    /// Index room per chunk: six indices per vertex covers the merged shapes (a box has 1.5, a sphere about 6);
    /// a chunk that needs more grows once.
    /// </summary>
    private const int ChunkIndices = ChunkVertices * 6;

    /// <summary>
    /// A chunk's arrays are sized once, at their full size: growing them by doubling while a level climbs
    /// allocated megabytes during play (and again for every new chunk).
    /// </summary>
    private sealed class Chunk
    {
        public uint Vao, Vbo, Ibo;
        public int VertexCapacity, IndexCapacity;
        public BatchVertex[] Vertices = new BatchVertex[ChunkVertices];
        public ushort[] Indices = new ushort[ChunkIndices];
        public int VertexCount, IndexCount;
    }

    /// <summary>Chunks made up front: the busiest level merges up to about three chunks of vertices in a frame.</summary>
    public const int InitialChunks = 3;

    private readonly List<Chunk> _chunks = new();
    private int _current;

    public MeshBatch()
    {
        for (int i = 0; i < InitialChunks; i++) _chunks.Add(new Chunk());
    }

    public int VerticesThisFrame { get; private set; }

    /// <summary>Triangles left out this frame as facing away from the camera.</summary>
    public int CulledTrianglesThisFrame { get; private set; }

    private Vector4 _clipX, _clipY, _clipW;
    private float _culledSign;
    private float _halfWidth, _halfHeight;

    // Per mesh being added: each vertex's world position, its clip-space x, y and w (for the facing test of
    // its triangles), and its place in the chunk once a kept triangle uses it (−1 before).
    private readonly Vector3[] _world = new Vector3[MaxMergedVertices];
    private readonly Vector3[] _clip = new Vector3[MaxMergedVertices];
    private readonly int[] _slot = new int[MaxMergedVertices];

    /// <summary>
    /// Starts a frame's batch. Triangles that GL would cull as facing away are left out here already: software
    /// GL shades, clips and sets up every triangle it is given before it culls, and half of a closed shape faces away.
    /// With the render target's size given (one sample per pixel, no multisampling), a triangle whose screen
    /// bounds hold no pixel centre is left out too: it would make no fragment, yet costs GL its set-up.
    /// </summary>
    /// <param name="viewProjection">The frame's OpenGL-style view-projection (row vectors; clip −w..w).</param>
    /// <param name="keepsCounterClockwise">Whether GL keeps triangles that wind counter-clockwise on the screen (it culls back faces) or clockwise ones (it culls front faces).</param>
    /// <param name="pixelsWide">The render target's width in pixels, for the pixel-centre test; 0 leaves it off.</param>
    /// <param name="pixelsHigh">The render target's height in pixels.</param>
    public void Begin(in Matrix4x4 viewProjection, bool keepsCounterClockwise, int pixelsWide = 0, int pixelsHigh = 0)
    {
        _halfWidth = pixelsWide * 0.5f;
        _halfHeight = pixelsHigh * 0.5f;
        _clipX = new Vector4(viewProjection.M11, viewProjection.M21, viewProjection.M31, viewProjection.M41);
        _clipY = new Vector4(viewProjection.M12, viewProjection.M22, viewProjection.M32, viewProjection.M42);
        _clipW = new Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
        _culledSign = keepsCounterClockwise ? -1f : 1f;
        for (int i = 0; i < _chunks.Count; i++)
        {
            _chunks[i].VertexCount = 0;
            _chunks[i].IndexCount = 0;
        }
        _current = 0;
        VerticesThisFrame = 0;
        CulledTrianglesThisFrame = 0;
    }

    /// <summary>Adds a mesh at a world matrix with its material packed as bytes.</summary>
    public void Add(EngineMesh mesh, in Matrix4x4 world, uint color, uint material)
    {
        var positions = mesh.PositionArray;
        var indices = mesh.IndexArray;
        int vertexCount = positions.Length;
        if (vertexCount == 0 || vertexCount > ChunkVertices) return;

        var chunk = ChunkWithRoom(vertexCount, indices.Length);
        if (vertexCount <= MaxMergedVertices) AddFacingTriangles(chunk, mesh, world, color, material);
        else AddAll(chunk, mesh, world, color, material);
    }

    /// <summary>
    /// The triangles GL would keep, with only the vertices they use: the vertex stage of software GL runs over
    /// every vertex in a draw's index range, used or not.
    /// </summary>
    private void AddFacingTriangles(Chunk chunk, EngineMesh mesh, in Matrix4x4 world, uint color, uint material)
    {
        var positions = mesh.PositionArray;
        var normals = mesh.NormalArray;
        var indices = mesh.IndexArray;
        int vertexCount = positions.Length;
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 p = Vector3.Transform(positions[i], world);
            _world[i] = p;
            var h = new Vector4(p, 1f);
            _clip[i] = new Vector3(Vector4.Dot(h, _clipX), Vector4.Dot(h, _clipY), Vector4.Dot(h, _clipW));
            _slot[i] = -1;
        }

        var normalMatrix = NormalMatrix(world);
        var vertices = chunk.Vertices;
        var target = chunk.Indices;
        int written = chunk.IndexCount;
        int nextVertex = chunk.VertexCount;
        int last = indices.Length - indices.Length % 3;
        for (int i = 0; i < last; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (FacesAway(_clip[a], _clip[b], _clip[c]) || (_halfWidth > 0f && MissesPixelCentres(_clip[a], _clip[b], _clip[c])))
            {
                CulledTrianglesThisFrame++;
                continue;
            }
            target[written] = Slot(a);
            target[written + 1] = Slot(b);
            target[written + 2] = Slot(c);
            written += 3;
        }
        VerticesThisFrame += nextVertex - chunk.VertexCount;
        chunk.VertexCount = nextVertex;
        chunk.IndexCount = written;

        // The vertex's place in the chunk, written on its first use.
        ushort Slot(int index)
        {
            int slot = _slot[index];
            if (slot < 0)
            {
                slot = _slot[index] = nextVertex++;
                ref var v = ref vertices[slot];
                v.Position = _world[index];
                v.Normal = Vector3.TransformNormal(normals[index], normalMatrix);
                v.Color = color;
                v.Material = material;
            }
            return (ushort)slot;
        }
    }

    /// <summary>A mesh too large for the facing test, as it is (GL culls).</summary>
    private void AddAll(Chunk chunk, EngineMesh mesh, in Matrix4x4 world, uint color, uint material)
    {
        var positions = mesh.PositionArray;
        var normals = mesh.NormalArray;
        var indices = mesh.IndexArray;
        int vertexCount = positions.Length;
        int baseVertex = chunk.VertexCount;
        var normalMatrix = NormalMatrix(world);
        var vertices = chunk.Vertices;
        for (int i = 0; i < vertexCount; i++)
        {
            ref var v = ref vertices[baseVertex + i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Color = color;
            v.Material = material;
        }
        var target = chunk.Indices;
        int baseIndex = chunk.IndexCount;
        for (int i = 0; i < indices.Length; i++) target[baseIndex + i] = (ushort)(indices[i] + baseVertex);
        chunk.VertexCount += vertexCount;
        chunk.IndexCount += indices.Length;
        VerticesThisFrame += vertexCount;
    }

    /// <summary>
    /// Whether GL would cull the triangle: its winding on the screen is the culled one. The sign of the
    /// determinant of the corners' clip x, y, w is the sign of the screen area when all corners lie in front of
    /// the camera; a triangle crossing the camera plane, or one too thin for the sign to be sure, is left to GL.
    /// </summary>
    private bool FacesAway(in Vector3 p, in Vector3 q, in Vector3 r)
    {
        if (p.Z <= 0f || q.Z <= 0f || r.Z <= 0f) return false;
        // In double: the products cancel, and a float determinant of a small triangle would be mostly rounding.
        double px = p.X, py = p.Y, pw = p.Z, qx = q.X, qy = q.Y, qw = q.Z, rx = r.X, ry = r.Y, rw = r.Z;
        double det = px * (qy * rw - ry * qw) - py * (qx * rw - rx * qw) + pw * (qx * ry - rx * qy);
        return det * _culledSign > SureAreaInClipUnits * pw * qw * rw;
    }

    /// <summary>
    /// Whether the triangle's bounds on the screen hold no pixel centre (so it covers none). Corners behind the
    /// camera plane leave it to GL. The bounds are widened by a sixteenth of a pixel, far more than GL's snapping
    /// of corners to its sub-pixel grid and the rounding here.
    /// </summary>
    private bool MissesPixelCentres(in Vector3 p, in Vector3 q, in Vector3 r)
    {
        if (p.Z <= 0f || q.Z <= 0f || r.Z <= 0f) return false;
        float px = (p.X / p.Z + 1f) * _halfWidth, qx = (q.X / q.Z + 1f) * _halfWidth, rx = (r.X / r.Z + 1f) * _halfWidth;
        if (NoCentreBetween(MathF.Min(px, MathF.Min(qx, rx)), MathF.Max(px, MathF.Max(qx, rx)))) return true;
        float py = (p.Y / p.Z + 1f) * _halfHeight, qy = (q.Y / q.Z + 1f) * _halfHeight, ry = (r.Y / r.Z + 1f) * _halfHeight;
        return NoCentreBetween(MathF.Min(py, MathF.Min(qy, ry)), MathF.Max(py, MathF.Max(qy, ry)));
    }

    /// <summary>Whether no k + ½ lies within [low, high], widened by <see cref="CentreMargin"/>.</summary>
    private static bool NoCentreBetween(float low, float high)
    {
        // The first centre at or above low − margin is ceil(low − margin − ½) + ½.
        float first = MathF.Ceiling(low - CentreMargin - 0.5f) + 0.5f;
        return first > high + CentreMargin;
    }

    private const float CentreMargin = 1f / 16f;

    /// <summary>
    /// Twice the screen area (in normalised device units; the view is 2 × 2) below which the facing is left to GL:
    /// about a thousandth of a pixel, well above the rounding of the corners' clip coordinates.
    /// </summary>
    private const double SureAreaInClipUnits = 1e-8;

    /// <summary>Uploads and draws what was added, with the batched lighting program enabled.</summary>
    public void Draw()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            if (chunk.IndexCount == 0) continue;
            EnsureGpuCapacity(chunk);
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (BatchVertex* v = chunk.Vertices) Rlgl.UpdateVertexBuffer(chunk.Vbo, v, chunk.VertexCount * sizeof(BatchVertex), 0);
            fixed (ushort* ix = chunk.Indices) Rlgl.UpdateVertexBufferElements(chunk.Ibo, ix, chunk.IndexCount * sizeof(ushort), 0);
            LayerStats.CountDraw(chunk.IndexCount);
            Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
            Rlgl.DisableVertexArray();
        }
    }

    private Chunk ChunkWithRoom(int vertices, int indices)
    {
        while (true)
        {
            if (_current == _chunks.Count) _chunks.Add(new Chunk());
            var chunk = _chunks[_current];
            if (chunk.VertexCount + vertices <= ChunkVertices)
            {
                if (chunk.IndexCount + indices > chunk.Indices.Length)
                    Array.Resize(ref chunk.Indices, Math.Max(chunk.IndexCount + indices, chunk.Indices.Length * 2));
                return chunk;
            }
            _current++;
        }
    }

    /// <summary>Grows a chunk's GPU buffers to its CPU arrays' size (recreating the vertex array's bindings).</summary>
    private static void EnsureGpuCapacity(Chunk chunk)
    {
        if (chunk.Vao != 0 && chunk.VertexCapacity >= chunk.VertexCount && chunk.IndexCapacity >= chunk.IndexCount) return;
        Release(chunk);
        chunk.VertexCapacity = chunk.Vertices.Length;
        chunk.IndexCapacity = chunk.Indices.Length;
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Vbo = Rlgl.LoadVertexBuffer(null, chunk.VertexCapacity * sizeof(BatchVertex), true);
        int stride = sizeof(BatchVertex);
        Attribute(0, 3, GlFloat, false, stride, 0);
        Attribute(1, 3, GlFloat, false, stride, 12);
        Attribute(2, 4, GlUnsignedByte, true, stride, 24);
        Attribute(3, 4, GlUnsignedByte, true, stride, 28);
        chunk.Ibo = Rlgl.LoadVertexBufferElement(null, chunk.IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int components, int type, bool normalised, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalised, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>The inverse transpose of the 3 × 3 part (for row vectors), so normals survive non-uniform scale.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M21, e = m.M22, f = m.M23, g = m.M31, h = m.M32, i = m.M33;
        float c11 = e * i - f * h, c12 = f * g - d * i, c13 = d * h - e * g;
        float det = a * c11 + b * c12 + c * c13;
        if (MathF.Abs(det) < 1e-12f) return m;
        float k = 1f / det;
        return new Matrix4x4(
            c11 * k, c12 * k, c13 * k, 0f,
            (c * h - b * i) * k, (a * i - c * g) * k, (b * g - a * h) * k, 0f,
            (b * f - c * e) * k, (c * d - a * f) * k, (a * e - b * d) * k, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>A colour as four bytes in memory order R, G, B, A.</summary>
    public static uint Pack(float r, float g, float b, float a) =>
        (uint)Maths.Color.ToByte(r) | ((uint)Maths.Color.ToByte(g) << 8) | ((uint)Maths.Color.ToByte(b) << 16) | ((uint)Maths.Color.ToByte(a) << 24);

    /// <summary>Emission and the smoothness/unlit byte the batched program reads.</summary>
    public static uint PackMaterial(Maths.Color emission, float smoothness, bool unlit)
    {
        uint flags = unlit ? 255u : (uint)MathF.Round(Math.Clamp(smoothness, 0f, 1f) * 250f);
        return (uint)Maths.Color.ToByte(emission.R) | ((uint)Maths.Color.ToByte(emission.G) << 8) | ((uint)Maths.Color.ToByte(emission.B) << 16) | (flags << 24);
    }

    private static void Release(Chunk chunk)
    {
        if (chunk.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(chunk.Vbo);
        Rlgl.UnloadVertexBuffer(chunk.Ibo);
        Rlgl.UnloadVertexArray(chunk.Vao);
        chunk.Vao = chunk.Vbo = chunk.Ibo = 0;
    }

    public void Dispose()
    {
        for (int i = 0; i < _chunks.Count; i++) Release(_chunks[i]);
        _chunks.Clear();
    }
}
