using System.Collections;

namespace Zovanteer.Sdk;

/// <summary>
/// A double-ended list: <see cref="Push"/> adds at the front and <see cref="Enqueue"/> at the back;
/// <see cref="Pop"/> takes the front and <see cref="Dequeue"/> the back. Enumerates front to back.
/// </summary>
public sealed class StackQueue<T> : IEnumerable<T>
{
    private readonly LinkedList<T> _items = new();

    public StackQueue()
    {
    }

    public StackQueue(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items) _items.AddLast(item);
    }

    public int Count => _items.Count;

    public void Push(T item) => _items.AddFirst(item);

    public void Enqueue(T item) => _items.AddLast(item);

    /// <summary>Removes and returns the front item; the default value when empty.</summary>
    public T? Pop()
    {
        if (_items.First is not { } first) return default;
        _items.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back item; the default value when empty.</summary>
    public T? Dequeue()
    {
        if (_items.Last is not { } last) return default;
        _items.RemoveLast();
        return last.Value;
    }

    public T? PeekStack() => _items.First is { } first ? first.Value : default;

    public T? PeekQueue() => _items.Last is { } last ? last.Value : default;

    public void Clear() => _items.Clear();

    public bool CheckIfExists(T item) => _items.Contains(item);

    public IEnumerator<T> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
