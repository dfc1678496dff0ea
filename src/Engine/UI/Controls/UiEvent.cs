using Zovanteer.Engine.Logging;

namespace Zovanteer.Engine.UI;

/// <summary>
/// A list of listeners that can be added, removed and cleared from outside (unlike a C# event). Listeners
/// added or removed while it is being raised take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private int _raising;

    public int Count => _listeners.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence; false when it was not there.</summary>
    public bool Remove(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return false;
        _listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAll() => _listeners.Clear();

    public bool Contains(Action listener) => _listeners.Contains(listener);

    /// <summary>
    /// Calls every listener in the order added. With a log, a failing listener is reported there and the rest
    /// still run; without one the failure propagates.
    /// </summary>
    public void Invoke(EngineLog? log = null)
    {
        int count = _listeners.Count;
        if (count == 0) return;
        // The shared snapshot serves the outermost raise; a nested raise takes its own copy.
        var snapshot = _raising == 0 ? EnsureSnapshot(count) : new Action[count];
        _listeners.CopyTo(snapshot);
        _raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (log is null)
                {
                    snapshot[i]();
                    continue;
                }
                try
                {
                    snapshot[i]();
                }
                catch (Exception ex)
                {
                    log.Error($"A click listener failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            _raising--;
            if (_raising == 0) Array.Clear(snapshot, 0, count);
        }
    }

    private Action[] EnsureSnapshot(int count)
    {
        if (_snapshot.Length < count) _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        return _snapshot;
    }
}
