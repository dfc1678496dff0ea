/*
 * Checks world ray casts: the order of hits, reach, layer filtering, which colliders count, and
 * rays that cannot hit. Most tests line objects up along z and cast the shared AlongZ ray, so the
 * nearest eligible collider identifies which rule applied. No test steps the world, which means
 * changes to transforms, layers and active state must be visible to the next cast.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class RayCastTests
{
    /// <summary>
    /// Starting at z = −10 makes each hit distance the z of the struck surface plus 10.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void The_nearest_hit_wins_triggers_included_and_all_hits_come_nearest_first()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // Created from farthest to nearest, so hits returned in creation order would fail the
        // checks below.
        var far = Capsule(world, "far", new Vector3(0, 0, 15), 0.5f, 2);
        var node = Sphere(world, "node", new Vector3(0, 0, 10), 1, trigger: true);
        var near = Box(world, "near", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        Box(world, "aside", new Vector3(3, 0, 0), Vector3.One);

        Assert.True(world.Physics.CastRay(AlongZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(14.5f, hit.Distance, 4);
        AssertClose(new Vector3(0, 0, 4.5f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);

        var hits = new List<RayHit>();
        Assert.Equal(3, world.Physics.CastRayAll(AlongZ, hits));
        Assert.Equal(new Collider[] { near, node, far }, hits.Select(h => h.Collider));
        // Surfaces at z = 4.5, 9 and 14.5 give these distances. Rounding hides float noise from
        // the exact comparison.
        Assert.Equal(new[] { 14.5f, 19f, 24.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        // Within the reach only.
        Assert.Equal(1, world.Physics.CastRayAll(AlongZ, hits, maxDistance: 15));
        // The nearest surface is 14.5 away, so a reach of 14 falls short.
        Assert.False(world.Physics.CastRay(AlongZ, out _, maxDistance: 14));
    }

    [Fact]
    public void Layer_masks_filter_and_the_ignore_layer_is_never_hit()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var shield = Box(world, "shield", new Vector3(0, 0, 0), Vector3.One);
        shield.GameObject.Layer = Layers.IgnoreRaycasts;
        var wall = Box(world, "wall", new Vector3(0, 0, 5), Vector3.One);
        wall.GameObject.Layer = 8;
        var node = Sphere(world, "node", new Vector3(0, 0, 10));

        // The shield stands in front of the wall, yet even a mask of all layers passes through it.
        Assert.True(world.Physics.CastRay(AlongZ, out var hit, layerMask: Layers.All));
        Assert.Same(wall, hit.Collider);
        // Clears only bit 8, the wall's layer, which leaves the node behind it as the nearest hit.
        Assert.True(world.Physics.CastRay(AlongZ, out hit, layerMask: ~(1 << 8)));
        Assert.Same(node, hit.Collider);
        // Naming the ignore layer explicitly does not make it hittable.
        Assert.False(world.Physics.CastRay(AlongZ, out _, layerMask: 1 << Layers.IgnoreRaycasts));

        // A layer change takes effect at once.
        shield.GameObject.Layer = Layers.Default;
        Assert.True(world.Physics.CastRay(AlongZ, out hit));
        Assert.Same(shield, hit.Collider);
    }

    [Fact]
    public void Inactive_disabled_and_collapsed_colliders_are_not_hit_and_moved_ones_are_seen_where_they_are()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // The three excluded spheres sit on the ray in front of the target's later place, so one
        // counted by mistake would turn the first cast into a hit or replace the target in the
        // second.
        var hidden = Sphere(world, "hidden", new Vector3(0, 0, 1));
        hidden.GameObject.SetActive(false);
        var off = Sphere(world, "off", new Vector3(0, 0, 2));
        off.Enabled = false;
        var collapsed = Sphere(world, "collapsed", new Vector3(0, 0, 3));
        // Zero scale shrinks the sphere to a point, which must not count even though the ray
        // passes through it.
        collapsed.Transform.LocalScale = Vector3.Zero;
        var target = Sphere(world, "target", new Vector3(0, 40, 4));

        Assert.False(world.Physics.CastRay(AlongZ, out _));
        target.Transform.Position = new Vector3(0, 0, 4); // no step in between
        Assert.True(world.Physics.CastRay(AlongZ, out var hit));
        Assert.Same(target, hit.Collider);

        // At z = 1 this sphere is nearer than the target, so it must take over as soon as it is
        // active.
        hidden.GameObject.SetActive(true);
        Assert.True(world.Physics.CastRay(AlongZ, out hit));
        Assert.Same(hidden, hit.Collider);
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        using var host = new HeadlessHost();
        // A proper ray from z = −5 would meet this sphere, so the misses below come from the ray
        // or the reach alone.
        Sphere(host.World, "s", Vector3.Zero);
        // Starts with an entry so that the final check proves a cast that finds nothing still
        // empties the list.
        var hits = new List<RayHit> { default };
        Assert.False(host.World.Physics.CastRay(new Ray(new Vector3(0, 0, -5), Vector3.Zero), out _));
        Assert.False(host.World.Physics.CastRay(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _, maxDistance: -1));
        // NaN needs its own case: comparisons with it are false, so a test for a negative reach
        // would let it through.
        Assert.Equal(0, host.World.Physics.CastRayAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), hits, maxDistance: float.NaN));
        Assert.Empty(hits);
    }
}
