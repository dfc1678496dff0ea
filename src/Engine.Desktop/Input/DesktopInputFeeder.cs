using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Desktop.Input;

/// <summary>Copies the window's pointer, buttons, wheel and keys into <see cref="InputState"/> once per frame.</summary>
internal sealed class DesktopInputFeeder
{
    private readonly InputState _input;

    public DesktopInputFeeder(InputState input) => _input = input;

    public void Feed(int screenHeight)
    {
        _input.BeginFrame();
        Vector2 mouse = Raylib.GetMousePosition();
        _input.SetPointerPosition(ToBottomLeft(mouse, screenHeight));

        _input.SetButton(PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left));
        _input.SetButton(PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        _input.SetButton(PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle));

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _input.AddScroll(wheel);

        var keys = KeyMap.RaylibKeyFor;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] != KeyboardKey.Null) _input.SetKey((Key)i, Raylib.IsKeyDown(keys[i]));
    }

    /// <summary>Raylib counts from the top-left corner with y down; we count from the bottom-left with y up.</summary>
    public static Vector2 ToBottomLeft(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);
}
