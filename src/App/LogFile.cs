using Zovanteer.Engine.Logging;

namespace Zovanteer.App;

/// <summary>
/// Copies the engine log (which the desktop host writes to standard error) into zovanteer.log in the data folder.
/// The previous run's log is kept as zovanteer.log.1. A log that cannot be written (a full disk, a read-only
/// folder) is given up with one line on standard error: it never stops the game or its saves.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "zovanteer.log";
    public const string PreviousFileName = "zovanteer.log.1";

    private readonly EngineLog _log;
    private readonly TextWriter _problems;
    private StreamWriter? _writer;
    // The world's log is written from the window's thread and from workers (the start's set-up, the store).
    private readonly object _gate = new();

    private LogFile(EngineLog log, StreamWriter? writer, TextWriter problems)
    {
        _log = log;
        _writer = writer;
        _problems = problems;
        _log.AddSink(Write);
    }

    public static LogFile Attach(EngineLog log, string dataDirectory) => Attach(log, dataDirectory, Console.Error);

    public static LogFile Attach(EngineLog log, string dataDirectory, TextWriter problems)
    {
        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.WriteLine($"zovanteer: the log file cannot be written in \"{dataDirectory}\" ({e.Message}); logging to standard error only.");
        }
        return new LogFile(log, writer, problems);
    }

    /// <summary>Whether lines still go to the file.</summary>
    public bool IsWriting => _writer is not null;

    private void Write(LogSeverity severity, string message)
    {
        lock (_gate)
        {
            var writer = _writer;
            if (writer is null) return;
            try
            {
                writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {EngineLog.Format(severity, message)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                GiveUp(e);
            }
        }
    }

    private void GiveUp(Exception e)
    {
        var writer = _writer;
        _writer = null;
        _problems.WriteLine($"zovanteer: the log file cannot be written any more ({e.Message}); logging to standard error only.");
        try
        {
            writer?.Dispose();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // What is buffered cannot reach a full disk either.
        }
    }

    public void Dispose()
    {
        _log.RemoveSink(Write);
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writer = null;
            }
        }
    }
}
