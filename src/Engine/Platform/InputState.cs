using System.Numerics;

namespace Zovanteer.Engine.Platform;

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}

/// <summary>Keys the game and its tools use; hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The pointer (the mouse stands for the finger) and keys for the current frame. Positions are screen
/// pixels with the origin at the bottom-left corner and y up. Hosts feed it before each frame.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttonsHeld = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public bool SystemCursorVisible { get; set; } = true;

    /// <summary>Frame-edge flags (pressed or released this frame) are cleared here; held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }

    public void SetPointerPosition(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void SetButton(PointerButton button, bool held)
    {
        int i = (int)button;
        if (_buttonsHeld[i] == held) return;
        _buttonsHeld[i] = held;
        if (held) _buttonsDown[i] = true;
        else _buttonsUp[i] = true;
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (_keysHeld[i] == held) return;
        _keysHeld[i] = held;
        if (held) _keysDown[i] = true;
        else _keysUp[i] = true;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    public bool IsButtonHeld(PointerButton button = PointerButton.Primary) => _buttonsHeld[(int)button];
    public bool WasButtonPressed(PointerButton button = PointerButton.Primary) => _buttonsDown[(int)button];
    public bool WasButtonReleased(PointerButton button = PointerButton.Primary) => _buttonsUp[(int)button];
    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];
    public bool WasKeyPressed(Key key) => _keysDown[(int)key];
    public bool WasKeyReleased(Key key) => _keysUp[(int)key];
}
