using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The input controller's gesture events, listened to only while an input controller is in the scene.</summary>
internal static class TutorialInput
{
    /// <summary>Listens to pointer-down; false (not listening) when the scene has no input controller.</summary>
    public static bool ListenPointerDown(Action<Vector2> handler)
    {
        if (!HasInputController()) return false;
        InputController.PointerDown += handler;
        return true;
    }

    public static void StopPointerDown(Action<Vector2> handler) => InputController.PointerDown -= handler;

    /// <summary>Listens to drag-begin; false (not listening) when the scene has no input controller.</summary>
    public static bool ListenDragBegin(Action<Vector3> handler)
    {
        if (!HasInputController()) return false;
        InputController.DragBegin += handler;
        return true;
    }

    public static void StopDragBegin(Action<Vector3> handler) => InputController.DragBegin -= handler;

    // Looked up quietly: reading the singleton's instance would log an error in scenes without input.
    private static bool HasInputController() => World.HasCurrent && World.Current.Find<InputController>() is not null;
}
