using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>
/// A dictionary that stored data can hold: the live content is an ordinary dictionary, mirrored into two
/// parallel arrays (keys and values, paired by index) just before the record is written and rebuilt from them
/// just after it is read. Only the two arrays are stored. TValueStorage lets a value be stored in another form.
/// </summary>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase,
    IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, IDictionary, IRecordHooks
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> m_dict = new();

    [Stored] private TKey[]? m_keys;
    [Stored] private TValueStorage[]? m_values;

    /// <summary>The TValue held at index i of a storage array.</summary>
    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    /// <summary>Writes one value into index i of a storage array.</summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    /// <summary>Copies the content into the two arrays, in enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        int n = m_dict.Count;
        var keys = new TKey[n];
        var values = new TValueStorage[n];
        int i = 0;
        foreach (var pair in m_dict)
        {
            keys[i] = pair.Key;
            SetValue(values, i, pair.Value);
            i++;
        }
        m_keys = keys;
        m_values = values;
    }

    /// <summary>
    /// Rebuilds the content from the arrays and releases them. Missing arrays or arrays of different lengths
    /// (a half-finished edit) leave everything as it is; a repeated key keeps its later value; a null key
    /// cannot be held by a dictionary and is passed over.
    /// </summary>
    public void OnAfterDeserialize()
    {
        var keys = m_keys;
        var values = m_values;
        if (keys is null || values is null || keys.Length != values.Length) return;
        m_dict.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key is null) continue;
            m_dict[key] = GetValue(values, i);
        }
        m_keys = null;
        m_values = null;
    }

    void IRecordHooks.BeforeStore() => OnBeforeSerialize();
    void IRecordHooks.AfterLoad() => OnAfterDeserialize();

    /// <summary>The stored keys between a store and the next rebuild; null otherwise.</summary>
    protected TKey[]? StoredKeys { get => m_keys; set => m_keys = value; }

    /// <summary>The stored values, parallel to <see cref="StoredKeys"/>.</summary>
    protected TValueStorage[]? StoredValues { get => m_values; set => m_values = value; }

    public Dictionary<TKey, TValue>.KeyCollection Keys => m_dict.Keys;
    public Dictionary<TKey, TValue>.ValueCollection Values => m_dict.Values;
    public int Count => m_dict.Count;
    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    public void Add(TKey key, TValue value) => m_dict.Add(key, value);
    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);
    public bool Remove(TKey key) => m_dict.Remove(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dict.TryGetValue(key, out value);
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Add(item);
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Remove(item);
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Contains(item);
    public void Clear() => m_dict.Clear();
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).CopyTo(array, index);

    /// <summary>A struct enumerator, so walking the pairs allocates nothing.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_dict.GetEnumerator();

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => m_dict.Keys;
    ICollection<TValue> IDictionary<TKey, TValue>.Values => m_dict.Values;
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => m_dict.Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => m_dict.Values;
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_dict.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_dict.GetEnumerator();

    private IDictionary Untyped => m_dict;

    object? IDictionary.this[object key]
    {
        get => Untyped[key];
        set => Untyped[key] = value;
    }

    ICollection IDictionary.Keys => Untyped.Keys;
    ICollection IDictionary.Values => Untyped.Values;
    bool IDictionary.IsFixedSize => Untyped.IsFixedSize;
    bool IDictionary.IsReadOnly => Untyped.IsReadOnly;
    bool ICollection.IsSynchronized => Untyped.IsSynchronized;
    object ICollection.SyncRoot => Untyped.SyncRoot;
    void IDictionary.Add(object key, object? value) => Untyped.Add(key, value);
    bool IDictionary.Contains(object key) => Untyped.Contains(key);
    void IDictionary.Remove(object key) => Untyped.Remove(key);
    IDictionaryEnumerator IDictionary.GetEnumerator() => Untyped.GetEnumerator();
    void ICollection.CopyTo(Array array, int index) => Untyped.CopyTo(array, index);
}
