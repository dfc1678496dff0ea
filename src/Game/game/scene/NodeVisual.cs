/*
 * Assembles the look of a hook node from primitive meshes under one root object, which Build
 * returns. The node type picks colours and sizes first; then glow, ring and hub are added, and
 * last either spikes for the finish or a wall bracket for a side node. Parts are placed in the
 * root's local space, where positive z lies behind the ring and negative z towards the viewer. The
 * meshes are static and shared by the nodes, so a part gets its size from its scale alone.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// A hook point: a glowing ring around a white hub, facing the camera. Side nodes hang on a bracket that
/// reaches back to their wall; the finish node is a larger golden ring with spikes like a star.
/// </summary>
internal static class NodeVisual
{
    private const int RingSegments = 16;

    /// <summary>
    /// These meshes are one unit across, so a part's scale reads directly as its size: a glow disc
    /// scaled by 0.45 * 4.4 is 1.98 wide.
    /// </summary>
    private static readonly Mesh Disc = Meshes.Cylinder(0.5f, 1f, 20);
    private static readonly Mesh Hub = Meshes.Sphere(0.5f, 14, 8);
    private static readonly Mesh Block = Meshes.Box(1f);
    private static readonly Mesh Spike = Meshes.Cone(0.5f, 1f, 10);

    /// <summary>A y-aligned disc turned to face the camera.</summary>
    private static readonly Vector3 FacingCamera = new(90f, 0f, 0f);

    public static GameObject Build(World world, Transform parent, NodeType type)
    {
        bool finish = type == NodeType.Finish;
        // A type that is neither Finish nor LeftNode is handled as a right node, both for the name
        // here and for the bracket side below.
        var root = world.CreateObject(finish ? "FinishNodeVisual" : type == NodeType.LeftNode ? "LeftNodeVisual" : "RightNodeVisual", parent);
        var t = root.Transform;

        var ringColor = finish ? SceneValues.Course.FinishRingColor : SceneValues.Course.NodeRingColor;
        var glowColor = finish ? SceneValues.Course.FinishGlowColor : SceneValues.Course.NodeGlowColor;
        float radius = finish ? 0.6f : 0.45f;
        float tube = finish ? 0.1f : 0.085f;

        // Two see-through discs behind the ring make a soft glow.
        ShapeParts.Add(world, t, "GlowOuter", Disc, ShapeParts.Glow(glowColor, "Node glow outer", 0.22f), new Vector3(0f, 0f, 0.25f), FacingCamera, new Vector3(radius * 4.4f, 0.01f, radius * 4.4f));
        ShapeParts.Add(world, t, "GlowInner", Disc, ShapeParts.Glow(glowColor, "Node glow inner", 0.35f), new Vector3(0f, 0f, 0.2f), FacingCamera, new Vector3(radius * 3.1f, 0.01f, radius * 3.1f));

        var ring = new Material(ringColor, "Node ring") { Smoothness = 0.6f, Emission = ringColor * 0.3f };
        // One sixteenth of the circumference plus twice the tube radius, so neighbouring pieces
        // overlap and close the ring. For a side node that is 0.177 + 0.17, about 0.35.
        var segment = Meshes.Capsule(tube, 2f * MathF.PI * radius / RingSegments + 2f * tube, 10, 2);
        for (int i = 0; i < RingSegments; i++)
        {
            float angle = 360f * i / RingSegments;
            float rad = angle * Euler.Deg2Rad;
            // The upright capsule is already tangent at angle 0; turning it by its own angle keeps
            // it so. Piece 4 sits at the top, turned 90 degrees to lie flat.
            ShapeParts.Add(world, t, "Ring", segment, ring, new Vector3(radius * MathF.Cos(rad), radius * MathF.Sin(rad), 0f), new Vector3(0f, 0f, angle));
        }
        var hub = ShapeParts.Lit(SceneValues.Course.NodeHubColor, "Node hub", 0.7f);
        ShapeParts.Add(world, t, "Hub", Hub, hub, Vector3.Zero, scale: new Vector3(radius * 0.75f));
        ShapeParts.Add(world, t, "HubDot", Hub, ring, new Vector3(0f, 0f, -radius * 0.3f), scale: new Vector3(radius * 0.3f));

        if (finish) AddSpikes(world, t, ring, radius + tube);
        else AddBracket(world, t, type == NodeType.LeftNode ? -1f : 1f, radius);
        return root;
    }

    private static void AddBracket(World world, Transform t, float side, float radius)
    {
        var bracket = ShapeParts.Lit(SceneValues.Course.NodeBracketColor, "Node bracket", 0.4f);
        float length = SceneValues.Course.NodeBracketLength;
        float from = radius;
        // Centred halfway between ring and wall and 0.1 longer than that gap, so the arm sinks
        // 0.05 into each end and shows no seam.
        ShapeParts.Add(world, t, "BracketArm", Block, bracket, new Vector3(side * (from + length) * 0.5f, 0f, 0.08f), scale: new Vector3(length - from + 0.1f, 0.13f, 0.13f));
        ShapeParts.Add(world, t, "BracketPlate", Block, bracket, new Vector3(side * (length - 0.04f), 0f, 0.08f), scale: new Vector3(0.1f, 0.6f, 0.6f));
        ShapeParts.Add(world, t, "BracketBolt", Hub, bracket, new Vector3(side * (radius + 0.02f), 0f, 0.08f), scale: new Vector3(0.2f));
    }

    private static void AddSpikes(World world, Transform t, Material material, float radius)
    {
        for (int i = 0; i < 8; i++)
        {
            // The half step of 22.5 degrees keeps spikes off the straight up, down, left and right
            // directions.
            float angle = 360f * i / 8 + 22.5f;
            float rad = angle * Euler.Deg2Rad;
            // A cone points along +y; turn it to point out from the ring.
            ShapeParts.Add(world, t, "Spike", Spike, material, new Vector3((radius + 0.1f) * MathF.Cos(rad), (radius + 0.1f) * MathF.Sin(rad), 0f),
                new Vector3(0f, 0f, angle - 90f), new Vector3(0.14f, 0.22f, 0.14f));
        }
    }
}
