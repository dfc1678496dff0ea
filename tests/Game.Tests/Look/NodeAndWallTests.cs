/*
 * Checks that nodes from NodeVisual and the walls of a complete course level fit together:
 * brackets point to their own side, and wall faces stay farther out. The nodes are built in a bare
 * headless world, while the walls are looked up in the level of a CourseFixture.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Game.Tests.Player;

namespace Zovanteer.Game.Tests.Look;

public class NodeAndWallTests
{
    [Fact]
    public void Side_nodes_reach_toward_their_own_wall_and_the_walls_stand_outside_the_nodes()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var left = NodeVisual.Build(world, world.CreateObject("L").Transform, NodeType.LeftNode);
        var right = NodeVisual.Build(world, world.CreateObject("R").Transform, NodeType.RightNode);
        var finish = NodeVisual.Build(world, world.CreateObject("F").Transform, NodeType.Finish);
        // The left side is negative X, so the two bracket plates must lie on opposite sides of the
        // centre.
        Assert.True(left.Transform.FindDeep("BracketPlate")!.Position.X < -1f);
        Assert.True(right.Transform.FindDeep("BracketPlate")!.Position.X > 1f);
        Assert.Null(finish.Transform.FindDeep("BracketPlate"));

        using var course = new CourseFixture();
        var walls = course.Level.GameObject.GetInChildren<WallController>()!;
        var renderers = new List<MeshRenderer>();
        walls.GameObject.GetAllInChildren(renderers);
        // Without this check an empty list would skip the loop and the test would pass with no
        // wall examined.
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            // Every wall piece keeps to its side, its inner face no nearer the centre than the nodes' brackets.
            float innerFace = MathF.Abs(r.Transform.Position.X) - r.Transform.LossyScale.X * 0.5f;
            Assert.True(innerFace > 2.9f, $"{r.Transform.Name} reaches to x = {innerFace}");
        }
    }
}
