namespace Zovanteer.Tracker.Storage;

/// <summary>
/// Flushes SQLite's write-ahead log to disk on its own thread. A commit asks for a flush after it returned; one
/// flush (fsync of the log file) covers every commit that asked before it began, so while one flush runs the
/// commits behind it gather for the next. The task of a commit completes only when a flush that began after
/// it has finished: then the commit survives a crash of the process or the machine.
/// </summary>
internal sealed class WalFlusher : IDisposable
{
    private readonly string _walPath;
    private readonly object _lock = new();
    private readonly Thread _thread;
    private List<TaskCompletionSource> _waiting = [];
    private bool _stopping;

    public WalFlusher(string walPath)
    {
        _walPath = walPath;
        _thread = new Thread(Run) { IsBackground = true, Name = "tracker WAL flush" };
        _thread.Start();
    }

    /// <summary>Completes when everything committed before this call is on disk.</summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
        {
            if (_stopping) throw new TrackerStoreException("The store is closing.");
            _waiting.Add(done);
            Monitor.Pulse(_lock);
        }
        return done.Task;
    }

    private void Run()
    {
        while (true)
        {
            List<TaskCompletionSource> flushing;
            lock (_lock)
            {
                while (_waiting.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_waiting.Count == 0) return;
                flushing = _waiting;
                _waiting = [];
            }
            try
            {
                // Opened for each flush: on Linux an fsync writes out the file's data whichever descriptor wrote it.
                using (var log = new FileStream(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1))
                    log.Flush(flushToDisk: true);
                foreach (var waiter in flushing) waiter.SetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var failure = new TrackerStoreException($"The write-ahead log {_walPath} could not be flushed to disk: {e.Message}", e);
                foreach (var waiter in flushing) waiter.SetException(failure);
            }
        }
    }

    /// <summary>Flushes what is still waiting, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.Pulse(_lock);
        }
        _thread.Join();
    }
}
