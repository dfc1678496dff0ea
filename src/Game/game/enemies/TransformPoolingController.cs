using System.Numerics;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// A level's pool of template instances: made inactive when the level loads, handed out on demand and
/// taken back instead of destroyed, so play creates no objects. Refills by <see cref="InsertPoolNumber"/>
/// instances when it runs dry.
/// </summary>
public abstract class TransformPoolingController<T> : SingletonBehaviour<T> where T : TransformPoolingController<T>
{
    private readonly List<Template> _spawnPrefabList = new();
    private readonly List<Transform> _activeObjectList = new();
    private List<Transform> _poolList = new();
    private int _startPoolNumber;
    private int _insertPoolNumber = 1;

    public event Action<Transform>? ObjectAdded;
    public event Action<Transform>? ObjectRemoved;

    /// <summary>Each new instance is made from one of these, picked at random.</summary>
    public List<Template> SpawnPrefabList => _spawnPrefabList;

    /// <summary>Instances made when the pool is created.</summary>
    public int StartPoolNumber
    {
        get => _startPoolNumber;
        set => _startPoolNumber = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The start size of {PoolName} cannot be negative.");
    }

    /// <summary>Instances added when the pool runs dry; at least 1.</summary>
    public int InsertPoolNumber
    {
        get => _insertPoolNumber;
        set => _insertPoolNumber = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{PoolName} must add at least one instance when it runs dry.");
    }

    public IReadOnlyList<Transform> ActiveObjectList => _activeObjectList;

    /// <summary>Instances waiting in the pool.</summary>
    public int PooledCount => _poolList.Count;

    private string PoolName => GetType().Name;

    protected override void OnAwake() => Initialize();

    /// <summary>Makes the start instances.</summary>
    public void Initialize()
    {
        _poolList = new List<Transform>(Math.Max(_startPoolNumber, _insertPoolNumber) * 2);
        for (int i = 0; i < _startPoolNumber; i++) InstantiateItem();
    }

    /// <summary>Makes one inactive instance under the pool.</summary>
    public Transform InstantiateItem()
    {
        if (_spawnPrefabList.Count == 0)
            throw new InvalidOperationException($"{PoolName} '{GameObject.Name}' has no templates; add at least one to {nameof(SpawnPrefabList)}.");
        var template = _spawnPrefabList[World.Random.Range(0, _spawnPrefabList.Count)];
        var item = World.Instantiate(template, null, Vector3.Zero, Quaternion.Identity).Transform;
        item.SetParent(Transform, keepWorld: true);
        item.GameObject.SetActive(false);
        if (!_poolList.Contains(item)) _poolList.Add(item);
        return item;
    }

    /// <summary>An instance from the pool, refilling it first when it is dry.</summary>
    public Transform Getitem()
    {
        DropDeadItems();
        if (_poolList.Count == 0)
            for (int i = 0; i < _insertPoolNumber; i++) InstantiateItem();
        var item = GetPoolItem();
        ObjectAdded?.Invoke(item);
        return item;
    }

    /// <summary>Takes the first waiting instance out of the pool and activates it.</summary>
    public Transform GetPoolItem()
    {
        if (_poolList.Count == 0) throw new InvalidOperationException($"{PoolName} '{GameObject.Name}' is empty; take instances with {nameof(Getitem)}, which refills it.");
        var item = _poolList[0];
        _poolList.RemoveAt(0);
        item.GameObject.SetActive(true);
        if (!_activeObjectList.Contains(item)) _activeObjectList.Add(item);
        return item;
    }

    /// <summary>Takes an instance back; giving one back twice keeps a single entry.</summary>
    public void RemoveItem(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.GameObject.IsAlive) return;
        ObjectRemoved?.Invoke(item);
        item.SetParent(Transform, keepWorld: false);
        item.KillTweens();
        item.GameObject.SetActive(false);
        _activeObjectList.Remove(item);
        if (!_poolList.Contains(item)) _poolList.Add(item);
    }

    /// <summary>True while at least one instance waits in the pool.</summary>
    public bool IsPoolItem() => _poolList.Count > 0;

    /// <summary>Destroys the waiting instances; their entries are dropped before the next one is handed out.</summary>
    public void ClearPool()
    {
        for (int i = 0; i < _poolList.Count; i++)
            if (_poolList[i].GameObject.IsAlive) _poolList[i].GameObject.Destroy();
    }

    /// <summary>Destroys the waiting instances that still exist and empties the pool.</summary>
    public void Dispose()
    {
        ClearPool();
        _poolList.Clear();
    }

    // A cleared pool keeps its destroyed entries; handing one out would give the caller a dead object.
    private void DropDeadItems()
    {
        for (int i = _poolList.Count - 1; i >= 0; i--)
            if (!_poolList[i].GameObject.IsAlive || _poolList[i].GameObject.IsDestroyRequested) _poolList.RemoveAt(i);
    }
}
