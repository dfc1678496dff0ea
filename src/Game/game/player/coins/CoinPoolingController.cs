using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// The level's coin pool: coins are made when the level loads and handed out and taken back during play,
/// so a coin burst creates no objects while the character moves.
/// </summary>
public sealed class CoinPoolingController : Behaviour
{
    private readonly InstancePool<CoinBehaviour> _pool;

    public CoinPoolingController() =>
        _pool = new InstancePool<CoinBehaviour>(this, CoinOf, coin => coin.Initialize(this, CoinTargetObject), static coin => coin.GameObject,
            "the coin pool", "coin templates");

    public event Action<CoinBehaviour>? ObjectAdded { add => _pool.Added += value; remove => _pool.Added -= value; }
    public event Action<CoinBehaviour>? ObjectRemoved { add => _pool.Removed += value; remove => _pool.Removed -= value; }

    /// <summary>Coin templates; each new coin is made from one of them, picked at random.</summary>
    public List<Template> SpawnPrefabList => _pool.Templates;

    /// <summary>Coins made when the pool is created.</summary>
    public int StartPoolNumber
    {
        get => _pool.StartPoolNumber;
        set => _pool.StartPoolNumber = value;
    }

    /// <summary>Coins added when the pool runs dry; at least 1.</summary>
    public int InsertPoolNumber
    {
        get => _pool.InsertPoolNumber;
        set => _pool.InsertPoolNumber = value;
    }

    /// <summary>Where the coins fly; the same transform as the coin controller's target object.</summary>
    public Transform? CoinTargetObject { get; set; }

    public IReadOnlyList<CoinBehaviour> ActiveObjectList => _pool.Active;

    /// <summary>Coins waiting in the pool.</summary>
    public int PooledCount => _pool.WaitingCount;

    protected override void OnCreated() => Initialize();

    /// <summary>Makes the start coins.</summary>
    public void Initialize() => _pool.Fill();

    /// <summary>Makes one inactive coin under the pool and hands it its pool and target.</summary>
    public CoinBehaviour InstantiateItem() => _pool.AddNew();

    /// <summary>A coin from the pool, refilling it first when it is dry.</summary>
    public CoinBehaviour Getitem() => _pool.Take();

    /// <summary>Takes the first waiting coin out of the pool and activates it.</summary>
    public CoinBehaviour GetPoolItem() => _pool.TakeWaiting();

    /// <summary>Takes a coin back; giving one back twice keeps a single entry.</summary>
    public void RemoveItem(CoinBehaviour item) => _pool.Return(item);

    /// <summary>True while at least one coin waits in the pool.</summary>
    public bool IsPoolItem() => _pool.HasWaiting;

    /// <summary>Destroys the waiting coins; their entries are dropped before the next coin is handed out.</summary>
    public void ClearPool() => _pool.DestroyWaiting();

    /// <summary>Destroys the waiting coins that still exist and empties the pool.</summary>
    public void Dispose() => _pool.Dispose();

    /// <summary>
    /// Flying coins ride with the camera, outside the level; they go when the pool goes, so none is left
    /// flying in the next level.
    /// </summary>
    protected override void OnDestroyed() => _pool.DestroyActive();

    private static CoinBehaviour CoinOf(GameObject instance, Template template)
    {
        if (instance.TryGet<CoinBehaviour>(out var coin)) return coin;
        instance.Destroy();
        throw new InvalidOperationException($"The coin template '{template.Name}' has no {nameof(CoinBehaviour)} on its root.");
    }
}
