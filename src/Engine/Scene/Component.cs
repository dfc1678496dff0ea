namespace Zovanteer.Engine.Scene;

/// <summary>A part attached to one game object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _gameObject is not null && !IsDestroyed && _gameObject.IsAlive;

    internal bool IsDestroyed { get; private set; }
    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal void MarkDestroyed() => IsDestroyed = true;

    public T? Get<T>() where T : class => GameObject.Get<T>();
    public bool TryGet<T>(out T component) where T : class => GameObject.TryGet(out component);
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetInChildren<T>(includeInactive);
    public T? GetInParents<T>() where T : class => GameObject.GetInParents<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => GameObject.World.QueueDestroy(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class AliveExtensions
{
    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive(this Component? component) => component is not null && component.IsAlive;

    public static bool IsAlive(this GameObject? gameObject) => gameObject is not null && gameObject.IsAlive;
}
