using System.Diagnostics.CodeAnalysis;
using Zovanteer.Engine.Json;

namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> once per change. Its JSON carries the content as two
/// parallel arrays, "_keys" and "_values", filled just before writing and read back just after reading.
/// </summary>
public sealed class ObservableDict<TKey, TValue> : IRecordHooks
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict = new();

    [Stored] private TKey[] _keys = [];
    [Stored] private TValue[] _values = [];

    public event Action? Changed;

    public int Count => _dict.Count;

    public Dictionary<TKey, TValue>.KeyCollection Keys => _dict.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => _dict.Values;

    public TValue this[TKey key]
    {
        get => _dict[key];
        set
        {
            _dict[key] = value;
            Changed?.Invoke();
        }
    }

    public void Add(TKey key, TValue value)
    {
        _dict.Add(key, value);
        Changed?.Invoke();
    }

    /// <summary>Raises only when the key was present.</summary>
    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key)) return false;
        Changed?.Invoke();
        return true;
    }

    public void Clear()
    {
        _dict.Clear();
        Changed?.Invoke();
    }

    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);

    /// <summary>A struct enumerator, so walking the pairs allocates nothing.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dict.GetEnumerator();

    void IRecordHooks.BeforeStore()
    {
        var keys = new TKey[_dict.Count];
        var values = new TValue[_dict.Count];
        int i = 0;
        foreach (var pair in _dict)
        {
            keys[i] = pair.Key;
            values[i] = pair.Value;
            i++;
        }
        _keys = keys;
        _values = values;
    }

    /// <summary>
    /// Pairs the arrays by index; a repeated key keeps its later value. Arrays of unequal length cannot be
    /// paired and are reported rather than read half.
    /// </summary>
    void IRecordHooks.AfterLoad()
    {
        var keys = _keys ?? [];
        var values = _values ?? [];
        _keys = [];
        _values = [];
        if (keys.Length != values.Length)
            throw new JsonFormatException($"{keys.Length} keys but {values.Length} values", "_values");
        _dict.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] is null) continue;
            _dict[keys[i]] = values[i];
        }
    }
}
