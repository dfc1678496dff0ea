/*
 * Keeps one static list of option objects in the order they were added; the reset handler
 * registered on first use empties it again.
 */
using Zovanteer.Engine.Hosting;

namespace Zovanteer.Game;

/// <summary>The options objects the debug options panel lists.</summary>
public static class DebugOptionsRegistry
{
    private static readonly List<object> Containers = new();

    static DebugOptionsRegistry() => EngineStatics.RegisterReset(static () => Containers.Clear());

    public static IReadOnlyList<object> OptionContainers => Containers;

    public static void AddOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        // Contains goes by Equals, so adding an equal object again changes nothing.
        if (!Containers.Contains(container)) Containers.Add(container);
    }
}
