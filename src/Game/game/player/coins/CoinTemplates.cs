/*
 * Builds the coin that CoinSetup gives the pool when no other template is passed. Coin only wraps
 * Build, which runs when the template is instantiated. Build nests root, Spin and Body, so flight,
 * spin and upright tilt each have their own transform.
 */
using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The coin template: a spinning gold disc with a bright rim and a raised face.</summary>
public static class CoinTemplates
{
    public const string CoinName = "Coin";

    public static Template Coin() => new(CoinName, static (world, parent) => Build(world, parent));

    private static GameObject Build(World world, Transform? parent)
    {
        var root = world.CreateObject(CoinName, parent);
        // Must sit on the root: the pool's CoinOf looks for it there and throws when it is
        // missing.
        root.Add<CoinBehaviour>();

        var spin = world.CreateObject("Spin", root.Transform);
        spin.Add<CoinSpinner>();

        // The disc stands upright, its faces towards and away from the camera.
        var body = world.CreateObject("Body", spin.Transform);
        // Kept off Spin, whose local rotation CoinSpinner overwrites each frame.
        body.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(90f, 0f, 0f));
        float radius = SceneValues.Coins.Radius;
        float thickness = SceneValues.Coins.Thickness;

        var rim = world.CreateObject("Rim", body.Transform);
        rim.Add(new MeshRenderer(Meshes.Cylinder(radius, thickness, 28), Gold(SceneValues.Coins.Rim, SceneValues.Coins.RimGlow, "Coin rim")));

        // Narrower but thicker than the rim, so it reads as a raised step; the emblem repeats this
        // at 0.42 and 1.45.
        var face = world.CreateObject("Face", body.Transform);
        face.Add(new MeshRenderer(Meshes.Cylinder(radius * 0.78f, thickness * 1.25f, 28), Gold(SceneValues.Coins.Face, SceneValues.Coins.GoldGlow, "Coin face")));

        var emblem = world.CreateObject("Emblem", body.Transform);
        emblem.Add(new MeshRenderer(Meshes.Cylinder(radius * 0.42f, thickness * 1.45f, 20), Gold(SceneValues.Coins.Gold, SceneValues.Coins.GoldGlow, "Coin emblem")));
        return root;
    }

    private static Material Gold(Color color, Color glow, string name) =>
        new(color, name) { Emission = glow, Smoothness = 0.85f };
}
