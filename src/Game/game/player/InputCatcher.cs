using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// The full-screen, transparent picture that catches the pointer for the game, on its own canvas below the
/// panels (their buttons get the pointer first), with the input controller on that canvas.
/// </summary>
public static class InputCatcher
{
    public const int CanvasOrder = -10;

    /// <summary>Builds the catcher unless the scene already has an input controller; returns the controller.</summary>
    public static InputController Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Find<InputController>(includeInactive: true) ?? Build(world);
    }

    public static InputController Build(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "InputCanvas", CanvasOrder);
        var catcher = UiFactory.CreatePicture(world, "RaycastCatcher", canvas.Transform, Color.White.WithAlpha(0f));
        catcher.RectTransform.Stretch();
        return canvas.GameObject.Add(new InputController
        {
            InputType = SceneValues.Input.InputType,
            MultiTouchEnabled = SceneValues.Input.MultiTouchEnabled,
            RaycastCatcher = catcher,
        });
    }
}
