using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// A polyline of world-space points with a width and a colour. Single segments can be hidden, which is
/// how a torn rope shows as separate pieces.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _points = new Vector3[8];
    private bool[] _hidden = new bool[8];
    private int _count;

    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;

    public int PointCount => _count;
    public ReadOnlySpan<Vector3> Points => new(_points, 0, _count);

    /// <summary>Segment i runs from point i to point i + 1.</summary>
    public int SegmentCount => _count > 1 ? _count - 1 : 0;

    public bool IsSegmentHidden(int segment) => (uint)segment < (uint)SegmentCount && _hidden[segment];

    /// <summary>Sets the number of points; grows the buffers when needed (keep it stable in play to avoid allocating).</summary>
    public void SetPointCount(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A line cannot have a negative number of points.");
        if (count > _points.Length)
        {
            int size = Math.Max(count, _points.Length * 2);
            Array.Resize(ref _points, size);
            Array.Resize(ref _hidden, size);
        }
        for (int i = _count; i < count; i++) _hidden[i] = false;
        _count = count;
    }

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _points[index] = point;
    }

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        SetPointCount(points.Length);
        points.CopyTo(_points);
        Array.Clear(_hidden, 0, _count);
    }

    public void SetSegmentHidden(int segment, bool hidden)
    {
        if ((uint)segment >= (uint)SegmentCount) throw new ArgumentOutOfRangeException(nameof(segment), segment, $"The line has {SegmentCount} segments.");
        _hidden[segment] = hidden;
    }

    protected internal override void OnEnabled() => RenderScene.Of(World).Register(this);

    protected internal override void OnDisabled() => RenderScene.Of(World).Unregister(this);
}
