using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Particles;

public enum EmitterShape
{
    /// <summary>From a disc of the shape radius, within the cone angle around the local cone axis.</summary>
    Cone,

    /// <summary>From the surface of a sphere of the shape radius, outward in every direction.</summary>
    Sphere,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle (times at or past the cycle length never fire).</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>What a renderer draws for one live particle: world position, size and colour.</summary>
public readonly record struct LiveParticle(Vector3 Position, float Size, Color Color);

internal struct Particle
{
    public Vector3 Position; // in simulation space
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}
