/*
 * Builds the gun, the rope and the sword as small trees of simple shapes and returns the
 * transforms that callers move later. The three builders do not depend on each other: each creates
 * one root under the transform it is given, makes its own materials or line, and hangs the parts
 * on that root. Only the meshes and the AlongZ turn are shared.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// What the character carries: the hook gun with its tip and hook, the rope between them and the sword.
/// Each prop points along its own +z, so parenting it to a grip with zero local pose aims it.
/// </summary>
internal static class CharacterProps
{
    public sealed record HookGun(Transform Gun, Transform Tip, Transform Hook);

    public sealed record Rope(Transform Root, GameObject Line, Transform Start, Transform End);

    /// <summary>
    /// These meshes are one unit across and one unit long, so a part's scale reads directly as its
    /// size. For parts turned by AlongZ the y scale is the length along +z: a Rod scaled (0.075,
    /// 0.16, 0.075) is 0.16 long.
    /// </summary>
    private static readonly Mesh Block = Meshes.Box(1f);
    private static readonly Mesh Rod = Meshes.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh Ball = Meshes.Sphere(0.5f, 10, 6);
    private static readonly Mesh Spike = Meshes.Cone(0.5f, 1f, 12);

    /// <summary>Rotates a y-aligned mesh onto +z.</summary>
    private static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    public static HookGun BuildHookGun(World world, Transform grip)
    {
        var body = ShapeParts.Lit(SceneValues.Character.GunColor, "Hook gun", 0.45f);
        var metal = ShapeParts.Lit(SceneValues.Character.MetalColor, "Hook metal", 0.7f);
        var glow = ShapeParts.Glow(SceneValues.Character.GunGlowColor, "Hook gun glow");
        var grips = ShapeParts.Lit(SceneValues.Character.TrimColor, "Hook gun grip", 0.2f);

        var gun = world.CreateObject("HookGun", grip).Transform;
        ShapeParts.Add(world, gun, "GunBody", Block, body, new Vector3(0f, 0.035f, 0.07f), scale: new Vector3(0.1f, 0.12f, 0.24f));
        ShapeParts.Add(world, gun, "GunHandle", Block, grips, new Vector3(0f, -0.045f, 0f), new Vector3(15f, 0f, 0f), new Vector3(0.065f, 0.13f, 0.07f));
        // Centred at z 0.22 and 0.16 long, the barrel spans 0.14 to 0.30, which puts the tip point
        // at 0.31 just clear of its end.
        ShapeParts.Add(world, gun, "Barrel", Rod, metal, new Vector3(0f, 0.045f, 0.22f), AlongZ, new Vector3(0.075f, 0.16f, 0.075f));
        ShapeParts.Add(world, gun, "BarrelGlow", Rod, glow, new Vector3(0f, 0.045f, 0.175f), AlongZ, new Vector3(0.095f, 0.035f, 0.095f));
        ShapeParts.Add(world, gun, "Sight", Block, glow, new Vector3(0f, 0.1f, 0.04f), scale: new Vector3(0.03f, 0.02f, 0.08f));
        var tip = ShapeParts.Point(world, gun, "HookGunTipPoint", new Vector3(0f, 0.045f, 0.31f));

        // The hook rests on the tip until fired; the movement re-parents it while it flies.
        var hook = world.CreateObject("Hook", gun).Transform;
        // Copying the local position works because hook and tip are both children of the gun and
        // so share one space.
        hook.LocalPosition = tip.LocalPosition;
        ShapeParts.Add(world, hook, "HookHub", Ball, metal, Vector3.Zero, scale: new Vector3(0.075f));
        ShapeParts.Add(world, hook, "HookPoint", Spike, metal, new Vector3(0f, 0f, 0.07f), AlongZ, new Vector3(0.07f, 0.12f, 0.07f));
        for (int i = 0; i < 3; i++)
        {
            // The pivots are rolled about z by 0, 120 and 240 degrees, so one arm offset and tilt
            // gives three evenly spread claws.
            var pivot = ShapeParts.Point(world, hook, "Claw", Vector3.Zero, new Vector3(0f, 0f, i * 120f));
            ShapeParts.Add(world, pivot, "ClawArm", Rod, glow, new Vector3(0f, 0.035f, -0.015f), new Vector3(-55f, 0f, 0f), new Vector3(0.025f, 0.09f, 0.025f));
        }
        return new HookGun(gun, tip, hook);
    }

    /// <summary>The rope root with its three standing children: the line, its start and its end (the movement clears any further children).</summary>
    public static Rope BuildRope(World world, Transform characterRoot, Vector3 restPoint)
    {
        var root = world.CreateObject("RopeRoot", characterRoot).Transform;
        var lineObject = world.CreateObject("Rope", root);
        var start = ShapeParts.Point(world, root, "RopeStart", restPoint);
        var end = ShapeParts.Point(world, root, "RopeEnd", restPoint);
        var line = lineObject.Add(new LineRenderer { Width = SceneValues.Character.RopeWidth, Color = SceneValues.Character.RopeColor });
        line.SetPointCount(2);
        lineObject.Add(new RopeLine { Line = line, Start = start, End = end });
        // The line stays hidden until this object is activated; RopeLine then sets both points in
        // OnEnabled, so the rope does not appear at outdated ends.
        lineObject.SetActive(false);
        return new Rope(root, lineObject, start, end);
    }

    /// <summary>
    /// The sword's origin is the middle of its grip, so that point lands on whatever it is parented
    /// to. Along +z the guard ends and the blade starts at 0.12, the blade ends at 0.68 and the tip
    /// at 0.78; changing one length means shifting the parts beyond it.
    /// </summary>
    public static Transform BuildSword(World world, Transform sheath)
    {
        var blade = new Material(SceneValues.Character.BladeColor, "Sword blade") { Smoothness = 0.9f, Emission = new Color(0.08f, 0.1f, 0.14f) };
        var edge = ShapeParts.Glow(SceneValues.Character.GunGlowColor, "Sword edge");
        var gold = ShapeParts.Lit(SceneValues.Character.AccentColor, "Sword guard", 0.7f);
        var grip = ShapeParts.Lit(SceneValues.Character.GripColor, "Sword grip", 0.2f);

        var sword = world.CreateObject("Sword", sheath).Transform;
        ShapeParts.Add(world, sword, "SwordGrip", Rod, grip, Vector3.Zero, AlongZ, new Vector3(0.05f, 0.17f, 0.05f));
        ShapeParts.Add(world, sword, "Pommel", Ball, gold, new Vector3(0f, 0f, -0.095f), scale: new Vector3(0.07f));
        ShapeParts.Add(world, sword, "Guard", Block, gold, new Vector3(0f, 0f, 0.095f), scale: new Vector3(0.24f, 0.05f, 0.05f));
        ShapeParts.Add(world, sword, "Blade", Block, blade, new Vector3(0f, 0f, 0.4f), scale: new Vector3(0.075f, 0.02f, 0.56f));
        // Thicker than the blade, 0.026 against 0.02, so it stands out by 0.003 on each face
        // instead of vanishing inside.
        ShapeParts.Add(world, sword, "Fuller", Block, edge, new Vector3(0f, 0f, 0.38f), scale: new Vector3(0.018f, 0.026f, 0.44f));
        // The tip: a cone flattened to the blade's thickness.
        ShapeParts.Add(world, sword, "BladeTip", Spike, blade, new Vector3(0f, 0f, 0.73f), AlongZ, new Vector3(0.075f, 0.1f, 0.02f));
        return sword;
    }
}
