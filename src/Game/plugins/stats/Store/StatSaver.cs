using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// Writes captured stat values to the preference store off the main thread, all that is waiting in one batch.
/// A batch that fails stays waiting (newer values of the same key replace older ones) and goes out with the next
/// start, so nothing handed over is lost while the process lives, and the store always holds the values of one
/// capture moment: related changes made in one frame are kept together or not at all.
/// </summary>
internal sealed class StatSaver : IThreadPoolWorkItem
{
    private readonly IPreferenceStore _store;
    private readonly object _gate = new();
    // Room for every stat waiting at once while a slow write runs: growing in the middle of play would be garbage.
    private readonly Dictionary<string, PendingWrite> _waiting = new(GuardedPreferenceStore.KeysHeldWithoutGrowing, StringComparer.Ordinal);
    private readonly List<PendingWrite> _batch = new(GuardedPreferenceStore.KeysHeldWithoutGrowing);
    private long _version;
    private bool _busy;
    private string? _failure;

    public StatSaver(IPreferenceStore store) => _store = store;

    /// <summary>True while values are waiting to be written or a batch is being written.</summary>
    public bool HasWork
    {
        get { lock (_gate) return _busy || _waiting.Count > 0; }
    }

    /// <summary>Batches kept since the saver was made.</summary>
    public int BatchesKept { get; private set; }

    /// <summary>The reason the last batch failed; taken (and cleared) by the main thread to report it.</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var failure = _failure;
            _failure = null;
            return failure;
        }
    }

    public void Add(string key, PreferenceKind kind, long number, string? text)
    {
        lock (_gate) _waiting[key] = new PendingWrite(key, kind, number, text, ++_version);
    }

    /// <summary>Starts a background batch of everything waiting, unless one is running or nothing waits.</summary>
    public void StartBackgroundWrite()
    {
        lock (_gate)
        {
            if (_busy || _waiting.Count == 0) return;
            _busy = true;
        }
        BackgroundJobs.Run(this);
    }

    void IThreadPoolWorkItem.Execute() => WriteAndRelease();

    /// <summary>
    /// Waits (up to the timeout) for a running batch, then writes what waits on the calling thread. True when
    /// nothing is left waiting.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (_busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return false;
            }
            if (_waiting.Count == 0) return true;
            _busy = true;
        }
        WriteAndRelease();
        lock (_gate) return _waiting.Count == 0;
    }

    private void WriteAndRelease()
    {
        try
        {
            WriteOnce();
        }
        finally
        {
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriteOnce()
    {
        _batch.Clear();
        lock (_gate)
        {
            foreach (var write in _waiting.Values) _batch.Add(write);
        }
        if (_batch.Count == 0) return;
        try
        {
            using (_store.BeginBatch())
            {
                for (int i = 0; i < _batch.Count; i++) _batch[i].WriteTo(_store);
            }
        }
        catch (PreferenceStoreException e)
        {
            lock (_gate) _failure = e.Message;
            return;
        }
        catch (ObjectDisposedException)
        {
            // The store was closed while this batch waited for a thread; what waits stays waiting, and a
            // background thread must never end the process.
            return;
        }
        lock (_gate)
        {
            BatchesKept++;
            // A key captured again while the batch was written keeps its newer value waiting.
            for (int i = 0; i < _batch.Count; i++)
            {
                var written = _batch[i];
                if (_waiting.TryGetValue(written.Key, out var now) && now.Version == written.Version) _waiting.Remove(written.Key);
            }
        }
        _batch.Clear();
    }
}
