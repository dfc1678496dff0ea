using System.Numerics;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, unit normals and indices (three per triangle). Front faces wind
/// clockwise seen from outside, so Cross(b − a, c − a) points outward in our left-handed world.
/// Renderers upload a mesh once and cache it by <see cref="Id"/> and <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public Mesh(string name)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }

    /// <summary>Unique per mesh in the process; a renderer's cache key together with <see cref="Version"/>.</summary>
    public int Id { get; }

    /// <summary>Bumped each time the geometry is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Shared meshes (the procedural cache) cannot be changed; copy one to edit it.</summary>
    public bool IsReadOnly { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The backing arrays, for renderers that upload them; never write to them.</summary>
    public Vector3[] PositionArray => _positions;
    public Vector3[] NormalArray => _normals;
    public int[] IndexArray => _indices;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// Replaces the geometry (the arrays are taken over, not copied). Without normals, smooth normals
    /// are computed from the triangles.
    /// </summary>
    public void SetGeometry(Vector3[] positions, Vector3[]? normals, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is shared and cannot be changed; make a copy with Copy().");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.", nameof(indices));
        if (normals is not null && normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {positions.Length} positions.", nameof(indices));

        _positions = positions;
        _indices = indices;
        _normals = normals ?? ComputeNormals(positions, indices);
        ComputeBounds();
        Version++;
    }

    /// <summary>An editable copy with its own identity.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.SetGeometry((Vector3[])_positions.Clone(), (Vector3[])_normals.Clone(), (int[])_indices.Clone());
        return copy;
    }

    internal void MarkReadOnly() => IsReadOnly = true;

    /// <summary>Area-weighted vertex normals; vertices on no triangle get +y.</summary>
    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private void ComputeBounds()
    {
        if (_positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = _positions[0];
        var max = _positions[0];
        for (int i = 1; i < _positions.Length; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
