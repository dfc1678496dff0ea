/*
 * Checks how a collider's own settings and its object's transform combine into world geometry, as
 * seen through world bounds, overlap tests and rays against a single collider. Each test builds
 * its scene in its own headless host with the PhysicsScene helpers and reads the results without
 * stepping the world. AssertBounds compares both corners, so a wrong centre and a wrong size both
 * show.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class ColliderShapeTests
{
    [Fact]
    public void World_shapes_follow_the_transform_with_centre_offset_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var world = host.World;

        var sphere = Sphere(world, "sphere", new Vector3(10, 0, 0));
        // The helper's radius of 0.5 becomes 0.5 × 3 = 1.5, and the offset of 1 along y becomes 3,
        // which puts the centre at (10, 3, 0).
        sphere.Transform.LocalScale = new Vector3(1, 3, 2);
        sphere.Center = new Vector3(0, 1, 0);
        // The offset is scaled with the object; the radius takes the largest scale.
        AssertBounds(sphere, new Vector3(8.5f, 1.5f, -1.5f), new Vector3(11.5f, 4.5f, 1.5f));

        var box = Box(world, "box", Vector3.Zero, new Vector3(4, 1, 1));
        // A quarter turn about z lays the 4-long side along y.
        box.Transform.Rotation = Degrees(0, 0, 90);
        AssertBounds(box, new Vector3(-0.5f, -2, -0.5f), new Vector3(0.5f, 2, 0.5f));

        var capsule = Capsule(world, "capsule", Vector3.Zero, radius: 0.5f, height: 4);
        capsule.Axis = CapsuleAxis.X;
        // Height includes the rounded ends: 4 × 2 = 8 along x, or 4 each way. The radius sees only
        // the y and z scales here and stays 0.5.
        capsule.Transform.LocalScale = new Vector3(2, 1, 1);
        AssertBounds(capsule, new Vector3(-4, -0.5f, -0.5f), new Vector3(4, 0.5f, 0.5f));
        capsule.Axis = CapsuleAxis.Z;
        // Along z the length is 4 × 1; across, the radius takes the larger scale (2).
        AssertBounds(capsule, new Vector3(-1, -1, -2), new Vector3(1, 1, 2));

        // A parent's scale and position reach the child's shape.
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 100, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = Sphere(world, "child", Vector3.Zero, radius: 1);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // With the parent's scale and position this is (2, 100, 0) in the world, and the radius is
        // 2.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        AssertBounds(child, new Vector3(0, 98, -2), new Vector3(4, 102, 2));

        // Moving the parent or changing a setting rebuilds the cached shape.
        parent.Transform.Position = new Vector3(0, 50, 0);
        // Bounds were already read once above, so a stale cache would show. The centre is now (2,
        // 50, 0) and the radius 0.5 × 2 = 1.
        child.Radius = 0.5f;
        AssertBounds(child, new Vector3(1, 49, -1), new Vector3(3, 51, 1));
    }

    [Fact]
    public void Overlaps_and_Intersect_use_the_transformed_shapes()
    {
        using var host = new HeadlessHost();
        var box = Box(host.World, "box", new Vector3(0, 0, 5), new Vector3(2));
        var sphere = Sphere(host.World, "sphere", new Vector3(1.2f, 0, 5), radius: 0.5f);
        Assert.True(box.Overlaps(sphere));
        // At full size the box reaches x = 1 and the sphere starts at 0.7; halved, the box ends at
        // 0.5 and leaves a gap of 0.2.
        box.Transform.LocalScale = new Vector3(0.5f);
        Assert.False(box.Overlaps(sphere));

        Assert.True(box.Intersect(new Ray(Vector3.Zero, Vector3.UnitZ), 100, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, 4.5f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);
        Assert.False(box.Intersect(new Ray(Vector3.Zero, Vector3.UnitZ), 4.4f, out _));
    }

    [Fact]
    public void Settings_reject_values_that_would_break_the_geometry()
    {
        using var host = new HeadlessHost();
        var sphere = Sphere(host.World, "s", Vector3.Zero);
        var capsule = Capsule(host.World, "c", Vector3.Zero, 0.5f, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Center = new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Height = -2);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Axis = (CapsuleAxis)7);
        // A refused value must leave the earlier one in place.
        Assert.Equal(0.5f, sphere.Radius);
    }

    private static void AssertBounds(Collider collider, Vector3 min, Vector3 max)
    {
        var (actualMin, actualMax) = collider.WorldBounds;
        AssertClose(min, actualMin);
        AssertClose(max, actualMax);
    }
}
