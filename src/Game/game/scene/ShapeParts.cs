using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Small helpers for building looks out of the procedural meshes.</summary>
public static class ShapeParts
{
    /// <summary>A child object drawing <paramref name="mesh"/> at a local pose (Euler degrees) and scale.</summary>
    public static MeshRenderer Add(World world, Transform parent, string name, Mesh mesh, Material material,
        Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = world.CreateObject(name, parent);
        var t = go.Transform;
        t.LocalPosition = position;
        if (euler is { } e) t.LocalRotation = Euler.ToQuaternion(e);
        if (scale is { } s) t.LocalScale = s;
        return go.Add(new MeshRenderer(mesh, material));
    }

    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(Color color, string name, float smoothness = 0.25f) => new(color, name) { Smoothness = smoothness };

    /// <summary>A surface that glows in its own colour (drawn unlit, optionally see-through).</summary>
    public static Material Glow(Color color, string name, float alpha = 1f) =>
        new(color.WithAlpha(alpha), name) { Unlit = true, Emission = color * 0.25f };

    /// <summary>An empty child at a local position, for sockets, targets and hints.</summary>
    public static Transform Point(World world, Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var t = world.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        if (euler is { } e) t.LocalRotation = Euler.ToQuaternion(e);
        return t;
    }
}
