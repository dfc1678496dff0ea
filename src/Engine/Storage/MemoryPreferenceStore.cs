namespace Zovanteer.Engine.Storage;

/// <summary>A preference store that lives only as long as the process: for tests and headless runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    public bool Contains(string key) => _table.Contains(key);
    public PreferenceKind? KindOf(string key) => _table.KindOf(key);
    public IReadOnlyList<string> Keys() => _table.Keys();

    public int ReadInt(string key, int fallback = 0) => _table.ReadInt(key, fallback);
    public float ReadFloat(string key, float fallback = 0f) => _table.ReadFloat(key, fallback);
    public string ReadString(string key, string fallback = "") => _table.ReadString(key, fallback);
    public bool ReadBool(string key, bool fallback = false) => _table.ReadBool(key, fallback);
    public long ReadLong(string key, long fallback = 0L) => _table.ReadLong(key, fallback);

    public void WriteInt(string key, int value) => _table.Set(key, PreferenceValue.OfInt(value));
    public void WriteFloat(string key, float value) => _table.Set(key, PreferenceValue.OfFloat(value));
    public void WriteString(string key, string value) => _table.Set(key, PreferenceValue.OfString(value));
    public void WriteBool(string key, bool value) => _table.Set(key, PreferenceValue.OfBool(value));
    public void WriteLong(string key, long value) => _table.Set(key, PreferenceValue.OfLong(value));

    public bool Remove(string key) => _table.Remove(key);
    public void Clear() => _table.Clear();

    /// <summary>Memory keeps every write at once, so a batch changes nothing.</summary>
    public IDisposable BeginBatch() => NoBatch.Instance;

    private sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }
}
