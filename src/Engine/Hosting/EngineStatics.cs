using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Hosting;

/// <summary>Resets the engine's process-wide state, so each host (and each test) starts clean.</summary>
public static class EngineStatics
{
    private static readonly List<Action> ExtraResets = new();

    /// <summary>Other layers (the game) register their own static resets here.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (ExtraResets) if (!ExtraResets.Contains(reset)) ExtraResets.Add(reset);
    }

    public static void Reset()
    {
        Layers.Reset();
        World.SetCurrent(null);
        Action[] resets;
        lock (ExtraResets) resets = ExtraResets.ToArray();
        foreach (var reset in resets) reset();
    }
}
