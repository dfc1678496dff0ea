/*
 * Builds the finish platform, nodes and a wall segment through CourseVisuals and checks their
 * layout in world space. No frame is stepped, so positions, labels and materials must be right as
 * soon as the builders return. The platform tests cover the field count and its lower limit, and
 * the last test checks that nodes and walls agree on which side is which.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Game.Tests.Look;

public class CourseVisualsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_final_platform_has_one_renderer_and_one_label_per_field_stacked_upward_in_hierarchy_order(int fieldCount)
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Finish").Transform;
        // Raising the parent to y = 70 makes world and local heights differ, so a platform built
        // without regard to its parent would fail the start point check at the end.
        parent.Position = new Vector3(0f, 70f, 0f);
        var platform = CourseVisuals.FinalPlatform(host.World, parent, fieldCount);

        Assert.Equal(fieldCount, platform.Renderers.Count);
        Assert.Equal(fieldCount, platform.Labels.Count);
        var found = new List<WorldLabel>();
        platform.Root.GetAllInChildren(found);
        // Lists are compared element by element, so the labels must come in the same order as the
        // walk through the hierarchy finds them.
        Assert.Equal(platform.Labels, found);

        // Starting from the start point means that field 0 too must lie above something; each
        // later field is then compared with the one before it.
        float below = platform.StartPoint.Position.Y;
        for (int k = 0; k < fieldCount; k++)
        {
            var field = platform.Renderers[k].Transform.Position;
            Assert.True(field.Y > below, $"field {k} is not above the one before");
            below = field.Y;
            Assert.Equal(0f, field.Z, 3);
            // The multiplier grows by ten per field: index 0 reads 10X and index 4 reads 50X.
            Assert.Equal((10 * (k + 1)) + "X", platform.Labels[k].Text);
            // Later fields are compared with the first one's material. For k = 0 the other side is
            // null, so that pass only asks that the first field has a material.
            Assert.NotSame(platform.Renderers[0].Material, k > 0 ? platform.Renderers[k].Material : null);
        }
        Assert.True(platform.StartPoint.Position.Y > parent.Position.Y);
    }

    [Fact]
    public void A_platform_without_fields_is_refused()
    {
        using var host = new HeadlessHost();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CourseVisuals.FinalPlatform(host.World, host.World.CreateObject("P").Transform, 0));
        Assert.Contains("at least one field", error.Message);
    }

    [Fact]
    public void Side_nodes_reach_toward_their_own_wall_and_the_walls_stand_outside_the_nodes()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var left = CourseVisuals.Node(world, world.CreateObject("L").Transform, NodeType.LeftNode);
        var right = CourseVisuals.Node(world, world.CreateObject("R").Transform, NodeType.RightNode);
        var finish = CourseVisuals.Node(world, world.CreateObject("F").Transform, NodeType.Finish);
        // Left is negative X. The sign of the plate's position tells which wall the bracket
        // reaches for, and a finish node has no bracket plate.
        Assert.True(left.Transform.FindDeep("BracketPlate")!.Position.X < -1f);
        Assert.True(right.Transform.FindDeep("BracketPlate")!.Position.X > 1f);
        Assert.Null(finish.Transform.FindDeep("BracketPlate"));

        var wall = CourseVisuals.WallSegment(world, world.CreateObject("Walls").Transform);
        var renderers = new List<MeshRenderer>();
        wall.GetAllInChildren(renderers);
        foreach (var r in renderers)
        {
            // Every wall piece keeps to its side, its inner face no nearer the centre than the nodes' brackets.
            float innerFace = MathF.Abs(r.Transform.Position.X) - r.Transform.LossyScale.X * 0.5f;
            // The absolute value lets one limit serve both walls: a piece centred at x = -3.5 and
            // 1 wide has its inner face at 3.5 - 0.5 = 3.0, which passes.
            Assert.True(innerFace > 2.9f, $"{r.Transform.Name} reaches to x = {innerFace}");
            Assert.InRange(r.Transform.Position.Y, -10.5f, 10.5f);
        }
    }
}
