namespace Zovanteer.Tracker.Storage;

/// <summary>
/// Flushes SQLite's write-ahead log to disk on threads of its own. A commit asks for a flush after it returned; one
/// flush (fsync of the log file) covers every commit that asked before it began. Two flushes may run at once, so a
/// commit never waits for a flush that began before it and cannot cover it: it takes the free thread at once, and
/// the commits behind it gather for whichever thread is free next. The task of a commit completes only when a flush
/// that began after it has finished: then the commit survives a crash of the process or the machine.
/// </summary>
internal sealed class WalFlusher : IDisposable
{
    private const int Flushers = 2;

    private readonly string _walPath;
    private readonly object _lock = new();
    private readonly Thread[] _threads;
    private List<TaskCompletionSource> _waiting = [];
    private bool _stopping;

    public WalFlusher(string walPath)
    {
        _walPath = walPath;
        _threads = new Thread[Flushers];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Run) { IsBackground = true, Name = "tracker WAL flush" };
            _threads[i].Start();
        }
    }

    /// <summary>
    /// Completes when everything committed before this call is on disk. With <paramref name="continueOnFlushThread"/>
    /// the task's continuations run at once on the flush thread that completed it: only for continuations that
    /// just hand the result on (the writer's acknowledgements), never for code that might wait for the flusher.
    /// </summary>
    public Task FlushAsync(bool continueOnFlushThread = false)
    {
        var done = new TaskCompletionSource(continueOnFlushThread ? TaskCreationOptions.None : TaskCreationOptions.RunContinuationsAsynchronously);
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

    /// <summary>Flushes what is still waiting, then stops the threads.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        foreach (var thread in _threads) thread.Join();
    }
}
