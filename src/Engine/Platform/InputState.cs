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
    LeftAlt,
    RightAlt,
    KeypadEnter,
}

/// <summary>
/// The pointer (the mouse stands for the finger) and keys for the current frame. Positions are screen
/// pixels with the origin at the bottom-left corner and y up.
/// <para>
/// Button and key changes are latched, not sampled: each change is queued in order and the host hands them to
/// the frame in <see cref="BeginFrame"/>, at most one press and one release of a button or key per frame. A press
/// and release that both came between two frames (a quick click) is one frame's press and release; a second
/// click in the same gap waits for the next frame, so every click counts exactly once.
/// </para>
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private const int QueueCapacity = 256;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttonsHeld = new bool[ButtonCount];
    private readonly bool[] _buttonsDown = new bool[ButtonCount];
    private readonly bool[] _buttonsUp = new bool[ButtonCount];
    private readonly bool[] _buttonsQueuedHeld = new bool[ButtonCount];
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysDown = new bool[KeyCount];
    private readonly bool[] _keysUp = new bool[KeyCount];
    private readonly bool[] _keysQueuedHeld = new bool[KeyCount];
    private readonly bool[] _blocked = new bool[ButtonCount + KeyCount];
    private readonly Change[] _queue = new Change[QueueCapacity];
    private readonly List<IInputSource> _sources = new();
    private int _queued;

    /// <summary>One queued change: a button (index below <see cref="ButtonCount"/>) or a key, pressed or released.</summary>
    private readonly record struct Change(int Slot, bool Held);

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public bool SystemCursorVisible { get; set; } = true;

    /// <summary>Changes waiting for a later frame.</summary>
    public int PendingChanges => _queued;

    /// <summary>Adds a source; sources feed in the order they were added.</summary>
    public void AddSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    /// <summary>
    /// Adds the host's own devices (mouse, keyboard) ahead of every source added before: whenever the host
    /// comes to add them, sources that stand in for a player (an autoplayer) still feed after the devices and win.
    /// </summary>
    public void AddDeviceSource(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources.Remove(source);
        _sources.Insert(0, source);
    }

    public bool RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <summary>
    /// The host's input entry point, once before each frame: runs the sources in order, then hands the queued
    /// changes to the frame (at most one press and one release per button or key; the rest wait).
    /// </summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Feed(this);
        ApplyQueued();
    }

    /// <summary>After each frame: the frame-edge flags (pressed or released this frame) are cleared; held state stays.</summary>
    public void EndFrame()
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

    /// <summary>Queues a press or release; a call that repeats the last queued state changes nothing.</summary>
    public void SetButton(PointerButton button, bool held)
    {
        int i = (int)button;
        if (_buttonsQueuedHeld[i] == held) return;
        _buttonsQueuedHeld[i] = held;
        Enqueue(new Change(i, held));
    }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if (_keysQueuedHeld[i] == held) return;
        _keysQueuedHeld[i] = held;
        Enqueue(new Change(ButtonCount + i, held));
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    public bool IsButtonHeld(PointerButton button = PointerButton.Primary) => _buttonsHeld[(int)button];
    public bool WasButtonPressed(PointerButton button = PointerButton.Primary) => _buttonsDown[(int)button];
    public bool WasButtonReleased(PointerButton button = PointerButton.Primary) => _buttonsUp[(int)button];
    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];
    public bool WasKeyPressed(Key key) => _keysDown[(int)key];
    public bool WasKeyReleased(Key key) => _keysUp[(int)key];

    private void Enqueue(Change change)
    {
        // A full queue (hundreds of changes between two frames) hands its oldest change over at once.
        if (_queued == QueueCapacity)
        {
            Apply(_queue[0]);
            Array.Copy(_queue, 1, _queue, 0, QueueCapacity - 1);
            _queued--;
        }
        _queue[_queued++] = change;
    }

    private void ApplyQueued()
    {
        if (_queued == 0) return;
        Array.Clear(_blocked);
        int kept = 0;
        for (int i = 0; i < _queued; i++)
        {
            var change = _queue[i];
            int slot = change.Slot;
            // Once one change of a slot has to wait, the later ones of that slot wait behind it, in order.
            if (!_blocked[slot] && !EdgeTaken(change)) Apply(change);
            else
            {
                _blocked[slot] = true;
                _queue[kept++] = change;
            }
        }
        _queued = kept;
    }

    private bool EdgeTaken(Change change)
    {
        if (change.Slot < ButtonCount) return change.Held ? _buttonsDown[change.Slot] : _buttonsUp[change.Slot];
        int key = change.Slot - ButtonCount;
        return change.Held ? _keysDown[key] : _keysUp[key];
    }

    private void Apply(Change change)
    {
        if (change.Slot < ButtonCount)
        {
            int b = change.Slot;
            _buttonsHeld[b] = change.Held;
            if (change.Held) _buttonsDown[b] = true;
            else _buttonsUp[b] = true;
            return;
        }
        int k = change.Slot - ButtonCount;
        _keysHeld[k] = change.Held;
        if (change.Held) _keysDown[k] = true;
        else _keysUp[k] = true;
    }
}
