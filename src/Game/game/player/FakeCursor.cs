/*
 * Enabling hides the system cursor and shows the picture at CurrentCursor; disabling brings the
 * system cursor back. Each frame looks up the input service, moves this object to the pointer,
 * then handles the keys. K and L go through Select, which swaps the shown picture along with the
 * index. Without an input service the frame does nothing.
 */
using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.UI;

namespace Zovanteer.Game;

/// <summary>
/// Draws a picture at the pointer in place of the system cursor (for recordings). K and L pick the previous
/// and next picture, Space switches between the picture and the system cursor.
/// </summary>
public sealed class FakeCursor : Behaviour
{
    private bool _enabled;

    /// <summary>One object per cursor picture, children of this object.</summary>
    public GameObject[] Cursors { get; set; } = Array.Empty<GameObject>();

    public int CurrentCursor { get; set; }

    public bool IsShowingPicture => _enabled;

    protected override void OnEnabled()
    {
        if (Input() is { } input) input.SystemCursorVisible = false;
        for (int i = 0; i < Cursors.Length; i++) Cursors[i].SetActive(false);
        ShowCurrent();
        _enabled = true;
    }

    protected override void OnDisabled()
    {
        if (Input() is { } input) input.SystemCursorVisible = true;
    }

    protected override void OnFrame()
    {
        if (Input() is not { } input) return;
        FollowPointer(input.PointerPosition);
        // Wraps at both ends: with 3 pictures, K on index 0 selects 2, and L on index 2 selects 0.
        // The length check keeps an empty array from selecting -1.
        if (Cursors.Length > 0 && input.WasKeyPressed(Key.K)) Select(CurrentCursor <= 0 ? Cursors.Length - 1 : CurrentCursor - 1);
        if (Cursors.Length > 0 && input.WasKeyPressed(Key.L)) Select(CurrentCursor >= Cursors.Length - 1 ? 0 : CurrentCursor + 1);
        if (input.WasKeyPressed(Key.Space))
        {
            _enabled = !_enabled;
            input.SystemCursorVisible = !_enabled;
            if (_enabled) ShowCurrent();
            else HideCurrent();
        }
    }

    private void FollowPointer(Vector2 pointer)
    {
        // The pointer is in screen coordinates, while the anchored position needs the parent's
        // space.
        if (Transform is RectTransform rect && rect.Parent is RectTransform parent) rect.AnchoredPosition = parent.ScreenToLocal(pointer);
    }

    private void Select(int index)
    {
        // Must come before the index changes, since HideCurrent acts on CurrentCursor.
        HideCurrent();
        CurrentCursor = index;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        // An index out of range, or an empty array, shows nothing instead of throwing.
        if (CurrentCursor >= 0 && CurrentCursor < Cursors.Length) Cursors[CurrentCursor].SetActive(true);
    }

    private void HideCurrent()
    {
        if (CurrentCursor >= 0 && CurrentCursor < Cursors.Length) Cursors[CurrentCursor].SetActive(false);
    }

    private InputState? Input() => World.Services.TryGet<InputState>(out var input) ? input : null;
}
