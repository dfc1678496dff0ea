using System.Numerics;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Timing;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Engine.Scene;

/// <summary>
/// One running scene and the engine services around it: time, random, routines, tweens, physics.
/// A host makes a world current and steps it frame by frame.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    private readonly List<Transform> _roots = new();
    private readonly List<Behaviour> _live = new();
    private readonly PhaseList _physicsStepping = new(FramePhases.PhysicsStep);
    private readonly PhaseList _framing = new(FramePhases.Frame);
    private readonly PhaseList _lateFraming = new(FramePhases.LateFrame);
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startRunning = new();
    private readonly List<Behaviour> _createQueue = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<GameObject> _scratchObjects = new();
    private int _liveHoles;
    private int _batchDepth;
    private int _dispatchDepth;

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The world the running host steps. Set by the host; game code reads the engine through it.</summary>
    public static World Current =>
        _current ?? throw new InvalidOperationException("No world is running: create a host first.");

    public static bool HasCurrent => _current is not null;

    public static void SetCurrent(World? world) => _current = world;

    public Clock Time { get; } = new();
    public GameRandom Random { get; }
    public EngineLog Log { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Other engine services (input, screen, storage, ...) registered by the host by type.</summary>
    public ServiceSet Services { get; } = new();

    public IReadOnlyList<Transform> Roots => _roots;
    internal List<Transform> RootTransforms => _roots;

    /// <summary>Raised when sibling order changes anywhere; draw-order caches listen.</summary>
    public event Action? HierarchyOrderChanged;

    // Creation -------------------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent, null);

    /// <summary>Creates an object whose transform is a subclass (for example a UI rect).</summary>
    public GameObject CreateObject(string name, Transform? parent, Func<GameObject, Transform> transformFactory) =>
        new(this, name, parent, transformFactory);

    /// <summary>
    /// Builds a template's hierarchy. Behaviours are created once the whole hierarchy stands and the
    /// position and rotation are applied.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, Vector3? worldPosition = null, Quaternion? worldRotation = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject go;
        using (Batch())
        {
            go = template.Build(this, parent);
            if (go.Transform.Parent != parent) go.Transform.SetParent(parent, keepWorld: false);
            if (worldPosition is { } p) go.Transform.Position = p;
            if (worldRotation is { } r) go.Transform.Rotation = r;
        }
        return go;
    }

    /// <summary>Holds back creation callbacks until the returned scope ends, so a hierarchy can be wired first.</summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly World _world;
        internal BatchScope(World world) => _world = world;
        public void Dispose() => _world.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Created behaviours may add more; those join the queue and are handled in order.
        for (int i = 0; i < _createQueue.Count; i++)
        {
            var b = _createQueue[i];
            if (!b.IsDestroyed && !b.IsCreated && b.GameObject.ActiveInHierarchy) ActivateBehaviour(b);
        }
        _createQueue.Clear();
    }

    /// <summary>Keeps a root object (and its children) alive through <see cref="ClearScene"/>.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null, keepWorld: true);
        go.KeptAcrossLoads = true;
    }

    /// <summary>Destroys every root object not kept across loads (a scene load).</summary>
    public void ClearScene()
    {
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].GameObject.KeptAcrossLoads) QueueDestroy(_roots[i].GameObject);
        ProcessDestroys();
    }

    // Finding --------------------------------------------------------------------------------------------

    /// <summary>The first component of a type among active objects, roots in order, depth first.</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GameObject.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GameObject.GetAllInChildren(results, includeInactive);
    }

    public GameObject? FindObject(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == name && _roots[i].GameObject.ActiveInHierarchy) return _roots[i].GameObject;
            var found = _roots[i].FindDeep(name);
            if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        _scratchObjects.Clear();
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindWithTag(_roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindWithTag(Transform t, string tag)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Tag == tag) return t.GameObject;
        for (int i = 0; i < t.ChildList.Count; i++)
        {
            var found = FindWithTag(t.ChildList[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    // Roots ----------------------------------------------------------------------------------------------

    internal void AddRoot(GameObject go) => _roots.Add(go.Transform);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go.Transform);
    internal void NotifyHierarchyOrderChanged() => HierarchyOrderChanged?.Invoke();
}
