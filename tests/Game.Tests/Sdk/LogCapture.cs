/*
 * Registers a sink on a world's log when constructed and keeps the lines it is handed in arrival
 * order, so a test can search them by case-sensitive fragment afterwards.
 */
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Sdk;

/// <summary>Collects the engine log lines of a world.</summary>
internal sealed class LogCapture
{
    public List<(LogSeverity Severity, string Line)> Lines { get; } = new();

    public LogCapture(World world) => world.Log.AddSink((s, line) => Lines.Add((s, line)));

    public bool Has(string fragment) => Lines.Exists(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.FindAll(l => l.Line.Contains(fragment, StringComparison.Ordinal)).Count;
}
