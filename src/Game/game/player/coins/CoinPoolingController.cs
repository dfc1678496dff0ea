using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// The level's coin pool: coins are made when the level loads and handed out and taken back during play,
/// so a coin burst creates no objects while the character moves.
/// </summary>
public sealed class CoinPoolingController : Behaviour
{
    private readonly List<Template> _spawnPrefabList = new();
    private readonly List<CoinBehaviour> _activeObjectList = new();
    private List<CoinBehaviour> _poolList = new();
    private int _startPoolNumber;
    private int _insertPoolNumber = 1;

    public event Action<CoinBehaviour>? ObjectAdded;
    public event Action<CoinBehaviour>? ObjectRemoved;

    /// <summary>Coin templates; each new coin is made from one of them, picked at random.</summary>
    public List<Template> SpawnPrefabList => _spawnPrefabList;

    /// <summary>Coins made when the pool is created.</summary>
    public int StartPoolNumber
    {
        get => _startPoolNumber;
        set => _startPoolNumber = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The start size of the coin pool cannot be negative.");
    }

    /// <summary>Coins added when the pool runs dry; at least 1.</summary>
    public int InsertPoolNumber
    {
        get => _insertPoolNumber;
        set => _insertPoolNumber = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The coin pool must add at least one coin when it runs dry.");
    }

    /// <summary>Where the coins fly; the same transform as the coin controller's target object.</summary>
    public Transform? CoinTargetObject { get; set; }

    public IReadOnlyList<CoinBehaviour> ActiveObjectList => _activeObjectList;

    /// <summary>Coins waiting in the pool.</summary>
    public int PooledCount => _poolList.Count;

    protected override void OnCreated() => Initialize();

    /// <summary>Makes the start coins.</summary>
    public void Initialize()
    {
        _poolList = new List<CoinBehaviour>(Math.Max(_startPoolNumber, _insertPoolNumber));
        for (int i = 0; i < _startPoolNumber; i++) InstantiateItem();
    }

    /// <summary>Makes one inactive coin under the pool and hands it its pool and target.</summary>
    public CoinBehaviour InstantiateItem()
    {
        if (_spawnPrefabList.Count == 0)
            throw new InvalidOperationException($"The coin pool '{GameObject.Name}' has no coin templates; add at least one to {nameof(SpawnPrefabList)}.");
        var template = _spawnPrefabList[World.Random.Range(0, _spawnPrefabList.Count)];
        var instance = World.Instantiate(template, null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (!instance.TryGet<CoinBehaviour>(out var coin))
        {
            instance.Destroy();
            throw new InvalidOperationException($"The coin template '{template.Name}' has no {nameof(CoinBehaviour)} on its root.");
        }
        instance.Transform.SetParent(Transform, keepWorld: true);
        coin.Initialize(this, CoinTargetObject);
        instance.SetActive(false);
        if (!_poolList.Contains(coin)) _poolList.Add(coin);
        return coin;
    }

    /// <summary>A coin from the pool, refilling it first when it is dry.</summary>
    public CoinBehaviour Getitem()
    {
        DropDeadItems();
        if (_poolList.Count == 0)
            for (int i = 0; i < _insertPoolNumber; i++) InstantiateItem();
        var coin = GetPoolItem();
        ObjectAdded?.Invoke(coin);
        return coin;
    }

    /// <summary>Takes the first waiting coin out of the pool and activates it.</summary>
    public CoinBehaviour GetPoolItem()
    {
        if (_poolList.Count == 0) throw new InvalidOperationException($"The coin pool '{GameObject.Name}' is empty; take coins with {nameof(Getitem)}, which refills it.");
        var coin = _poolList[0];
        _poolList.RemoveAt(0);
        coin.GameObject.SetActive(true);
        if (!_activeObjectList.Contains(coin)) _activeObjectList.Add(coin);
        return coin;
    }

    /// <summary>Takes a coin back; giving one back twice keeps a single entry.</summary>
    public void RemoveItem(CoinBehaviour item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ObjectRemoved?.Invoke(item);
        item.Transform.SetParent(Transform, keepWorld: false);
        item.Transform.KillTweens();
        item.GameObject.SetActive(false);
        _activeObjectList.Remove(item);
        if (!_poolList.Contains(item)) _poolList.Add(item);
    }

    /// <summary>True while at least one coin waits in the pool.</summary>
    public bool IsPoolItem() => _poolList.Count > 0;

    /// <summary>Destroys the waiting coins; their entries are dropped before the next coin is handed out.</summary>
    public void ClearPool()
    {
        for (int i = 0; i < _poolList.Count; i++)
            if (_poolList[i].IsAlive) _poolList[i].GameObject.Destroy();
    }

    /// <summary>Destroys the waiting coins that still exist and empties the pool.</summary>
    public void Dispose()
    {
        ClearPool();
        _poolList.Clear();
    }

    /// <summary>
    /// Flying coins ride with the camera, outside the level; they go when the pool goes, so none is left
    /// flying in the next level.
    /// </summary>
    protected override void OnDestroyed()
    {
        for (int i = 0; i < _activeObjectList.Count; i++)
            if (_activeObjectList[i].IsAlive) _activeObjectList[i].GameObject.Destroy();
        _activeObjectList.Clear();
    }

    // A cleared pool keeps its destroyed entries; handing one out would give the caller a dead coin.
    private void DropDeadItems()
    {
        for (int i = _poolList.Count - 1; i >= 0; i--)
            if (!_poolList[i].IsAlive) _poolList.RemoveAt(i);
    }
}
