namespace Zovanteer.Engine.Events;

/// <summary>
/// The handlers of an event that is subscribed and unsubscribed in play: adding and removing reuse the list's
/// room instead of building a new combined delegate each time. A raise calls the handlers subscribed when it
/// began, in the order they were added, as a multicast delegate would: one added during the raise waits for
/// the next, one removed during it is still called this time.
/// </summary>
public sealed class HandlerList<T>
{
    private readonly List<Action<T>> _handlers = new();
    private Action<T>[] _snapshot = new Action<T>[4];
    private bool _raising;

    public int Count => _handlers.Count;

    public void Add(Action<T>? handler)
    {
        if (handler is not null) _handlers.Add(handler);
    }

    /// <summary>Removes the last subscription of an equal handler, as unsubscribing from an event does.</summary>
    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        int index = _handlers.LastIndexOf(handler);
        if (index >= 0) _handlers.RemoveAt(index);
    }

    public void Clear() => _handlers.Clear();

    public void Raise(T argument)
    {
        int count = _handlers.Count;
        if (count == 0) return;
        // A raise from inside a handler gets a copy of its own; the outer raise is still walking the shared one.
        var snapshot = _raising ? new Action<T>[count] : Room(count);
        _handlers.CopyTo(snapshot);
        bool outer = !_raising;
        _raising = true;
        try
        {
            for (int i = 0; i < count; i++) snapshot[i](argument);
        }
        finally
        {
            if (outer)
            {
                _raising = false;
                Array.Clear(snapshot, 0, count);
            }
        }
    }

    private Action<T>[] Room(int count)
    {
        if (_snapshot.Length < count) _snapshot = new Action<T>[Math.Max(count, _snapshot.Length * 2)];
        return _snapshot;
    }
}
