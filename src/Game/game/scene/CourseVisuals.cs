using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The course's look, built from shapes for the level template to place: hook nodes, shaft wall storeys and
/// the final platform. Visuals only: colliders, node components and the platform's behaviour are added by
/// the level template.
/// </summary>
public static class CourseVisuals
{
    /// <summary>A hook point centred on the parent's origin; side nodes carry a bracket reaching toward their wall.</summary>
    public static GameObject Node(World world, Transform parent, NodeType type)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        return NodeVisual.Build(world, parent, type);
    }

    /// <summary>One storey of both shaft walls, <see cref="SceneValues.Course.WallSegmentHeight"/> tall, centred on its origin; <paramref name="variant"/> picks its pastel colour.</summary>
    public static GameObject WallSegment(World world, Transform parent, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        return WallVisual.Build(world, parent, variant);
    }

    /// <summary>The final platform with <paramref name="fieldCount"/> fields stacked above its deck, labelled 10X, 20X, ….</summary>
    public static FinalPlatformParts FinalPlatform(World world, Transform parent, int fieldCount)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FinalPlatformVisual.Build(world, parent, fieldCount);
    }
}
