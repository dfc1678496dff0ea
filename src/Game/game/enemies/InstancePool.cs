using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// One level pool, shared by the enemy, projectile and coin pools: instances are made from the owner's
/// templates when the level loads, handed out and taken back instead of destroyed, and the pool refills by
/// <see cref="InsertPoolNumber"/> when it runs dry. The owning component only says how an instance becomes an
/// item and which object carries an item; everything else, events included, happens here.
/// </summary>
internal sealed class InstancePool<TItem> where TItem : class
{
    private readonly Behaviour _owner;
    private readonly List<Template> _templates = new();
    private readonly List<TItem> _active = new();
    private readonly Func<GameObject, Template, TItem> _itemOf;
    private readonly Action<TItem>? _prepare;
    private readonly Func<TItem, GameObject> _objectOf;
    private readonly string _description;
    private readonly string _templatesName;
    private List<TItem> _waiting = new();
    private int _startPoolNumber;
    private int _insertPoolNumber = 1;

    /// <param name="owner">The pool component: instances wait under its object and go with it.</param>
    /// <param name="itemOf">The item a new instance of a template stands for (throws when the instance cannot be one).</param>
    /// <param name="prepare">Set-up of a new item once it is under the pool, before it is deactivated.</param>
    /// <param name="objectOf">The scene object an item stands for.</param>
    /// <param name="description">How messages name the pool, e.g. "the coin pool".</param>
    /// <param name="templatesName">How messages name its templates, e.g. "coin templates".</param>
    public InstancePool(Behaviour owner, Func<GameObject, Template, TItem> itemOf, Action<TItem>? prepare, Func<TItem, GameObject> objectOf,
        string description, string templatesName)
    {
        _owner = owner;
        _itemOf = itemOf;
        _prepare = prepare;
        _objectOf = objectOf;
        _description = description;
        _templatesName = templatesName;
    }

    public event Action<TItem>? Added;
    public event Action<TItem>? Removed;

    public List<Template> Templates => _templates;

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

    /// <summary>Makes one inactive instance under the pool from a template picked at random and puts it with the waiting ones.</summary>
    public TItem AddNew()
    {
        if (_templates.Count == 0)
            throw new InvalidOperationException($"{Capitalised} '{_owner.GameObject.Name}' has no {_templatesName}; add at least one to SpawnPrefabList.");
        var world = _owner.World;
        var template = _templates[world.Random.Range(0, _templates.Count)];
        var instance = world.Instantiate(template, null, Vector3.Zero, Quaternion.Identity);
        var item = _itemOf(instance, template);
        instance.Transform.SetParent(_owner.Transform, keepWorld: true);
        _prepare?.Invoke(item);
        instance.SetActive(false);
        if (!_waiting.Contains(item)) _waiting.Add(item);
        return item;
    }

    /// <summary>An instance, refilling the pool first when it is dry; raises <see cref="Added"/>.</summary>
    public TItem Take()
    {
        DropDeadItems();
        if (_waiting.Count == 0)
            for (int i = 0; i < _insertPoolNumber; i++) AddNew();
        var item = TakeWaiting();
        Added?.Invoke(item);
        return item;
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

    /// <summary>
    /// Takes an instance back under the pool (raising <see cref="Removed"/>); giving one back twice keeps a single
    /// entry. A destroyed instance only leaves the active list: it can never be handed out again.
    /// </summary>
    public void Return(TItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var go = _objectOf(item);
        if (!go.IsAlive || go.IsDestroyRequested)
        {
            _active.Remove(item);
            _waiting.Remove(item);
            return;
        }
        Removed?.Invoke(item);
        go.Transform.SetParent(_owner.Transform, keepWorld: false);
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

    /// <summary>
    /// Destroys the handed-out instances too, when the pool goes: they may live outside it (coins ride with the
    /// camera), and none may be left in the next level.
    /// </summary>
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
