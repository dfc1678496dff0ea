using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// Everything a renderer draws for one world, kept up to date as components are enabled and disabled.
/// A renderer reads it once per frame after the late frames; the lists are live views, not copies.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<DirectionalLight> _lights = new();

    internal RenderScene(World world) => World = world;

    /// <summary>The render scene of a world, created on first use.</summary>
    public static RenderScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.TryGet<RenderScene>(out var scene)) return scene;
        scene = new RenderScene(world);
        world.Services.Set(scene);
        return scene;
    }

    public World World { get; }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled mesh renderers in the order they were enabled; skip any whose mesh is null.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>Enabled line renderers (ropes draw through these too).</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Enabled particle systems; read each one's <see cref="ParticleSystem.LiveParticles"/>.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    public VirtualCameraDirector VirtualCameras { get; } = new();

    /// <summary>The background gradient. Levels replace it; never null.</summary>
    public SkyMaterial Sky
    {
        get => _sky;
        set => _sky = value ?? throw new ArgumentNullException(nameof(value), "The sky cannot be empty; assign a sky material.");
    }

    private SkyMaterial _sky = new();

    /// <summary>The first enabled camera flagged main, else the first enabled camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsMain) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light of the first enabled directional light, or a soft default from above.</summary>
    public LightInfo Light => _lights.Count > 0 ? _lights[0].Info : LightInfo.Default;

    /// <summary>Makes room for this many particle systems shown at once, so showing a pooled one grows nothing.</summary>
    public void EnsureParticleSystemRoom(int count) => _particleSystems.EnsureCapacity(count);

    internal static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal void Register(Camera camera) => AddOnce(_cameras, camera);
    internal void Unregister(Camera camera) => _cameras.Remove(camera);
    internal void Register(MeshRenderer renderer) => AddOnce(_meshRenderers, renderer);
    internal void Unregister(MeshRenderer renderer) => _meshRenderers.Remove(renderer);
    internal void Register(LineRenderer line) => AddOnce(_lines, line);
    internal void Unregister(LineRenderer line) => _lines.Remove(line);
    internal void Register(ParticleSystem system) => AddOnce(_particleSystems, system);
    internal void Unregister(ParticleSystem system) => _particleSystems.Remove(system);
    internal void Register(DirectionalLight light) => AddOnce(_lights, light);
    internal void Unregister(DirectionalLight light) => _lights.Remove(light);
}

public static class RenderSceneExtensions
{
    /// <summary>The world's main camera, or null when no camera is enabled.</summary>
    public static Camera? MainCamera(this World world) => RenderScene.Of(world).MainCamera;
}
