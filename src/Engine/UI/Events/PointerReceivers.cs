namespace Zovanteer.Engine.UI;

// Behaviours implement these to receive pointer events. Down, up, click and the drag events go to the
// nearest object at or above the hit graphic that has a receiver of that kind; enter and exit go to every
// object the pointer comes into or leaves.

public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Sent to the object that received the pointer down, wherever the pointer is released.</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Sent when the pointer is released over the same receiver that got the press.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent e);
}

public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent e);
}

/// <summary>Sent once the pressed pointer has moved past the drag threshold.</summary>
public interface IBeginDragReceiver
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Sent on every frame the pointer moves during a drag (also on the frame it begins).</summary>
public interface IDragReceiver
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragReceiver
{
    void OnEndDrag(PointerEvent e);
}
