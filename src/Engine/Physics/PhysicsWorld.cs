using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>
/// The world's physics: the colliders and bodies of active objects, gravity, the fixed step (integrate
/// bodies, then raise trigger contacts for overlaps that began) and ray casts.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private int _nextContactId = 1;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration applied to every non-kinematic body with gravity enabled.</summary>
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>The colliders taking part now (enabled, on active objects), in no fixed order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public int BodyCount => _bodies.Count;

    /// <summary>One fixed step: bodies move first, then new overlaps raise their contacts.</summary>
    internal void Step(float dt)
    {
        if (dt > 0f)
        {
            var gravity = Gravity;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, gravity);
        }
        FindNewOverlaps();
        RaiseNewContacts();
    }

    // Registration ------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes room for this many colliders and bodies taking part at once (a level with its pooled objects,
    /// before they are first shown), so that enabling them in play grows neither the lists nor the step's
    /// overlap bookkeeping.
    /// </summary>
    public void EnsureRoom(int colliders, int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(colliders);
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        _colliders.EnsureCapacity(colliders);
        _bodies.EnsureCapacity(bodies);
        EnsureContactRoom(colliders);
    }

    internal void Register(Collider collider)
    {
        if (collider.RegistryIndex >= 0) return;
        collider.RegistryIndex = _colliders.Count;
        collider.ContactId = _nextContactId++;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        int index = collider.RegistryIndex;
        if (index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[index] = moved;
        moved.RegistryIndex = index;
        _colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
        collider.ContactId = 0;
    }

    internal void Register(PhysicsBody body)
    {
        if (body.RegistryIndex >= 0) return;
        body.RegistryIndex = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Unregister(PhysicsBody body)
    {
        int index = body.RegistryIndex;
        if (index < 0) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[index] = moved;
        moved.RegistryIndex = index;
        _bodies.RemoveAt(last);
        body.RegistryIndex = -1;
    }
}
