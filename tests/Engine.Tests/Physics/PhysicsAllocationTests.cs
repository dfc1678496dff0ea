/*
 * Checks that physics steps and ray casts stop allocating managed memory once a busy scene has
 * warmed up. The test fills a world with static colliders, triggers and falling bodies, runs
 * warm-up rounds, then measures the thread's allocated bytes over 300 more. Closing assertions
 * make sure that contacts and hits really occurred.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void Steady_state_steps_and_ray_casts_allocate_nothing()
    {
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var world = host.World;
        // A tall course: nodes, walls and enemies up the shaft, a few falling pieces and a moving trigger.
        for (int i = 0; i < 100; i++)
        {
            float y = i * 5f;
            Sphere(world, "node", new Vector3(i % 2 == 0 ? -2 : 2, y, 0), 0.6f, trigger: true).GameObject.Add<ContactCounter>();
            Box(world, "wall", new Vector3(i % 2 == 0 ? -3 : 3, y, 0), new Vector3(1, 5, 4));
            Capsule(world, "enemy", new Vector3(0, y + 2, 0), 0.4f, 1.8f, trigger: true).GameObject.Add<ContactCounter>();
        }
        for (int i = 0; i < 20; i++)
        {
            var piece = Box(world, "piece", new Vector3(0, 30 + i, 0), new Vector3(0.3f));
            // Pieces start 5 to 24 above the blast centre and its radius is 10, so only the lowest
            // five get a push.
            piece.GameObject.Add<PhysicsBody>().ApplyExplosion(100, new Vector3(0, 25, 0), 10);
        }
        var shuttle = Capsule(world, "shuttle", new Vector3(-2, 0, 0), 0.5f, 2, trigger: true);
        var counter = shuttle.GameObject.Add<ContactCounter>();

        var hits = new List<RayHit>(64);
        // This height matches node 50, which sits at x = −2, so the ray has something to hit.
        var ray = new Ray(new Vector3(-2, 250, -20), Vector3.UnitZ);
        // step / 3 % 2 flips every three rounds: 0–2 rest on the node at (−2, 0, 0), 3–5 stand
        // clear at x = 2.
        void Round(int step)
        {
            // The shuttle hops between two nodes, so contacts begin and end every few steps.
            shuttle.Transform.Position = new Vector3(step / 3 % 2 == 0 ? -2 : 2, 0, 0);
            world.Physics.Step(0.02f);
            world.Physics.CastRay(ray, out _);
            world.Physics.CastRayAll(ray, hits);
        }

        // Lets buffers grow to their working size before measuring.
        for (int i = 0; i < 30; i++) Round(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 30; i < 330; i++) Round(i);
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 330 rounds bring the shuttle to the node 55 times, so one contact per visit is
        // enough.
        Assert.True(counter.Count > 50, $"the shuttle made {counter.Count} contacts");
        Assert.NotEmpty(hits);
    }
}
