using Zovanteer.Engine.Logging;

namespace Zovanteer.App;

/// <summary>Copies the engine log (which the desktop host writes to standard error) into zovanteer.log in the data folder.</summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "zovanteer.log";

    private readonly EngineLog _log;
    private readonly StreamWriter? _writer;

    private LogFile(EngineLog log, StreamWriter? writer)
    {
        _log = log;
        _writer = writer;
        _log.AddSink(Write);
    }

    public static LogFile Attach(EngineLog log, string dataDirectory)
    {
        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            writer = new StreamWriter(Path.Combine(dataDirectory, FileName), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zovanteer: the log file cannot be written in \"{dataDirectory}\" ({e.Message}); logging to standard error only.");
        }
        return new LogFile(log, writer);
    }

    private void Write(LogSeverity severity, string message)
    {
        _writer?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {EngineLog.Format(severity, message)}");
    }

    public void Dispose()
    {
        _log.RemoveSink(Write);
        _writer?.Dispose();
    }
}
