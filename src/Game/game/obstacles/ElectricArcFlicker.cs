using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// Makes an electric arc crackle: every few hundredths of a second its zig-zag pieces jump to new random
/// offsets across the line between the two ends, and the glow pulses.
/// </summary>
public sealed class ElectricArcFlicker : Behaviour
{
    private Transform[] _segments = Array.Empty<Transform>();
    private Vector3[] _points = Array.Empty<Vector3>();
    private Material? _glow;
    private Color _glowEmission;
    private float _untilNext;

    /// <summary>The arc's ends in the object's local space (the arc runs along the line between them).</summary>
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; }

    public float Jitter { get; set; } = SceneValues.Obstacles.ArcJitter;
    public float Interval { get; set; } = SceneValues.Obstacles.ArcFlickerInterval;

    /// <summary>The pieces, in order from start to end; each is a unit-long shape along its local x.</summary>
    public void SetSegments(Transform[] segments, Material? glow)
    {
        _segments = segments ?? throw new ArgumentNullException(nameof(segments));
        _points = new Vector3[segments.Length + 1];
        _glow = glow;
        _glowEmission = glow?.Emission ?? Color.Black;
        Crackle();
    }

    protected override void OnFrame()
    {
        _untilNext -= World.Time.Delta;
        if (_untilNext > 0f) return;
        _untilNext = Interval;
        Crackle();
    }

    private void Crackle()
    {
        int count = _segments.Length;
        if (count == 0) return;
        var random = World.HasCurrent ? World.Random : null;
        var along = End - Start;
        var across = Vector3.Normalize(new Vector3(-along.Y, along.X, 0f));
        for (int i = 0; i <= count; i++)
        {
            float jitter = i == 0 || i == count || random is null ? 0f : random.Range(-Jitter, Jitter);
            _points[i] = Start + along * (i / (float)count) + across * jitter;
        }
        for (int i = 0; i < count; i++)
        {
            var from = _points[i];
            var to = _points[i + 1];
            var delta = to - from;
            var segment = _segments[i];
            segment.LocalPosition = (from + to) * 0.5f;
            segment.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(delta.Y, delta.X));
            var scale = segment.LocalScale;
            segment.LocalScale = new Vector3(delta.Length(), scale.Y, scale.Z);
        }
        if (_glow is not null && random is not null) _glow.Emission = _glowEmission * random.Range(0.75f, 1.25f);
    }
}
