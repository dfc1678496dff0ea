/*
 * Checks that a WorldLabel on a world object keeps a screen label in step with it: position, text,
 * visibility and lifetime. Changes are made on the world side, a frame is stepped, and the screen
 * side is read afterwards, because the label is expected to catch up during the frame.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game.Tests.Look;

public class WorldLabelTests
{
    [Fact]
    public void The_label_sits_where_the_camera_sees_its_object_hides_behind_the_camera_and_dies_with_it()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.Add(new Camera { FieldOfView = 55f });
        cameraObject.Transform.Position = new Vector3(0f, 3f, -12f);
        var target = world.CreateObject("Field");
        target.Transform.Position = new Vector3(1.5f, 5f, 0f);
        var label = target.Add(new WorldLabel { Text = "20X" });
        host.Step();

        // The expected place comes from the camera's own projection, so the test holds for
        // whatever screen size the host uses. Positions are compared to one decimal.
        var expected = camera.WorldToScreen(target.Transform.Position);
        Assert.True(label.IsShown);
        var rect = label.Label!.RectTransform;
        var centre = rect.ScreenRect.Center;
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);
        Assert.Equal("20X", label.Label.Text);
        // The label's grandparent is the shared canvas, so the label lives outside the target's
        // own hierarchy.
        Assert.Equal(WorldLabel.CanvasName, rect.Parent!.Parent!.Name);

        // It follows the camera's later moves, and a text set later reaches the label.
        cameraObject.Transform.Position = new Vector3(-2f, 6f, -10f);
        label.Text = "30X";
        host.Step();
        expected = camera.WorldToScreen(target.Transform.Position);
        Assert.Equal(expected.X, rect.ScreenRect.Center.X, 1);
        Assert.Equal(expected.Y, rect.ScreenRect.Center.Y, 1);
        Assert.Equal("30X", label.Label.Text);

        // The camera now stands at z = -10, so z = -20 puts the target behind it. The label must
        // be hidden there, not drawn at a mirrored position.
        target.Transform.Position = new Vector3(1.5f, 5f, -20f);
        host.Step();
        Assert.False(label.IsShown);
        Assert.False(rect.GameObject.ActiveInHierarchy);

        target.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step();
        Assert.True(rect.GameObject.ActiveInHierarchy);

        // The label is not a child of the target and so does not go with it through the hierarchy;
        // one frame later it must be gone as well.
        target.Destroy();
        host.Step();
        Assert.False(rect.GameObject.IsAlive);
    }

    [Fact]
    public void Labels_share_one_canvas_and_hide_without_a_camera()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").Add(new WorldLabel { Text = "A" });
        var b = host.World.CreateObject("B").Add(new WorldLabel { Text = "B" });
        // No camera exists in this world. The labels are still created, as the canvas lookup below
        // needs them, but they stay hidden.
        host.Step();

        Assert.False(a.IsShown);
        Assert.False(b.IsShown);
        Assert.Same(a.Label!.GetInParents<Canvas>(), b.Label!.GetInParents<Canvas>());
    }
}
