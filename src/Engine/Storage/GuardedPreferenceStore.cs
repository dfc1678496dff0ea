using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Storage;

/// <summary>
/// A store for code that writes small values in passing on the main thread (the client library's settings, queues
/// and reports) and must neither wait for the file nor fail when it cannot take them. A write lands in memory at
/// once (reads see it) and goes to the inner store in a background batch; a batch the store refuses (full disk,
/// another program's lock) stays in memory and is tried again after <see cref="CoolDown"/>. The first refusal of a
/// run is logged. <see cref="Flush"/> writes what is left (at quit).
/// </summary>
public sealed class GuardedPreferenceStore : IPreferenceStore, IThreadPoolWorkItem
{
    private readonly IPreferenceStore _inner;
    private readonly EngineLog _log;
    private readonly Func<DateTime> _now;
    // Sized for every key a game writes in passing: while the file lags behind (a slow disk, a cool-down) the
    // writes wait here, and a table that grew then would be garbage in the middle of play.
    public const int KeysHeldWithoutGrowing = 512;

    private readonly Dictionary<string, (PreferenceValue? Value, long Version)> _unsaved = new(KeysHeldWithoutGrowing, StringComparer.Ordinal);
    private readonly List<(string Key, PreferenceValue? Value, long Version)> _batch = new(KeysHeldWithoutGrowing);
    private DateTime _quietUntil = DateTime.MinValue;
    private long _version;
    private int _batchDepth;
    private bool _busy;
    private bool _reported;
    private string? _failure;

