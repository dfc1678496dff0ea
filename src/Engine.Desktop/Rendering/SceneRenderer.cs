using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Desktop.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using EngineColor = Zovanteer.Engine.Maths.Color;

namespace Zovanteer.Engine.Desktop.Rendering;

/// <summary>
/// Draws a world's render scene: lit meshes (small ones merged into a few draws per frame, large ones uploaded
/// once and instanced; opaque first, then the sky gradient behind them, then the see-through ones; outside the view culled), lines and ropes as camera-facing ribbons, and particles as camera-facing quads.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly LitShader _shader;
    private readonly LitShader _batchedShader;
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshBatch _batch = new();
    private readonly Frustum _frustum = new();
    private long _frame;

    public SceneRenderer()
    {
        _shader = LitShader.Load();
        _batchedShader = LitShader.Load(batched: true);
    }

    /// <summary>Mesh renderers drawn in the last frame (after frustum culling).</summary>
    public int VisibleMeshCount { get; private set; }

    /// <summary>Distance at which fog starts and where it is strongest (world units).</summary>
    public Vector2 FogRange { get; set; } = new(40f, 160f);

    /// <summary>Meshes on the GPU right now.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Uploads so far (first uses and geometry changes).</summary>
    public int UploadCount => _meshes.Uploads;

    /// <summary>The scene is what a lower quality draws with fewer pixels.</summary>
    public bool FollowsRenderResolution => true;

    public void Render(World world, int screenWidth, int screenHeight)
    {
        _frame++;
        VisibleMeshCount = 0;
        var scene = RenderScene.Of(world);
        var sky = scene.Sky;
        var camera = scene.MainCamera;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            LayerStats.Begin(DrawLayer.Sky);
            SkyDrawer.Draw(sky, screenWidth, screenHeight);
            LayerStats.End();
            return;
        }

        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = GlMatrices.Projection(camera.ProjectionMatrix);
        Matrix4x4 viewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // The sky goes behind the opaque meshes, only where they left the far depth: it used to fill the whole
        // frame first and be painted over, costing a screen of fragments of which about half never showed.
        var lighting = Lighting(scene, camera, viewProjection, sky);
        _frustum.Set(viewProjection);
        Rlgl.SetCullFace(GlMatrices.CullOurBackFaces);
        DrawMeshPass(scene.MeshRenderers, viewProjection, lighting, screenWidth, screenHeight, transparent: false);
        Rlgl.SetCullFace(GlMatrices.CullDefault);
        LayerStats.Begin(DrawLayer.Sky);
        Rlgl.DisableDepthMask();
        SkyDrawer.DrawBehind(sky, screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        LayerStats.End();
        // See-through surfaces are blended over the opaque ones and the sky, without writing depth.
        Rlgl.SetCullFace(GlMatrices.CullOurBackFaces);
        DrawMeshPass(scene.MeshRenderers, viewProjection, lighting, screenWidth, screenHeight, transparent: true);
        Rlgl.SetCullFace(GlMatrices.CullDefault);
        Rlgl.EnableDepthMask();

        // Lines and particles go through Raylib's batch, drawn in our world with our matrices.
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMatrices.ForRaylib(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ForRaylib(view));
        Rlgl.DisableBackfaceCulling();
        Vector3 cameraPosition = camera.Position;
        LayerStats.Begin(DrawLayer.Lines);
        LineDrawer.Draw(scene.Lines, cameraPosition);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        LayerStats.Begin(DrawLayer.Particles);
        ParticleDrawer.Draw(scene.ParticleSystems, view);
        Rlgl.DrawRenderBatchActive();
        LayerStats.End();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableDepthTest();

        _meshes.EvictUnused(_frame);
    }

    private FrameLighting Lighting(RenderScene scene, Camera camera, in Matrix4x4 viewProjection, SkyMaterial sky)
    {
        LightInfo light = scene.Light;
        return new FrameLighting
        {
            ViewProjectionForRaylib = GlMatrices.ForRaylib(viewProjection),
            LightDirection = light.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY,
            LightColor = Rgb(light.Color) * light.Intensity,
            Ambient = Rgb(light.Ambient),
            Sky = Rgb(EngineColor.Lerp(sky.BottomColor, sky.TopColor, 0.6f)),
            RimColor = Rgb(light.RimColor),
            RimStrength = light.RimStrength,
            CameraPosition = camera.Position,
            FogColor = Rgb(sky.BottomColor),
            FogRange = FogRange,
        };
    }

    /// <summary>Draws the opaque meshes (writing depth) or the see-through ones (depth writes off by the caller).</summary>
    private void DrawMeshPass(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 viewProjection, in FrameLighting lighting, int width, int height, bool transparent)
    {
        if (renderers.Count == 0) return;
        LayerStats.Begin(transparent ? DrawLayer.SeeThroughMeshes : DrawLayer.OpaqueMeshes);
        // With multisampling a triangle can cover a sample away from the pixel centre: the centre test stays off.
        bool singleSample = !DrawTarget.Multisampled;
        _batch.Begin(viewProjection, keepsCounterClockwise: GlMatrices.CullOurBackFaces == GlMatrices.CullDefault,
            singleSample ? width : 0, singleSample ? height : 0);
        Stage(renderers, transparent);

        Rlgl.EnableShader(_batchedShader.Id);
        _batchedShader.SetFrame(lighting);
        _batch.Draw();
        Rlgl.DisableShader();

        if (_meshes.Active.Count > 0)
        {
            Rlgl.EnableShader(_shader.Id);
            _shader.SetFrame(lighting);
            DrawActive();
            Rlgl.DisableShader();
        }
        LayerStats.End();
    }

    private void Stage(IReadOnlyList<MeshRenderer> renderers, bool transparent)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || !renderer.IsActiveAndEnabled) continue;
            var material = renderer.Material;
            EngineColor color = material.ResolvedColor;
            if (color.A <= 0.001f) continue;
            if ((color.A < 0.999f) != transparent) continue;
            Matrix4x4 world = renderer.WorldMatrix;
            if (!_frustum.MayShow(mesh, world)) continue;
            VisibleMeshCount++;
            EngineColor emission = material.Emission;
            if (mesh.VertexCount <= MeshBatch.MaxMergedVertices)
            {
                _batch.Add(mesh, world, MeshBatch.Pack(color.R, color.G, color.B, color.A), MeshBatch.PackMaterial(emission, material.Smoothness, material.Unlit));
                continue;
            }
            var gpu = _meshes.Get(mesh, _frame);
            gpu.Stage(world, new Vector4(color.R, color.G, color.B, color.A),
                new Vector4(emission.R, emission.G, emission.B, Math.Clamp(material.Smoothness, 0f, 1f)), material.Unlit);
        }
    }

    private void DrawActive()
    {
        var active = _meshes.Active;
        for (int i = 0; i < active.Count; i++) active[i].DrawStaged();
        active.Clear();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _meshes.Dispose();
        _batch.Dispose();
        _shader.Dispose();
        _batchedShader.Dispose();
    }
}
