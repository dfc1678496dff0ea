/*
 * Builds the showcase's 3D scene in a given world and hands back the pieces a caller needs to
 * reach afterwards. Build sets the sky, camera and sun first, then runs one helper each for the
 * shaft, spiral, rope and confetti. The helpers add their objects straight to the world, and the
 * last three also return references that Build packs into a Parts. Nothing is animated here, and
 * the class keeps no state of its own between calls.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Particles;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Rope;
using Zovanteer.Engine.Scene;

namespace Zovanteer.App.Showcase;

/// <summary>The lit 3D part of the showcase: a spiral of small shapes in a pastel shaft, a rope, confetti.</summary>
internal static class ShowcaseWorld3D
{
    public sealed class Parts
    {
        /// <summary>
        /// Runs parallel to SpinAxes: entry i of both arrays belongs to the same shape, so reorder
        /// or resize them only together.
        /// </summary>
        public required Transform[] Spinners { get; init; }
        public required Vector3[] SpinAxes { get; init; }
        public required VerletRope Rope { get; init; }
        public required ParticleSystem Confetti { get; init; }
    }

    /// <summary>
    /// A meshCount of 0 gives empty spinner arrays and an otherwise full scene; a negative count
    /// throws when the spiral allocates its arrays.
    /// </summary>
    public static Parts Build(World world, int meshCount)
    {
        var scene = RenderScene.Of(world);
        scene.Sky = new SkyMaterial(Palette.SkyTop, Palette.SkyBottom, "Showcase sky");

        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.FarPlane = 300f;
        cameraObject.Transform.Position = new Vector3(0f, 7f, -24f);
        // Comes after the position is set, because the direction to the target depends on where
        // the camera stands.
        cameraObject.Transform.LookAt(new Vector3(0f, 5.5f, 0f));

        var lightObject = world.CreateObject("Sun");
        var light = lightObject.Add<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Ambient = new Color(0.52f, 0.5f, 0.6f);
        light.RimColor = new Color(1f, 0.95f, 1f);
        light.RimStrength = 0.35f;
        lightObject.Transform.Rotation = Quaternion.Normalize(Euler.ToQuaternion(new Vector3(50f, -30f, 0f)));

        BuildShaft(world);
        var (spinners, axes) = BuildSpiral(world, meshCount);
        var rope = BuildRope(world);
        var confetti = BuildConfetti(world);
        return new Parts { Spinners = spinners, SpinAxes = axes, Rope = rope, Confetti = confetti };
    }

    private static void BuildShaft(World world)
    {
        var wall = Meshes.Box(new Vector3(2f, 80f, 10f));
        Place(world, "Left Wall", wall, new Vector3(-7.5f, 20f, 4f), Palette.Lavender, 0.15f);
        Place(world, "Right Wall", wall, new Vector3(7.5f, 20f, 4f), Palette.Mint, 0.15f);
        Place(world, "Floor", Meshes.Box(new Vector3(16f, 1f, 14f)), new Vector3(0f, -5.5f, 4f), Palette.Peach, 0.1f);
        var ledge = Meshes.Box(new Vector3(3f, 0.5f, 3f));
        for (int i = 0; i < 6; i++)
        {
            // Ledges climb 4.2 units a step, at heights -2, 2.2, 6.4, 10.6, 14.8 and 19, with even
            // steps on the left and odd ones on the right.
            float y = -2f + i * 4.2f;
            float x = i % 2 == 0 ? -4.6f : 4.6f;
            Place(world, "Ledge", ledge, new Vector3(x, y, 1f), Palette.Bright[(i + 2) % Palette.Bright.Length], 0.3f);
        }
    }

    private static MeshRenderer Place(World world, string name, Mesh mesh, Vector3 position, Color color, float smoothness)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        // Each call makes its own material, while the mesh may be shared, as the two walls and the
        // six ledges do; altering a mesh would alter all its users.
        var renderer = go.Add(new MeshRenderer(mesh, new Material(color, name) { Smoothness = smoothness }));
        return renderer;
    }

    private static (Transform[], Vector3[]) BuildSpiral(World world, int count)
    {
        Mesh[] shapes =
        {
            // Small shapes need few vertices; software GL pays per vertex.
            Meshes.Box(0.6f),
            Meshes.Sphere(0.36f, 8, 5),
            Meshes.Capsule(0.22f, 0.8f, 8, 1),
            Meshes.Cylinder(0.28f, 0.55f, 8),
            Meshes.Cone(0.34f, 0.7f, 8),
        };
        var spinners = new Transform[count];
        var axes = new Vector3[count];
        var random = world.Random;
        var root = world.CreateObject("Spiral").Transform;
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 at the first shape to 1 at the last. A single shape takes 0, since
            // dividing by count - 1 would give 0/0, a NaN position.
            float t = count > 1 ? i / (float)(count - 1) : 0f;
            float angle = t * MathF.PI * 2f * 9f;
            // Radii cycle through 2.2, 3.3 and 4.4, so neighbouring shapes sit on three nested
            // coils. Over nine turns they rise from y -4 to 22, and the widest coil reaches x
            // ±4.4, inside the wall centres at ±7.5.
            float ring = 2.2f + (i % 3) * 1.1f;
            var position = new Vector3(MathF.Cos(angle) * ring, -4f + t * 26f, 2f + MathF.Sin(angle) * ring);
            var go = world.CreateObject("Shape", root);
            go.Transform.Position = position;
            // Each shape draws three values from the world's generator: scale, then axis x, then
            // axis z. Adding or reordering draws changes what later shapes get.
            go.Transform.LocalScale = new Vector3(random.Range(0.9f, 1.4f));
            var color = Palette.Bright[i % Palette.Bright.Length];
            var material = new Material(color, "Shape") { Smoothness = 0.45f };
            // Shapes 0, 17, 34 and so on glow faintly in their own colour.
            if (i % 17 == 0) material.Emission = color * 0.35f;
            go.Add(new MeshRenderer(shapes[i % shapes.Length], material));
            spinners[i] = go.Transform;
            // Y is fixed at 1 before normalizing, so the vector can't have zero length and every
            // axis leans upward.
            axes[i] = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), 1f, random.Range(-1f, 1f)));
        }
        return (spinners, axes);
    }

    /// <summary>A verlet rope hung between two ledges, pinned at both ends, sagging under gravity.</summary>
    private static VerletRope BuildRope(World world)
    {
        var go = world.CreateObject("Rope");
        var rope = go.Add<VerletRope>();
        rope.Build(new Vector3(-4.6f, 10.9f, 0.2f), new Vector3(4.6f, 15.1f, 0.2f), 24, slack: 1.3f);
        rope.PinStart();
        rope.PinEnd();
        // A rope without a line is still returned, only unstyled.
        if (rope.Line is { } line)
        {
            line.Width = 0.16f;
            line.Color = Color.FromHex("#C7773B");
        }
        return rope;
    }

    private static ParticleSystem BuildConfetti(World world)
    {
        var go = world.CreateObject("Confetti");
        go.Transform.Position = new Vector3(0f, 19f, -2f);
        var system = go.Add<ParticleSystem>();
        system.MaxParticles = 600;
        system.Rate = 18f;
        system.Lifetime = new FloatRange(2.5f, 4f);
        system.StartSpeed = new FloatRange(1.5f, 4f);
        system.StartSize = new FloatRange(0.14f, 0.24f);
        system.StartColorPalette = new[] { Palette.Pink, Palette.Lemon, Palette.Sky, Palette.Mint, Palette.Lavender, Color.White };
        // White with zero alpha, so the end colour is fully transparent.
        system.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        system.GravityScale = 0.12f;
        system.Shape = EmitterShape.Sphere;
        system.ShapeRadius = 2.5f;
        system.SimulationSpace = SimulationSpace.World;
        return system;
    }
}
