using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.Storage;

/// <summary>
/// A store for code that writes small values in passing (the client library's settings, queues and reports) and
/// must go on when the file cannot take them: a write the inner store refuses (full disk, another program's lock)
/// is kept in memory, reads see it, and it is written out with a later write once the store takes writes again.
/// After a refusal the inner store is left alone for <see cref="CoolDown"/>, so a locked file costs at most one
/// wait in that time instead of one per write. The first refusal of a run is logged.
/// </summary>
public sealed class GuardedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    private readonly EngineLog _log;
    private readonly Func<DateTime> _now;
    private readonly Dictionary<string, PreferenceValue?> _unsaved = new(StringComparer.Ordinal);
    private DateTime _quietUntil = DateTime.MinValue;
    private bool _reported;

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
            if (_unsaved.TryGetValue(PreferenceTable.CheckKey(key), out var held)) return held?.Kind;
        return _inner.KindOf(key);
    }

    public IReadOnlyList<string> Keys()
    {
        var keys = new HashSet<string>(_inner.Keys(), StringComparer.Ordinal);
        lock (_unsaved)
        {
            foreach (var (key, held) in _unsaved)
            {
                if (held is null) keys.Remove(key);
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

    public IDisposable BeginBatch() => _inner.BeginBatch();

    /// <summary>Null when the key is not held here; else whether the held value is of the kind asked for.</summary>
    private bool? Held(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        lock (_unsaved)
        {
            if (!_unsaved.TryGetValue(PreferenceTable.CheckKey(key), out var held)) return null;
            if (held is not { } present || present.Kind != kind) return false;
            value = present;
            return true;
        }
    }

    private void Write(string key, PreferenceValue? value)
    {
        PreferenceTable.CheckKey(key);
        lock (_unsaved)
        {
            _unsaved[key] = value;
            if (_now() < _quietUntil) return;
            try
            {
                using (_inner.BeginBatch())
                {
                    foreach (var (k, v) in _unsaved) Apply(k, v);
                }
                _unsaved.Clear();
            }
            catch (PreferenceStoreException e)
            {
                _quietUntil = _now() + CoolDown;
                if (_reported) return;
                _reported = true;
                _log.Error(e.Message + " The value is kept in memory and written once the store takes writes again.");
            }
        }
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