    public GuardedPreferenceStore(IPreferenceStore inner, EngineLog log, Func<DateTime>? now = null)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _now = now ?? (() => DateTime.UtcNow);
    }

    public static readonly TimeSpan CoolDown = TimeSpan.FromSeconds(10);

    public IPreferenceStore Inner => _inner;

    /// <summary>Writes held in memory because the store refused them.</summary>
    public int UnsavedCount { get { lock (_unsaved) return _unsaved.Count; } }

    public bool Contains(string key) => KindOf(key) is not null;

    public PreferenceKind? KindOf(string key)
    {
        lock (_unsaved)
            if (_unsaved.TryGetValue(PreferenceTable.CheckKey(key), out var held)) return held.Value?.Kind;
        return _inner.KindOf(key);
    }

    public IReadOnlyList<string> Keys()
    {
        var keys = new HashSet<string>(_inner.Keys(), StringComparer.Ordinal);
        lock (_unsaved)
        {
            foreach (var (key, held) in _unsaved)
            {
                if (held.Value is null) keys.Remove(key);
                else keys.Add(key);
            }
        }
        return new List<string>(keys);
    }

    public int ReadInt(string key, int fallback = 0) => Held(key, PreferenceKind.Int, out var v) is { } known ? known ? (int)v.Number : fallback : _inner.ReadInt(key, fallback);
    public float ReadFloat(string key, float fallback = 0f) => Held(key, PreferenceKind.Float, out var v) is { } known ? known ? v.AsFloat : fallback : _inner.ReadFloat(key, fallback);
    public string ReadString(string key, string fallback = "") => Held(key, PreferenceKind.String, out var v) is { } known ? known ? v.Text! : fallback : _inner.ReadString(key, fallback);
    public bool ReadBool(string key, bool fallback = false) => Held(key, PreferenceKind.Bool, out var v) is { } known ? known ? v.Number != 0 : fallback : _inner.ReadBool(key, fallback);
    public long ReadLong(string key, long fallback = 0L) => Held(key, PreferenceKind.Long, out var v) is { } known ? known ? v.Number : fallback : _inner.ReadLong(key, fallback);

    public void WriteInt(string key, int value) => Write(key, PreferenceValue.OfInt(value));
    public void WriteFloat(string key, float value) => Write(key, PreferenceValue.OfFloat(value));
    public void WriteString(string key, string value) => Write(key, PreferenceValue.OfString(value));
    public void WriteBool(string key, bool value) => Write(key, PreferenceValue.OfBool(value));
    public void WriteLong(string key, long value) => Write(key, PreferenceValue.OfLong(value));

    public bool Remove(string key)
    {
        bool existed = Contains(key);
        Write(key, null);
        return existed;
    }

    public void Clear()
    {
        foreach (var key in Keys()) Write(key, null);
    }

    /// <summary>Writes inside the scope go to the inner store together, in one background batch after it ends.</summary>
    public IDisposable BeginBatch()
    {
        lock (_unsaved) _batchDepth++;
        return new BatchScope(this);
    }

    private void EndBatch()
    {
        lock (_unsaved)
        {
            if (_batchDepth == 0 || --_batchDepth > 0 || _busy || _unsaved.Count == 0 || _now() < _quietUntil) return;
            _busy = true;
        }
        BackgroundJobs.Run(this);
    }

    private sealed class BatchScope(GuardedPreferenceStore store) : IDisposable
    {
        private GuardedPreferenceStore? _store = store;

        public void Dispose()
        {
            var owner = _store;
            _store = null;
            owner?.EndBatch();
        }
    }

    /// <summary>Null when the key is not held here; else whether the held value is of the kind asked for.</summary>
    private bool? Held(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        lock (_unsaved)
        {
            if (!_unsaved.TryGetValue(PreferenceTable.CheckKey(key), out var held)) return null;
            if (held.Value is not { } present || present.Kind != kind) return false;
            value = present;
            return true;
        }
    }

    private void Write(string key, PreferenceValue? value)
    {
        PreferenceTable.CheckKey(key);
        lock (_unsaved)
        {
            _unsaved[key] = (value, ++_version);
            ReportFailure();
            if (_busy || _batchDepth > 0 || _now() < _quietUntil) return;
            _busy = true;
        }
        BackgroundJobs.Run(this);
    }

    void IThreadPoolWorkItem.Execute() => WriteAndRelease();

    /// <summary>Waits for a running batch, then writes what is left on the calling thread; true when nothing is left.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_unsaved)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (_busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_unsaved, left)) return false;
            }
            if (_unsaved.Count == 0) return true;
            _busy = true;
        }
        WriteAndRelease();
        lock (_unsaved)
        {
            ReportFailure();
            return _unsaved.Count == 0;
        }
    }

    private void WriteAndRelease()
    {
        try
        {
            WriteOnce();
        }
        finally
        {
            lock (_unsaved)
            {
                _busy = false;
                Monitor.PulseAll(_unsaved);
            }
        }
    }

    private void WriteOnce()
    {
        _batch.Clear();
        lock (_unsaved)
        {
            foreach (var (key, held) in _unsaved) _batch.Add((key, held.Value, held.Version));
        }
        if (_batch.Count == 0) return;
        try
        {
            using (_inner.BeginBatch())
            {
                foreach (var (key, value, _) in _batch) Apply(key, value);
            }
        }
        catch (PreferenceStoreException e)
        {
            lock (_unsaved)
            {
                _quietUntil = _now() + CoolDown;
                _failure ??= e.Message;
            }
            return;
        }
        catch (ObjectDisposedException)
        {
            // The store was closed while this write waited for a thread: its owner flushed what it wanted kept
            // before closing. What is left stays held here; a background thread must never end the process.
            return;
        }
        lock (_unsaved)
        {
            foreach (var (key, _, version) in _batch)
                if (_unsaved.TryGetValue(key, out var now) && now.Version == version) _unsaved.Remove(key);
        }
    }

    /// <summary>Logs the first refusal, on the thread that writes (the log is not for background threads).</summary>
    private void ReportFailure()
    {
        if (_failure is null || _reported) return;
        _reported = true;
        _log.Error(_failure + " The client's data is kept in memory and written once the store takes writes again.");
    }

    private void Apply(string key, PreferenceValue? value)
    {
        if (value is not { } v)
        {
            _inner.Remove(key);
            return;
        }
        switch (v.Kind)
        {
            case PreferenceKind.Int: _inner.WriteInt(key, (int)v.Number); break;
            case PreferenceKind.Float: _inner.WriteFloat(key, v.AsFloat); break;
            case PreferenceKind.Bool: _inner.WriteBool(key, v.Number != 0); break;
            case PreferenceKind.Long: _inner.WriteLong(key, v.Number); break;
            default: _inner.WriteString(key, v.Text!); break;
        }
    }
}
