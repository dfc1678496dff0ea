/*
 * Maps each key, compared ordinally, to one value with its kind, so a write replaces both. The
 * typed reads go through TryRead, which treats a kind mismatch like a missing key. Nothing here
 * locks, so callers must serialise access, as the stores do with their own gate.
 */
namespace Zovanteer.Engine.Storage;

/// <summary>The in-memory table behind both stores, with the read-by-kind rule in one place.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public bool Contains(string key) => _values.ContainsKey(CheckKey(key));

    public PreferenceKind? KindOf(string key) => _values.TryGetValue(CheckKey(key), out var value) ? value.Kind : null;

    /// <summary>
    /// Copies the keys, so a caller can change the table while walking the list.
    /// </summary>
    public IReadOnlyList<string> Keys() => new List<string>(_values.Keys);

    /// <summary>
    /// A key holding Long 5 read as Int returns false, yet value still carries the Long entry; use
    /// it only after true.
    /// </summary>
    public bool TryRead(string key, PreferenceKind kind, out PreferenceValue value) =>
        _values.TryGetValue(CheckKey(key), out value) && value.Kind == kind;

    public int ReadInt(string key, int fallback) =>
        TryRead(key, PreferenceKind.Int, out var v) ? (int)v.Number : fallback;

    public float ReadFloat(string key, float fallback) =>
        TryRead(key, PreferenceKind.Float, out var v) ? v.AsFloat : fallback;

    public string ReadString(string key, string fallback) =>
        TryRead(key, PreferenceKind.String, out var v) ? v.Text! : fallback;

    public bool ReadBool(string key, bool fallback) =>
        TryRead(key, PreferenceKind.Bool, out var v) ? v.Number != 0 : fallback;

    public long ReadLong(string key, long fallback) =>
        TryRead(key, PreferenceKind.Long, out var v) ? v.Number : fallback;

    /// <summary>A copy of every entry, to restore after a failed batch.</summary>
    public Dictionary<string, PreferenceValue> Snapshot() => new(_values, StringComparer.Ordinal);

    public void Restore(Dictionary<string, PreferenceValue> snapshot)
    {
        // Clearing first drops keys added since the snapshot was taken.
        _values.Clear();
        foreach (var (key, value) in snapshot) _values[key] = value;
    }

    public void Set(string key, PreferenceValue value) => _values[CheckKey(key)] = value;

    public bool Remove(string key) => _values.Remove(CheckKey(key));

    public void Clear() => _values.Clear();

    /// <summary>
    /// Returns the key so lookups can check it inline; an empty key passes.
    /// </summary>
    public static string CheckKey(string key) =>
        key ?? throw new ArgumentNullException(nameof(key), "A preference key cannot be null.");
}
