/*
 * Holds one scene node: a transform, a list of components and an active state split into the
 * object's own switch and a cached result for the whole ancestor chain. The class stores state and
 * answers lookups, while World acts on changes: SetActive, Add, Destroy and a change of parent all
 * end in a call to World, which runs the behaviours' callbacks. Lookups walk the component list in
 * order of attachment and skip destroyed components. Destroy only queues the object, so it stays
 * alive and findable until World processes the queue and calls MarkDead.
 */
namespace Zovanteer.Engine.Scene;

/// <summary>A named node of the scene: a transform, components, active state, layer and tag.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>
    /// The factory receives this object half built: World and Name are set, Transform and
    /// ActiveInHierarchy are not. If it returns null, a plain Transform is used.
    /// </summary>
    internal GameObject(World world, string name, Transform? parent, Func<GameObject, Transform>? transformFactory)
    {
        World = world;
        Name = name;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        // The object's own switch starts on, so the parent's cached state alone decides. A root
        // counts as having an active parent.
        ActiveInHierarchy = parent?.GameObject.ActiveInHierarchy ?? true;
        // SetParentOnCreate links without the activation refresh that SetParent does, because the
        // active state was just taken from the parent.
        if (parent is null) world.AddRoot(this);
        else Transform.SetParentOnCreate(parent);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            // Keeps the number usable as a bit in an int mask, as Layers.Mask builds it: layer 5
            // gives 1 << 5 = 32. C# uses just the low five bits of the shift count, so 32 would
            // land on the bit of layer 0.
            if (value < 0 || value >= 32) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            _layer = value;
        }
    }

    public bool IsAlive { get; private set; } = true;
    public bool IsDestroyRequested { get; internal set; }
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The object's own switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object; behaviours below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // World compares the combined state, so a switch flipped under an inactive parent is
        // stored but runs no callbacks.
        World.RefreshActivation(this);
    }

    // Components ------------------------------------------------------------------------------------------

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a constructed component; behaviours are created now (or when the batch ends).</summary>
    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached to an object.");
        component.Attach(this);
        _components.Add(component);
        // Comes after attaching and listing because World reads component.GameObject, and
        // OnCreated may run inside this call and look up components on the object.
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T can be an interface, since the match is a runtime type test. A component queued for
    /// destruction still matches until it is marked destroyed.
    /// </summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>
    /// Appends without clearing the list; GetAllInChildren relies on this to gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>This object first, then descendants depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ends the search for the whole subtree, since nothing below an inactive object can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetAll(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetAllInChildren(results, includeInactive);
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    // Engine-internal state changes -----------------------------------------------------------------------

    internal List<Component> ComponentList => _components;

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void MarkDead() => IsAlive = false;

    /// <summary>
    /// SetParent calls this after the links have changed, because RefreshActivation reads the new
    /// parent.
    /// </summary>
    internal void OnParentChanged() => World.RefreshActivation(this);

    public override string ToString() => IsAlive ? Name : Name + " (destroyed)";
}
