using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// One 21-unit storey of the shaft: a pastel wall on each side with its inner face at x = ±3.2, ledges
/// every few units and staggered blocks for texture. The origin is the storey's centre on the shaft's axis.
/// </summary>
internal static class WallVisual
{
    private static readonly Mesh Block = Meshes.Box(1f);

    public static GameObject Build(World world, Transform parent, int variant)
    {
        var colors = SceneValues.Course.WallColors;
        var color = colors[(variant % colors.Length + colors.Length) % colors.Length];
        var root = world.CreateObject("WallSegment", parent);
        var wall = ShapeParts.Lit(color, "Wall", 0.1f);
        var shade = ShapeParts.Lit(Color.Lerp(color, SceneValues.Look.Ink, 0.12f), "Wall block", 0.1f);
        var light = ShapeParts.Lit(Color.Lerp(color, Color.White, 0.55f), "Wall panel", 0.15f);
        var ledge = ShapeParts.Lit(SceneValues.Course.LedgeColor, "Wall ledge", 0.3f);

        float height = SceneValues.Course.WallSegmentHeight;
        float inner = SceneValues.Course.WallInnerX;
        float thickness = SceneValues.Course.WallThickness;
        float depth = SceneValues.Course.WallDepth;
        float spacing = SceneValues.Course.LedgeSpacing;
        int ledges = (int)MathF.Round(height / spacing);

        for (int sideIndex = 0; sideIndex < 2; sideIndex++)
        {
            float s = sideIndex == 0 ? -1f : 1f;
            var side = world.CreateObject(sideIndex == 0 ? "LeftWall" : "RightWall", root.Transform).Transform;
            ShapeParts.Add(world, side, "Slab", Block, wall, new Vector3(s * (inner + thickness * 0.5f), 0f, depth * 0.5f - 2f), scale: new Vector3(thickness, height, depth));
            for (int i = 0; i < ledges; i++)
            {
                float y = -height * 0.5f + spacing * (i + 0.5f);
                ShapeParts.Add(world, side, "Ledge", Block, ledge, new Vector3(s * (inner - 0.12f), y, depth * 0.5f - 2f), scale: new Vector3(0.3f, 0.22f, depth + 0.1f));
                // Two blocks between ledges, offset side to side and storey to storey so the pattern never lines up.
                bool shift = (i + sideIndex + variant) % 2 == 0;
                float blockY = y + spacing * 0.5f;
                if (blockY < height * 0.5f - 0.6f)
                {
                    ShapeParts.Add(world, side, "Block", Block, shade, new Vector3(s * (inner - 0.07f), blockY, shift ? -1.1f : 0.6f), scale: new Vector3(0.2f, 1.7f, 1.3f));
                    ShapeParts.Add(world, side, "Panel", Block, light, new Vector3(s * (inner - 0.04f), blockY + (shift ? 0.3f : -0.3f), shift ? 1.4f : -1.3f), scale: new Vector3(0.12f, 1.1f, 0.9f));
                }
            }
        }
        return root;
    }
}
