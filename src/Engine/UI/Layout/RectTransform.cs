using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own), the pivot's offset from the anchors and the size beyond the
/// anchors' span. The local rectangle is in the parent's units; under a screen canvas the world space is
/// screen pixels (origin bottom-left, y up), so <see cref="Transform.Position"/> is a pixel position.
/// </summary>
/// <remarks>
/// The layout values are the source of truth; the base local position is kept in step with them. A write
/// to the base position (a world move, a re-parent keeping world position) is noticed on the next read and
/// turned back into an anchored position. A change of size re-lays the children at once.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private Rect _rect;
    private int _rectRevision;
    private RectTransform? _layoutParent;
    private int _parentRevisionSeen;
    private Vector2 _writtenLocal;
    private bool _dirty = true;

    private int _screenCacheVersion = -1;
    private int _screenCacheRevision = -1;
    private Rect _screenRect;

    /// <summary>Use as the transform factory: <c>world.CreateObject(name, parent, go => new RectTransform(go))</c>.</summary>
    public RectTransform(GameObject gameObject) : base(gameObject)
    {
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get { EnsureLayout(); return _anchorMin; }
        set { EnsureLayout(); _anchorMin = value; Invalidate(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get { EnsureLayout(); return _anchorMax; }
        set { EnsureLayout(); _anchorMax = value; Invalidate(); }
    }

    /// <summary>The point the rectangle is placed, scaled and rotated by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get { EnsureLayout(); return _pivot; }
        set { EnsureLayout(); _pivot = value; Invalidate(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point (the anchors blended by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get { EnsureLayout(); return _anchoredPosition; }
        set { EnsureLayout(); _anchoredPosition = value; Invalidate(); }
    }

    /// <summary>The size added to the anchors' span: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get { EnsureLayout(); return _sizeDelta; }
        set { EnsureLayout(); _sizeDelta = value; Invalidate(); }
    }

    /// <summary>The rectangle in local units, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get { EnsureLayout(); return _rect; }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { EnsureLayout(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            EnsureLayout();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Invalidate();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { EnsureLayout(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            EnsureLayout();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Invalidate();
        }
    }

    /// <summary>Bumped whenever the local rectangle changes (size or pivot); text layout and children key on it.</summary>
    public int RectRevision
    {
        get { EnsureLayout(); return _rectRevision; }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        EnsureLayout();
        _anchorMin = min;
        _anchorMax = max;
        Invalidate();
    }

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2? anchoredPosition = null)
    {
        EnsureLayout();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        if (anchoredPosition is { } p) _anchoredPosition = p;
        Invalidate();
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        EnsureLayout();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot's place inside the inset rectangle: blend the insets by the pivot.
        _anchoredPosition = new Vector2(
            left * (1f - _pivot.X) - right * _pivot.X,
            bottom * (1f - _pivot.Y) - top * _pivot.Y);
        Invalidate();
    }

    /// <summary>Sets the size of the rectangle, whatever the anchors span.</summary>
    public void SetSize(Vector2 size)
    {
        EnsureLayout();
        var parentSize = ParentRect().Size;
        _sizeDelta = size - parentSize * (_anchorMax - _anchorMin);
        Invalidate();
    }

    // Screen space --------------------------------------------------------------------------------------

    /// <summary>The four corners in world space (screen pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need a span of at least four.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Project(new Vector2(r.X, r.Y), m);
        corners[1] = Project(new Vector2(r.X, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the corners in screen pixels (origin bottom-left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            if (_screenCacheVersion != Version || _screenCacheRevision != _rectRevision)
            {
                Span<Vector2> c = stackalloc Vector2[4];
                GetWorldCorners(c);
                _screenRect = Bounds(c);
                _screenCacheVersion = Version;
                _screenCacheRevision = _rectRevision;
            }
            return _screenRect;
        }
    }

    /// <summary>The bounds in the units of the canvas this rectangle belongs to, origin at the canvas's lower-left corner.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = UiTree.RootCanvasOf(this);
            if (canvas is null) return Rect;
            var canvasRect = (RectTransform)canvas.Transform;
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var toCanvas = canvasRect.WorldToLocal;
            var origin = canvasRect.Rect.Min;
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(new Vector3(c[i], 0f), toCanvas);
                c[i] = new Vector2(p.X, p.Y) - origin;
            }
            return Bounds(c);
        }
    }

    /// <summary>Whether a screen point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var r = Rect;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), WorldToLocal);
        return r.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's local units (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureLayout();
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    // Layout --------------------------------------------------------------------------------------------

    /// <summary>Brings the local rectangle and position up to date with the anchors, the parent and outside moves.</summary>
    internal void EnsureLayout()
    {
        var parent = Parent as RectTransform;
        parent?.EnsureLayout();

        var local = LocalPosition;
        bool moved = local.X != _writtenLocal.X || local.Y != _writtenLocal.Y;
        bool parentChanged = parent != _layoutParent || (parent is not null && parent._rectRevision != _parentRevisionSeen);
        if (!_dirty && !moved && !parentChanged) return;

        var parentRect = parent?._rect ?? default;
        var anchorReference = AnchorReference(parentRect);
        if (moved) _anchoredPosition = new Vector2(local.X, local.Y) - anchorReference;

        var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool rectChanged = rect != _rect;
        _rect = rect;
        if (rectChanged) _rectRevision++;

        _layoutParent = parent;
        _parentRevisionSeen = parent?._rectRevision ?? 0;
        _dirty = false;

        var target = new Vector3(anchorReference + _anchoredPosition, local.Z);
        if (target != local) LocalPosition = target;
        var written = LocalPosition;
        _writtenLocal = new Vector2(written.X, written.Y);

        if (!rectChanged) return;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.EnsureLayout();
    }

    private void Invalidate()
    {
        _dirty = true;
        EnsureLayout();
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var blend = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parentRect.Min + parentRect.Size * blend;
    }

    internal static Vector2 Project(Vector2 local, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    public override string ToString() => $"RectTransform({Name})";
}
