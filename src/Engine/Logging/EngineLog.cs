namespace Zovanteer.Engine.Logging;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Lines go to every attached sink; with none attached they go to standard error.
/// </summary>
public sealed class EngineLog
{
    private readonly List<Action<LogSeverity, string>> _sinks = new();

    public void AddSink(Action<LogSeverity, string> sink) => _sinks.Add(sink);
    public void RemoveSink(Action<LogSeverity, string> sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogSeverity.Info, message);
    public void Warning(string message) => Write(LogSeverity.Warning, message);
    public void Error(string message) => Write(LogSeverity.Error, message);

    /// <summary>An exception entry: written at error severity with the exception's kind and message.</summary>
    public void Exception(Exception exception) =>
        Write(LogSeverity.Error, $"{exception.GetType().Name}: {exception.Message}");

    public void Write(LogSeverity severity, string message)
    {
        if (_sinks.Count == 0)
        {
            Console.Error.WriteLine(Format(severity, message));
            return;
        }
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](severity, message);
    }

    public static string Format(LogSeverity severity, string message) => severity switch
    {
        LogSeverity.Warning => "warning: " + message,
        LogSeverity.Error => "error: " + message,
        _ => message,
    };
}
