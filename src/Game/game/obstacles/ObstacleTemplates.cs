/*
 * Turns plain numbers into playable hazards, each a small tree of scene objects. A public builder
 * first makes a root through Place, hangs the visible pieces under it with Part, adds a trigger
 * box or sphere, and finishes by adding the behaviour it returns. For the three killing hazards
 * the trigger sits on the root beside that behaviour, which handles the contact; the rope keeps
 * its trigger on a tagged child instead. No state is held between calls, so materials and meshes
 * are made anew for every hazard. Sizes are checked before Place, so a rejected size leaves
 * nothing behind in the world.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Rope;
using Zovanteer.Engine.Scene;
using Look = Zovanteer.Game.SceneValues.Obstacles;

namespace Zovanteer.Game;

/// <summary>
/// Builders of the level's hazards, placed under a level root: spinning blades and striped bars, electric
/// pylons with a crackling blue arc, posts with a shooting enemy, and cuttable ropes.
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>A saw blade or a bar that starts moving when the player comes near.</summary>
    public static MovingObstacleBehaviour Moving(World world, Transform parent, MovingObstacleSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        // Written as a negated test so that NaN is refused along with zero and negative sizes.
        if (!(spec.Size > 0f)) throw new ArgumentOutOfRangeException(nameof(spec), spec.Size, "A moving obstacle needs a positive size.");
        var root = Place(world, parent, spec.Look == MovingObstacleLook.Blade ? "SawBlade" : "SpinningBar", spec.Position, spec.EulerAngles);
        if (spec.Look == MovingObstacleLook.Blade) BuildBlade(world, root, spec.Size);
        else BuildBar(world, root, spec.Size);
        // The tweens move the root, so the pieces and the trigger travel together. LocalEndPos is
        // read in the parent's space, like the spec's Position, and is not an offset from it.
        return root.Add(new MovingObstacleBehaviour
        {
            LocalEndPos = spec.LocalEndPos,
            MoveDuration = spec.MoveDuration,
            LocalRotation = spec.LocalRotation,
            RotateDuration = spec.RotateDuration,
            ShouldYoyo = spec.ShouldYoyo,
        });
    }

    /// <summary>Two pylons <paramref name="length"/> apart with a glowing arc between them, turned by <paramref name="angleZ"/> degrees.</summary>
    public static ElectricEnemyObstacleBehaviour Electric(World world, Transform parent, Vector3 position, float length, float angleZ = 0f)
    {
        // The arc stops 0.15 short of each pylon's centre, so at the limit of 0.6 about 0.3 of arc
        // is left. NaN fails this test too.
        if (!(length > 0.6f)) throw new ArgumentOutOfRangeException(nameof(length), length, "An electric obstacle needs its pylons more than 0.6 units apart.");
        var root = Place(world, parent, "ElectricObstacle", position, new Vector3(0f, 0f, angleZ));
        var metal = new Material(Look.SteelDark, "PylonMetal") { Smoothness = 0.5f };
        var band = new Material(Look.HazardYellow, "PylonBand");
        var cap = new Material(Look.PylonCapGlow, "PylonCap") { Emission = Look.PylonCapGlow * 0.7f };
        float half = length * 0.5f;
        // Takes side as -1 and then 1: with a length of 4 the pylons stand at x = -2 and x = 2.
        for (int side = -1; side <= 1; side += 2)
        {
            var pylon = world.CreateObject(side < 0 ? "LeftPylon" : "RightPylon", root.Transform).Transform;
            pylon.LocalPosition = new Vector3(side * half, 0f, 0f);
            Part(world, pylon, Meshes.Cylinder(0.15f, 1.1f), new Vector3(0f, -0.45f, 0f), Vector3.Zero, metal);
            Part(world, pylon, Meshes.Cylinder(0.165f, 0.14f), new Vector3(0f, -0.25f, 0f), Vector3.Zero, band);
            Part(world, pylon, Meshes.Cylinder(0.2f, 0.12f), new Vector3(0f, -1f, 0f), Vector3.Zero, metal);
            // The cap sits at the pylon's origin, level with the line the arc runs along; the
            // other pieces hang below it.
            Part(world, pylon, Meshes.Sphere(0.19f), Vector3.Zero, Vector3.Zero, cap);
        }

        var arcObject = world.CreateObject("Arc", root.Transform);
        var core = new Material(Look.ArcCore, "ArcCore") { Emission = Look.ArcCore * 0.9f, Unlit = true };
        // All glow pieces share this one material, so a single emission change by the flicker
        // pulses the whole strand, and only in this obstacle.
        var glow = new Material(Look.ArcGlow, "ArcGlow") { Emission = Look.ArcGlow, Unlit = true };
        // One array holds both strands: the core pieces fill the first half and the glow pieces
        // the second, and the two SetSegments calls below split it at the same index.
        var segments = new Transform[Look.ArcSegments * 2];
        for (int i = 0; i < Look.ArcSegments; i++)
        {
            // The box must be 1 long in x, because the flicker writes each piece's length straight
            // into its x scale. The zero offset is only a placeholder until SetSegments lays the
            // pieces out.
            segments[i] = Part(world, arcObject.Transform, Meshes.Box(new Vector3(1f, 0.05f, 0.05f)), Vector3.Zero, Vector3.Zero, core);
            segments[Look.ArcSegments + i] = Part(world, arcObject.Transform, Meshes.Box(new Vector3(1f, 0.13f, 0.13f)), Vector3.Zero, Vector3.Zero, glow);
        }
        // Two strands crackling independently read as one lively arc.
        var coreStrand = arcObject.Add(new ElectricArcFlicker { Start = new Vector3(-half + 0.15f, 0f, 0f), End = new Vector3(half - 0.15f, 0f, 0f) });
        // Start and End have to be set before this call, which places the pieces at once; with
        // both at zero the arc would have no direction to normalise. Passing null leaves the
        // core's emission steady.
        coreStrand.SetSegments(segments[..Look.ArcSegments], null);
        // Left unmoved under the arc object, so the core strand's Start and End hold for the glow
        // strand as well.
        var glowObject = world.CreateObject("ArcGlow", arcObject.Transform);
        var glowStrand = glowObject.Add(new ElectricArcFlicker { Start = coreStrand.Start, End = coreStrand.End, Jitter = Look.ArcJitter * 0.7f });
        glowStrand.SetSegments(segments[Look.ArcSegments..], glow);

        // Covers the arc from pylon to pylon but only 0.225 above and below it, so the feet of the
        // pylons lie outside. Being on the root, it turns with angleZ.
        root.Add(new BoxShape { IsTrigger = true, Size = new Vector3(length, 0.45f, 0.8f) });
        return root.Add(new ElectricEnemyObstacleBehaviour());
    }

    /// <summary>A striped post with a shooting enemy standing on it, facing the camera.</summary>
    public static StaticEnemyObstacleBehaviour StaticEnemy(World world, Transform parent, Vector3 position)
    {
        var root = Place(world, parent, "StaticEnemyObstacle", position, Vector3.Zero);
        var steel = new Material(Look.SteelDark, "PostSteel") { Smoothness = 0.5f };
        var stripe = new Material(Look.HazardYellow, "PostStripe");
        // Centred half its height down, so the post's top lies at y = 0, the level of the root
        // under which the enemy is built.
        Part(world, root.Transform, Meshes.Box(new Vector3(1.3f, 0.34f, 0.9f)), new Vector3(0f, -0.17f, 0f), Vector3.Zero, steel);
        for (int i = 0; i < 4; i++)
            Part(world, root.Transform, Meshes.Box(new Vector3(0.14f, 0.36f, 0.05f)), new Vector3(-0.48f + i * 0.32f, -0.17f, -0.45f), new Vector3(0f, 0f, 30f), stripe);
        // Matches the post's box exactly; keep the two in step when resizing.
        root.Add(new BoxShape { IsTrigger = true, Size = new Vector3(1.3f, 0.34f, 0.9f), Center = new Vector3(0f, -0.17f, 0f) });
        var enemy = EnemyTemplates.BuildShooting(world, root.Transform);
        // Without EnemyBase the behaviour returns early each frame and the enemy would never be
        // woken.
        return root.Add(new StaticEnemyObstacleBehaviour { EnemyBase = enemy });
    }

    /// <summary>The rope's rest shape is found at build time: 3 s of physics steps.</summary>
    public const int RopeSettleSteps = 150;
    /// <summary>
    /// Works together with the step count: 150 × 0.02 s is 3 s, so halving this alone would leave
    /// only 1.5 s to settle.
    /// </summary>
    public const float RopeSettleStep = 1f / 50f;

    /// <summary>A rope pinned at both ends that the character cuts by jumping through it.</summary>
    public static RopeSweepCut CuttableRope(World world, Transform parent, Vector3 start, Vector3 end, int elements = Look.RopeElements, float slack = Look.RopeSlack)
    {
        if (Vector3.Distance(start, end) < 0.1f) throw new ArgumentException("A cuttable rope needs its ends at least 0.1 units apart.", nameof(end));
        // Start and end are in the parent's space. The root goes midway and is not turned, so
        // subtracting the middle is enough to place the children.
        var middle = (start + end) * 0.5f;
        var root = Place(world, parent, "CuttableRope", middle, Vector3.Zero);
        root.Add(new LineRenderer { Width = Look.RopeWidth, Color = Look.Rope });
        var rope = root.Add(new VerletRope());
        // The rope is built from world points, unlike the plates and the collider, hence the
        // conversion through the parent.
        var worldStart = parent.TransformPoint(start);
        var worldEnd = parent.TransformPoint(end);
        rope.Build(worldStart, worldEnd, elements, slack);
        // Both ends are pinned before the settling steps, so they stay at their plates while the
        // rest finds its shape.
        rope.PinStart();
        rope.PinEnd();
        // Built straight, a slack rope jerks into a zig-zag for its first moments: let it settle before it is drawn.
        for (int i = 0; i < RopeSettleSteps; i++) rope.Simulate(RopeSettleStep);

        var plate = new Material(Look.SteelDark, "RopePlate");
        Part(world, root.Transform, Meshes.Box(new Vector3(0.18f, 0.3f, 0.18f)), start - middle, Vector3.Zero, plate);
        Part(world, root.Transform, Meshes.Box(new Vector3(0.18f, 0.3f, 0.18f)), end - middle, Vector3.Zero, plate);

        var line = end - start;
        // A separate child lets the box turn along the rope while the root stays unturned. The tag
        // is what the movement code looks for.
        var colliderObject = world.CreateObject("RopeCollider", root.Transform);
        colliderObject.Tag = RopeSweepCut.CuttableRopeTag;
        // Lines the box's x axis up with the straight line between the ends: a line of (3, 3, 0)
        // gives 45 degrees and a box about 4.24 long. It does not follow the rope's sag.
        colliderObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(line.Y, line.X));
        colliderObject.Add(new BoxShape { IsTrigger = true, Size = new Vector3(line.Length(), 0.35f, 0.8f) });
        // A resetter changes the layer of its own object only, so the collider and the root each
        // need one.
        colliderObject.Add(new RopeIgnoreLayerResetter());
        root.Add(new RopeIgnoreLayerResetter());
        return root.Add(new RopeSweepCut { Rope = rope });
    }

    // Looks ------------------------------------------------------------------------------------------------

    /// <summary>A steel disc facing the camera with a red ring, a dark hub and teeth round its rim.</summary>
    private static void BuildBlade(World world, GameObject root, float radius)
    {
        var steel = new Material(Look.Steel, "BladeSteel") { Smoothness = 0.6f };
        var red = new Material(Look.HazardRed, "BladeRing");
        var dark = new Material(Look.SteelDark, "BladeHub");
        // A quarter turn about x swings the cylinders' axis from y to z, so their flat faces look
        // along the view.
        var faceCamera = new Vector3(90f, 0f, 0f);
        Part(world, root.Transform, Meshes.Cylinder(radius, 0.1f, 32), Vector3.Zero, faceCamera, steel);
        // Ring and hub are each thicker than the disc beneath, so their faces stand out instead of
        // coinciding with it.
        Part(world, root.Transform, Meshes.Cylinder(radius * 0.6f, 0.12f, 32), Vector3.Zero, faceCamera, red);
        Part(world, root.Transform, Meshes.Cylinder(radius * 0.22f, 0.16f, 20), Vector3.Zero, faceCamera, dark);
        const int teeth = 12;
        for (int i = 0; i < teeth; i++)
        {
            float angle = i * 360f / teeth;
            float rad = angle * Euler.Deg2Rad;
            // Tooth 3 is at 90 degrees, so with radius 2 it sits at (0, 2.2). Its turn is 90 - 90
            // = 0, which leaves the cone pointing up, away from the hub.
            var at = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * (radius + radius * 0.1f);
            Part(world, root.Transform, Meshes.Cone(radius * 0.16f, radius * 0.32f, 4), at, new Vector3(0f, 0f, angle - 90f), steel);
        }
        // Reaches past the disc's rim to take in part of the teeth: 2.3 for a radius of 2.
        root.Add(new SphereShape { IsTrigger = true, Radius = radius * 1.15f });
    }

    /// <summary>A long bar in red and white stripes with dark end caps, turning about its middle.</summary>
    private static void BuildBar(World world, GameObject root, float length)
    {
        var white = new Material(Look.HazardWhite, "BarWhite") { Smoothness = 0.4f };
        var red = new Material(Look.HazardRed, "BarRed") { Smoothness = 0.4f };
        var dark = new Material(Look.SteelDark, "BarCap");
        const float thickness = 0.32f;
        Part(world, root.Transform, Meshes.Box(new Vector3(length, thickness, thickness)), Vector3.Zero, Vector3.Zero, white);
        // Aims at stripes about 0.5 wide, then stretches them to fill the bar exactly. A length of
        // 3 gives 6 stripes of 0.5, with red ones centred at -1.25, -0.25 and 0.75; a length of
        // 0.3 would round to 1 and is raised to 2.
        int stripes = Math.Max(2, (int)MathF.Round(length / 0.5f));
        float step = length / stripes;
        // Only even stripes are built; the gaps show the white bar, and the extra 0.02 of
        // thickness keeps red above white.
        for (int i = 0; i < stripes; i += 2)
            Part(world, root.Transform, Meshes.Box(new Vector3(step, thickness + 0.02f, thickness + 0.02f)), new Vector3(-length * 0.5f + step * (i + 0.5f), 0f, 0f), Vector3.Zero, red);
        Part(world, root.Transform, Meshes.Box(new Vector3(0.12f, thickness + 0.08f, thickness + 0.08f)), new Vector3(-length * 0.5f, 0f, 0f), Vector3.Zero, dark);
        Part(world, root.Transform, Meshes.Box(new Vector3(0.12f, thickness + 0.08f, thickness + 0.08f)), new Vector3(length * 0.5f, 0f, 0f), Vector3.Zero, dark);
        Part(world, root.Transform, Meshes.Cylinder(0.2f, thickness + 0.12f, 20), Vector3.Zero, new Vector3(90f, 0f, 0f), dark);
        root.Add(new BoxShape { IsTrigger = true, Size = new Vector3(length, thickness + 0.04f, thickness + 0.04f) });
    }

    /// <summary>
    /// Null checks for world and parent live here, so builders must call this before using either.
    /// Position is local to the parent and euler is in degrees.
    /// </summary>
    private static GameObject Place(World world, Transform parent, string name, Vector3 position, Vector3 euler)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = Euler.ToQuaternion(euler);
        return go;
    }

    /// <summary>
    /// Returns the transform so that a caller can go on moving the piece, as the arc does;
    /// elsewhere the result is dropped.
    /// </summary>
    private static Transform Part(World world, Transform parent, Mesh mesh, Vector3 offset, Vector3 euler, Material material)
    {
        var go = world.CreateObject(mesh.Name, parent);
        go.Transform.LocalPosition = offset;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = Euler.ToQuaternion(euler);
        go.Add(new MeshRenderer(mesh, material));
        return go.Transform;
    }
}
