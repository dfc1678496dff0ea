/*
 * Wraps a memory store and records the traffic to it, so tests can check how often the stats save
 * as well as what they save. The typed write methods go through one counting step before the value
 * reaches the inner store, while reads, removals and clearing pass straight on. That step is also
 * where a refused write fails.
 */
using Zovanteer.Engine.Storage;

namespace Zovanteer.Game.Tests.Stats;

/// <summary>A memory store that counts writes per key and batches, and can be told to refuse writes.</summary>
internal sealed class CountingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public Dictionary<string, int> Writes { get; } = new();
    public int Batches { get; private set; }
    public bool FailWrites { get; set; }

    public int WritesOf(string key) => Writes.TryGetValue(key, out int n) ? n : 0;
    public int TotalWrites { get { int sum = 0; foreach (var n in Writes.Values) sum += n; return sum; } }

    public void ResetCounts()
    {
        // Stored values and the FailWrites setting are kept, so a test can discard the counts of
        // the seeding and measure what follows.
        Writes.Clear();
        Batches = 0;
    }

    private void Count(string key)
    {
        // Thrown before the count goes up and before the inner write, so a refused write leaves
        // both the numbers and the stored value as they were.
        if (FailWrites) throw new PreferenceStoreException("the disk is full");
        Writes[key] = WritesOf(key) + 1;
    }

    public bool Contains(string key) => _inner.Contains(key);
    public PreferenceKind? KindOf(string key) => _inner.KindOf(key);
    public IReadOnlyList<string> Keys() => _inner.Keys();
    public int ReadInt(string key, int fallback = 0) => _inner.ReadInt(key, fallback);
    public float ReadFloat(string key, float fallback = 0f) => _inner.ReadFloat(key, fallback);
    public string ReadString(string key, string fallback = "") => _inner.ReadString(key, fallback);
    public bool ReadBool(string key, bool fallback = false) => _inner.ReadBool(key, fallback);
    public long ReadLong(string key, long fallback = 0L) => _inner.ReadLong(key, fallback);
    public void WriteInt(string key, int value) { Count(key); _inner.WriteInt(key, value); }
    public void WriteFloat(string key, float value) { Count(key); _inner.WriteFloat(key, value); }
    public void WriteString(string key, string value) { Count(key); _inner.WriteString(key, value); }
    public void WriteBool(string key, bool value) { Count(key); _inner.WriteBool(key, value); }
    public void WriteLong(string key, long value) { Count(key); _inner.WriteLong(key, value); }
    public bool Remove(string key) => _inner.Remove(key);
    public void Clear() => _inner.Clear();

    public IDisposable BeginBatch()
    {
        // Counts batches as they are opened, whether or not a write follows, and FailWrites does
        // not stop them.
        Batches++;
        return _inner.BeginBatch();
    }
}
