using System.Numerics;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Game;

/// <summary>
/// The autoplayer's finger: a tap is a press on one frame and a release over the same point on the next,
/// fed into the engine's pointer state before the UI reads it.
/// </summary>
public sealed class AutoPlayerPointer
{
    private enum Phase
    {
        Idle,
        PressNext,
        ReleaseNext,
    }

    private Phase _phase;
    private Vector2 _position;

    /// <summary>A tap is under way (its press or its release is still to come).</summary>
    public bool IsBusy => _phase != Phase.Idle;

    /// <summary>Where the last tap went, in screen pixels (origin bottom-left).</summary>
    public Vector2 Position => _position;

    public int TapCount { get; private set; }

    /// <summary>Schedules a tap at a screen point; ignored while another tap is under way.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        if (_phase != Phase.Idle) return false;
        _position = screenPoint;
        _phase = Phase.PressNext;
        return true;
    }

    /// <summary>Feeds this frame's part of the tap; call at the start of every frame, before the UI's input phase.</summary>
    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        switch (_phase)
        {
            case Phase.PressNext:
                input.SetPointerPosition(_position);
                // A held button (a real mouse) is let go first so the press is a fresh edge.
                if (input.IsButtonHeld(PointerButton.Primary)) input.SetButton(PointerButton.Primary, false);
                input.SetButton(PointerButton.Primary, true);
                _phase = Phase.ReleaseNext;
                TapCount++;
                break;
            case Phase.ReleaseNext:
                input.SetPointerPosition(_position);
                input.SetButton(PointerButton.Primary, false);
                _phase = Phase.Idle;
                break;
        }
    }
}
