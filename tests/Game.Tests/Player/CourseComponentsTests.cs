/*
 * Tests the pieces that surround a climb: the recycled side walls, the labelled platform at the
 * top and the camera. The first tests assemble a single component by hand in a headless world,
 * while the last one uses CourseFixture to check that a level built from its file has them wired
 * together. Component setup comes before the component is added to its object, and expected
 * heights and labels are compared in list order.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game.Tests.Player;

public class CourseComponentsTests
{
    [Fact]
    public void Wall_segments_far_below_the_camera_stack_above_the_highest_in_list_order()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var camera = world.CreateObject("Cam").Transform;
        var controller = new WallController { FollowCam = camera };
        foreach (float y in new[] { 0f, 21f, 42f })
        {
            var segment = world.CreateObject("Wall").Transform;
            segment.Position = new Vector3(0f, y, 0f);
            controller.WallSets.Add(segment);
        }
        world.CreateObject("Walls").Add(controller);

        camera.Position = new Vector3(0f, 40f, 0f); // only the first is more than 20 below
        host.RunFor(0.05f);
        // With the camera at 40 the wall at 0 is 40 below and moves to 42 + 21 = 63, while the
        // wall at 21 is just 19 below and stays.
        Assert.Equal(new[] { 63f, 21f, 42f }, Heights(controller));

        camera.Position = new Vector3(0f, 100f, 0f); // all three behind in one step
        host.RunFor(0.05f);
        // The highest is looked up afresh for each wall. The first is itself the highest at 63 and
        // goes to 84, the second then goes to 105 and the third to 126.
        Assert.Equal(new[] { 84f, 105f, 126f }, Heights(controller));
    }

    [Fact]
    public void Of_equally_high_walls_the_earliest_counts_as_highest()
    {
        using var host = new HeadlessHost();
        var controller = new WallController();
        for (int i = 0; i < 3; i++)
        {
            var t = host.World.CreateObject("Wall" + i).Transform;
            t.Position = new Vector3(0f, i == 0 ? 1f : 5f, 0f);
            controller.WallSets.Add(t);
        }
        // Walls 1 and 2 tie at height 5, so a later wall has to be strictly higher to take over; a
        // search that accepted equals would return wall 2.
        Assert.Same(controller.WallSets[1], controller.FindHighestWall());
    }

    [Theory]
    [InlineData(5, new[] { "10X", "20X", "30X", "40X", "50X" })]
    [InlineData(7, new[] { "10X", "20X", "30X", "40X", "50X", "60X", "70X" })]
    public void The_platform_labels_its_texts_ten_x_upward_and_colours_each_field_opaque(int texts, string[] expected)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var platform = world.CreateObject("FinalPlatform");
        var behaviour = new FinalPlatformBehaviour();
        for (int i = 0; i < 5; i++)
            behaviour.Renderers.Add(world.CreateObject("Field" + i, platform.Transform).Add(new MeshRenderer(Meshes.Box(1f), new Material())));
        var canvas = UiFactory.CreateCanvas(world, "Labels", parent: platform.Transform);
        for (int i = 0; i < texts; i++) UiFactory.CreateLabel(world, "Label" + i, canvas.Transform, "");
        // The behaviour goes on last because it picks up the labels beneath the platform itself;
        // the test never fills Texts. No frame runs before the asserts, so labels and colours must
        // be ready without one.
        platform.Add(behaviour);

        // Label i reads 10 · (i + 1) followed by X, and the count follows the texts rather than
        // the five fields, as the row with seven shows.
        Assert.Equal(expected, behaviour.Texts.Select(t => t.Text));
        Assert.All(behaviour.Renderers, r => Assert.Equal(1f, r.Material.Color.A));
        Assert.Equal(5, behaviour.Renderers.Select(r => r.Material.Color).Distinct().Count());
    }

    [Fact]
    public void A_built_level_has_the_course_wired_nodes_walls_platform_and_a_following_camera()
    {
        using var course = new CourseFixture();
        Assert.Equal(9, course.Nodes.Count);
        Assert.Equal(NodeType.Finish, course.Nodes[^1].NodeType);
        var platform = FinalPlatformBehaviour.Instance!;
        Assert.Equal(5, platform.Renderers.Count);
        Assert.Equal(new[] { "10X", "20X", "30X", "40X", "50X" }, platform.Texts.Select(t => t.Text));
        Assert.True(platform.Renderers[0].Transform.Position.Y > course.Nodes[^1].Transform.Position.Y);

        var camera = CameraController.Instance!;
        Assert.Equal(CameraType.Follow, camera.CurrentCameraType);
        Assert.True(camera.CurrentCamera!.Enabled);
        Assert.True(camera.CurrentCameraTransform!.Position.Z < 0f);

        // The camera climbs with the character.
        float before = course.World.MainCamera()!.Transform.Position.Y;
        course.JumpTo(1);
        // The second node is 5 units up, and the extra time lets the camera catch up after the
        // landing, so a rise of more than 3 leaves room for lag.
        course.Host.RunFor(1.5f);
        Assert.True(course.World.MainCamera()!.Transform.Position.Y > before + 3f);
    }

    /// <summary>
    /// Keeps the order of WallSets instead of sorting, so an assert shows which wall was moved as
    /// well as where to.
    /// </summary>
    private static float[] Heights(WallController controller) => controller.WallSets.Select(t => t.Position.Y).ToArray();
}
