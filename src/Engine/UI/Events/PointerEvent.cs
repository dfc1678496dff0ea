using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// The pointer's state as events see it, in screen pixels (origin bottom-left, y up). The event system keeps
/// one record and updates it in place, so a receiver that stores it sees later values.
/// </summary>
public sealed class PointerEvent
{
    public PointerEvent()
    {
    }

    public PointerEvent(UiEventSystem source) => Source = source;

    public UiEventSystem? Source { get; internal set; }

    public PointerButton Button { get; internal set; } = PointerButton.Primary;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The graphic under the pointer now (none over empty space).</summary>
    public UiGraphic? Hit { get; internal set; }

    public GameObject? HitObject => Hit?.GameObject;

    /// <summary>The graphic under the pointer when it was pressed.</summary>
    public UiGraphic? PressHit { get; internal set; }

    /// <summary>The object that received the press (and will receive the release).</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public GameObject? DragTarget { get; internal set; }

    /// <summary>The object the last enter or exit is about.</summary>
    public GameObject? EnterTarget { get; internal set; }

    /// <summary>Frame count of the press, from the world clock.</summary>
    public long PressFrame { get; internal set; }

    public override string ToString() => $"Pointer {Position} (pressed at {PressPosition}, delta {Delta}{(IsDragging ? ", dragging" : "")})";
}
