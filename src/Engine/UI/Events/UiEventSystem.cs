using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Routes the primary pointer to the UI in the world's input phase: enter and exit as the top-most raycast
/// target changes, down on press, begin drag once the press has moved <see cref="DragThreshold"/> pixels,
/// drag while it moves, and on release up, click (when released over the receiver that got the press) and
/// end drag. One event record is reused, so routing allocates nothing.
/// </summary>
public sealed class UiEventSystem
{
    private enum Kind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        AnyDrag,
    }

    public const float DefaultDragThreshold = 10f;

    private readonly UiSystem _ui;
    private readonly World _world;
    private readonly PointerEvent _event;
    private readonly List<GameObject> _hovered = new();
    private bool _eligibleForClick;
    private bool _hasLastPosition;
    private Vector2 _lastPosition;
    private float _dragThreshold = DefaultDragThreshold;

    internal UiEventSystem(UiSystem ui, World world)
    {
        _ui = ui;
        _world = world;
        _event = new PointerEvent(this);
    }

    /// <summary>Off, the pointer reaches no UI receiver (the state of a press in progress is kept).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far in pixels a press moves before it becomes a drag.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = MathF.Max(0f, value);
    }

    /// <summary>The live pointer record.</summary>
    public PointerEvent Pointer => _event;

    /// <summary>The object of the graphic under the pointer, as of the last input phase.</summary>
    public GameObject? HoveredObject => _event.Hit?.GameObject;

    public bool IsPointerOverUi => _event.Hit is not null;

    /// <summary>One input phase: reads the pointer and sends the events it causes.</summary>
    internal void Process()
    {
        if (!Enabled || !_world.Services.TryGet<InputState>(out var input)) return;
        _ui.Refresh();

        var e = _event;
        var position = input.PointerPosition;
        e.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        e.Position = position;
        _lastPosition = position;
        _hasLastPosition = true;

        var hit = _ui.Raycast(position);
        e.Hit = hit;
        UpdateHover(hit?.GameObject);

        if (input.WasButtonPressed(PointerButton.Primary))
        {
            if (e.IsPressed) Release(hit);
            Press(hit);
        }
        if (e.IsPressed)
        {
            // A release missed while disabled ends the press as well.
            if (input.IsButtonHeld(PointerButton.Primary)) Drag();
            else Release(hit);
        }
    }

    private void Press(UiGraphic? hit)
    {
        var e = _event;
        var hitObject = hit?.GameObject;
        e.IsPressed = true;
        e.IsDragging = false;
        e.PressPosition = e.Position;
        e.PressHit = hit;
        e.PressFrame = _world.Time.FrameCount;
        var down = FindReceiver(hitObject, Kind.Down);
        e.PressTarget = down ?? FindReceiver(hitObject, Kind.Click);
        e.DragTarget = FindReceiver(hitObject, Kind.AnyDrag);
        _eligibleForClick = true;
        if (down is not null) Send(down, Kind.Down);
    }

    private void Drag()
    {
        var e = _event;
        if (e.DragTarget is not { } target || e.Delta == Vector2.Zero) return;
        if (!e.IsDragging)
        {
            if (Vector2.DistanceSquared(e.Position, e.PressPosition) < _dragThreshold * _dragThreshold) return;
            e.IsDragging = true;
            Send(target, Kind.BeginDrag);
            // A drag taken by another receiver cancels the press: it gets its up now and no click.
            if (e.PressTarget is { } press && press != target)
            {
                Send(press, Kind.Up);
                e.PressTarget = null;
                _eligibleForClick = false;
            }
        }
        Send(target, Kind.Drag);
    }

    private void Release(UiGraphic? hit)
    {
        var e = _event;
        e.IsPressed = false;
        var press = e.PressTarget;
        if (press is not null) Send(press, Kind.Up);
        var click = FindReceiver(hit?.GameObject, Kind.Click);
        if (_eligibleForClick && press is not null && click == press) Send(press, Kind.Click);
        if (e.IsDragging && e.DragTarget is { } drag) Send(drag, Kind.EndDrag);
        e.IsDragging = false;
        e.PressTarget = null;
        e.DragTarget = null;
        _eligibleForClick = false;
    }

    /// <summary>Exits for the objects the pointer left, then enters for those it came into (from the hit upward).</summary>
    private void UpdateHover(GameObject? target)
    {
        var current = _hovered.Count > 0 ? _hovered[0] : null;
        if (target == current) return;

        GameObject? common = null;
        if (target is not null)
        {
            for (var t = target.Transform; t is not null && common is null; t = t.Parent)
                if (_hovered.Contains(t.GameObject)) common = t.GameObject;
        }
        while (_hovered.Count > 0 && _hovered[0] != common)
        {
            var left = _hovered[0];
            _hovered.RemoveAt(0);
            _event.EnterTarget = left;
            Send(left, Kind.Exit);
        }
        if (target is null) return;

        int insert = 0;
        for (var t = target.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            _hovered.Insert(insert++, t.GameObject);
            _event.EnterTarget = t.GameObject;
            Send(t.GameObject, Kind.Enter);
        }
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a live receiver of the kind.</summary>
    private static GameObject? FindReceiver(GameObject? start, Kind kind)
    {
        if (start is null) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (IsLive(c) && Handles(c, kind)) return t.GameObject;
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.IsAlive && c.GameObject.ActiveInHierarchy;

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownReceiver,
        Kind.Up => c is IPointerUpReceiver,
        Kind.Click => c is IPointerClickReceiver,
        Kind.Enter => c is IPointerEnterReceiver,
        Kind.Exit => c is IPointerExitReceiver,
        Kind.BeginDrag => c is IBeginDragReceiver,
        Kind.Drag => c is IDragReceiver,
        Kind.EndDrag => c is IEndDragReceiver,
        _ => c is IDragReceiver or IBeginDragReceiver or IEndDragReceiver,
    };

    /// <summary>Delivers an event to every live receiver of its kind on one object; a failing receiver is logged.</summary>
    private void Send(GameObject target, Kind kind)
    {
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!IsLive(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownReceiver r: r.OnPointerDown(_event); break;
                    case Kind.Up when c is IPointerUpReceiver r: r.OnPointerUp(_event); break;
                    case Kind.Click when c is IPointerClickReceiver r: r.OnPointerClick(_event); break;
                    case Kind.Enter when c is IPointerEnterReceiver r: r.OnPointerEnter(_event); break;
                    case Kind.Exit when c is IPointerExitReceiver r: r.OnPointerExit(_event); break;
                    case Kind.BeginDrag when c is IBeginDragReceiver r: r.OnBeginDrag(_event); break;
                    case Kind.Drag when c is IDragReceiver r: r.OnDrag(_event); break;
                    case Kind.EndDrag when c is IEndDragReceiver r: r.OnEndDrag(_event); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"The {kind} receiver {c.GetType().Name} on '{target.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
