/*
 * Checks the data that drawing is based on: material properties and colours, the lists of
 * renderers in a world's RenderScene, its light and sky, and line points. No graphics device is
 * used. The scene tests get the RenderScene from a headless host's world and then change
 * components, expecting the lists and the light to follow without a refresh call.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Tests.Rendering;

public class MaterialAndSceneTests
{
    /// <summary>
    /// Red falls as 1 - progress while green rises with it. In the last row the colour stops at the
    /// end colour, yet the stored property still reads back as 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void Progress_value_blends_from_the_start_to_the_end_colour(float progress, float red, float green)
    {
        var material = new Material(Color.Blue);
        material.SetProgressBlend(Color.Red, Color.Green);
        // Written by name and read back below by id, so both must lead to the same property.
        material.SetProperty("_ProgressValue", progress);
        var c = material.ResolvedColor;
        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(progress, material.GetProperty(MaterialProperty.ProgressValue));
    }

    [Fact]
    public void Named_properties_are_shared_by_name_and_id_and_clones_are_independent()
    {
        var material = new Material();
        int id = MaterialProperty.IdOf("_Glow");
        Assert.Equal(id, MaterialProperty.IdOf("_Glow"));
        Assert.Equal("_Glow", MaterialProperty.NameOf(id));
        // An id belongs to a name, not to a material: it exists here although this material has no
        // value for it. TryGetProperty tells unset apart, while GetProperty gives 0.
        Assert.False(material.TryGetProperty(id, out _));
        Assert.Equal(0f, material.GetProperty("_Glow"));
        for (int i = 0; i < 10; i++) material.SetProperty("_P" + i, i); // grows past the first block
        // Set after the storage has grown, and read back together with the last of the ten to show
        // that growth mixed up no values.
        material.SetProperty(id, 3f);
        Assert.Equal(3f, material.GetProperty("_Glow"));
        Assert.Equal(9f, material.GetProperty("_P9"));

        // The clone starts with the same values; changing its property and colour must leave the
        // source at 3 and white.
        var copy = material.Clone();
        copy.SetProperty(id, 5f);
        copy.Color = Color.Red;
        Assert.Equal(3f, material.GetProperty(id));
        Assert.Equal(Color.White, material.Color);
        Assert.Equal(Color.White, material.ResolvedColor);
    }

    [Fact]
    public void The_render_scene_lists_what_is_enabled_and_active()
    {
        using var host = new HeadlessHost();
        var scene = RenderScene.Of(host.World);
        var a = host.World.CreateObject("a").Add(new MeshRenderer(Meshes.Box()));
        var b = host.World.CreateObject("b").Add(new MeshRenderer(Meshes.Sphere()));
        var line = host.World.CreateObject("line").Add(new LineRenderer());
        Assert.Equal(new[] { a, b }, scene.MeshRenderers);
        Assert.Single(scene.Lines);
        // Each renderer gets a material of its own by default, so colouring one does not colour
        // the other.
        Assert.NotSame(a.Material, b.Material);

        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Empty(scene.MeshRenderers);
        // Switched back on in reverse order on purpose: a returning renderer goes to the end of
        // the list, which gives b, a instead of a, b.
        b.GameObject.SetActive(true);
        a.Enabled = true;
        Assert.Equal(new[] { b, a }, scene.MeshRenderers);
        line.GameObject.Destroy();
        // Enabling and deactivating showed at once, but after Destroy the list is checked only
        // when a frame has passed.
        host.Step();
        Assert.Empty(scene.Lines);

        a.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), a.WorldMatrix.Translation);
    }

    [Fact]
    public void Light_and_sky_have_defaults_until_the_scene_sets_them()
    {
        using var host = new HeadlessHost();
        var scene = RenderScene.Of(host.World);
        Assert.Equal(LightInfo.Default, scene.Light);
        Assert.NotNull(scene.Sky);
        Assert.Throws<ArgumentNullException>(() => scene.Sky = null!);

        var lightObject = host.World.CreateObject("Sun");
        lightObject.Transform.EulerAngles = new Vector3(90, 0, 0); // pointing straight down
        var light = lightObject.Add(new DirectionalLight { Color = Color.Yellow, RimStrength = 0.5f });
        // A light shines along its object's forward axis, and 90 degrees about x turns +z into -y.
        Assert.True(Vector3.Distance(-Vector3.UnitY, scene.Light.Direction) < 1e-5f);
        Assert.Equal(Color.Yellow, scene.Light.Color);
        Assert.Equal(0.5f, scene.Light.RimStrength);
        // With the only light disabled, the scene falls back to the default instead of keeping the
        // last values.
        light.Enabled = false;
        Assert.Equal(LightInfo.Default, scene.Light);

        var sky = new SkyMaterial(Color.Blue, Color.White);
        scene.Sky = sky;
        // Evaluate runs from the second colour at 0 to the first at 1, so 0.25 is a quarter of the
        // way from white to blue.
        Assert.Equal(Color.Lerp(Color.White, Color.Blue, 0.25f), scene.Sky.Evaluate(0.25f));
    }

    [Fact]
    public void Lines_hold_points_and_hidden_segments()
    {
        using var host = new HeadlessHost();
        var line = host.World.CreateObject("line").Add(new LineRenderer { Width = 0.1f });
        line.SetPoints(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        // Three points make two segments, with indices 0 and 1, so index 2 below is out of range.
        Assert.Equal(2, line.SegmentCount);
        line.SetSegmentHidden(1, true);
        Assert.False(line.IsSegmentHidden(0));
        Assert.True(line.IsSegmentHidden(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetSegmentHidden(2, true));
        // Growing the line keeps the points already set.
        line.SetPointCount(20);
        Assert.Equal(20, line.Points.Length);
        Assert.Equal(Vector3.UnitX, line.Points[1]);
    }
}
