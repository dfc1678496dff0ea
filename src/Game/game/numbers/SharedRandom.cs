using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The running world's seeded random source, so picks replay with the seed. Outside a world (tools, plain
/// unit code) a private source stands in.
/// </summary>
internal static class SharedRandom
{
    private static Random? _fallback;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max)
    {
        if (World.HasCurrent) return World.Current.Random.Range(min, max);
        return max <= min ? min : Fallback.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        if (World.HasCurrent) return World.Current.Random.Range(min, max);
        if (max < min) (min, max) = (max, min);
        const int steps = 1 << 24;
        return min + (max - min) * (Fallback.Next(steps + 1) / (float)steps);
    }

    private static Random Fallback => _fallback ??= new Random();
}
