using System.Numerics;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rope;

/// <summary>
/// A verlet rope: a chain of particles in world space where element i joins particle i and i + 1. Pinned
/// particles hold still or follow an anchor transform. Tearing an element splits the chain into pieces.
/// The rope steps on the physics step while enabled and draws through a <see cref="LineRenderer"/> on its
/// object, one segment per element, torn ones hidden.
/// </summary>
public sealed class VerletRope : Behaviour
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _previous = Array.Empty<Vector3>();
    private bool[] _pinned = Array.Empty<bool>();
    private Transform?[] _anchors = Array.Empty<Transform?>();
    private RopeElement[] _elements = Array.Empty<RopeElement>();
    private int[] _constraints = Array.Empty<int>();
    private int _constraintCount;
    private int _iterations = 12;
    private float _stretchScale = 1f;
    private LineRenderer? _line;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Constraint passes per step; more make the rope stiffer.</summary>
    public int Iterations
    {
        get => _iterations;
        set => _iterations = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A rope needs at least one constraint pass per step.");
    }

    /// <summary>Share of velocity lost per step (0 keeps swinging, 1 stops at once).</summary>
    public float Damping { get; set; } = 0.02f;

    /// <summary>Multiplies every element's rest length; below 1 the rope pulls tight.</summary>
    public float StretchScale
    {
        get => _stretchScale;
        set => _stretchScale = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The stretching scale must be positive.");
    }

    public int ParticleCount => _positions.Length;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<RopeElement> Elements => _elements;

    /// <summary>Pieces of rope: one, plus one per torn element.</summary>
    public int PieceCount
    {
        get
        {
            if (_elements.Length == 0) return _positions.Length > 0 ? 1 : 0;
            int pieces = 1;
            for (int i = 0; i < _elements.Length; i++)
                if (_elements[i].IsTorn) pieces++;
            return pieces;
        }
    }

    /// <summary>The line that draws the rope (added to the object when the rope is created).</summary>
    public LineRenderer? Line => _line;

    public Vector3 ParticlePosition(int particle) => _positions[CheckParticle(particle)];

    /// <summary>Lays out a straight rope of <paramref name="elementCount"/> elements; <paramref name="slack"/> above 1 makes it sag.</summary>
    public void Build(Vector3 start, Vector3 end, int elementCount, float slack = 1f)
    {
        if (elementCount < 1) throw new ArgumentOutOfRangeException(nameof(elementCount), elementCount, "A rope needs at least one element.");
        if (!(slack > 0f)) throw new ArgumentOutOfRangeException(nameof(slack), slack, "The slack must be positive.");
        int count = elementCount + 1;
        _positions = new Vector3[count];
        _previous = new Vector3[count];
        _pinned = new bool[count];
        _anchors = new Transform?[count];
        _elements = new RopeElement[elementCount];
        _constraints = new int[elementCount];
        float length = Vector3.Distance(start, end) / elementCount * slack;
        for (int i = 0; i < count; i++) _positions[i] = _previous[i] = Vector3.Lerp(start, end, i / (float)elementCount);
        for (int i = 0; i < elementCount; i++) _elements[i] = new RopeElement(i, i + 1, length, false);
        RebuildConstraints();
        WriteLine(refreshSegments: true);
    }

    /// <summary>Holds a particle still, or makes it follow an anchor transform.</summary>
    public void Pin(int particle, Transform? anchor = null)
    {
        CheckParticle(particle);
        _pinned[particle] = true;
        _anchors[particle] = anchor;
        if (anchor is not null) _positions[particle] = _previous[particle] = anchor.Position;
    }

    public void PinStart(Transform? anchor = null) => Pin(0, anchor);

    public void PinEnd(Transform? anchor = null) => Pin(ParticleCount - 1, anchor);

    public void Unpin(int particle)
    {
        CheckParticle(particle);
        _pinned[particle] = false;
        _anchors[particle] = null;
    }

    public bool IsPinned(int particle) => _pinned[CheckParticle(particle)];

    /// <summary>Moves a particle (and its history, so it gains no speed).</summary>
    public void SetParticlePosition(int particle, Vector3 position)
    {
        CheckParticle(particle);
        _positions[particle] = _previous[particle] = position;
        WriteLine();
    }

    /// <summary>Tears an element; it stops holding its particles at once. False when it was already torn.</summary>
    public bool TearAt(int elementIndex)
    {
        if ((uint)elementIndex >= (uint)_elements.Length)
            throw new ArgumentOutOfRangeException(nameof(elementIndex), elementIndex, $"The rope has {_elements.Length} elements.");
        if (_elements[elementIndex].IsTorn) return false;
        _elements[elementIndex] = _elements[elementIndex] with { IsTorn = true };
        RebuildConstraints();
        if (_line is not null && elementIndex < _line.SegmentCount) _line.SetSegmentHidden(elementIndex, true);
        return true;
    }

    /// <summary>Re-derives the solver's constraints from the elements (tearing already does this for its element).</summary>
    public void RebuildConstraints()
    {
        _constraintCount = 0;
        for (int i = 0; i < _elements.Length; i++)
            if (!_elements[i].IsTorn) _constraints[_constraintCount++] = i;
    }

    /// <summary>One verlet step: anchors, gravity and inertia, then the distance constraints.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f || _positions.Length == 0) return;
        var acceleration = Gravity * (deltaSeconds * deltaSeconds);
        float keep = 1f - Math.Clamp(Damping, 0f, 1f);
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_pinned[i])
            {
                var anchor = _anchors[i];
                if (anchor is not null && anchor.GameObject.IsAlive) _positions[i] = anchor.Position;
                _previous[i] = _positions[i];
                continue;
            }
            var current = _positions[i];
            _positions[i] = current + (current - _previous[i]) * keep + acceleration;
            _previous[i] = current;
        }

        for (int pass = 0; pass < _iterations; pass++)
        for (int c = 0; c < _constraintCount; c++)
        {
            var e = _elements[_constraints[c]];
            bool pinA = _pinned[e.ParticleA];
            bool pinB = _pinned[e.ParticleB];
            if (pinA && pinB) continue;
            var delta = _positions[e.ParticleB] - _positions[e.ParticleA];
            float length = delta.Length();
            if (length < 1e-9f) continue;
            var correction = delta * ((length - e.BaseLength * _stretchScale) / length);
            if (pinA) _positions[e.ParticleB] -= correction;
            else if (pinB) _positions[e.ParticleA] += correction;
            else
            {
                _positions[e.ParticleA] += correction * 0.5f;
                _positions[e.ParticleB] -= correction * 0.5f;
            }
        }
        WriteLine();
    }

    protected internal override void OnCreated()
    {
        _line = GameObject.Get<LineRenderer>() ?? GameObject.Add(new LineRenderer());
        WriteLine(refreshSegments: true);
    }

    protected internal override void OnPhysicsStep() => Simulate(World.Time.Delta);

    private void WriteLine(bool refreshSegments = false)
    {
        if (_line is null) return;
        if (refreshSegments || _line.PointCount != _positions.Length)
        {
            _line.SetPointCount(_positions.Length);
            for (int i = 0; i < _elements.Length; i++) _line.SetSegmentHidden(i, _elements[i].IsTorn);
        }
        for (int i = 0; i < _positions.Length; i++) _line.SetPoint(i, _positions[i]);
    }

    private int CheckParticle(int particle) =>
        (uint)particle < (uint)_positions.Length ? particle : throw new ArgumentOutOfRangeException(nameof(particle), particle, $"The rope has {_positions.Length} particles.");
}
