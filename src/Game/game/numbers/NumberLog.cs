using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Writes the number library's errors to the running world's log (standard error without one).</summary>
internal static class NumberLog
{
    private static EngineLog? _fallback;

    public static void Error(string message)
    {
        var log = World.HasCurrent ? World.Current.Log : _fallback ??= new EngineLog();
        log.Error(message);
    }
}
