using System.Numerics;
using Zovanteer.Engine.Desktop.Rendering;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.App.Tests.Desktop;

/// <summary>
/// The merged batch leaves out what GL would not draw anyway: triangles facing away, triangles whose screen
/// bounds hold no pixel centre (single-sampled only), and meshes shrunk to a point.
/// </summary>
public class MeshBatchCullingTests
{
    private const int Width = 540, Height = 1170;

    /// <summary>A camera at the origin looking down +z (the engine's view), in GL's clip convention.</summary>
    private static Matrix4x4 ViewProjection()
    {
        float yScale = 1f / MathF.Tan(MathF.PI / 6f), xScale = yScale / (Width / (float)Height);
        float near = 0.3f, far = 100f, range = far / (far - near);
        var ours = new Matrix4x4(xScale, 0, 0, 0, 0, yScale, 0, 0, 0, 0, range, 1, 0, 0, -range * near, 0);
        return GlMatrices.Projection(ours);
    }

    private static MeshBatch Batch(bool pixelCentres)
    {
        var batch = new MeshBatch();
        batch.Begin(ViewProjection(), keepsCounterClockwise: GlMatrices.CullOurBackFaces == GlMatrices.CullDefault,
            pixelCentres ? Width : 0, pixelCentres ? Height : 0);
        return batch;
    }

    [Theory]
    [InlineData(0f, 0f)]      // straight ahead: only the near face shows
    [InlineData(3f, 0f)]      // off to the side: the near face and the inner side face
    [InlineData(3f, 2.5f)]    // off to a corner: three faces
    public void A_box_keeps_only_the_faces_turned_to_the_camera(float x, float y)
    {
        var batch = Batch(pixelCentres: true);
        var box = Meshes.Box(1f);
        var at = new Vector3(x, y, 8f);
        batch.Add(box, Matrix4x4.CreateTranslation(at), 0, 0);

        // A face shows when the camera lies on its outer side.
        int facing = (x > 0.5f ? 1 : 0) + (y > 0.5f ? 1 : 0) + 1;
        Assert.Equal(12 - 2 * facing, batch.CulledTrianglesThisFrame);
        Assert.Equal(4 * facing, batch.VerticesThisFrame);
    }

    [Fact]
    public void A_triangle_between_pixel_centres_is_left_out_only_without_multisampling()
    {
        // Far away and tiny, centred on a pixel corner: it covers no pixel centre.
        var speck = Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(0f, 0f, 50f);
        var singleSampled = Batch(pixelCentres: true);
        singleSampled.Add(Meshes.Box(1f), speck, 0, 0);
        Assert.Equal(12, singleSampled.CulledTrianglesThisFrame);
        Assert.Equal(0, singleSampled.VerticesThisFrame);

        var multisampled = Batch(pixelCentres: false);
        multisampled.Add(Meshes.Box(1f), speck, 0, 0);
        Assert.True(multisampled.VerticesThisFrame > 0, "with multisampling GL decides");

        // The same size over a pixel centre (x 270.5, y 585.5: normalised 1/540 and 1/1170) stays.
        float yScale = 1f / MathF.Tan(MathF.PI / 6f), xScale = yScale * Height / Width;
        var centre = new Vector3(50f / Width / xScale, 50f / Height / yScale, 50f);
        var overCentre = Batch(pixelCentres: true);
        overCentre.Add(Meshes.Box(1f), Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(centre), 0, 0);
        Assert.True(overCentre.VerticesThisFrame > 0);
    }

    [Fact]
    public void A_triangle_crossing_the_camera_plane_is_left_to_GL()
    {
        // A large box around the camera's plane: no corner test can be trusted, its faces all stay but the one behind.
        var batch = Batch(pixelCentres: true);
        batch.Add(Meshes.Box(1f), Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0f, 1f), 0, 0);
        Assert.True(batch.VerticesThisFrame >= 16, $"{batch.VerticesThisFrame} vertices kept");
    }

    [Fact]
    public void A_mesh_shrunk_to_a_point_is_not_drawn_and_a_small_one_is()
    {
        var frustum = new Frustum();
        frustum.Set(ViewProjection());
        var box = Meshes.Box(1f);
        Assert.False(frustum.MayShow(box, Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, 0f, 8f)));
        Assert.True(frustum.MayShow(box, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 0f, 8f)));
        Assert.False(frustum.MayShow(box, Matrix4x4.CreateTranslation(0f, 0f, -8f)));
    }
}
