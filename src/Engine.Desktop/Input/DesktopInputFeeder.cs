using System.Numerics;
using Raylib_cs;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Desktop.Input;

/// <summary>
/// The window's pointer, buttons, wheel and keys as the first input source of each frame. Button and key
/// changes come in order from <see cref="GlfwEventTap"/>, so a press and release between two frames both
/// count; without the tap the state is sampled once per frame.
/// </summary>
internal sealed class DesktopInputFeeder : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private readonly GlfwEventTap.Change[] _changes = new GlfwEventTap.Change[64];
    private readonly bool _tapped;

    public DesktopInputFeeder(bool useEventTap)
    {
        _tapped = useEventTap && GlfwEventTap.Install();
    }

    /// <summary>Whether button and key changes are seen one by one (not sampled).</summary>
    public bool SeesEveryChange => _tapped;

    /// <summary>The play area inside the window: pointer positions are reported relative to it.</summary>
    public ViewportRect Viewport { get; set; }

    public void Feed(InputState input)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        input.SetPointerPosition(Viewport.ToViewport(mouse));

        if (_tapped) FeedChanges(input);
        else
        {
            for (int i = 0; i < Buttons.Length; i++) input.SetButton((PointerButton)i, Raylib.IsMouseButtonDown(Buttons[i]));
            var keys = KeyMap.RaylibKeyFor;
            for (int i = 1; i < keys.Length; i++)
                if (keys[i] != KeyboardKey.Null) input.SetKey((Key)i, Raylib.IsKeyDown(keys[i]));
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);
    }

    private void FeedChanges(InputState input)
    {
        int n;
        while ((n = GlfwEventTap.Drain(_changes)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                var c = _changes[i];
                if (!c.IsKey)
                {
                    if (c.Code is >= 0 and < 3) input.SetButton((PointerButton)c.Code, c.Pressed);
                }
                else if (KeyMap.KeyFor(c.Code) is var key && key != Key.None) input.SetKey(key, c.Pressed);
            }
        }
    }

    public void Dispose()
    {
        if (_tapped) GlfwEventTap.Uninstall();
    }
}
