using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>
/// A collision shape on an object. It takes part in contacts and ray casts while it is enabled and its
/// object is active. Triggers raise contacts on both objects when an overlap begins; solid colliders only
/// raise them against triggers.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private WorldShape _shape;
    private int _builtFromVersion;
    private bool _shapeStale = true;

    // Only the engine's own shapes exist; the contact and ray code knows each of them exactly.
    private protected Collider() { }

    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            RequireFinite(value, nameof(Center));
            _center = value;
            MarkShapeStale();
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape as it stands now.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            ref readonly var shape = ref Shape;
            return (shape.Min, shape.Max);
        }
    }

    /// <summary>Whether this shape and another overlap now (touching counts), whatever their switches.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ref readonly var mine = ref Shape;
        ref readonly var theirs = ref other.Shape;
        return !mine.IsEmpty && !theirs.IsEmpty && mine.BoundsOverlap(theirs) && Overlap.Test(mine, theirs);
    }

    /// <summary>Casts a ray against this shape alone; a ray starting inside the shape does not hit it.</summary>
    public bool Intersect(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        ref readonly var shape = ref Shape;
        if (shape.IsEmpty || !RayIntersect.Shape(shape, ray.Origin, ray.Direction, out float distance, out var normal)) return false;
        if (distance > maxDistance) return false;
        hit = new RayHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    // Registration ----------------------------------------------------------------------------------------

    internal int RegistryIndex = -1;

    /// <summary>Fresh on every registration, so a collider that leaves and returns makes new contacts.</summary>
    internal int ContactId;

    protected internal sealed override void OnEnabled() => World.Physics.Register(this);

    protected internal sealed override void OnDisabled() => World.Physics.Unregister(this);

    // World shape -----------------------------------------------------------------------------------------

    /// <summary>The world shape, rebuilt when the transform (or an ancestor) or a setting changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var transform = Transform;
            if (_shapeStale || transform.Version != _builtFromVersion)
            {
                var m = transform.LocalToWorld;
                var rotation = transform.Rotation;
                var scale = new Vector3(
                    new Vector3(m.M11, m.M12, m.M13).Length(),
                    new Vector3(m.M21, m.M22, m.M23).Length(),
                    new Vector3(m.M31, m.M32, m.M33).Length());
                var center = Vector3.Transform(_center, m);
                _shape = BuildShape(center, rotation, scale);
                _shape.IsEmpty = scale.X < EmptyScale && scale.Y < EmptyScale && scale.Z < EmptyScale;
                _builtFromVersion = transform.Version;
                _shapeStale = false;
            }
            return ref _shape;
        }
    }

    private const float EmptyScale = 1e-6f;

    /// <summary>The shape from its world centre, rotation and per-axis scale.</summary>
    private protected abstract WorldShape BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    private protected void MarkShapeStale() => _shapeStale = true;

    private protected static void RequireFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
    }

    private protected static void RequireSize(float value, string name)
    {
        if (!(value >= 0f) || float.IsPositiveInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
    }
}
