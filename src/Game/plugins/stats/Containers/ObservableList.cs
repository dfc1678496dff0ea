using System.Collections;
using Zovanteer.Engine.Json;

namespace Zovanteer.Plugins.VodStats;

/// <summary>
/// A list that raises <see cref="Changed"/> once per change. Items that are <see cref="IObservableModel"/>s are
/// watched, so a change inside an item counts as a change of the list. Stored as JSON as {"_list": [...]}.
/// </summary>
public sealed class ObservableList<T> : IReadOnlyList<T>, IRecordHooks
{
    // Value types that are not models can never be watched; checking once keeps Add and Remove free of boxing.
    private static readonly bool ItemsMayBeModels = !typeof(T).IsValueType || typeof(IObservableModel).IsAssignableFrom(typeof(T));

    [Stored] private List<T> _list;

    public ObservableList() => _list = new List<T>();

    /// <summary>Copies the items without raising <see cref="Changed"/>.</summary>
    public ObservableList(IEnumerable<T> items)
    {
        _list = new List<T>(items);
        WatchAll();
    }

    public event Action? Changed;

    public int Count => _list.Count;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            Unwatch(_list[index]);
            _list[index] = value;
            Watch(value);
            Changed?.Invoke();
        }
    }

    public void Add(T item)
    {
        _list.Add(item);
        Watch(item);
        Changed?.Invoke();
    }

    /// <summary>Removes the first equal item; raises only when something was removed.</summary>
    public bool Remove(T item)
    {
        int index = _list.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        var item = _list[index];
        _list.RemoveAt(index);
        Unwatch(item);
        Changed?.Invoke();
    }

    /// <summary>Removes from the last item to the first, then raises once; clearing an empty list is no change.</summary>
    public void Clear()
    {
        if (_list.Count == 0) return;
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var item = _list[i];
            _list.RemoveAt(i);
            Unwatch(item);
        }
        Changed?.Invoke();
    }

    public bool Contains(T item) => _list.Contains(item);

    public int IndexOf(T item) => _list.IndexOf(item);

    /// <summary>A struct enumerator, so walking the items allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    void IRecordHooks.BeforeStore()
    {
    }

    void IRecordHooks.AfterLoad()
    {
        // Text with "_list": null reads as no list; the list is never null.
        _list ??= new List<T>();
        WatchAll();
    }

    private void WatchAll()
    {
        for (int i = 0; i < _list.Count; i++) Watch(_list[i]);
    }

    private void Watch(T item)
    {
        if (ItemsMayBeModels && item is IObservableModel model) model.PropertyChanged += OnItemChanged;
    }

    private void Unwatch(T item)
    {
        if (ItemsMayBeModels && item is IObservableModel model) model.PropertyChanged -= OnItemChanged;
    }

    private void OnItemChanged() => Changed?.Invoke();
}
