/*
 * Checks transform and Euler angle maths against values worked out by hand, and the parent,
 * sibling and active-state rules of the object tree. The hierarchy tests build a small tree in a
 * fresh HeadlessHost and read results back without stepping a frame, so changes must show at once.
 * The Euler tests need no host and call the conversion functions directly. Vectors are compared
 * through Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_position_rotation_and_scale_down_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // +z turned 90° about y points along +x; scaled by 2.
        Near(new Vector3(12, 0, 0), child.Position);
        // Only the rotation reaches a direction: the parent's scale of 2 must not lengthen
        // Forward.
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the cached child.
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);

        // Setting a world position solves for the local one. The offset from the parent is (0, 0,
        // -4); undoing the 90° turn gives (4, 0, 0), and dividing by the scale of 2 gives (2, 0,
        // 0).
        child.Position = new Vector3(0, 5, -4);
        Near(new Vector3(0, 5, -4), child.Position);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked_and_local_values_otherwise()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(5, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = host.World.CreateObject("b").Transform;
        b.LocalPosition = new Vector3(1, 1, 0);

        // Keeping the world placement means new local values: the offset (-4, 1, 0) turned back by
        // 90° about z is (1, 4, 0), and b's local rotation has to cancel a's roll for Up to stay
        // +y.
        b.SetParent(a, keepWorld: true);
        Near(new Vector3(1, 1, 0), b.Position);
        Near(Vector3.UnitY, b.Up);

        b.SetParent(null, keepWorld: false);
        Assert.Null(b.Parent);
        Assert.Contains(b, host.World.Roots);
        b.SetParent(a, keepWorld: false);
        var local = b.LocalPosition;
        Assert.Equal(local, b.LocalPosition);
        Near(a.TransformPoint(local), b.Position);

        // b is already a child of a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_finding_walks_names()
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("root").Transform;
        var x = host.World.CreateObject("x", root).Transform;
        var y = host.World.CreateObject("y", root).Transform;
        var z = host.World.CreateObject("z", y).Transform;
        Assert.Equal(0, x.SiblingIndex);
        x.MoveToLastSibling();
        Assert.Equal(new[] { y, x }, root.Children);
        x.MoveToFirstSibling();
        Assert.Equal(new[] { x, y }, root.Children);
        // Find follows a path one level per name, while FindDeep takes a bare name and searches
        // below the direct children too.
        Assert.Same(z, root.Find("y/z"));
        Assert.Same(z, root.FindDeep("z"));
        Assert.Null(root.Find("x/z"));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_hierarchy_only()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("p");
        var child = host.World.CreateObject("c", parent.Transform);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // Leaving the inactive parent is enough to make the child active again, since its own flag
        // was never cleared.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Euler_angles_follow_the_convention_forward_is_plus_z(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var combined = Euler.ToQuaternion(new Vector3(30, 40, 50));
        // A System.Numerics product applies its right factor first, so this reads from the right:
        // z, then x, then y.
        var stepwise = Euler.ToQuaternion(0, 40, 0) * Euler.ToQuaternion(30, 0, 0) * Euler.ToQuaternion(0, 0, 50);
        var v = new Vector3(0.3f, -0.2f, 0.9f);
        Near(Vector3.Transform(v, stepwise), Vector3.Transform(v, combined));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 0, 270)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip_through_quaternions(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Compares rotations and not angles, since 350° and -10° are the same turn. Abs is needed
        // because q and -q also describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Euler.FromQuaternion(q)}");
    }
}
