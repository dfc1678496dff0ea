using EngineMesh = Zovanteer.Engine.Rendering.Mesh;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// Meshes are uploaded once, on first draw, and reused by identity; a new geometry version re-uploads.
/// Meshes unused for a while are released so generated meshes do not pile up.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<int, GpuMesh> _byId = new();
    private readonly List<GpuMesh> _active = new();
    private readonly List<int> _evict = new();

    public int Count => _byId.Count;
    public int Uploads { get; private set; }

    /// <summary>Meshes that have instances staged this frame.</summary>
    public List<GpuMesh> Active => _active;

    /// <summary>The uploaded mesh, on the pass's draw list; stage an instance on it right away.</summary>
    public GpuMesh Get(EngineMesh mesh, long frame)
    {
        if (!_byId.TryGetValue(mesh.Id, out var gpu))
        {
            gpu = GpuMesh.Upload(mesh);
            _byId.Add(mesh.Id, gpu);
            Uploads++;
        }
        else if (gpu.MeshVersion != mesh.Version)
        {
            gpu.UploadGeometry(mesh);
            Uploads++;
        }
        // The first instance staged in a pass puts the mesh on this pass's draw list.
        if (gpu.StagedCount == 0) _active.Add(gpu);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void EvictUnused(long frame)
    {
        if (frame % 120 != 0) return;
        foreach (var pair in _byId)
            if (frame - pair.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(pair.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            _byId[_evict[i]].Dispose();
            _byId.Remove(_evict[i]);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _byId.Values) gpu.Dispose();
        _byId.Clear();
        _active.Clear();
    }
}
