/*
 * Keeps one mesh's geometry in GL buffers and draws many copies of it with one instanced call.
 * Upload creates the buffers, Stage packs one record per copy into a CPU array, and DrawStaged
 * sends the records to the instance buffer, draws them and empties the count. GpuMeshCache
 * compares MeshVersion to decide when UploadGeometry must run again. The attribute layout is
 * recorded in the vertex array, so that array has to be bound whenever buffers are attached or
 * replaced.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Zovanteer.Engine.Rendering.Mesh;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: a vertex array with positions, normals and (up to 65 535 vertices) 16-bit indices,
/// plus an instance buffer of per-draw world matrices and materials, so every renderer of one mesh
/// draws in a single call.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// Bytes per instance record; Stage and EnsureInstanceCapacity must agree on the layout inside
    /// it.
    /// </summary>
    private const int InstanceStride = LitShader.InstanceFloats * sizeof(float);

    private uint _vao;
    private uint _positionVbo;
    private uint _normalVbo;
    private uint _indexVbo;
    private uint _instanceVbo;
    /// <summary>
    /// Counted in instances, not bytes; zero forces the next EnsureInstanceCapacity to create a
    /// buffer.
    /// </summary>
    private int _instanceCapacity;
    /// <summary>
    /// Indices per instance when indexed, otherwise spelled-out vertices; both equal the mesh's
    /// index count.
    /// </summary>
    private int _drawCount;
    private bool _indexed;

    public int MeshId { get; private set; }
    public int MeshVersion { get; private set; }
    public long LastUsedFrame { get; set; }

    /// <summary>Instance floats gathered this frame; grown as needed and kept.</summary>
    public float[] Staging = new float[LitShader.InstanceFloats * 8];
    /// <summary>
    /// GpuMeshCache.Get lists the mesh for drawing when this is zero, so a nonzero count means it
    /// is already listed.
    /// </summary>
    public int StagedCount;

    public static GpuMesh Upload(EngineMesh mesh)
    {
        var gpu = new GpuMesh();
        gpu.UploadGeometry(mesh);
        return gpu;
    }

    /// <summary>
    /// Serves first upload and re-upload alike: old GL objects go first, while staged instances
    /// stay because they live in CPU memory.
    /// </summary>
    public void UploadGeometry(EngineMesh mesh)
    {
        ReleaseGeometry();
        MeshId = mesh.Id;
        MeshVersion = mesh.Version;
        var positions = mesh.PositionArray;
        var normals = mesh.NormalArray;
        var indices = mesh.IndexArray;

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        // The highest index is one below the vertex count, so 65 536 vertices still fit: their
        // last index is 65 535.
        _indexed = positions.Length <= ushort.MaxValue + 1;
        if (_indexed)
        {
            fixed (Vector3* p = positions) _positionVbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
            SetAttribute(LitShader.AttribPosition, 3, 0, 0);
            fixed (Vector3* n = normals) _normalVbo = Rlgl.LoadVertexBuffer(n, normals.Length * sizeof(Vector3), false);
            SetAttribute(LitShader.AttribNormal, 3, 0, 0);
            var shorts = new ushort[indices.Length];
            for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
            fixed (ushort* s = shorts) _indexVbo = Rlgl.LoadVertexBufferElement(s, shorts.Length * sizeof(ushort), false);
            _drawCount = indices.Length;
        }
        else
        {
            // Too many vertices for 16-bit indices: spell the triangles out.
            var flatPositions = new Vector3[indices.Length];
            // Without an index buffer, each index becomes its own vertex, so normals must be
            // expanded in the same order as positions. _indexVbo stays 0, which ReleaseGeometry
            // checks.
            var flatNormals = new Vector3[indices.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                flatPositions[i] = positions[indices[i]];
                flatNormals[i] = normals[indices[i]];
            }
            fixed (Vector3* p = flatPositions) _positionVbo = Rlgl.LoadVertexBuffer(p, flatPositions.Length * sizeof(Vector3), false);
            SetAttribute(LitShader.AttribPosition, 3, 0, 0);
            fixed (Vector3* n = flatNormals) _normalVbo = Rlgl.LoadVertexBuffer(n, flatNormals.Length * sizeof(Vector3), false);
            SetAttribute(LitShader.AttribNormal, 3, 0, 0);
            _drawCount = indices.Length;
        }
        _instanceCapacity = 0;
        _instanceVbo = 0;
        // Runs before the vertex array is unbound, so the instance attributes are recorded beside
        // the geometry.
        EnsureInstanceCapacity(64);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Applies to the vertex buffer bound last, so call it right after loading that buffer. A
    /// stride of 0 means tightly packed.
    /// </summary>
    private static void SetAttribute(int location, int components, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, components, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Grows the instance buffer (the vertex array must be bound).</summary>
    private void EnsureInstanceCapacity(int instances)
    {
        if (instances <= _instanceCapacity) return;
        // At least doubling keeps reallocations rare: with room for 64, asking for 65 gives 128,
        // while asking for 300 gives 300.
        int capacity = Math.Max(instances, Math.Max(64, _instanceCapacity * 2));
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        // A matrix attribute takes four vec4 slots, one per 16-byte row. The attributes still
        // point at the old buffer, so each is set again; divisor 1 advances them once per instance
        // instead of once per vertex.
        for (int row = 0; row < 4; row++)
        {
            SetAttribute(LitShader.AttribRow0 + row, 4, InstanceStride, row * 16);
            Rlgl.SetVertexAttributeDivisor((uint)(LitShader.AttribRow0 + row), 1);
        }
        SetAttribute(LitShader.AttribColor, 4, InstanceStride, 64);
        Rlgl.SetVertexAttributeDivisor(LitShader.AttribColor, 1);
        SetAttribute(LitShader.AttribEmission, 4, InstanceStride, 80);
        Rlgl.SetVertexAttributeDivisor(LitShader.AttribEmission, 1);
        SetAttribute(LitShader.AttribFlags, 4, InstanceStride, 96);
        Rlgl.SetVertexAttributeDivisor(LitShader.AttribFlags, 1);
        // The normal rows start after 28 floats (16 matrix, 4 colour, 4 emission, 4 flags), at
        // byte 112, and end at byte 160.
        for (int row = 0; row < 3; row++)
        {
            SetAttribute(LitShader.AttribNormalRow0 + row, 4, InstanceStride, 112 + row * 16);
            Rlgl.SetVertexAttributeDivisor((uint)(LitShader.AttribNormalRow0 + row), 1);
        }
        _instanceCapacity = capacity;
    }

    /// <summary>Adds one instance to this frame's staging buffer.</summary>
    public void Stage(in Matrix4x4 world, Vector4 color, Vector4 emissionAndSmoothness, bool unlit)
    {
        // Room is checked before writing, since the raw pointer writes below have no bounds
        // checks.
        int needed = (StagedCount + 1) * LitShader.InstanceFloats;
        if (needed > Staging.Length) Array.Resize(ref Staging, Math.Max(needed, Staging.Length * 2));
        fixed (float* f = &Staging[StagedCount * LitShader.InstanceFloats])
        {
            *(Matrix4x4*)f = world;
            *(Vector4*)(f + 16) = color;
            *(Vector4*)(f + 20) = emissionAndSmoothness;
            *(Vector4*)(f + 24) = new Vector4(unlit ? 1f : 0f, 0f, 0f, 0f);
            WriteNormalMatrix(world, f + 28);
        }
        // Counted only once the record is complete; the count is also the next record's index.
        StagedCount++;
    }

    /// <summary>
    /// Rows of the normal matrix for row vectors: n' = n * (M⁻¹)ᵀ over the 3 × 3 part, so normals stay
    /// perpendicular under non-uniform scale. A degenerate matrix falls back to its own rows.
    /// </summary>
    private static void WriteNormalMatrix(in Matrix4x4 m, float* into)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M21, e = m.M22, f = m.M23, g = m.M31, h = m.M32, i = m.M33;
        // Cofactors of the 3 × 3 block are the inverse transpose times the determinant.
        float c11 = e * i - f * h, c12 = f * g - d * i, c13 = d * h - e * g;
        float c21 = c * h - b * i, c22 = a * i - c * g, c23 = b * g - a * h;
        float c31 = b * f - c * e, c32 = c * d - a * f, c33 = a * e - b * d;
        // Expands along the first row. For a scale of (2, 1, 1), det is 2 and the cofactor
        // diagonal (1, 2, 2) becomes (0.5, 1, 1) after division.
        float det = a * c11 + b * c12 + c * c13;
        // Dividing by a determinant near zero would give huge or infinite normals.
        if (MathF.Abs(det) < 1e-12f)
        {
            *(Vector4*)into = new Vector4(a, b, c, 0f);
            *(Vector4*)(into + 4) = new Vector4(d, e, f, 0f);
            *(Vector4*)(into + 8) = new Vector4(g, h, i, 0f);
            return;
        }
        float k = 1f / det;
        *(Vector4*)into = new Vector4(c11 * k, c12 * k, c13 * k, 0f);
        *(Vector4*)(into + 4) = new Vector4(c21 * k, c22 * k, c23 * k, 0f);
        *(Vector4*)(into + 8) = new Vector4(c31 * k, c32 * k, c33 * k, 0f);
    }

    /// <summary>Draws the staged instances with the bound lighting program and clears the staging.</summary>
    public void DrawStaged()
    {
        // Reset before the early return, so a mesh without indices does not carry its instances
        // into the next pass.
        int count = StagedCount;
        StagedCount = 0;
        if (count == 0 || _drawCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        // May replace the buffer, so it must follow binding the vertex array and precede the
        // upload.
        EnsureInstanceCapacity(count);
        // Only the staged records are sent, not the whole array, which may be longer.
        fixed (float* data = Staging) Rlgl.UpdateVertexBuffer(_instanceVbo, data, count * InstanceStride, 0);
        LayerStats.CountDraw((long)_drawCount * count);
        if (_indexed) Rlgl.DrawVertexArrayElementsInstanced(0, _drawCount, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, _drawCount, count);
        Rlgl.DisableVertexArray();
    }

    private void ReleaseGeometry()
    {
        // Zero means nothing is uploaded, which makes a first upload and a repeated Dispose
        // harmless.
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_positionVbo);
        Rlgl.UnloadVertexBuffer(_normalVbo);
        if (_indexVbo != 0) Rlgl.UnloadVertexBuffer(_indexVbo);
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _positionVbo = _normalVbo = _indexVbo = _instanceVbo = 0;
        _instanceCapacity = 0;
    }

    public void Dispose() => ReleaseGeometry();
}
