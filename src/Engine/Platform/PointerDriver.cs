using System.Numerics;
using Zovanteer.Engine.Rendering;

namespace Zovanteer.Engine.Platform;

/// <summary>
/// A scripted finger for the autoplayer, tests and tools: one gesture at a time (a tap, a press, a release, a
/// drag), fed frame by frame as an input source, so it reaches the pointer before the UI reads it. A tap is a
/// press on one frame and a release over the same point on the next. Scheduling and feeding allocate nothing.
/// </summary>
public sealed class PointerDriver : IInputSource
{
    /// <summary>The longest drag, in frames.</summary>
    public const int MaxGestureFrames = 240;

    private enum Button : byte
    {
        Unchanged,
        Press,
        Release,
    }

    /// <summary>One frame of a gesture; a frame that does not move leaves the pointer where it is.</summary>
    private readonly record struct Frame(Vector2 Position, Button Button, bool Moves = true);

    private readonly Frame[] _frames = new Frame[MaxGestureFrames + 2];
    private int _next;
    private int _count;

    /// <summary>A gesture is under way (some of its frames are still to come).</summary>
    public bool IsBusy => _next < _count;

    /// <summary>Where the driver last put the pointer or will put it (screen pixels, origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Taps scheduled so far.</summary>
    public int TapCount { get; private set; }

    /// <summary>Schedules a tap at a screen point; false (and ignored) while another gesture is under way.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        if (!Begin()) return false;
        Add(screenPoint, Button.Press);
        Add(screenPoint, Button.Release);
        TapCount++;
        return true;
    }

    /// <summary>Schedules a tap where the camera sees a world point; false when busy or the point is behind the camera.</summary>
    public bool TapWorld(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = camera.WorldToScreen(worldPoint);
        if (screen.Z < 0f) return false;
        return Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Schedules a press (held until <see cref="Release"/>) at a screen point.</summary>
    public bool Press(Vector2 screenPoint)
    {
        if (!Begin()) return false;
        Add(screenPoint, Button.Press);
        return true;
    }

    /// <summary>Schedules a move of the pointer with the buttons as they are.</summary>
    public bool MoveTo(Vector2 screenPoint)
    {
        if (!Begin()) return false;
        Add(screenPoint, Button.Unchanged);
        return true;
    }

    /// <summary>Schedules a release wherever the pointer is then.</summary>
    public bool Release()
    {
        if (!Begin()) return false;
        _frames[_count++] = new Frame(default, Button.Release, Moves: false);
        return true;
    }

    /// <summary>Schedules a release after moving the pointer to a screen point (in the same frame).</summary>
    public bool Release(Vector2 screenPoint)
    {
        if (!Begin()) return false;
        Add(screenPoint, Button.Release);
        return true;
    }

    /// <summary>A press at <paramref name="from"/>, <paramref name="frames"/> frames of even moves to <paramref name="to"/>, and a release there.</summary>
    public bool Drag(Vector2 from, Vector2 to, int frames)
    {
        if (frames < 1 || frames > MaxGestureFrames) throw new ArgumentOutOfRangeException(nameof(frames), frames, $"A drag takes 1 to {MaxGestureFrames} frames.");
        if (!Begin()) return false;
        Add(from, Button.Press);
        for (int i = 1; i <= frames; i++) Add(Vector2.Lerp(from, to, i / (float)frames), Button.Unchanged);
        Add(to, Button.Release);
        return true;
    }

    /// <summary>Drops the rest of the gesture (the button stays as the last fed frame left it).</summary>
    public void Cancel() => _next = _count = 0;

    /// <summary>Feeds this frame's part of the gesture.</summary>
    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsBusy) return;
        var frame = _frames[_next++];
        if (frame.Moves)
        {
            input.SetPointerPosition(frame.Position);
            Position = frame.Position;
        }
        switch (frame.Button)
        {
            case Button.Press:
                // A held button (a real mouse) is let go first, so the press is a fresh edge.
                input.SetButton(PointerButton.Primary, false);
                input.SetButton(PointerButton.Primary, true);
                break;
            case Button.Release:
                input.SetButton(PointerButton.Primary, false);
                break;
        }
        if (!IsBusy) _next = _count = 0;
    }

    private bool Begin()
    {
        if (IsBusy) return false;
        _next = _count = 0;
        return true;
    }

    private void Add(Vector2 position, Button button)
    {
        _frames[_count++] = new Frame(position, button);
        Position = position;
    }
}
