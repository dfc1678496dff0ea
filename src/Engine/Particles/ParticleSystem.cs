using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Particles;

/// <summary>
/// Emits particles in bursts and at a rate over a cycle, moves them with gravity, and fades their colour
/// and size over their lives. Storage is a fixed array of <see cref="MaxParticles"/>; emitting beyond it
/// drops the extra particles. Random draws come from the world's seeded random source.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[100];
    private LiveParticle[] _drawn = new LiveParticle[100];
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();
    private int _live;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    private int _simulationVersion;
    private int _drawnSimulationVersion = -1;
    private int _drawnTransformVersion = -1;
    private float _duration = 5f;

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system holds at least one particle.");
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            _drawn = new LiveParticle[value];
            _live = 0;
            _simulationVersion++;
        }
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The cycle must last longer than zero seconds.");
    }

    /// <summary>Restart the cycle when it ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    public ReadOnlySpan<ParticleBurst> Bursts => _bursts;

    public FloatRange Lifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(2f);
    public FloatRange StartSize { get; set; } = new(0.2f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle starts with a colour picked at random from these instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorPalette { get; set; }

    /// <summary>Multiplies the start colour, blended from the first to the second over each life.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;

    /// <summary>Multiplies the start size, blended from the first to the second over each life.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Multiple of <see cref="Gravity"/> pulling particles down (world −y).</summary>
    public float GravityScale { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The cone's direction in the emitter's local space.</summary>
    public Vector3 ConeAxis { get; set; } = Vector3.UnitY;

    public float ShapeRadius { get; set; } = 0.1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Emitting now.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-cycle system has emitted and emptied.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Emitting or still holding live particles.</summary>
    public bool IsEffectAlive => _emitting || _live > 0;

    public int LiveCount => _live;

    /// <summary>The live particles in world space, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<LiveParticle> LiveParticles
    {
        get
        {
            RefreshDrawn();
            return new ReadOnlySpan<LiveParticle>(_drawn, 0, _live);
        }
    }

    public void SetBursts(params ParticleBurst[] bursts)
    {
        ArgumentNullException.ThrowIfNull(bursts);
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time < 0f || bursts[i].Count < 0) throw new ArgumentOutOfRangeException(nameof(bursts), bursts[i], "A burst needs a time and a count of zero or more.");
        _bursts = (ParticleBurst[])bursts.Clone();
        Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Starts a new emission cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        _playing = false;
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear()
    {
        _live = 0;
        _simulationVersion++;
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void EmitNow(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Cannot emit a negative number of particles.");
        for (int i = 0; i < count && _live < _particles.Length; i++) Spawn();
        _simulationVersion++;
    }

    /// <summary>Advances the system by some seconds (the frame does this; tests and previews may too).</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f) return;
        Age(deltaSeconds);
        if (_emitting) Emit(deltaSeconds);
        if (_playing && !_emitting && _live == 0) _playing = false;
        _simulationVersion++;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityScale, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityScale != 0f) gravity = Transform.InverseTransformDirection(gravity);
        int i = 0;
        while (i < _live)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        _rateCarry += Rate * dt;
        int byRate = (int)_rateCarry;
        _rateCarry -= byRate;

        float remaining = dt;
        // A long frame may cross several cycles; the bound keeps a tiny duration from spinning.
        for (int guard = 0; guard < 64 && remaining > 0f && _emitting; guard++)
        {
            float start = _cycleTime;
            float end = MathF.Min(start + remaining, _duration);
            FireBursts(start, end);
            remaining -= end - start;
            _cycleTime = end;
            if (_cycleTime >= _duration)
            {
                if (Looping) _cycleTime = 0f;
                else _emitting = false;
            }
        }

        for (int i = 0; i < byRate && _live < _particles.Length; i++) Spawn();
    }

    // Cycle segments are contiguous, so [start, end) fires each burst exactly once per cycle.
    private void FireBursts(float start, float end)
    {
        for (int b = 0; b < _bursts.Length; b++)
        {
            float t = _bursts[b].Time;
            if (t < start || t >= end) continue;
            for (int i = 0; i < _bursts[b].Count && _live < _particles.Length; i++) Spawn();
        }
    }

    private void Spawn()
    {
        var random = World.Random;
        Vector3 direction;
        Vector3 offset;
        if (Shape == EmitterShape.Sphere)
        {
            direction = RandomUnitVector(random);
            offset = direction * ShapeRadius;
        }
        else
        {
            var axis = MathUtil.SafeNormalize(ConeAxis);
            if (axis == Vector3.Zero) axis = Vector3.UnitY;
            var (u, v) = Perpendiculars(axis);
            float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Euler.Deg2Rad);
            float cos = MathUtil.LerpUnclamped(cosMax, 1f, random.Value);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = random.Range(0f, 2f * MathF.PI);
            direction = axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
            float r = ShapeRadius * MathF.Sqrt(random.Value);
            float psi = random.Range(0f, 2f * MathF.PI);
            offset = (u * MathF.Cos(psi) + v * MathF.Sin(psi)) * r;
        }

        float speed = StartSpeed.Sample(random);
        ref var p = ref _particles[_live++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, Lifetime.Sample(random));
        p.StartSize = StartSize.Sample(random);
        var palette = StartColorPalette;
        p.StartColor = palette is { Length: > 0 } ? palette[random.Range(0, palette.Length)] : StartColor;
        if (SimulationSpace == SimulationSpace.Local)
        {
            p.Position = offset;
            p.Velocity = direction * speed;
        }
        else
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(direction) * speed;
        }
    }

    private void RefreshDrawn()
    {
        int transformVersion = SimulationSpace == SimulationSpace.Local ? Transform.Version : 0;
        if (_drawnSimulationVersion == _simulationVersion && _drawnTransformVersion == transformVersion) return;
        bool local = SimulationSpace == SimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            float t = MathUtil.Clamp01(p.Age / p.Lifetime);
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float size = p.StartSize * MathUtil.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, t);
            var color = p.StartColor * Color.LerpUnclamped(ColorOverLifeStart, ColorOverLifeEnd, t);
            _drawn[i] = new LiveParticle(position, size, color);
        }
        _drawnSimulationVersion = _simulationVersion;
        _drawnTransformVersion = transformVersion;
    }

    private static Vector3 RandomUnitVector(Timing.GameRandom random)
    {
        float z = random.Range(-1f, 1f);
        float phi = random.Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static (Vector3 U, Vector3 V) Perpendiculars(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        return (u, Vector3.Cross(axis, u));
    }

    protected internal override void OnEnabled()
    {
        RenderScene.Of(World).Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnFrame() => Simulate(World.Time.FrameDelta);

    /// <summary>A hidden system stops and drops its particles, so showing it again starts fresh.</summary>
    protected internal override void OnDisabled()
    {
        RenderScene.Of(World).Unregister(this);
        Stop();
        Clear();
    }
}
