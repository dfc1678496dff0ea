/*
 * Creates a confetti object under the camera's transform and hangs two sets of one-shot particle
 * emitters from it. The emitters do not play on enable, so building them shows nothing; both
 * batches go with their delays to a ConfettiBehaviour, which is returned to the caller. Emitters
 * does the work for each batch, and its upward flag decides between a leaning cone and a wide,
 * slow sphere.
 */
using System.Numerics;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Confetti emitters riding with the camera: two side bursts, then one from above.</summary>
internal static class ConfettiBuilder
{
    public static ConfettiBehaviour Build(World world, Transform camera)
    {
        var root = world.CreateObject("Confetti", camera);
        var first = Emitters(world, root.Transform, SceneValues.Confetti.FirstBatchEmitters, upward: true);
        var second = Emitters(world, root.Transform, SceneValues.Confetti.SecondBatchEmitters, upward: false);
        return root.Add(new ConfettiBehaviour
        {
            Batches = new[]
            {
                new ConfettiBatch(first, SceneValues.Confetti.FirstBatchDelay),
                new ConfettiBatch(second, SceneValues.Confetti.SecondBatchDelay),
            },
            DelayAfterSequence = SceneValues.Confetti.DelayAfterSequence,
        });
    }

    private static ParticleSystem[] Emitters(World world, Transform parent, Vector3[] positions, bool upward)
    {
        var systems = new ParticleSystem[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var go = world.CreateObject("ConfettiEmitter" + i, parent);
            go.Transform.LocalPosition = positions[i];
            // With a rate of zero and no looping, all pieces come from the single burst set below.
            // The cone leans toward the centre line: an emitter at X = -2 has sign -1, so its axis
            // is (0.35, 1, 0) before normalising, while one at X = 0 points straight up. World
            // simulation space keeps released pieces from being dragged along by the camera.
            var system = go.Add(new ParticleSystem
            {
                PlayOnEnable = false,
                Looping = false,
                Duration = 0.1f,
                Rate = 0f,
                Lifetime = new FloatRange(1.6f, 2.4f),
                StartSpeed = upward ? new FloatRange(7f, 11f) : new FloatRange(1f, 3f),
                StartSize = new FloatRange(0.14f, 0.24f),
                StartColorPalette = SceneValues.Confetti.Palette,
                SizeOverLifeStart = 1f,
                SizeOverLifeEnd = 0.6f,
                GravityScale = 0.9f,
                Shape = upward ? EmitterShape.Cone : EmitterShape.Sphere,
                ConeAngle = 28f,
                ConeAxis = upward ? Vector3.Normalize(new Vector3(-MathF.Sign(positions[i].X) * 0.35f, 1f, 0f)) : Vector3.UnitY,
                ShapeRadius = upward ? 0.2f : 2.5f,
                SimulationSpace = SimulationSpace.World,
            });
            system.SetBursts(new ParticleBurst(0f, SceneValues.Confetti.PiecesPerBurst));
            systems[i] = system;
        }
        return systems;
    }
}
