/*
 * Measures that a running scene allocates no managed memory per frame once it is warm. The test
 * builds one world with an animated and rigged player, cameras, a light, particles and a rope, and
 * hooks a reader to the host that touches the scene data as a renderer would. It steps the host to
 * warm up, reads the thread's allocation counter, runs 300 more frames and compares. Everything
 * that might allocate once must happen before the first reading.
 */
using System.Numerics;
using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Rope;

namespace Zovanteer.Engine.Tests.Rendering;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_warm_scene_of_every_presentation_model_allocates_nothing_per_frame_including_the_renderer_reads()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var player = world.CreateObject("Player");
        var skeleton = HumanoidSkeleton.Build(player.Transform);
        var graph = new AnimationGraph().TriggerParameter("HeadDamage");
        var idle = graph.State("Idle", new AnimationClip("Idle", 1f, true).RotationCurve(BodyBone.Spine, t => new Vector3(0, 0, 5f * MathF.Sin(t * 6f))));
        var hit = graph.State("Hit", new AnimationClip("Hit", 0.2f, false).RotationKeys(BodyBone.Head, (0f, Vector3.Zero), (0.2f, new Vector3(20, 0, 0))));
        // The trigger leads into the 0.2 second clip and the clip's end leads back, so a later
        // trigger finds the graph in idle again.
        graph.Transition(idle, hit).WhenTriggered("HeadDamage");
        graph.Transition(hit, idle).AfterClip();
        var animator = player.Add(new Animator(graph, skeleton));
        var hand = world.CreateObject("HandTarget").Transform;
        hand.Position = new Vector3(0.6f, 1.6f, 0.2f);
        var rig = world.CreateObject("Rig", player.Transform).Add(new Rig { Weight = 0.7f });
        rig.Add(new TwoBoneIK(skeleton[BodyBone.RightUpperArm], skeleton[BodyBone.RightLowerArm], skeleton[BodyBone.RightHand], hand));
        rig.Add(new AimBone(skeleton[BodyBone.Head], hand));
        player.Add(new MeshRenderer(Meshes.Capsule(0.3f, 1.8f)));

        world.CreateObject("Main Camera").Add(new Camera());
        world.CreateObject("Follow").Add(new VirtualCamera { FollowTarget = player.Transform, LookTarget = player.Transform, PositionDamping = new Vector3(0.5f) });
        world.CreateObject("Sun").Add(new DirectionalLight());
        var fx = world.CreateObject("Sparks").Add(new ParticleSystem { Rate = 120f, Lifetime = 0.5f, GravityScale = 1f, MaxParticles = 200 });
        fx.SetBursts(new ParticleBurst(0.2f, 20));
        var rope = world.CreateObject("Rope").Add(new VerletRope());
        rope.Build(new Vector3(-2, 5, 0), new Vector3(2, 5, 0), 16, 1.2f);
        rope.PinStart();
        rope.PinEnd(hand);

        var scene = RenderScene.Of(world);
        // Sums what the reader touches; the final finite check uses the sum and would also expose
        // a NaN or infinity from any of those values.
        float sink = 0f;
        void ReadLikeARenderer()
        {
            var camera = scene.MainCamera!;
            sink += camera.ViewMatrix.M11 + camera.ProjectionMatrix.M22 + scene.Sky.TopColor.R + scene.Light.Intensity;
            var renderers = scene.MeshRenderers;
            // Indexing needs no enumerator object, so the reader adds no allocation of its own to
            // the measurement.
            for (int i = 0; i < renderers.Count; i++) sink += renderers[i].WorldMatrix.M41 + renderers[i].Material.ResolvedColor.G + renderers[i].Mesh!.Version;
            var systems = scene.ParticleSystems;
            for (int i = 0; i < systems.Count; i++)
                foreach (var p in systems[i].LiveParticles) sink += p.Size;
            var lines = scene.Lines;
            for (int i = 0; i < lines.Count; i++)
                foreach (var p in lines[i].Points) sink += p.Y;
        }
        host.Render = ReadLikeARenderer;

        // Lets buffers grow and first-use work finish. The reader is already hooked up, so its own
        // first calls fall in here too.
        host.Step(120);
        // The counter is cumulative and covers this thread only, so the difference of two readings
        // gives the cost of the loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            // Fires at frames 0, 60, 120, 180 and 240. The warm-up fires no trigger, so even the
            // first transition into the hit state has to be free of allocations.
            if (frame % 60 == 0) animator.Trigger("HeadDamage");
            // Swings x between 0.5 and 0.7, which keeps the arm, the head aim and the rope's
            // pinned end working instead of resting.
            hand.Position = new Vector3(0.6f + 0.1f * MathF.Sin(frame * 0.1f), 1.6f, 0.2f);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(float.IsFinite(sink));
    }
}
