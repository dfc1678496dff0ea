using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// The bookkeeping shared by the level's pools: instances are made when the level loads, handed out and taken
/// back instead of destroyed, and the pool refills by <see cref="InsertPoolNumber"/> when it runs dry. The
/// owning component says how one instance is made and which object carries an item.
/// </summary>
internal sealed class InstancePool<TItem> where TItem : class
{
    private readonly List<TItem> _active = new();
    private readonly Func<TItem> _create;
    private readonly Func<TItem, GameObject> _objectOf;
    private readonly string _description;
    private List<TItem> _waiting = new();
    private int _startPoolNumber;
    private int _insertPoolNumber = 1;

    /// <param name="create">Makes one inactive instance under the pool.</param>
    /// <param name="objectOf">The scene object an item stands for.</param>
    /// <param name="description">How messages name the pool, e.g. "the coin pool".</param>
    public InstancePool(Func<TItem> create, Func<TItem, GameObject> objectOf, string description)
    {
        _create = create;
        _objectOf = objectOf;
        _description = description;
    }

    public int StartPoolNumber
    {
        get => _startPoolNumber;
        set => _startPoolNumber = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The start size of {_description} cannot be negative.");
    }

    public int InsertPoolNumber
    {
        get => _insertPoolNumber;
        set => _insertPoolNumber = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{Capitalised} must add at least one instance when it runs dry.");
    }

    public IReadOnlyList<TItem> Active => _active;

    public int WaitingCount => _waiting.Count;

    public bool HasWaiting => _waiting.Count > 0;

    /// <summary>Makes the start instances.</summary>
    public void Fill()
    {
        _waiting = new List<TItem>(Math.Max(_startPoolNumber, _insertPoolNumber) * 2);
        // Handing out every instance made so far grows neither list in play.
        _active.EnsureCapacity(_waiting.Capacity);
        for (int i = 0; i < _startPoolNumber; i++) AddNew();
    }

    /// <summary>Makes one instance and puts it with the waiting ones.</summary>
    public TItem AddNew()
    {
        var item = _create();
        if (!_waiting.Contains(item)) _waiting.Add(item);
        return item;
    }

    /// <summary>An instance, refilling the pool first when it is dry.</summary>
    public TItem Take()
    {
        DropDeadItems();
        if (_waiting.Count == 0)
            for (int i = 0; i < _insertPoolNumber; i++) AddNew();
        return TakeWaiting();
    }

    /// <summary>Takes the first waiting instance out of the pool and activates it.</summary>
    public TItem TakeWaiting()
    {
        if (_waiting.Count == 0) throw new InvalidOperationException($"{Capitalised} is empty; take instances with Getitem, which refills it.");
        var item = _waiting[0];
        _waiting.RemoveAt(0);
        _objectOf(item).SetActive(true);
        if (!_active.Contains(item)) _active.Add(item);
        return item;
    }

    /// <summary>Takes an instance back under the pool; giving one back twice keeps a single entry.</summary>
    public void Return(TItem item, Transform pool)
    {
        var go = _objectOf(item);
        go.Transform.SetParent(pool, keepWorld: false);
        go.Transform.KillTweens();
        go.SetActive(false);
        _active.Remove(item);
        if (!_waiting.Contains(item)) _waiting.Add(item);
    }

    /// <summary>Destroys the waiting instances; their entries are dropped before the next one is handed out.</summary>
    public void DestroyWaiting()
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            var go = _objectOf(_waiting[i]);
            if (go.IsAlive) go.Destroy();
        }
    }

    /// <summary>Destroys the waiting instances that still exist and empties the pool.</summary>
    public void Dispose()
    {
        DestroyWaiting();
        _waiting.Clear();
    }

    /// <summary>Destroys the handed-out instances too (they may live outside the pool, riding with the camera).</summary>
    public void DestroyActive()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var go = _objectOf(_active[i]);
            if (go.IsAlive) go.Destroy();
        }
        _active.Clear();
    }

    private string Capitalised => char.ToUpperInvariant(_description[0]) + _description[1..];

    // A cleared pool keeps its destroyed entries; handing one out would give the caller a dead object.
    private void DropDeadItems()
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var go = _objectOf(_waiting[i]);
            if (!go.IsAlive || go.IsDestroyRequested) _waiting.RemoveAt(i);
        }
    }
}
