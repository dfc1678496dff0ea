using System.Numerics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The parts of a built final platform that its behaviour and the finish run use.</summary>
public sealed class FinalPlatformParts
{
    public required GameObject Root { get; init; }

    /// <summary>Where the character lands first, on the deck.</summary>
    public required Transform StartPoint { get; init; }

    /// <summary>The field renderers, lowest (first) field first; each one's position is where the character stands on it.</summary>
    public required List<MeshRenderer> Renderers { get; init; }

    /// <summary>One label per field, in the same order and in hierarchy order below <see cref="Root"/>.</summary>
    public required List<WorldLabel> Labels { get; init; }
}

/// <summary>
/// The final platform: a deck above the finish node and a tower of coloured fields stacked above it, each
/// labelled with its multiplier on its front face, between two white posts.
/// </summary>
internal static class FinalPlatformVisual
{
    private static readonly Mesh Block = Meshes.Box(1f);

    public static FinalPlatformParts Build(World world, Transform parent, int fieldCount)
    {
        if (fieldCount < 1) throw new ArgumentOutOfRangeException(nameof(fieldCount), fieldCount, "A final platform needs at least one field.");
        float width = SceneValues.Course.FieldWidth;
        float depth = SceneValues.Course.FieldDepth;
        float thickness = SceneValues.Course.FieldThickness;
        float startHeight = SceneValues.Course.StartPointHeight;
        float spacing = SceneValues.Course.FieldSpacing;

        var root = world.CreateObject("FinalPlatform", parent);
        var t = root.Transform;
        var frame = ShapeParts.Lit(SceneValues.Course.PlatformFrameColor, "Platform frame", 0.4f);
        var deck = ShapeParts.Lit(SceneValues.Course.PlatformDeckColor, "Platform deck", 0.3f);

        var start = ShapeParts.Point(world, t, "StartPoint", new Vector3(0f, startHeight, 0f));
        ShapeParts.Add(world, t, "Deck", Block, deck, new Vector3(0f, startHeight - thickness * 0.5f, 0f), scale: new Vector3(width, thickness, depth));
        ShapeParts.Add(world, t, "DeckLip", Block, frame, new Vector3(0f, startHeight - 0.05f, -depth * 0.5f), scale: new Vector3(width + 0.1f, 0.1f, 0.1f));

        float top = startHeight + spacing * fieldCount;
        for (int side = -1; side <= 1; side += 2)
        {
            float postHeight = top - startHeight + thickness + 0.8f;
            ShapeParts.Add(world, t, "Post", Block, frame, new Vector3(side * (width * 0.5f + 0.12f), startHeight - thickness + postHeight * 0.5f, -depth * 0.5f + 0.2f),
                scale: new Vector3(0.22f, postHeight, 0.22f));
        }

        var renderers = new List<MeshRenderer>(fieldCount);
        var labels = new List<WorldLabel>(fieldCount);
        var colors = SceneValues.Course.FieldColors;
        for (int k = 0; k < fieldCount; k++)
        {
            var material = ShapeParts.Lit(colors[k % colors.Length], "Field " + k, 0.35f);
            // The field's own object is its top surface, so "the field's position" is where one stands on it;
            // the slab below shares its material and flashes with it.
            var field = ShapeParts.Add(world, t, "Field" + k, Block, material, new Vector3(0f, startHeight + spacing * (k + 1), 0f), scale: new Vector3(width, 0.06f, depth));
            var slab = ShapeParts.Add(world, field.Transform, "Slab", Block, material, Vector3.Zero, scale: Vector3.One);
            // Undo the plate's flat scale for the slab hanging under it.
            slab.Transform.LocalScale = new Vector3(1f, (thickness - 0.06f) / 0.06f, 1f);
            slab.Transform.LocalPosition = new Vector3(0f, -0.5f - (thickness - 0.06f) / 0.06f * 0.5f, 0f);
            ShapeParts.Add(world, t, "FieldLip" + k, Block, frame, new Vector3(0f, startHeight + spacing * (k + 1) - 0.04f, -depth * 0.5f), scale: new Vector3(width + 0.1f, 0.08f, 0.08f));

            var labelObject = world.CreateObject("Label", field.Transform);
            labelObject.Transform.Position = field.Transform.Position + new Vector3(0f, -thickness * 0.5f, -depth * 0.5f - 0.05f);
            labels.Add(labelObject.Add(new WorldLabel { Text = (10 * (k + 1)) + "X", FontSize = SceneValues.Course.FieldLabelFontSize }));
            renderers.Add(field);
        }
        return new FinalPlatformParts { Root = root, StartPoint = start, Renderers = renderers, Labels = labels };
    }
}
