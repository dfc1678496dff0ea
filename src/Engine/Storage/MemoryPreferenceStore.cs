namespace Zovanteer.Engine.Storage;

/// <summary>
/// A preference store that lives only as long as the process: for tests, headless runs, and a game that cannot
/// save. Safe to use from more than one thread (the player's data is written from a background thread).
/// </summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly object _gate = new();
    private readonly PreferenceTable _table;

    public MemoryPreferenceStore() => _table = new PreferenceTable();

    /// <summary>Starts with the values read from a store file (which is then not written).</summary>
    internal MemoryPreferenceStore(PreferenceTable values) => _table = values;

    public bool Contains(string key) { lock (_gate) return _table.Contains(key); }
    public PreferenceKind? KindOf(string key) { lock (_gate) return _table.KindOf(key); }
    public IReadOnlyList<string> Keys() { lock (_gate) return _table.Keys(); }

    public int ReadInt(string key, int fallback = 0) { lock (_gate) return _table.ReadInt(key, fallback); }
    public float ReadFloat(string key, float fallback = 0f) { lock (_gate) return _table.ReadFloat(key, fallback); }
    public string ReadString(string key, string fallback = "") { lock (_gate) return _table.ReadString(key, fallback); }
    public bool ReadBool(string key, bool fallback = false) { lock (_gate) return _table.ReadBool(key, fallback); }
    public long ReadLong(string key, long fallback = 0L) { lock (_gate) return _table.ReadLong(key, fallback); }

    public void WriteInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void WriteFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    public void WriteString(string key, string value) => Set(key, PreferenceValue.OfString(value));
    public void WriteBool(string key, bool value) => Set(key, PreferenceValue.OfBool(value));
    public void WriteLong(string key, long value) => Set(key, PreferenceValue.OfLong(value));

    public bool Remove(string key) { lock (_gate) return _table.Remove(key); }
    public void Clear() { lock (_gate) _table.Clear(); }

    /// <summary>Memory keeps every write at once, so a batch changes nothing.</summary>
    public IDisposable BeginBatch() => NoBatch.Instance;

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate) _table.Set(key, value);
    }

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
}
