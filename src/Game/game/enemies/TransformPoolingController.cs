using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// A level's pool of template instances: made inactive when the level loads, handed out on demand and
/// taken back instead of destroyed, so play creates no objects. Refills by <see cref="InsertPoolNumber"/>
/// instances when it runs dry.
/// </summary>
public abstract class TransformPoolingController<T> : SingletonBehaviour<T> where T : TransformPoolingController<T>
{
    private readonly InstancePool<Transform> _pool;

    protected TransformPoolingController() =>
        _pool = new InstancePool<Transform>(this, static (instance, _) => instance.Transform, null, static item => item.GameObject, GetType().Name, "templates");

    public event Action<Transform>? ObjectAdded { add => _pool.Added += value; remove => _pool.Added -= value; }
    public event Action<Transform>? ObjectRemoved { add => _pool.Removed += value; remove => _pool.Removed -= value; }

    /// <summary>Each new instance is made from one of these, picked at random.</summary>
    public List<Template> SpawnPrefabList => _pool.Templates;

    /// <summary>Instances made when the pool is created.</summary>
    public int StartPoolNumber
    {
        get => _pool.StartPoolNumber;
        set => _pool.StartPoolNumber = value;
    }

    /// <summary>Instances added when the pool runs dry; at least 1.</summary>
    public int InsertPoolNumber
    {
        get => _pool.InsertPoolNumber;
        set => _pool.InsertPoolNumber = value;
    }

    public IReadOnlyList<Transform> ActiveObjectList => _pool.Active;

    /// <summary>Instances waiting in the pool.</summary>
    public int PooledCount => _pool.WaitingCount;

    protected override void OnAwake() => Initialize();

    /// <summary>Handed-out instances go with the pool, wherever they are.</summary>
    protected override void OnDestroyed() => _pool.DestroyActive();

    /// <summary>Makes the start instances.</summary>
    public void Initialize() => _pool.Fill();

    /// <summary>Makes one inactive instance under the pool.</summary>
    public Transform InstantiateItem() => _pool.AddNew();

    /// <summary>An instance from the pool, refilling it first when it is dry.</summary>
    public Transform Getitem() => _pool.Take();

    /// <summary>Takes the first waiting instance out of the pool and activates it.</summary>
    public Transform GetPoolItem() => _pool.TakeWaiting();

    /// <summary>Takes an instance back; giving one back twice keeps a single entry.</summary>
    public void RemoveItem(Transform item) => _pool.Return(item);

    /// <summary>True while at least one instance waits in the pool.</summary>
    public bool IsPoolItem() => _pool.HasWaiting;

    /// <summary>Destroys the waiting instances; their entries are dropped before the next one is handed out.</summary>
    public void ClearPool() => _pool.DestroyWaiting();

    /// <summary>Destroys the waiting instances that still exist and empties the pool.</summary>
    public void Dispose() => _pool.Dispose();
}
