using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

/// <summary>
/// Moves its object under gravity, forces and its own velocity once per physics step. A kinematic body is
/// left where game code puts it: gravity and forces do not touch it.
/// </summary>
public sealed class PhysicsBody : Behaviour
{
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingAcceleration;

    internal int RegistryIndex = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "A body's mass must be a finite number above zero.");
            _mass = value;
        }
    }

    /// <summary>
    /// Kinematic bodies are moved only by game code. Turning it on stops the body (velocity, spin and
    /// pending forces are dropped), so a body later released starts from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (!value) return;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _pendingAcceleration = Vector3.Zero;
        }
    }

    public bool GravityEnabled { get; set; } = true;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            RequireFinite(value, nameof(Velocity));
            _velocity = value;
        }
    }

    /// <summary>World-space spin: the axis times radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            RequireFinite(value, nameof(AngularVelocity));
            _angularVelocity = value;
        }
    }

    /// <summary>Velocity lost per second, as a rate: each step scales it by 1 / (1 + damping × step).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = RequireDamping(value, nameof(LinearDamping));
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = RequireDamping(value, nameof(AngularDamping));
    }

    /// <summary>Pushes the body; see <see cref="ForceKind"/>. Kinematic bodies ignore it.</summary>
    public void ApplyForce(Vector3 amount, ForceKind kind = ForceKind.Force)
    {
        RequireFinite(amount, nameof(amount));
        if (_isKinematic) return;
        switch (kind)
        {
            case ForceKind.Force:
                _pendingAcceleration += amount / _mass;
                break;
            case ForceKind.Acceleration:
                _pendingAcceleration += amount;
                break;
            case ForceKind.Impulse:
                _velocity += amount / _mass;
                break;
            case ForceKind.VelocityChange:
                _velocity += amount;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown force kind.");
        }
    }

    /// <summary>
    /// A blast at <paramref name="center"/>: pushes the body away from the centre with
    /// <paramref name="strength"/> falling off linearly to nothing at <paramref name="radius"/> (and nothing
    /// beyond). <paramref name="upwardLift"/> lowers the point the push seems to come from, so bodies beside
    /// the blast are thrown upward too. Distance is measured to the body's position.
    /// </summary>
    public void ApplyExplosion(float strength, Vector3 center, float radius, float upwardLift = 0f, ForceKind kind = ForceKind.Force)
    {
        if (!float.IsFinite(strength)) throw new ArgumentOutOfRangeException(nameof(strength), strength, "The strength must be finite.");
        if (!(radius > 0f) || float.IsPositiveInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The blast radius must be a finite number above zero.");
        if (!float.IsFinite(upwardLift)) throw new ArgumentOutOfRangeException(nameof(upwardLift), upwardLift, "The upward lift must be finite.");
        RequireFinite(center, nameof(center));
        if (_isKinematic) return;

        var position = Transform.Position;
        float distance = Vector3.Distance(position, center);
        if (distance >= radius) return;

        var away = position - (center - new Vector3(0f, upwardLift, 0f));
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        ApplyForce(direction * (strength * (1f - distance / radius)), kind);
    }

    // Registration and stepping -----------------------------------------------------------------------------

    protected internal override void OnEnabled() => World.Physics.Register(this);

    protected internal override void OnDisabled() => World.Physics.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (_isKinematic) return;
        var acceleration = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        if (GravityEnabled) acceleration += gravity;

        _velocity = (_velocity + acceleration * dt) / (1f + _linearDamping * dt);
        _angularVelocity /= 1f + _angularDamping * dt;

        var transform = Transform;
        if (_velocity != Vector3.Zero) transform.Position += _velocity * dt;

        float speed = _angularVelocity.Length();
        if (speed > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(_angularVelocity / speed, speed * dt);
            transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
        }
    }

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite.");
    }

    private static float RequireDamping(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of zero or more.");
}
